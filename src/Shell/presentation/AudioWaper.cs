using System.Numerics;
using Engine;
using Kov;
using Scripting;

namespace Wraper;

/// <summary>Plays its source for scripts through <see cref="SoundManager.PlaySound"/>: the source's object is consumed.</summary>
[ScriptExport]
public class AudioWaper : Behaviour
{
    public AudioSource? source;

    public void Play(Vector3 position, float picth)
    {
        if (IsAlive(source)) SoundManager.Instance.PlaySound(source, position, picth);
    }
}
