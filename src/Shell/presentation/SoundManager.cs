using System.Numerics;
using Core;
using Engine;
using Scripting;

namespace Kov;

/// <summary>
/// The one place that plays sound: one looping background music, one looping ambient sound and any number of
/// one-shot effects, under the music and effects switches and three volumes. Writing a volume or switch field
/// changes nothing already playing; <see cref="OnMusic"/> and <see cref="OnSound"/> do.
/// </summary>
[ScriptExport]
public class SoundManager : PersistentSingleton<SoundManager>
{
    public bool MusicOn = true;

    /// <summary>Effects switch; also mutes the ambient sound.</summary>
    public bool SfxOn = true;

    public float MusicVolume = 0.3f;

    public float SfxVolume = 1f;

    public float AmbientVolume = 0.3f;

    private AudioSource? _backgroundMusic;

    private AudioSource? _ambientSound;

    public AudioSource? backgroundMusic => _backgroundMusic;

    /// <summary>Makes Music the looping background music; it plays even while music is off, silently.</summary>
    public virtual void PlayBackgroundMusic(AudioSource? Music)
    {
        if (!Given(Music, nameof(PlayBackgroundMusic))) return;
        StopBackgroundMusic();
        _backgroundMusic = Music;
        PlayLooping(Music!, MusicOn ? MusicVolume : 0f);
    }

    /// <summary>Stops the background music; it stays current.</summary>
    public virtual void StopBackgroundMusic()
    {
        if (EngineObject.IsAlive(_backgroundMusic)) _backgroundMusic!.Stop();
    }

    /// <summary>Makes ambient the looping ambient sound; muted while effects are off.</summary>
    public virtual void PlayAmbientSound(AudioSource? ambient)
    {
        if (!Given(ambient, nameof(PlayAmbientSound))) return;
        StopAmbientSound();
        _ambientSound = ambient;
        PlayLooping(ambient!, SfxOn ? AmbientVolume : 0f);
    }

    public virtual void StopAmbientSound()
    {
        if (EngineObject.IsAlive(_ambientSound)) _ambientSound!.Stop();
    }

    /// <summary>Music switch: raises or silences the background music without restarting it.</summary>
    public void OnMusic(bool value)
    {
        if (EngineObject.IsAlive(_backgroundMusic)) _backgroundMusic!.Volume = value ? MusicVolume : 0f;
        MusicOn = value;
    }

    /// <summary>Effects switch: later effects play or not, and the ambient sound is raised or silenced.</summary>
    public void OnSound(bool value)
    {
        SfxOn = value;
        if (EngineObject.IsAlive(_ambientSound)) _ambientSound!.Volume = value ? AmbientVolume : 0f;
    }

    /// <summary>Plays a copy of Sfx's object at Location and destroys the copy after the clip; Sfx itself is untouched.</summary>
    public virtual AudioSource? PlaySound2(AudioSource? Sfx, Vector3 Location, float pitch)
    {
        if (!SfxOn || !Given(Sfx, nameof(PlaySound2))) return null;
        var copy = SceneObject.Instantiate(Sfx!.SceneObject);
        copy.Transform.Position = Location;
        var source = SameSourceOn(copy, Sfx);
        source.Clip = Sfx.Clip;
        PlayOnce(source, pitch);
        Destroy(copy, ClipLength(source));
        return source;
    }

    /// <summary>Plays audio at Location and destroys its object after the clip; with effects off the object is destroyed at once.</summary>
    public virtual AudioSource? PlaySound(AudioSource? audio, Vector3 Location, float pitch)
    {
        if (!Given(audio, nameof(PlaySound))) return null;
        if (!SfxOn)
        {
            Destroy(audio!.SceneObject);
            return null;
        }
        audio!.Transform.Position = Location;
        PlayOnce(audio, pitch);
        Destroy(audio.SceneObject, ClipLength(audio));
        return audio;
    }

    /// <summary>Plays audio at Location and leaves it there.</summary>
    public virtual AudioSource? PlaySoundNotDestory(AudioSource? audio, Vector3 Location, float pitch)
    {
        if (!SfxOn || !Given(audio, nameof(PlaySoundNotDestory))) return null;
        audio!.Transform.Position = Location;
        PlayOnce(audio, pitch);
        return audio;
    }

    /// <summary>Plays a clip on a new object "TempAudio" at Location, destroyed after the clip's length.</summary>
    public virtual AudioSource? PlayAudio(AudioClip? Sfx, Vector3 Location, float pitch)
    {
        if (!SfxOn) return null;
        if (!EngineObject.IsAlive(Sfx))
        {
            XDebug.LogError($"SoundManager.PlayAudio: the clip is {(Sfx is null ? "missing" : "destroyed")}; nothing plays. Load the clip before playing it.");
            return null;
        }
        var go = new SceneObject("TempAudio");
        go.Transform.Position = Location;
        var source = go.AddComponent<AudioSource>();
        source.Clip = Sfx;
        PlayOnce(source, pitch);
        Destroy(go, Sfx!.Length);
        return source;
    }

    private static void PlayLooping(AudioSource source, float volume)
    {
        source.Volume = volume;
        source.Loop = true;
        source.Play();
    }

    private void PlayOnce(AudioSource source, float pitch)
    {
        source.Volume = SfxVolume;
        source.Play();
        if (pitch != 1f) source.Pitch = pitch;
    }

    private static float ClipLength(AudioSource source) => source.Clip is { IsDestroyed: false } clip ? clip.Length : 0f;

    // The copy's source in the same place among its object's sources as the original's.
    private static AudioSource SameSourceOn(SceneObject copy, AudioSource original)
    {
        int index = original.SceneObject.GetComponents<AudioSource>().IndexOf(original);
        return copy.GetComponents<AudioSource>()[index];
    }

    private static bool Given(AudioSource? source, string operation)
    {
        if (EngineObject.IsAlive(source)) return true;
        XDebug.LogError($"SoundManager.{operation}: the audio source is {(source is null ? "missing" : "destroyed")}; nothing plays.");
        return false;
    }
}
