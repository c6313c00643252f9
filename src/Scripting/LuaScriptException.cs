namespace Scripting;

/// <summary>A Lua error raised while running a chunk or calling a script function.</summary>
public sealed class LuaScriptException(string message, string? luaTraceback = null) : Exception(message)
{
    /// <summary>The Lua stack at the point of the error ("stack traceback: ..."), when known.</summary>
    public string? LuaTraceback { get; } = luaTraceback;

    public override string ToString() =>
        LuaTraceback is null ? base.ToString() : $"{base.ToString()}{Environment.NewLine}{LuaTraceback}";
}
