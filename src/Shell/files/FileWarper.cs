using Core.Resource;
using Scripting;

/// <summary>File operations for scripts, under the writable root.</summary>
[ScriptExport]
public static class FileWarper
{
    public static string getWritePath(string filePath) => FileUtil.GetWritePath(filePath);

    public static void createDir(string dirPath)
    {
        var full = FileUtil.GetWritePath(dirPath);
        if (!Directory.Exists(full)) Directory.CreateDirectory(full);
    }

    public static void deleteFile(string filePath) => FileUtil.Fremove(filePath);
}
