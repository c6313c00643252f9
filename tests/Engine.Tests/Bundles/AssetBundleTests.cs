/*
 * Builds asset bundles from small source trees, loads them and checks templates, dependencies,
 * manifests, scenes, unloading and the messages logged on failure. BundleFixture holds the source
 * and output folders, the log and the loaded bundles, so the usual path is Write, Build, Load and
 * then LoadAsset or Await. Templates use AssetHolder as a component with fields that refer to
 * other assets. Loaded bundles are found through static AssetBundle calls, so each test disposes
 * its fixture at the end.
 */
namespace Engine.Tests.Bundles;

[Collection(RunContextCollection.Name)]
public sealed class AssetBundleTests : IDisposable
{
    private readonly BundleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The component type as the template JSON spells it; renaming or moving AssetHolder means
    /// changing this string too.
    /// </summary>
    private const string Holder = "Engine.Tests.Bundles.AssetHolder";

    /// <summary>
    /// Only writes the sources, so the caller still has to call Build. Label refers to another
    /// bundle as "ui/common:label", while Prefab names "Button" alone and is looked up in the same
    /// bundle.
    /// </summary>
    private BundleFixture UiSources() => _f
        .Write("ui/common/label.txt", "Play")
        .Write("ui/main/Main.object.json", BundleFixture.Template("Main",
            $$"""[ { "type": "{{Holder}}", "fields": { "Title": "main", "Label": { "asset": "ui/common:label" }, "Prefab": { "asset": "Button" } } } ]"""))
        .Write("ui/main/Button.object.json", BundleFixture.Template("Button", active: false))
        .Write("ui/main/click.wav", [1, 2, 3]);

    [Fact]
    public void Templates_load_switched_off_and_copies_carry_fields_and_resolved_assets()
    {
        UiSources().Build();
        // Main's Label points into this bundle, so it is loaded before any asset is taken from
        // main.
        var common = _f.Load("ui/common.ab")!;
        var main = _f.Load("ui/main.ab")!;
        // The dependency comes from the "ui/common:label" reference; the reference to Button stays
        // inside the bundle and adds none.
        Assert.Equal(["ui/common.ab"], main.Dependencies);

        var template = (SceneObject)_f.Await(main.LoadAssetAsync("Main")).Asset!;
        Assert.False(template.ActiveInHierarchy);
        Assert.False(template.GetComponent<AssetHolder>()!.Awoken); // nothing of a template runs
        // Asynchronous and direct loads share one cached instance.
        Assert.Same(template, main.LoadAsset("Main"));

        var copy = SceneObject.Instantiate(template);
        Assert.True(copy.ActiveInHierarchy);
        var holder = copy.GetComponent<AssetHolder>()!;
        Assert.True(holder.Awoken);
        Assert.Equal("main", holder.Title);
        Assert.Equal("Play", holder.Label!.Text);
        Assert.Same(common.LoadAsset("label"), holder.Label);
        Assert.Same(main.LoadAsset("Button"), holder.Prefab);
        Assert.False(SceneObject.Instantiate(holder.Prefab!).ActiveSelf); // a template stored switched off stays so in copies

        Assert.Equal(new byte[] { 1, 2, 3 }, ((TextAsset)main.LoadAsset("click")!).Bytes);
        // An unknown name completes the request with a null asset instead of throwing.
        Assert.Null(_f.Await(main.LoadAssetAsync("nothing")).Asset);
    }

    [Fact]
    public void Manifests_list_each_group_with_all_dependencies_leaves_first_and_file_hashes()
    {
        _f.Write("role/base/a.txt", "a")
          .Write("role/mid/M.object.json", BundleFixture.Template("M", $$"""[ { "type": "{{Holder}}", "fields": { "Label": { "asset": "role/base:a" } } } ]"""))
          .Write("role/top/T.object.json", BundleFixture.Template("T", $$"""[ { "type": "{{Holder}}", "fields": { "Prefab": { "asset": "role/mid:M" } } } ]"""))
          .Write("scene/forest/Forest.scene.json", """{ "objects": [] }""");
        var result = _f.Build();

        // Each top folder has its own manifest bundle, here "role" and "role_mf".
        var mfBundle = _f.Load("role_mf")!;
        var manifest = (AssetBundleManifest)mfBundle.LoadAsset(AssetBundleManifest.AssetName)!;
        // Manifest names start with the platform, while the names in the build result do not:
        // "desktop/role/top.ab" here is "role/top.ab" there.
        Assert.Equal(["desktop/role/base.ab", "desktop/role/mid.ab", "desktop/role/top.ab"], manifest.GetAllAssetBundles());
        // top refers only to mid, and base comes in through mid. It is listed first because it
        // depends on nothing.
        Assert.Equal(["desktop/role/base.ab", "desktop/role/mid.ab"], manifest.GetAllDependencies("desktop/role/top.ab"));
        Assert.Empty(manifest.GetAllDependencies("desktop/role/unknown.ab"));
        var top = result.Bundles.Single(b => b.Name == "role/top.ab");
        Assert.Equal(top.Hash, manifest.GetAssetBundleHash("desktop/role/top.ab"));
        Assert.Equal(Hash128.Zero, manifest.GetAssetBundleHash("desktop/role/unknown.ab"));

        var sceneManifest = (AssetBundleManifest)_f.Load("scene_mf")!.LoadAsset(AssetBundleManifest.AssetName)!;
        Assert.Equal(["desktop/scene/forest.ab"], sceneManifest.GetAllAssetBundles());
        // No ui source was written, yet the group still gets a manifest, with an empty list.
        Assert.Empty(((AssetBundleManifest)_f.Load("ui_mf")!.LoadAsset(AssetBundleManifest.AssetName)!).GetAllAssetBundles());

        // Rebuilding unchanged sources gives identical files, so hot updates skip them.
        Assert.Equal(top.Hash, _f.Build().Bundles.Single(b => b.Name == "role/top.ab").Hash);
    }

