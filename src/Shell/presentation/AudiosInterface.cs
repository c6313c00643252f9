using Engine;
using Kov;
using Scripting;

/// <summary>Plays one of its configured sources at this object's position; an index past either end picks the nearest source.</summary>
[ScriptExport]
public class AudiosInterface : Behaviour
{
    public AudioSource?[]? audios;

    public void Play(int index)
    {
        if (audios is not { Length: > 0 }) return;
        var source = audios[Math.Clamp(index, 0, audios.Length - 1)];
        if (IsAlive(source)) SoundManager.Instance.PlaySound2(source, Transform.Position, 1f);
    }
}
