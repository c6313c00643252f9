using Engine;
using Kov;
using Scripting;

/// <summary>Plays its configured source through <see cref="SoundManager.PlaySound2"/> at this object's position.</summary>
[ScriptExport]
public class AudioInterface : Behaviour
{
    public AudioSource? audio;

    public void Play()
    {
        if (IsAlive(audio)) SoundManager.Instance.PlaySound2(audio, Transform.Position, 1f);
    }
}
