using Engine;
using Scripting;

/// <summary>
/// The colour and visibility switch of a flying item, driven by the scripts: <see cref="setColor"/> tints its
/// renderers and shows one of its objects; <see cref="HideFlyItemObjsByQuality"/> hides the costly objects when the
/// scripts' quality check says so.
/// </summary>
public class FlyItemInterface : Behaviour
{
    public const string TintColorProperty = "_TintColor";

    public Color[] colors = [];
    public MeshRenderer[] renders = [];
    public SceneObject[] objs = [];
    public SceneObject[] hideObjs = [];

    /// <summary>The quality check: called without arguments, a first result of true hides <see cref="hideObjs"/>. Held per run.</summary>
    public static ScriptFunction? luaGlobalFun
    {
        get => RunContext.Current.Get<QualityCheck>()?.Function;
        set => RunContext.Current.GetOrCreate(static () => new QualityCheck()).Function = value;
    }

    /// <summary>Tints every renderer with colors[index] (the last colour when index is outside the array) and shows only objs[index].</summary>
    public void setColor(int index)
    {
        if (colors.Length > 0)
        {
            var color = index >= 0 && index < colors.Length ? colors[index] : colors[^1];
            foreach (var r in renders)
                if (EngineObject.IsAlive(r)) r.Material?.SetColor(TintColorProperty, color);
        }
        for (int i = 0; i < objs.Length; i++)
            if (EngineObject.IsAlive(objs[i])) objs[i].SetActive(i == index);
    }

    public void HideFlyItemObjsByQuality()
    {
        if (luaGlobalFun is not { } check) return;
        var results = check.Call(Array.Empty<object?>());
        // Lua's truth: everything but nil and false, 0 and the empty text included.
        if (results.Length == 0 || results[0] is null or false) return;
        foreach (var o in hideObjs)
            if (EngineObject.IsAlive(o)) o.SetActive(false);
    }

    private sealed class QualityCheck
    {
        public ScriptFunction? Function;
    }
}
