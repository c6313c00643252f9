using System.Diagnostics;
using System.Text;
using Content;
using Core.Resource;
using DevServers.Update;
using Engine;
using HotUpdate;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The update manager against the update server in-process on loopback: a shipped data folder,
/// a writable folder and a server root in one temporary folder, and helpers to publish sets.
/// </summary>
public class UpdateFixture : IDisposable
{
    protected readonly string Root = Directory.CreateTempSubdirectory("update-e2e").FullName;
    protected readonly HeadlessRunner Runner = new();
    protected readonly MemoryLogSink Log = new();
    protected readonly UpdateServer Server;
    protected readonly List<(PROGRESS_TAG Tag, long[]? Data)> Reports = new();
    protected int Completions;

    /// <summary>Called with every progress report, as it is made.</summary>
    protected Action<PROGRESS_TAG, long[]?>? OnReport;

    protected string ShippedDir => Path.Combine(Root, "shipped");
    protected string WritableDir => Path.Combine(Root, "writable");
    protected string ServerDir => Path.Combine(Root, "server");
    protected string ResDir => Path.Combine(ServerDir, "demo", "desktop_res");

    public UpdateFixture()
    {
        Directory.CreateDirectory(ShippedDir);
        Directory.CreateDirectory(WritableDir);
        Directory.CreateDirectory(ResDir);
        Server = new UpdateServer(ServerDir).Start();
        HostLog.AddSink(Log);
        NewProcess();
        ApplicationSettings.Version = "1.0.0";
        BuildSettings.BuildNumber = 1;
    }

    /// <summary>A fresh world and fresh managers, as after the application was started again; the folders stay.</summary>
    protected void NewProcess()
    {
        World.Reset();
        Time.FixedDeltaTime = Runner.FrameTime;
        FileUtil.SetReadOnlyDirectory(ShippedDir);
        FileUtil.SetWriteDirectory(WritableDir);
        AppConst.UpdateResUrl = AppConst.UpdateResUrl_mvd = Server.Url + "demo/desktop_res/";
        AppConst.miniVersion = "";
        Reports.Clear();
        Completions = 0;
    }

    /// <summary>The server as if it were started again: faults and the request log cleared (it keeps its port).</summary>
    protected void RestartServer()
    {
        Server.Faults = [];
        lock (Server.RequestLog) Server.RequestLog.Clear();
    }

    /// <summary>Files as path → content; text content is taken as UTF-8.</summary>
    protected static Dictionary<string, byte[]> Files(params (string Path, string Text)[] files) =>
        files.ToDictionary(f => f.Path, f => Encoding.UTF8.GetBytes(f.Text));

    protected void Ship(int version, Dictionary<string, byte[]> files, string minVersion = "0.0.0")
    {
        Stage(ShippedDir, files);
        PublishLayout.WriteShippedRecords(ShippedDir, version, minVersion);
    }

    protected PublishLayout.Result Publish(int version, Dictionary<string, byte[]> files, string minVersion = "0.0.0")
    {
        var staging = Path.Combine(Root, "staging-" + version);
        Stage(staging, files);
        return PublishLayout.Write(ResDir, staging, version, minVersion);
    }

    /// <summary>Serves a hand-made version list of these items (and the record naming it by its digest); yields the digest.
    /// The files themselves are served by <see cref="Serve"/>.</summary>
    protected string PublishList(IReadOnlyList<PublishLayout.Item> items, int version = 2)
    {
        var json = PublishLayout.ListJson(items);
        var digest = PublishLayout.Md5(Encoding.UTF8.GetBytes(json));
        Directory.CreateDirectory(Path.Combine(ResDir, "info"));
        Directory.CreateDirectory(Path.Combine(ResDir, "v3"));
        File.WriteAllText(Path.Combine(ResDir, "info", "vjbin" + digest), PublishLayout.Encode(json));
        File.WriteAllText(Path.Combine(ResDir, "v3", "m_v_d"), PublishLayout.Encode(PublishLayout.Record("0.0.0", version, digest)));
        return digest;
    }

    /// <summary>Serves content under the server's name of a file (its path followed by the content's digest); yields the list item.</summary>
    protected PublishLayout.Item Serve(string path, byte[] content)
    {
        var item = new PublishLayout.Item(path, PublishLayout.Md5(content), content.Length);
        var full = Path.Combine(ResDir, path + item.Md5);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
        return item;
    }

    /// <summary>The device as a finished install check leaves it, so that the check wipes nothing.</summary>
    protected void Installed() => File.WriteAllText(Writable(UpdateFiles.InstallMarker), File.ReadAllText(Path.Combine(ShippedDir, "v3/m_v_d")));

    private static void Stage(string dir, Dictionary<string, byte[]> files)
    {
        foreach (var (path, content) in files)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, content);
        }
    }

    /// <summary>Starts the update and steps frames until it completed or stopped with a report that needs the user.</summary>
    protected void RunUpdate(double seconds = 30, Func<bool>? until = null)
    {
        UpdateMgr.Instance.startUpdate((tag, data) =>
        {
            Reports.Add((tag, data));
            OnReport?.Invoke(tag, data);
        }, _ => Completions++);
        until ??= () => Completions > 0 || Reports.Any(r => r.Tag is PROGRESS_TAG.UploadLua or PROGRESS_TAG.ReInstall or PROGRESS_TAG.NotNetwork);
        Assert.True(StepUntil(until, seconds), "the update neither completed nor stopped in time");
    }

    protected bool StepUntil(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Runner.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    protected IEnumerable<PROGRESS_TAG> Tags => Reports.Select(r => r.Tag);

    protected string Writable(string path) => Path.Combine(WritableDir, path);

    protected bool HasMarker => File.Exists(Writable(UpdateFiles.UpdatingMarker));

    /// <summary>The writable copy of a record, decoded.</summary>
    protected string WrittenRecord(string path) => UpdateMgr.binToString(File.ReadAllText(Writable(path)));

    protected List<string> FileRequests() => Server.RequestLog.Where(p => !p.Contains("/v3/") && !p.Contains("/info/")).ToList();

    public virtual void Dispose()
    {
        HostLog.RemoveSink(Log);
        Server.Dispose();
        World.Reset();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
