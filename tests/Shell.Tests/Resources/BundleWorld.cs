using System.Runtime.CompilerServices;
using Core.Resource;
using Engine;

namespace Shell.Tests.Resources;

/// <summary>
/// The fixture bundles, built for the platform folder "desktop" into a temporary read-only root, with
/// an empty writable root, a fresh world, a log and a frame runner.
/// </summary>
public sealed class BundleWorld : IDisposable
{
    public const string Platform = "desktop";

    public BundleWorld()
    {
        World.Reset();
        HostLog.AddSink(Log);
        Directory.CreateDirectory(WriteRoot);
        Built = BundleBuilder.Build(FixtureSources(), ReadRoot, Platform);
        FileUtil.SetReadOnlyDirectory(ReadRoot);
        FileUtil.SetWriteDirectory(WriteRoot);
    }

    public string Root { get; } = Directory.CreateTempSubdirectory("resources").FullName;

    public string ReadRoot => Path.Combine(Root, "read");

    public string WriteRoot => Path.Combine(Root, "write");

    public BundleBuilder.Result Built { get; }

    public MemoryLogSink Log { get; } = new();

    public HeadlessRunner Runner { get; } = new();

    public ResourcesManager Manager => ResourcesManager.Instance;

    public static string FixtureSources([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Fixtures", "bundles");

    /// <summary>Runs frames until the condition holds; file reads finish in real time, so frames are spaced a little.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 500) =>
        Assert.True(Runner.RunUntil(() =>
        {
            if (condition()) return true;
            Thread.Sleep(1);
            return false;
        }, maxFrames), "the condition did not hold in time");

    /// <summary>Runs a fixed number of frames, spaced so that file reads can finish.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Thread.Sleep(2);
            Runner.Step();
        }
    }

    /// <summary>Registers the three group manifests.</summary>
    public void InitManifests()
    {
        var done = new List<string>();
        foreach (var mf in new[] { "scene_mf", "ui_mf", "role_mf" }) Manager.Initialize(Platform, mf, done.Add);
        RunUntil(() => done.Count == 3);
    }

    public AssetBundleInfo? Info(string bundle) => Manager.m_LoadedAssetBundles.GetValueOrDefault(Platform + "/" + bundle);

    public void Dispose()
    {
        HostLog.RemoveSink(Log);
        World.Reset();
        Directory.Delete(Root, true);
    }
}

/// <summary>A component the fixture templates carry.</summary>
public sealed class Marker : Behaviour
{
    public TextAsset? Label;
    public int Hits;
}
