using Engine;

namespace Player;

/// <summary>
/// The development run's reload: watches the game folder, and once its files are quiet for
/// <see cref="Quiet"/> checks that every script compiles, rebuilds the folder and boots the game again. A folder
/// that does not check or build keeps the running game and reports why. Changes are taken on the frame thread.
/// </summary>
internal sealed class LiveReload : IDisposable
{
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(100);

    private readonly GameFolder _game;
    private readonly FileSystemWatcher _watcher;
    private readonly object _gate = new();
    private readonly SortedSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _created = new(StringComparer.Ordinal);
    private DateTime _lastChange;

    public LiveReload(GameFolder game)
    {
        _game = game;
        _watcher = new FileSystemWatcher(game.Root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => Changed(e.FullPath);
        _watcher.Created += (_, e) => Created(e.FullPath);
        _watcher.Deleted += (_, e) => Gone(e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            Gone(e.OldFullPath);
            Changed(e.FullPath);
        };
        _watcher.Error += (_, e) => HostLog.Warning("Watching the game folder missed changes: " + e.GetException().Message);
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>
    /// The files changed since the last reload, once the folder has been quiet, checked and built; null while
    /// there is nothing to reload. Throws <see cref="GameFolderException"/> when the folder does not check or build.
    /// </summary>
    public IReadOnlyList<string>? TakeBuilt()
    {
        string[] changed;
        lock (_gate)
        {
            if (_changed.Count == 0 || DateTime.UtcNow - _lastChange < Quiet) return null;
            changed = [.. _changed];
            _changed.Clear();
            _created.Clear();
        }
        Rebuild(_game, changed);
        return changed;
    }

    /// <summary>Checks that the folder is still a game whose scripts all compile, and builds what changed.</summary>
    internal static void Rebuild(GameFolder game, IReadOnlyList<string> changed)
    {
        GameFolder.Open(game.Root);
        ScriptCheck.ThrowIfBroken(game.Root);
        game.Build(changed);
    }

    private void Changed(string fullPath)
    {
        if (Relative(fullPath) is not { } rel) return;
        lock (_gate)
        {
            _changed.Add(rel);
            _lastChange = DateTime.UtcNow;
        }
    }

    private void Created(string fullPath)
    {
        if (Relative(fullPath) is not { } rel) return;
        lock (_gate) _created.Add(rel);
        Changed(fullPath);
    }

    /// <summary>
    /// A file deleted or renamed away. One created since the last reload was an editor's temporary file (written,
    /// then moved over its target or deleted), not a change of the game.
    /// </summary>
    private void Gone(string fullPath)
    {
        if (Relative(fullPath) is not { } rel) return;
        lock (_gate)
        {
            if (_created.Remove(rel)) _changed.Remove(rel);
            else _changed.Add(rel);
            _lastChange = DateTime.UtcNow;
        }
    }

    /// <summary>The path under the game folder, or null for editors' swap and backup files.</summary>
    private string? Relative(string fullPath)
    {
        var rel = Path.GetRelativePath(_game.Root, fullPath).Replace('\\', '/');
        var name = Path.GetFileName(rel);
        if (name.StartsWith('.') || name.EndsWith('~') || rel.Split('/').Any(p => p.StartsWith('.'))) return null;
        return rel;
    }

    public void Dispose() => _watcher.Dispose();
}

/// <summary>Compiles every script of a game folder without running it.</summary>
internal static class ScriptCheck
{
    public static void ThrowIfBroken(string root)
    {
        var lua = Path.Combine(root, "lua");
        using var state = new KeraLua.Lua(openLibs: false);
        foreach (var file in Directory.EnumerateFiles(lua, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            byte[] chunk;
            try
            {
                chunk = File.ReadAllBytes(file);
            }
            catch (FileNotFoundException)
            {
                continue; // deleted since it was listed: the next change reloads without it
            }
            if (state.LoadBuffer(chunk, "@" + rel) != KeraLua.LuaStatus.OK)
                throw new GameFolderException(state.ToString(-1) ?? rel + " does not compile.");
            state.Pop(1);
        }
    }
}