    /// <summary>
    /// Each row holds the source path, its content and a part of the expected error message.
    /// </summary>
    public static TheoryData<string, string, string> BadSources => new()
    {
        { "ui/a/A.object.json", BundleFixture.Template("A", $$"""[ { "type": "{{Holder}}", "fields": { "Label": { "asset": "ui/none:x" } } } ]"""), "there is no bundle ui/none.ab" },
        { "ui/a/A.object.json", BundleFixture.Template("A", $$"""[ { "type": "{{Holder}}", "fields": { "Label": { "asset": "missing" } } } ]"""), "has no asset 'missing'" },
        { "ui/a/A.object.json", """{ "objects": [ {}, {} ] }""", "exactly one root object" },
        { "ui/a/A.object.json", "{ not json", "is not valid JSON" },
        { "ui/a/pic.png", "not a png", "is not a PNG image" },
        { "loose.txt", "x", "directly in the bundle source folder" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void Bad_sources_fail_the_build_naming_the_file_and_the_fault(string path, string content, string message)
    {
        _f.Write(path, content);
        var e = Assert.Throws<BundleBuildException>(() => _f.Build());
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Building_only_changed_bundles_keeps_the_others_files_and_their_dependencies_in_the_manifest()
    {
        _f.Write("role/base/a.txt", "a")
          .Write("role/top/T.object.json", BundleFixture.Template("T", $$"""[ { "type": "{{Holder}}", "fields": { "Label": { "asset": "role/base:a" } } } ]"""));
        _f.Build();
        var topFile = _f.PathOf("role/top.ab");
        var topBytes = File.ReadAllBytes(topFile);
        // A source change the partial build must not pick up: only role/base.ab is rebuilt.
        _f.Write("role/top/T.object.json", BundleFixture.Template("Renamed"));
        _f.Write("role/base/a.txt", "changed");

        // The last argument names the bundles to rebuild, without the platform prefix.
        var result = BundleBuilder.Build(_f.Sources, _f.Out, BundleFixture.Platform, new HashSet<string> { "role/base.ab" });

        Assert.Equal(topBytes, File.ReadAllBytes(topFile));
        Assert.Equal("changed"u8.ToArray(), ((TextAsset)_f.Load("role/base.ab")!.LoadAsset("a")!).Bytes);
        var manifest = (AssetBundleManifest)_f.Load("role_mf")!.LoadAsset(AssetBundleManifest.AssetName)!;
        // The changed source of top no longer refers to base, so this dependency must come from
        // the kept file and not from the source.
        Assert.Equal(["desktop/role/base.ab"], manifest.GetAllDependencies("desktop/role/top.ab"));
        Assert.Equal(result.Bundles.Single(b => b.Name == "role/base.ab").Hash, manifest.GetAssetBundleHash("desktop/role/base.ab"));
        // A bundle ends with its 16-byte checksum, and the manifest gives the same value as the
        // bundle's hash, so the kept file's hash can be read from its tail.
        Assert.Equal(Hash128.FromBytes(topBytes.AsSpan(topBytes.Length - 16)), manifest.GetAssetBundleHash("desktop/role/top.ab"));

        File.Delete(topFile); // a bundle with no built file is built even when not named
        BundleBuilder.Build(_f.Sources, _f.Out, BundleFixture.Platform, new HashSet<string>());
        // The asset is still found as "T", after its file, while the object's own name comes from
        // the template's content.
        Assert.Equal("Renamed", ((SceneObject)_f.Load("role/top.ab")!.LoadAsset("T")!).Name);
    }

    [Fact]
    public void A_dependency_cycle_fails_the_build()
    {
        // Each template refers to the other's bundle, so neither bundle can be placed before the
        // other.
        _f.Write("ui/a/A.object.json", BundleFixture.Template("A", $$"""[ { "type": "{{Holder}}", "fields": { "Prefab": { "asset": "ui/b:B" } } } ]"""))
          .Write("ui/b/B.object.json", BundleFixture.Template("B", $$"""[ { "type": "{{Holder}}", "fields": { "Prefab": { "asset": "ui/a:A" } } } ]"""));
        Assert.Contains("cycle", Assert.Throws<BundleBuildException>(() => _f.Build()).Message);
    }

    [Fact]
    public void Missing_corrupt_and_duplicate_loads_yield_no_bundle_and_log_why()
    {
        UiSources().Build();
        Assert.Null(_f.Load("ui/none.ab"));
        Assert.Contains(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Cannot find"));

        var path = _f.PathOf("ui/main.ab");
        // Keeping only the first 100 bytes cuts off the trailing checksum, so the load has to fail
        // before any asset is read.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..100]);
        Assert.Null(_f.Load("ui/main.ab"));
        Assert.Contains(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("truncated or corrupted"));

        Assert.NotNull(_f.Load("ui/common.ab"));
        // A second load gives null, not the bundle that is already loaded.
        Assert.Null(_f.Load("ui/common.ab"));
        Assert.Contains(_f.Log.Lines, l => l.Message.Contains("already loaded"));
    }

    [Fact]
    public void Unloading_with_objects_destroys_taken_assets_and_without_keeps_them_until_unused()
    {
        UiSources().Build();
        _f.Load("ui/common.ab");
        var main = _f.Load("ui/main.ab")!;
        var template = (SceneObject)main.LoadAsset("Main")!;
        var label = template.GetComponent<AssetHolder>()!.Label!;
        var copy = SceneObject.Instantiate(template);

        // Unload(false) lets go of the bundle but leaves label alive, while Unload(true) also
        // destroys the template taken from main.
        AssetBundle.Find("ui/common.ab")!.Unload(false);
        main.Unload(true);
        Assert.True(template.IsDestroyed);
        Assert.True(main.IsDestroyed);
        Assert.Null(AssetBundle.Find("ui/main.ab"));
        Assert.False(copy.IsDestroyed); // copies are the scene's, not the bundle's
        Assert.NotNull(_f.Load("ui/main.ab")); // the name is free again

        AssetBundle.UnloadUnusedAssets();
        Assert.False(label.IsDestroyed); // the copy still refers to it
        // Destroyed at once, so that the last reference to label is gone before the next sweep
        // looks for unused assets.
        EngineObject.DestroyImmediate(copy);
        AssetBundle.UnloadUnusedAssets();
        Assert.True(label.IsDestroyed);
    }

    [Fact]
    public void Scenes_load_by_name_from_a_loaded_bundle_replacing_the_loaded_scene()
    {
        _f.Write("ui/common/label.txt", "Go")
          .Write("scene/forest/Forest.scene.json", $$"""{ "name": "Forest", "objects": [ { "name": "tree", "components": [ { "type": "{{Holder}}", "fields": { "Label": { "asset": "ui/common:label" } } } ] } ] }""")
          .Build();
        _f.Load("ui/common.ab");
        var bundle = _f.Load("scene/forest.ab")!;
        Assert.True(bundle.IsStreamedSceneAssetBundle);
        Assert.Equal(["Forest"], bundle.GetAllScenePaths());
        // A scene is not an asset: it is listed by GetAllScenePaths and loaded through
        // LoadSceneAsync, and LoadAsset gives null for its name.
        Assert.Null(bundle.LoadAsset("Forest"));
        // Stands in the current scene to show that loading Forest clears out what was there.
        var before = new SceneObject("before");

        _f.Await(AssetBundle.LoadSceneAsync("Forest")!);
        Assert.True(before.IsDestroyed);
        Assert.Equal("Forest", SceneManager.ActiveScene!.Name);
        Assert.Equal("Go", SceneObject.Find("tree")!.GetComponent<AssetHolder>()!.Label!.Text);

        // An unknown scene gives no request at all, so callers must check for null before waiting
        // on the result.
        Assert.Null(AssetBundle.LoadSceneAsync("Desert"));
        Assert.Contains(_f.Log.Lines, l => l.Message.Contains("No loaded bundle holds the scene 'Desert'"));
    }

    [Fact]
    public void A_texture_fills_texture_and_sprite_fields_with_one_shared_sprite()
    {
        _f.Write("ui/pic/star.png", Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEUlEQVR4nGP4f4LhPwgzwBgAZXoLGcjWvcwAAAAASUVORK5CYII="))
          .Write("ui/pic/Icon.object.json", """{ "objects": [ { "name": "Icon", "ui": true, "components": [ { "type": "Engine.UI.Image", "fields": { "Sprite": { "asset": "star" } } } ] } ] }""")
          .Write("ui/pic/Icon2.object.json", """{ "objects": [ { "name": "Icon2", "ui": true, "components": [ { "type": "Engine.UI.Image", "fields": { "Sprite": { "asset": "star" } } } ] } ] }""")
          .Build();
        var bundle = _f.Load("ui/pic.ab")!;
        // The asset itself loads as a texture. The Sprite fields get a sprite made around that
        // texture, and both templates must receive the same one.
        var texture = Assert.IsType<Texture2D>(bundle.LoadAsset("star"));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        var first = ((SceneObject)bundle.LoadAsset("Icon")!).GetComponent<Engine.UI.Image>()!.Sprite!;
        var second = ((SceneObject)bundle.LoadAsset("Icon2")!).GetComponent<Engine.UI.Image>()!.Sprite!;
        Assert.Same(texture, first.Texture);
        Assert.Same(first, second);
    }
}
