using System.Security.Cryptography;
using System.Text;
using Core.Resource;
using Engine;
using HotUpdate;

namespace Bench.Update;

/// <summary>
/// A server holding one update (the files, their version list and the record naming it), the floor that
/// applies it without the shell, and the device the shell applies it to. The floor does the shell's work on
/// the same files: fetch one at a time, check the MD5, write beside the target, flush to disk, move over it,
/// and write the final version list; <see cref="CheckSameFiles"/> holds the shell's device against its output.
/// </summary>
public sealed class UpdateFixture : IDisposable
{
    private readonly LoopbackFileServer _server;
    private readonly List<VersionItem> _items = new();
    private readonly System.Net.Http.HttpClient _plain = new();
    private readonly string _root = Directory.CreateTempSubdirectory("update-bench").FullName;

    public UpdateFixture(int files, int fileSize)
    {
        var served = new Dictionary<string, byte[]>();
        var random = new Random(1);
        for (int i = 0; i < files; i++)
        {
            var content = new byte[fileSize];
            random.NextBytes(content);
            var item = new VersionItem { n = $"desktop/b/f{i:D4}.ab", m = Convert.ToHexStringLower(MD5.HashData(content)), s = content.Length };
            _items.Add(item);
            served[UpdateFiles.ServerName(item)] = content;
        }
        var json = new VersionList { version_list = _items.ToArray() }.ToJson();
        var digest = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(json)));
        served[UpdateFiles.VersionList + digest] = Encoding.ASCII.GetBytes(UpdateMgr.stringTobin(json));
        served[UpdateFiles.MinVersionRecord] = Encoding.ASCII.GetBytes(UpdateMgr.stringTobin($"0.0.0|2|{digest}|quorvel"));
        _server = new LoopbackFileServer(served);
    }

    private string PlainDir => Path.Combine(_root, "plain");
    private string DeviceDir => Path.Combine(_root, "w");

    /// <summary>The floor: every file fetched, checked, written durably and moved into place, then the version list.</summary>
    public long PlainClient()
    {
        long bytes = 0;
        foreach (var item in _items)
        {
            var body = _plain.GetByteArrayAsync(_server.Url + UpdateFiles.ServerName(item)).GetAwaiter().GetResult();
            if (Convert.ToHexStringLower(MD5.HashData(body)) != item.m) throw new InvalidDataException(item.n);
            WriteReplacing(Path.Combine(PlainDir, item.n), body);
            bytes += body.Length;
        }
        var list = new VersionList { version_list = _items.ToArray() }.ToJson();
        WriteReplacing(Path.Combine(PlainDir, UpdateFiles.VersionList), Encoding.ASCII.GetBytes(UpdateMgr.stringTobin(list)));
        return bytes;
    }

    private static void WriteReplacing(string path, byte[] body)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var file = new FileStream(path + ".part", FileMode.Create, FileAccess.Write))
        {
            file.Write(body);
            file.Flush(flushToDisk: true);
        }
        File.Move(path + ".part", path, overwrite: true);
    }

    /// <summary>A new run on an empty device pointed at the server.</summary>
    public void FreshDevice()
    {
        World.Reset();
        if (Directory.Exists(DeviceDir)) Directory.Delete(DeviceDir, true);
        Directory.CreateDirectory(DeviceDir);
        Directory.CreateDirectory(Path.Combine(_root, "r"));
        FileUtil.SetWriteDirectory(DeviceDir);
        FileUtil.SetReadOnlyDirectory(Path.Combine(_root, "r"));
        AppConst.UpdateResUrl = AppConst.UpdateResUrl_mvd = _server.Url;
    }

    /// <summary>Throws unless the shell's device holds the floor's files and version list, byte for byte (the floor
    /// runs first when it has not run in this process).</summary>
    public void CheckSameFiles()
    {
        if (!Directory.Exists(PlainDir)) PlainClient();
        foreach (var name in _items.Select(i => i.n).Append(UpdateFiles.VersionList))
            if (!File.ReadAllBytes(Path.Combine(DeviceDir, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(PlainDir, name))))
                throw new InvalidDataException("The shell's update and the plain client differ in " + name);
    }

    public void Dispose()
    {
        _server.Dispose();
        _plain.Dispose();
        World.Reset();
        Directory.Delete(_root, true);
    }
}
