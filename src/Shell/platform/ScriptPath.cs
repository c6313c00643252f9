using Scripting;

/// <summary>Script functions named by a path in the global table: "f" or "table.field".</summary>
public static class ScriptPath
{
    /// <summary>The function at the path now, or null; a non-empty path that names no function is logged.</summary>
    public static ScriptFunction? Resolve(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var found = Find(path);
        if (found is null) XDebug.LogWarning($"The script callback '{path}' names no function in the global table; it will not be called.");
        return found;
    }

    private static ScriptFunction? Find(string path)
    {
        var env = LuaEnvSingleton.Instance;
        var parts = path.Split('.');
        var value = env.GetGlobal(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            if (value is not LuaTable table)
            {
                (value as IDisposable)?.Dispose();
                return null;
            }
            using (table) value = table.Get(parts[i]);
        }
        if (value is ScriptFunction function) return function;
        (value as IDisposable)?.Dispose();
        return null;
    }
}
