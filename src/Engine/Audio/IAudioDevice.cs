namespace Engine;

/// <summary>
/// Where sound is heard. The engine keeps every source's timing itself, so a device only renders: with the
/// <see cref="NullAudioDevice"/> the same sources play silent and end at the same moments.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A voice that plays the clip, decoded whole or streamed as <see cref="AudioClip.IsStreamed"/> says.</summary>
    IAudioVoice OpenVoice(AudioClip clip);

    /// <summary>Volume of everything heard, 0..1.</summary>
    void SetMasterVolume(float volume);
}

/// <summary>One clip playing on a device. Calls after the device has closed do nothing.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays from the beginning.</summary>
    void Start();

    void Stop();

    void Pause();

    void Resume();

    void SetVolume(float volume);

    void SetPitch(float pitch);

    /// <summary>Called once a frame while playing (a stream refills its buffers).</summary>
    void Update();
}

/// <summary>The silent device: used where no audio device opens (tests, headless runs, machines without sound).</summary>
public sealed class NullAudioDevice : IAudioDevice, IAudioVoice
{
    public static readonly NullAudioDevice Instance = new();

    private NullAudioDevice()
    {
    }

    public IAudioVoice OpenVoice(AudioClip clip) => this;

    public void SetMasterVolume(float volume) { }

    void IAudioVoice.Start() { }

    void IAudioVoice.Stop() { }

    void IAudioVoice.Pause() { }

    void IAudioVoice.Resume() { }

    void IAudioVoice.SetVolume(float volume) { }

    void IAudioVoice.SetPitch(float pitch) { }

    void IAudioVoice.Update() { }

    public void Dispose() { }
}
