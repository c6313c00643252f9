using System.Numerics;
using Engine;
using Kov;
using Scripting;

namespace Wraper;

/// <summary>Plays one of its sources for scripts; an index outside the array picks the first source.</summary>
[ScriptExport]
public class AudiosWaper : Behaviour
{
    public AudioSource?[]? source;

    public void Play(int index, Vector3 position, float picth)
    {
        if (source is not { Length: > 0 }) return;
        var picked = source[index < 0 || index >= source.Length ? 0 : index];
        if (IsAlive(picked)) SoundManager.Instance.PlaySound2(picked, position, picth);
    }
}
