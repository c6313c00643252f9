using System.Collections;
using Core;
using Engine;

namespace Core.Resource;

/// <summary>Reads files asynchronously over frames and hands the text or bytes to a callback.</summary>
[Scripting.ScriptExport]
public sealed class FileHandleSample : PersistentSingleton<FileHandleSample>
{
    public const int TextRead = 1;
    public const int BytesRead = 2;

    public void readFileString(string fileName, Action<object> callback) =>
        StartRoutine(readF(fileName, TextRead, FileUtil.DirectoryType.FixPath, callback));

    public void readFileBytes(string fileName, Action<object> callback) =>
        StartRoutine(readF(fileName, BytesRead, FileUtil.DirectoryType.FixPath, callback));

    public void readFileStringAboutReadOnly(string fileName, Action<object> callback) =>
        StartRoutine(readF(fileName, TextRead, FileUtil.DirectoryType.ReadPath, callback));

    public void readFileStringAboutWrite(string fileName, Action<object> callback) =>
        StartRoutine(readF(fileName, TextRead, FileUtil.DirectoryType.WritePath, callback));

    public IEnumerator readF(string fileName, int type, FileUtil.DirectoryType directoryType, Action<object> callback)
    {
        var url = directoryType switch
        {
            FileUtil.DirectoryType.WritePath => FileUtil.GetWWWWritePath(fileName),
            FileUtil.DirectoryType.ReadPath => FileUtil.GetWWWReadOnlyPath(fileName),
            _ => FileUtil.GetWWWFixPath(fileName),
        };
        if (url.Length == 0)
        {
            // A name that would leave its root (refused with a warning) reads as an absent file, a frame later as any read.
            yield return null;
            callback(type == TextRead ? "" : Array.Empty<byte>());
            yield break;
        }
        var request = WebRequest.Get(url);
        yield return request;
        callback(type == TextRead ? request.Text : request.Bytes);
    }
}
