using Scripting;
using Scripting.Modules;

/// <summary>The modules every script can require without a file.</summary>
public static class BuiltinModules
{
    public static void Register(LuaEnv env)
    {
        env.AddBuiltinModule("rapidjson", RapidJsonModule.Open);
        env.AddBuiltinModule("pb", PbModule.Open);
        foreach (var part in new[] { "slice", "buffer", "conv", "io" })
            env.AddBuiltinModule("pb." + part, l => PbModule.OpenPart(l, part));
    }
}
