using System.Globalization;
using Scripting;

namespace Wraper;

/// <summary>Global script functions the presentation components call back, looked up in the run's Lua environment.</summary>
internal static class LuaGlobals
{
    /// <summary>The global function of that name, or none when it is missing or no Lua environment runs.</summary>
    public static ScriptFunction? Function(string name) => LuaEnvSingleton.HasInstance ? LuaEnvSingleton.Instance.GetGlobalFunction(name) : null;

    /// <summary>The first result of a call as text: empty without a result, numbers and booleans written as Lua writes them.</summary>
    public static string FirstResultAsText(object?[] results) => results.Length == 0 ? "" : results[0] switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        long n => n.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("G14", CultureInfo.InvariantCulture),
        var other => Convert.ToString(other, CultureInfo.InvariantCulture) ?? "",
    };
}
