/*
 * Drives CS.ResourceWaper from Lua chunks and checks what reaches the script callbacks. The
 * constructor defines `record`, which appends the packed arguments of each call to the global
 * `calls`, then registers the three manifests and waits for their callbacks. A test runs a chunk,
 * steps frames until Count() reaches the expected number, and reads single arguments with
 * Arg(call, index), both counted from one.
 */
using Engine;

namespace Shell.Tests.Resources;

/// <summary>The scripts' resource API, driven from Lua the way a game calls it.</summary>
[Collection(RunContextCollection.Name)]
public sealed class ResourceWaperTests : IDisposable
{
    private readonly BundleWorld _w = new();

    public ResourceWaperTests()
    {
        Lua("""
            calls = {}
            function record(...) calls[#calls + 1] = table.pack(...) end
            function count() return #calls end
            for _, mf in ipairs({ "scene_mf", "ui_mf", "role_mf" }) do CS.ResourceWaper.init("desktop", mf, "record") end
            """);
        _w.RunUntil(() => Count() == 3);
        // Drops the three manifest callbacks so that tests count from zero. `record` and `count`
        // look the global up on each call, so a new table is enough.
        Lua("calls = {}");
    }

    public void Dispose() => _w.Dispose();

    private static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk);

    /// <summary>
    /// Lua integers arrive boxed as long; unboxing them straight to int would throw.
    /// </summary>
    private static long Count() => (long)Lua("return count()")[0]!;

    private static object? Arg(int call, int index) => Lua($"return calls[{call}][{index}]")[0];

    [Fact]
    public void Init_calls_the_named_function_with_the_manifest_name()
    {
        Lua("""CS.ResourceWaper.init("desktop", "ui_mf", "record")""");
        _w.RunUntil(() => Count() == 1);
        Assert.Equal("ui_mf", Arg(1, 1));
    }

    [Fact]
    public void Instantiate_hands_a_texture_itself_and_a_fresh_copy_of_a_template_each_time()
    {
        Lua("""
            CS.ResourceWaper.Instantiate("ui/pic.ab", "star", "record", 7)
            CS.ResourceWaper.Instantiate("ui/pic.ab", "star", "record", 8)
            """);
        // Waiting here fixes the numbering: calls 1 and 2 are the textures, 3 and 4 the template
        // copies.
        _w.RunUntil(() => Count() == 2);
        Lua("""
            CS.ResourceWaper.Instantiate("ui/c.ab", "C", "record", "x")
            CS.ResourceWaper.Instantiate("ui/c.ab", "C", "record", "y")
            """);
        _w.RunUntil(() => Count() == 4);
        var texture = Assert.IsType<Texture2D>(Arg(1, 1));
        Assert.Same(texture, Arg(2, 1));
        Assert.Equal(2, texture.Width);
        Assert.Equal(7L, Arg(1, 2));
        // The callback receives the asset, the caller's own value, then the bundle path as given,
        // without the platform folder.
        Assert.Equal("ui/pic.ab", Arg(1, 3));

        var first = Assert.IsType<SceneObject>(Arg(3, 1));
        var second = Assert.IsType<SceneObject>(Arg(4, 1));
        Assert.NotSame(first, second);
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(SceneManager.ActiveScene, first.Scene);
        Assert.NotNull(first.GetComponent<Marker>());
        Assert.Equal("y", Arg(4, 2));
    }

    [Fact]
    public void Instantiate_of_a_missing_name_passes_nil()
    {
        Lua("""CS.ResourceWaper.Instantiate("ui/c.ab", "Nothing", "record", 1)""");
        _w.RunUntil(() => Count() == 1);
        // table.pack stores the argument count in n, which shows that a nil asset was passed in a
        // three-argument call; the length operator is unreliable when the table has a nil hole.
        Assert.Equal(true, Lua("return calls[1][1] == nil and calls[1].n == 3")[0]);
    }

    [Fact]
    public void A_callback_name_without_a_function_is_not_called()
    {
        Lua("""CS.ResourceWaper.Instantiate("ui/c.ab", "C", "no_such_function", 1)""");
        // No callback will arrive to wait for, so the emptied request map marks the end. The load
        // still counts its reference.
        _w.RunUntil(() => _w.Manager.m_LoadRequests.Count == 0);
        Assert.Equal(1, _w.Info("ui/c.ab")!.m_ReferencedCount);
        Assert.DoesNotContain(_w.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Preload_of_a_loaded_bundle_calls_back_before_returning()
    {
        Lua("""CS.ResourceWaper.PreLoadAB("ui/a.ab", "record")""");
        _w.RunUntil(() => Count() == 1);
        Assert.Equal("desktop/ui/a.ab", Arg(1, 1));
        // No frame runs inside the chunk, so `calls` can be filled only if PreLoadAB calls back
        // before it returns.
        Assert.Equal(true, Lua("""
            calls = {}
            CS.ResourceWaper.PreLoadAB("ui/a.ab", "record")
            return #calls == 1 and calls[1][1] == "desktop/ui/a.ab"
            """)[0]);
    }

    [Fact]
    public void InstantiateScene_reports_progress_to_the_function_and_completion_to_the_name()
    {
        // The second load starts while the first is under way and is refused. select("#", ...)
        // counts arguments, nil included, so 0 means that sceneDone got none.
        Lua("""
            progress = {}
            function sceneDone(...) done = select("#", ...) end
            CS.ResourceWaper.InstantiateScene("Scene/Forest", "Forest", "sceneDone", function(p) progress[#progress + 1] = p end)
            CS.ResourceWaper.InstantiateScene("Scene/Forest", "Forest", "record", function(p) calls[#calls + 1] = p end)
            """);
        _w.RunUntil(() => Lua("return done")[0] is not null);
        Assert.Equal(0L, Lua("return done")[0]);
        Assert.True((long)Lua("return #progress")[0]! > 0);
        Assert.Equal(0L, Count()); // the refused second load calls neither function
        Assert.NotNull(SceneObject.Find("tree"));
    }

    [Fact]
    public void UnloadAssetBundle_releases_the_platform_bundle_and_its_dependencies()
    {
        Lua("""CS.ResourceWaper.Instantiate("ui/a.ab", "A", "record", 1)""");
        _w.RunUntil(() => Count() == 1);
        // One Instantiate made one reference, so a single unload brings ui/a.ab to zero and takes
        // its dependency ui/b.ab with it.
        Assert.Equal(true, Lua("""return CS.ResourceWaper.UnloadAssetBundle("ui/a.ab", true)""")[0]);
        Assert.Null(_w.Info("ui/a.ab"));
        Assert.Null(_w.Info("ui/b.ab"));
    }
}
