/*
 * Tests the bundle manager's bookkeeping against real bundle files: requests in flight, loaded
 * bundles with their reference counts, dependencies and manifests. A test gets its own
 * BundleWorld, usually registers the manifests with InitManifests, starts loads, and steps frames
 * until the callbacks have fired or the request entry is gone. It then reads the manager's maps
 * directly. Callers pass paths such as "ui/c.ab", while the maps use keys with the platform folder
 * in front, "desktop/ui/c.ab"; Info adds that prefix itself.
 */
using Core.Resource;
using Engine;

namespace Shell.Tests.Resources;

[Collection(RunContextCollection.Name)]
public sealed class ResourcesManagerTests : IDisposable
{
    private readonly BundleWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ResourcesManager M => _w.Manager;

    [Fact]
    public void Initialize_registers_the_group_manifest_under_its_directory_key_and_reports_the_name()
    {
        string? reported = null;
        M.Initialize("desktop", "ui_mf", name => reported = name);
        // The platform is set within the call, before any frame runs; the name is reported once
        // the manifest has loaded.
        Assert.Equal("desktop", M.platform_str);
        _w.RunUntil(() => reported is not null);
        Assert.Equal("ui_mf", reported);
        // The key is the platform plus the group's folder, not the manifest name "ui_mf", so that
        // bundle paths can be matched to it.
        Assert.Equal(["desktop/ui"], M.m_AssetBundleManifest_map.Keys);
        Assert.Equal(["desktop/ui/a.ab", "desktop/ui/b.ab", "desktop/ui/c.ab", "desktop/ui/pic.ab"], M.m_AllManifest_map["desktop/ui"]);
        Assert.NotNull(_w.Info("ui_mf"));
        var a = _w.Built.Bundles.Single(b => b.Name == "ui/a.ab");
        Assert.Equal(a.Hash, M.GetAssetBundleHashByName("desktop/ui/a.ab"));
        // No manifest covers "desktop/other", so the lookup gives the zero hash instead of
        // throwing.
        Assert.Equal(Hash128.Zero, M.GetAssetBundleHashByName("desktop/other/x.ab"));
    }

