using System.Text;
using Engine;
using Scripting;

namespace Core.Resource;

/// <summary>The two file roots (shipped read-only data, writable data) and file operations on them.</summary>
[Scripting.ScriptExport]
public static class FileUtil
{
    [Scripting.ScriptExport]
    public enum DirectoryType
    {
        ReadPath = 1,
        WritePath = 2,
        /// <summary>
        /// Resolved by GetWWWFixPath: the writable copy if it exists, else the shipped one.
        /// FileExist and FilePath give this value no root and return false and "".
        /// </summary>
        FixPath = 3,
    }

    // The roots and the operations on full paths belong to the host: scripts reach files through relative paths.
    [ScriptHidden] public static string readOnlyDirectory { get => Roots.ReadOnly; set => Roots.ReadOnly = value; }
    [ScriptHidden] public static string writeDirectory { get => Roots.Write; set => Roots.Write = value; }
    [ScriptHidden] public static HashSet<string>? fileSet { get => Roots.Files; set => Roots.Files = value; }

    /// <summary>
    /// Looked up on each access rather than kept in a static field, so the properties above follow
    /// whichever RunContext is current.
    /// </summary>
    private static State Roots => RunContext.Current.GetOrCreate(static () => new State());

    private sealed class State
    {
        public string ReadOnly = "";
        public string Write = "";
        public HashSet<string>? Files;
    }

    [ScriptHidden]
    public static void SetReadOnlyDirectory(string? dir) => readOnlyDirectory = NormaliseRoot(dir);

    [ScriptHidden]
    public static void SetWriteDirectory(string? dir) => writeDirectory = NormaliseRoot(dir);

    /// <summary>
    /// Gives a root the form the path getters rely on, since they join by plain concatenation:
    /// "C:\data" becomes "C:/data/". Null or empty stays empty, without a slash that would turn
    /// relative names into absolute ones.
    /// </summary>
    private static string NormaliseRoot(string? dir)
    {
        var d = (dir ?? "").Replace('\\', '/');
        if (d.Length > 0 && d[^1] != '/') d += "/";
        return d;
    }

    private const string ReadOnlyRootName = "the shipped data folder";

    // Names from scripts resolve inside their root or are refused with a warning: a refused name gives an empty
    // path and reads as an absent file, as Fremove and deleteDirs already treat it.

    /// <summary>The read-only root + filepath; empty text, with a warning, for a name that would leave the root.</summary>
    public static string GetReadOnlyPath(string filepath) => RootPath.TryResolve(readOnlyDirectory, filepath, ReadOnlyRootName, out var full) ? full : "";

    /// <summary>The writable root + filepath; empty text, with a warning, for a name that would leave the root.</summary>
    public static string GetWritePath(string filepath) => WritableRoot.TryGetPath(filepath, out var full) ? full : "";

    public static string GetWWWReadOnlyPath(string filepath) => GetReadOnlyPath(filepath);

    public static string GetWWWWritePath(string filepath) => WritableRoot.TryGetPath(filepath, out var full) ? "file:///" + full : "";

    public static string GetWWWFixPath(string filepath)
    {
        if (!WritableRoot.TryGetPath(filepath, out var full)) return "";
        return File.Exists(full) ? "file:///" + full : GetReadOnlyPath(filepath);
    }

    public static bool FileExist(string? filepath, DirectoryType type)
    {
        if (string.IsNullOrEmpty(filepath)) return false;
        return type switch
        {
            DirectoryType.ReadPath => fileSet is not null && RootPath.TryResolve(readOnlyDirectory, filepath, ReadOnlyRootName, out _) && fileSet.Contains(filepath),
            DirectoryType.WritePath => WritableRoot.TryGetPath(filepath, out var full) && File.Exists(full),
            _ => false,
        };
    }

