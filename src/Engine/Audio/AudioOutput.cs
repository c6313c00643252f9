namespace Engine;

/// <summary>The run's audio device: the silent one until a runner installs a real one.</summary>
public static class AudioOutput
{
    private static AudioState S => RunContext.Current.Audio;

    /// <summary>The device sources play on; setting it applies the listener's volume. Voices already open stay on their device.</summary>
    public static IAudioDevice Device
    {
        get => S.Device;
        set
        {
            S.Device = value ?? NullAudioDevice.Instance;
            S.Device.SetMasterVolume(S.MasterVolume);
        }
    }
}

/// <summary>
/// The ears of the scene. Sources play without position (spatial blending is off), so the listener carries only
/// the volume of everything heard.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Volume of everything heard, 0..1.</summary>
    public static float Volume
    {
        get => RunContext.Current.Audio.MasterVolume;
        set
        {
            var s = RunContext.Current.Audio;
            s.MasterVolume = Math.Clamp(value, 0f, 1f);
            s.Device.SetMasterVolume(s.MasterVolume);
        }
    }
}

/// <summary>The audio part of a run.</summary>
internal sealed class AudioState
{
    public IAudioDevice Device = NullAudioDevice.Instance;
    public float MasterVolume = 1f;
}