    [Fact]
    public void Two_requests_before_the_load_finishes_share_one_load_and_call_back_in_order()
    {
        _w.InitManifests();
        var calls = new List<string>();
        M.LoadTemplate("ui/c.ab", "C", objs => calls.Add("first:" + ((SceneObject)objs[0]!).Name), false);
        M.LoadTemplate("ui/c.ab", "C", objs => calls.Add("second:" + ((SceneObject)objs[0]!).Name), false);
        // No frame has run yet, so both requests are still queued under the one bundle key.
        Assert.Equal(2, M.m_LoadRequests["desktop/ui/c.ab"].Count);
        _w.RunUntil(() => calls.Count == 2);
        Assert.Equal(["first:C", "second:C"], calls);
        // One load, but a reference for each request, so it takes as many unloads to let the
        // bundle go.
        Assert.Equal(2, _w.Info("ui/c.ab")!.m_ReferencedCount);
        Assert.Empty(M.m_LoadRequests);
        Assert.DoesNotContain(_w.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_scene_request_takes_no_asset_and_counts_one_reference()
    {
        _w.InitManifests();
        object?[]? got = null;
        // The last argument marks a scene request: the callback gets an empty array, yet the
        // bundle still gains its reference.
        M.LoadTemplate("scene/forest.ab", "Forest", objs => got = objs, true);
        _w.RunUntil(() => got is not null);
        Assert.Empty(got!);
        Assert.Equal(1, _w.Info("scene/forest.ab")!.m_ReferencedCount);
    }

    [Fact]
    public void Dependencies_load_first_count_zero_and_unload_with_the_bundle()
    {
        _w.InitManifests();
        object?[]? got = null;
        M.LoadTemplate("ui/a.ab", "A", objs => got = objs, false);
        _w.RunUntil(() => got is not null);
        var template = (SceneObject)got![0]!;
        Assert.Equal("B label", template.GetComponent<Marker>()!.Label!.Text); // the dependency's asset was there
        Assert.Equal(1, _w.Info("ui/a.ab")!.m_ReferencedCount);
        // A bundle loaded just because another needs it starts at 0; the request's own reference
        // goes to ui/a.ab.
        Assert.Equal(0, _w.Info("ui/b.ab")!.m_ReferencedCount);
        Assert.Equal(["desktop/ui/b.ab"], M.m_Dependencies["desktop/ui/a.ab"]);

        // This takes ui/a.ab from 1 to 0. Its dependency, already at 0, goes too, along with the
        // dependency entry.
        Assert.True(M.UnloadAssetBundle("ui/a.ab", false, false));
        Assert.Null(_w.Info("ui/a.ab"));
        Assert.Null(_w.Info("ui/b.ab"));
        Assert.False(M.m_Dependencies.ContainsKey("desktop/ui/a.ab"));
        // AssetBundle.Find goes by the bundle's own name, without the platform folder.
        Assert.Null(AssetBundle.Find("ui/b.ab"));
    }

    [Fact]
    public void An_already_loaded_dependency_gains_a_reference()
    {
        _w.InitManifests();
        int done = 0;
        M.LoadTemplate("ui/b.ab", "label", _ => done++, false);
        _w.RunUntil(() => done == 1);
        Assert.Equal(1, _w.Info("ui/b.ab")!.m_ReferencedCount);
        M.LoadTemplate("ui/a.ab", "A", _ => done++, false);
        _w.RunUntil(() => done == 2);
        // One reference from its own request plus one because ui/a.ab found it already loaded.
        // Loaded first as a dependency, it would have stayed at 0.
        Assert.Equal(2, _w.Info("ui/b.ab")!.m_ReferencedCount);
    }

    [Fact]
    public void A_dependency_still_in_flight_is_waited_for_so_the_dependent_load_succeeds()
    {
        _w.InitManifests();
        var served = new List<string>();
        // No frame runs between the two requests, so ui/b.ab is still loading when ui/a.ab needs
        // it.
        M.LoadTemplate("ui/b.ab", "label", _ => served.Add("b"), false);
        M.LoadTemplate("ui/a.ab", "A", objs => served.Add(objs[0] is SceneObject ? "a" : "a-missing"), false);
        _w.RunUntil(() => served.Count == 2);
        Assert.Equal(["b", "a"], served);
        // The same count as when the dependency had finished loading beforehand: one for its own
        // request, one for ui/a.ab.
        Assert.Equal(2, _w.Info("ui/b.ab")!.m_ReferencedCount);
        // Both users release it: a (as its dependency), then b's own request.
        M.UnloadAssetBundle("ui/a.ab", false, false);
        // Unloading ui/a.ab lowered this from 2 to 1, which keeps it loaded; the next unload
        // reaches 0 and returns true.
        Assert.NotNull(_w.Info("ui/b.ab"));
        Assert.True(M.UnloadAssetBundle("ui/b.ab", false, false));
    }

    [Fact]
    public void Unloading_a_bundle_with_a_request_in_flight_lowers_its_count_but_keeps_it()
    {
        _w.InitManifests();
        int done = 0;
        M.LoadTemplate("ui/c.ab", "C", _ => done++, false);
        _w.RunUntil(() => done == 1);
        // A second request: the bundle is loaded, the request waits for its asset over a frame.
        M.LoadTemplate("ui/c.ab", "C", _ => done++, false);
        Assert.True(M.m_LoadRequests.ContainsKey("desktop/ui/c.ab"));
        // False means the bundle was not unloaded: the count drops from 1 to 0, but the waiting
        // request still needs the bundle for its asset.
        Assert.False(M.UnloadAssetBundle("ui/c.ab", true, false));
        Assert.Equal(0, _w.Info("ui/c.ab")!.m_ReferencedCount);
        _w.RunUntil(() => done == 2);
        // Serving the second request adds its reference, 0 + 1 = 1, so the unload that follows can
        // succeed.
        Assert.Equal(1, _w.Info("ui/c.ab")!.m_ReferencedCount);
        Assert.True(M.UnloadAssetBundle("ui/c.ab", true, false));
    }

    [Fact]
    public void A_path_matching_no_manifest_key_loads_without_dependencies()
    {
        _w.InitManifests();
        object?[]? got = null;
        M.LoadTemplate("other/x.ab", "loose", objs => got = objs, false);
        _w.RunUntil(() => got is not null);
        Assert.Equal("loose", ((TextAsset)got![0]!).Text);
        // "desktop/other" is none of the three registered manifest keys, so no dependencies are
        // recorded and the lookup gives an empty result, not an error.
        Assert.False(M.m_Dependencies.ContainsKey("desktop/other/x.ab"));
        Assert.Empty(M.GetAllDependenciesByName("desktop/other/x.ab"));
    }

    [Fact]
    public void A_missing_name_yields_an_absent_element_at_its_position()
    {
        _w.InitManifests();
        object?[]? got = null;
        // Results line up with the requested names by index, so a missing asset leaves null in its
        // slot and does not shift the others.
        M.LoadTemplate("ui/c.ab", ["nothing", "C"], objs => got = objs);
        _w.RunUntil(() => got is not null);
        Assert.Equal(2, got!.Length);
        Assert.Null(got[0]);
        Assert.IsType<SceneObject>(got[1]);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    [InlineData("not a bundle")]
    public void A_bundle_that_cannot_be_read_drops_its_requests_and_logs(string damage)
    {
        _w.InitManifests();
        // Damaged after the manifests are registered, so the bundle is still listed and it is its
        // own read that fails.
        var file = Path.Combine(_w.ReadRoot, "desktop", "ui", "c.ab");
        switch (damage)
        {
            case "missing": File.Delete(file); break;
            case "truncated": File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]); break;
            default: File.WriteAllText(file, "<html>404</html>"); break;
        }
        bool called = false;
        M.LoadTemplate("ui/c.ab", "C", _ => called = true, false);
        // A failed load drops the callback, so the test waits for the request entry to disappear.
        _w.RunUntil(() => !M.m_LoadRequests.ContainsKey("desktop/ui/c.ab"));
        Assert.False(called);
        Assert.Null(_w.Info("ui/c.ab"));
        Assert.Contains(_w.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "OnLoadAsset--->>>desktop/ui/c.ab");
        // Nothing was loaded, so there is nothing to unload and the answer is false.
        Assert.False(M.UnloadAssetBundle("ui/c.ab", true, false));
    }

    [Fact]
    public void A_path_outside_the_roots_is_never_read()
    {
        bool called = false;
        M.LoadTemplate("../../etc/passwd", "x", _ => called = true, false);
        // The path climbs out of the root, so the request is dropped with an error and its
        // callback stays uncalled; the empty map is the sign that handling has ended.
        _w.RunUntil(() => M.m_LoadRequests.Count == 0);
        Assert.False(called);
        Assert.Contains(_w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not a relative path"));
    }

    [Fact]
    public void The_writable_copy_of_a_bundle_takes_precedence()
    {
        _w.InitManifests();
        // An updated ui/c.ab in the writable root: the other fixture's bundle under that name.
        var updated = Path.Combine(_w.WriteRoot, "desktop", "ui", "c.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(updated)!);
        // Only the bundle's name is reused. The new content is a text asset called "C", while the
        // read-only bundle holds a template under that name, so the type that comes back tells
        // which file was read.
        var other = BundleFile.Read(File.ReadAllBytes(Path.Combine(_w.ReadRoot, "desktop", "ui", "c.ab")), "c");
        File.WriteAllBytes(updated, BundleFile.Write(other.Name, [], [new BundleEntry(BundleAssetKind.Text, "C", "updated"u8.ToArray())]));
        object?[]? got = null;
        M.LoadTemplate("ui/c.ab", "C", objs => got = objs, false);
        _w.RunUntil(() => got is not null);
        Assert.Equal("updated", ((TextAsset)got![0]!).Text);
    }

    [Fact]
    public void Preload_loads_without_counting_and_calls_back_at_once_when_loaded()
    {
        _w.InitManifests();
        string? path = null;
        M.PreLoadAssetsBundle("ui/a.ab", p => path = p);
        _w.RunUntil(() => path is not null);
        Assert.Equal("desktop/ui/a.ab", path);
        // A preload adds no reference and leaves no request entry behind; references come from
        // LoadTemplate.
        Assert.Equal(0, _w.Info("ui/a.ab")!.m_ReferencedCount);
        Assert.Empty(M.m_LoadRequests);

        string? again = null;
        // No frame runs before the assertion, so the callback has to fire inside this call.
        M.PreLoadAssetsBundle("ui/a.ab", p => again = p);
        Assert.Equal("desktop/ui/a.ab", again);

        string? missing = null;
        // A failed preload still calls back, unlike a failed LoadTemplate, so the callback alone
        // does not prove that the bundle is loaded.
        M.PreLoadAssetsBundle("ui/none.ab", p => missing = p);
        _w.RunUntil(() => missing is not null);
        Assert.Null(_w.Info("ui/none.ab"));
    }

    [Fact]
    public void A_request_during_a_preload_reads_the_file_once()
    {
        _w.InitManifests();
        string? preloaded = null;
        object?[]? got = null;
        M.PreLoadAssetsBundle("ui/c.ab", p => preloaded = p);
        // Issued while the preload is still under way: the request has to join that load. An
        // "already loaded" message in the log would betray a second one.
        M.LoadTemplate("ui/c.ab", "C", objs => got = objs, false);
        _w.RunUntil(() => preloaded is not null && got is not null);
        Assert.IsType<SceneObject>(got![0]);
        Assert.DoesNotContain(_w.Log.Lines, l => l.Message.Contains("already loaded"));
        // The single reference belongs to the template request; the preload contributed none.
        Assert.Equal(1, _w.Info("ui/c.ab")!.m_ReferencedCount);
    }

    [Fact]
    public void A_callback_that_raises_does_not_leave_the_bundle_marked_in_flight()
    {
        _w.InitManifests();
        // The exception must end up in the log and still leave the request entry removed. If the
        // entry stayed, later requests would queue behind a load that had already ended.
        M.LoadTemplate("ui/c.ab", "C", _ => throw new InvalidOperationException("script error"), false);
        _w.RunUntil(() => _w.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("script error")));
        Assert.False(M.m_LoadRequests.ContainsKey("desktop/ui/c.ab"));
        object?[]? got = null;
        // A new request for the same bundle has to be served, which shows that the key is free
        // again.
        M.LoadTemplate("ui/c.ab", "C", objs => got = objs, false);
        _w.RunUntil(() => got is not null);
    }

    [Fact]
    public void Unload_all_unloads_every_bundle_whose_count_allows_it_and_keeps_manifests_registered()
    {
        _w.InitManifests();
        int done = 0;
        M.LoadTemplate("ui/c.ab", "C", _ => done++, false);
        M.LoadTemplate("role/hero.ab", "Hero", _ => done++, false);
        M.LoadTemplate("role/hero.ab", "Hero", _ => done++, false);
        _w.RunUntil(() => done == 3);
        // Each bundle loses one reference: ui/c.ab goes from 1 to 0 and is unloaded, role/hero.ab
        // goes from 2 to 1 and stays.
        M.UnloadAllAssetBundle(false);
        // The manifests' own bundles are gone from this list too, though their three registrations
        // below remain, so later loads can still resolve dependencies.
        Assert.Equal(["role/hero.ab"], AssetBundle.GetAllLoadedAssetBundles().Select(b => b.Name));
        Assert.Equal(1, _w.Info("role/hero.ab")!.m_ReferencedCount);
        Assert.Equal(3, M.m_AssetBundleManifest_map.Count);
        // Compared as a whole, full-width punctuation included, so any change to the manager's
        // message text breaks this check.
        Assert.Contains(_w.Log.Lines, l => l.Message == "is ok：：：：：：；desktop/ui/c.ab  True");
    }

    [Fact]
    public void A_bundle_left_unusable_by_its_unloaded_dependency_becomes_usable_on_the_next_request()
    {
        _w.InitManifests();
        int done = 0;
        M.LoadTemplate("ui/a.ab", "A", _ => done++, false);
        _w.RunUntil(() => done == 1);
        // Unloads the dependency directly by its full key, although ui/a.ab still needs it.
        Assert.True(M.UnloadAssetBundleInternal("desktop/ui/b.ab", true));
        // Null here means "not usable", not "not loaded": the lookup also requires the
        // dependencies to be present.
        Assert.Null(M.GetLoadedAssetBundle("desktop/ui/a.ab"));

        object?[]? got = null;
        M.LoadTemplate("ui/a.ab", "A", objs => got = objs, false);
        _w.RunUntil(() => got is not null);
        Assert.IsType<SceneObject>(got![0]);
        Assert.NotNull(_w.Info("ui/b.ab"));
        // The first request's reference plus this one make 2, so the entry for ui/a.ab was kept
        // and only its dependency was loaded again; a fresh entry would show 1.
        Assert.Equal(2, M.GetLoadedAssetBundle("desktop/ui/a.ab")!.m_ReferencedCount);
        Assert.DoesNotContain(_w.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
