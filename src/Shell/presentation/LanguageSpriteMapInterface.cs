using Scripting;

namespace Wraper;

/// <summary>
/// As <see cref="LanguageInterface"/>, for a sprite map: at start it shows the sprite named by the scripts' text for
/// <see cref="lanID"/>.
/// </summary>
[ScriptExport]
public class LanguageSpriteMapInterface : Engine.Behaviour
{
    [ScriptHidden] public ScriptFunction? luaGlobalFun_getLanguageStr;

    public int lanID;

    /// <summary>The sprite map; none takes the one on this object at creation.</summary>
    public SpriteMap? spriteMap;

    protected override void Awake()
    {
        if (!IsAlive(spriteMap)) spriteMap = GetComponent<SpriteMap>();
    }

    protected override void Start()
    {
        luaGlobalFun_getLanguageStr = LuaGlobals.Function(LanguageInterface.LanguageFunctionName);
        if (IsAlive(spriteMap) && lanID > 0 && luaGlobalFun_getLanguageStr is not null) spriteMap!.SetSpriteByID(GetLanguageByID(lanID));
    }

    public string GetLanguageByID(int lanID) =>
        luaGlobalFun_getLanguageStr is { } f ? LuaGlobals.FirstResultAsText(f.Call(new object?[] { lanID })) : "";
}
