/*
 * Creates named scene objects that survive scene loads and hangs them under parentTransform, which
 * is kept in the current RunContext, when one is set.
 */
using Engine;

namespace Core;

/// <summary>Creates persistent scene objects, optionally under a common parent.</summary>
public static class ExBehaviour
{
    public static Transform? parentTransform
    {
        get => RunContext.Current.GetOrCreate(static () => new State()).Parent;
        set => RunContext.Current.GetOrCreate(static () => new State()).Parent = value;
    }

    private sealed class State
    {
        public Transform? Parent;
    }

    public static SceneObject CreateSceneObject(string? name)
    {
        var go = new SceneObject(name);
        // A destroyed parent counts as none, so the new object is then left without a parent.
        if (parentTransform is { IsDestroyed: false }) go.Transform.SetParent(parentTransform, false);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }
}
