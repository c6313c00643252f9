namespace Scripting;

/// <summary>A Lua error raised while running a chunk or calling a script function.</summary>
public sealed class LuaScriptException(string message, string? luaTraceback = null, object? value = null) : Exception(message)
{
    /// <summary>The Lua stack at the point of the error ("stack traceback: ..."), when known.</summary>
    public string? LuaTraceback { get; } = luaTraceback;

    /// <summary>
    /// The error value as Lua raised it: the message text for a string, otherwise the natural C# value
    /// (a <see cref="LuaTable"/> for <c>error({ code = 1 })</c>). Passed back to Lua unchanged.
    /// </summary>
    public object? Value { get; } = value;

    public override string ToString() =>
        LuaTraceback is null ? base.ToString() : $"{base.ToString()}{Environment.NewLine}{LuaTraceback}";
}
