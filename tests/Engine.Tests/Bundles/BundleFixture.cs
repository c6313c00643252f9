using System.Text;

namespace Engine.Tests.Bundles;

/// <summary>A temporary game folder: write bundle sources, build them, load the results.</summary>
public sealed class BundleFixture : IDisposable
{
    public const string Platform = "desktop";

    public BundleFixture()
    {
        World.Reset();
        Log = new MemoryLogSink();
        HostLog.AddSink(Log);
    }

    public string Root { get; } = Directory.CreateTempSubdirectory("bundles").FullName;

    public string Sources => Path.Combine(Root, "bundles");

    public string Out => Path.Combine(Root, "out");

    public MemoryLogSink Log { get; }

    public HeadlessRunner Runner { get; } = new();

    public BundleFixture Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public BundleFixture Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Sources, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>A template file: one root object with the given components JSON.</summary>
    public static string Template(string name, string components = "[]", bool active = true) =>
        $$"""{ "objects": [ { "id": 1, "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "components": {{components}} } ] }""";

    public BundleBuilder.Result Build() => BundleBuilder.Build(Sources, Out, Platform);

    public string PathOf(string bundle) => Path.Combine(Out, Platform, bundle);

    /// <summary>Loads a built bundle through the engine and runs frames until it is done.</summary>
    public AssetBundle? Load(string bundle) => Await(AssetBundle.LoadFromUrlAsync("file:///" + PathOf(bundle))).AssetBundle;

    public T Await<T>(T op) where T : AsyncOperation
    {
        Assert.True(Runner.RunUntil(() => Waited(op.IsDone), 2000), "operation did not finish");
        return op;
    }

    /// <summary>File reads finish in real time: give them a moment between frames.</summary>
    public static bool Waited(bool done)
    {
        if (!done) Thread.Sleep(1);
        return done;
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        HostLog.RemoveSink(Log);
        World.Reset();
        Directory.Delete(Root, true);
    }
}

/// <summary>A component whose fields bundle templates set.</summary>
public sealed class AssetHolder : Behaviour
{
    public string Title = "";
    public TextAsset? Label;
    public SceneObject? Prefab;
    public bool Awoken;

    protected override void Awake() => Awoken = true;
}
