using Core.Resource;
using Scripting;

/// <summary>File operations for scripts, under the writable root.</summary>
[ScriptExport]
public static class FileWarper
{
    public static string getWritePath(string filePath) => FileUtil.GetWritePath(filePath);

    /// <summary>Creates the directory (and missing parents) at the relative path; a path leading outside the root is refused and logged.</summary>
    public static void createDir(string dirPath)
    {
        if (!WritableRoot.TryGetPath(dirPath, out var full)) return;
        if (!Directory.Exists(full)) Directory.CreateDirectory(full);
    }

    /// <summary>Deletes the file at the relative path; a path leading outside the root is refused and logged.</summary>
    public static void deleteFile(string filePath) => FileUtil.Fremove(filePath);
}
