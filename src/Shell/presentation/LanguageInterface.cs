using Engine.UI;
using Scripting;

namespace Wraper;

/// <summary>
/// A label whose text is the scripts' text for <see cref="lanID"/>, from the global "GetLanguage_CsharpCall", set at
/// start. A lanID of 0 or below, or a missing function, leaves the label as it is.
/// </summary>
[ScriptExport]
public class LanguageInterface : Engine.Behaviour
{
    public const string LanguageFunctionName = "GetLanguage_CsharpCall";

    [ScriptHidden] public ScriptFunction? luaGlobalFun_getLanguageStr;

    public int lanID;

    /// <summary>The label; none takes the text on this object at creation.</summary>
    public Text? lable;

    protected override void Awake()
    {
        if (!IsAlive(lable)) lable = GetComponent<Text>();
    }

    protected override void Start()
    {
        luaGlobalFun_getLanguageStr = LuaGlobals.Function(LanguageFunctionName);
        if (IsAlive(lable) && lanID > 0 && luaGlobalFun_getLanguageStr is not null) lable!.Content = GetLanguageByID(lanID);
    }

    /// <summary>The scripts' text for lanID; empty when they give none or the function is missing.</summary>
    public string GetLanguageByID(int lanID) =>
        luaGlobalFun_getLanguageStr is { } f ? LuaGlobals.FirstResultAsText(f.Call(new object?[] { lanID })) : "";
}
