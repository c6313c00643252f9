/*
 * Exercises loading a scene out of its asset bundle through the ScenesManager singleton.
 * BundleWorld prepares the manifests before a test, then supplies the frame loop, the bundle
 * records and the log. CreateScene returns while the load is still running, so a test steps frames
 * until a callback or isLoadingScene shows the end. That flag is the gate: it is set when a load
 * starts, turns a second load away, and is cleared on success and on failure.
 */
using Core.Resource;
using Engine;

namespace Shell.Tests.Resources;

[Collection(RunContextCollection.Name)]
public sealed class ScenesManagerTests : IDisposable
{
    private readonly BundleWorld _w = new();

    public ScenesManagerTests() => _w.InitManifests();

    public void Dispose() => _w.Dispose();

    private static ScenesManager S => ScenesManager.Instance;

    [Fact]
    public void The_bundle_is_the_lower_cased_name_plus_ab_and_progress_comes_only_during_the_scene_load()
    {
        // Records at callback time whether the bundle was there, because after the run it is
        // loaded anyway and the order could no longer be seen.
        var progress = new List<(int Frame, double Value, bool BundleLoaded)>();
        object?[]? parameters = ["level", 3];
        object?[]? received = null;
        bool done = false;
        var before = new SceneObject("old screen");
        S.CreateScene("Scene/Forest", "Forest", p => { received = p; done = true; },
            v => progress.Add((Time.FrameCount, v, _w.Info("scene/forest.ab") is not null)), parameters);
        Assert.True(S.isLoadingScene);
        // The pending request is keyed with the "desktop/" prefix, while _w.Info is asked without
        // it.
        Assert.True(_w.Manager.m_LoadRequests.ContainsKey("desktop/scene/forest.ab"));

        _w.RunUntil(() => done);
        Assert.Same(parameters, received);
        Assert.False(S.isLoadingScene);
        Assert.Null(S.async_operation);
        Assert.Equal("Forest", SceneManager.ActiveScene!.Name);
        Assert.NotNull(SceneObject.Find("tree"));
        Assert.True(before.IsDestroyed);
        Assert.Equal(1, _w.Info("scene/forest.ab")!.m_ReferencedCount); // the scene bundle stays loaded

        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.True(p.BundleLoaded));
        Assert.Equal(progress.Count, progress.Select(p => p.Frame).Distinct().Count()); // once per frame
        Assert.All(progress, p => Assert.InRange(p.Value, 0, 1));
        // Comparing with the sorted copy allows repeated values but no step back: 0.2, 0.2, 0.9
        // would pass, 0.9, 0.2 would not.
        Assert.True(progress.Select(p => p.Value).SequenceEqual(progress.Select(p => p.Value).Order()));
    }

    [Fact]
    public void Without_parameters_the_completion_receives_none()
    {
        bool done = false;
        // Starts non-null, so the final check passes only if the callback was really handed null.
        object?[]? received = ["not called"];
        S.CreateScene("scene/forest", "Forest", p => { received = p; done = true; }, null, null);
        _w.RunUntil(() => done);
        Assert.Null(received);
    }

    [Fact]
    public void A_second_scene_load_while_one_runs_is_refused_with_a_warning()
    {
        int firstDone = 0, secondCalls = 0;
        S.CreateScene("scene/forest", "Forest", _ => firstDone++, null, null);
        S.CreateScene("scene/forest", "Forest", _ => secondCalls++, _ => secondCalls++, null);
        Assert.Contains(_w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "正在加载其他场景!");
        _w.RunUntil(() => firstDone == 1);
        // The extra frames give a wrongly queued second load time to call back.
        _w.Frames(5);
        Assert.Equal(0, secondCalls);
        Assert.Equal(1, firstDone);
    }

    [Theory]
    [InlineData("scene/desert", "Desert", "could not be loaded")]
    [InlineData("scene/forest", "Desert", "holds no scene of that name")]
    public void A_scene_that_cannot_be_loaded_clears_the_flag_and_logs_so_later_loads_run(string bundle, string scene, string reason)
    {
        bool called = false;
        S.CreateScene(bundle, scene, _ => called = true, null, null);
        _w.RunUntil(() => !S.isLoadingScene);
        Assert.False(called);
        Assert.Contains(_w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(reason));

        // The same singleton must accept a new load now; with the flag left set, this one would be
        // refused and done would stay false.
        bool done = false;
        S.CreateScene("scene/forest", "Forest", _ => done = true, null, null);
        _w.RunUntil(() => done);
    }
}