    public static bool FileExist(string? filepath, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(filepath) || !WritableRoot.TryGetPath(filepath, out var write)) return false;
        if (File.Exists(write))
        {
            fullPath = write;
            return true;
        }
        if (FileExist(filepath, DirectoryType.ReadPath))
        {
            fullPath = GetReadOnlyPath(filepath);
            return true;
        }
        return false;
    }

    public static bool FileExist(string? filepath) => FileExist(filepath, out _);

    public static string FilePath(string? filepath, DirectoryType type)
    {
        if (string.IsNullOrEmpty(filepath)) return "";
        return type switch
        {
            DirectoryType.ReadPath => GetReadOnlyPath(filepath),
            DirectoryType.WritePath => GetWritePath(filepath),
            _ => "",
        };
    }

    /// <summary>Writes the stream's bytes from its position to its end as the file at the relative path.</summary>
    public static bool Save(MemoryStream? m, string path)
    {
        if (m is null) return false;
        // Replaces the relative path with the full one; the steps below work on the full path.
        if (!WritableRoot.TryGetPath(path, out path)) return false;
        if (!CreateFolderByFile(path)) return false;
        try
        {
            int offset = checked((int)m.Position);
            int count = checked((int)(m.Length - m.Position));
            // Uses the stream's own buffer when it is exposed and a copy otherwise. Both cover the
            // whole stream, not just the rest, so offset applies to either: at position 3 of 10
            // bytes, offset is 3 and count is 7. The segment's own Offset is added because the
            // stream may start inside a larger array.
            var bytes = m.TryGetBuffer(out var segment) ? segment : new ArraySegment<byte>(m.ToArray());
            WriteReplacing(path, file => file.Write(bytes.Array!, bytes.Offset + offset, count));
            return true;
        }
        catch (Exception e)
        {
            HostLog.Error(e.ToString());
            return false;
        }
    }

    /// <summary>Writes the characters as UTF-8 text (no byte-order mark) as the file at the relative path.</summary>
    public static bool Save(char[]? buffer, string path)
    {
        if (buffer is null) return false;
        if (!WritableRoot.TryGetPath(path, out path)) return false;
        if (!CreateFolderByFile(path)) return false;
        try
        {
            WriteReplacing(path, file =>
            {
                // Disposing the writer pushes its buffered text into the file, and leaveOpen keeps
                // the file open for the flush to disk in WriteReplacing.
                using var writer = new StreamWriter(file, new UTF8Encoding(false), leaveOpen: true);
                writer.Write(buffer);
            });
            return true;
        }
        catch (Exception e)
        {
            HostLog.Error(e.ToString());
            return false;
        }
    }

    /// <summary>
    /// Writes a new file beside the target, flushes it to disk, then moves it over the target,
    /// so that an interrupted write leaves the old file or the new one, never a truncated one.
    /// </summary>
    private static void WriteReplacing(string path, Action<FileStream> write)
    {
        var temp = path + ".part";
        // A new file, never one left there: a planted link in its place is removed, not written through.
        File.Delete(temp);
        using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
        {
            write(file);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    [ScriptHidden]
    public static bool CreateFolderByFile(string filepath)
    {
        // Looks for '/' only, so the path must be normalised first. For "a/b/c.txt" the folder is
        // "a/b"; for "/c.txt" it is empty and nothing is created.
        int slash = filepath.LastIndexOf('/');
        if (slash < 0)
        {
            HostLog.Warning("CreateFolderByFile failed. not find '/'. filepath:" + filepath);
            return false;
        }
        try
        {
            var dir = filepath[..slash];
            if (dir.Length > 0 && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e)
        {
            HostLog.Warning(e.ToString());
            return false;
        }
    }

    public static bool Fremove(string path)
    {
        // A missing file gives false without a log entry, whereas a refused path is logged by
        // TryGetPath.
        if (!WritableRoot.TryGetPath(path, out var full) || !File.Exists(full)) return false;
        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception e)
        {
            HostLog.Warning(e.ToString());
            return false;
        }
    }

    public static void deleteDirs(string dirPath)
    {
        if (WritableRoot.TryGetPath(dirPath, out var full)) deleteDirs(new DirectoryInfo(full));
    }

    [ScriptHidden]
    public static void deleteDirs(DirectoryInfo? dirs)
    {
        if (dirs is null || !dirs.Exists) return;
        foreach (var sub in dirs.GetDirectories())
        {
            if (sub.LinkTarget is null)
            {
                deleteDirs(sub);
                continue;
            }
            // A link goes, never what it leads to.
            HostLog.Info("删除文件:" + sub.FullName + "__over");
            File.Delete(sub.FullName);
        }
        foreach (var file in dirs.GetFiles())
        {
            HostLog.Info("删除文件:" + file.FullName + "__over");
            file.Delete();
        }
        HostLog.Info("删除文件夹:" + dirs.FullName + "__over");
        dirs.Delete();
    }

    [ScriptHidden]
    public static bool Rename(string from, string to)
    {
        try
        {
            if (!File.Exists(from)) return false;
            // This File.Move overload throws when the target exists, so the target is removed
            // first.
            if (File.Exists(to)) File.Delete(to);
            File.Move(from, to);
            return true;
        }
        catch (Exception e)
        {
            HostLog.Error(e.ToString());
            return false;
        }
    }

    [ScriptHidden]
    public static List<string> GetFileName(string dirPath)
    {
        if (!Directory.Exists(dirPath)) return new List<string>();
        // Gives paths that start with dirPath, not bare names, and does not descend into
        // subfolders. A missing directory gives an empty list.
        return Directory.GetFiles(dirPath).Select(p => p.Replace('\\', '/')).ToList();
    }

    [ScriptHidden]
    public static List<string> GetDirs(string dirPath)
    {
        var result = new List<string>();
        // Lists each folder before its descendants, such as "a/b" then "a/b/c". Unlike
        // GetFileName, it needs an existing directory: GetDirectories throws otherwise.
        foreach (var sub in Directory.GetDirectories(dirPath))
        {
            var s = sub.Replace('\\', '/');
            result.Add(s);
            result.AddRange(GetDirs(s));
        }
        return result;
    }

    [ScriptHidden]
    public static List<string> GetAllFileName(string rootPath)
    {
        var files = GetFileName(rootPath);
        foreach (var dir in GetDirs(rootPath)) files.AddRange(GetFileName(dir));
        return files;
    }

    /// <summary>Hook for listing the shipped data; the set stays absent on the desktop.</summary>
    public static void InitAndroidFileSet() { }
}
