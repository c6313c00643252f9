/*
 * Checks singleton lifetimes, the logging switch, the registry of persistent objects and object
 * creation under a parent, working on the engine's static world. The constructor empties that
 * world and attaches a log sink; Dispose detaches the sink and empties the world again, so no test
 * meets a manager made by another. Tests that depend on the static AppConst.isCanLog set it
 * themselves before they log.
 */
using Core;
using Engine;

namespace Shell.Tests.Boot;

[Collection(RunContextCollection.Name)]
public sealed class SingletonTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public SingletonTests()
    {
        World.Reset();
        HostLog.AddSink(_log);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        World.Reset();
    }

    public sealed class Manager : PersistentSingleton<Manager>;

    public sealed class SceneThing : Kov.Singleton<SceneThing>;

    [Fact]
    public void A_persistent_manager_is_created_once_named_after_its_class_and_survives_scene_loads()
    {
        var first = Manager.Instance;
        Assert.Same(first, Manager.Instance);
        Assert.Equal("_sm_dont_Manager", first.SceneObject.Name);
        Assert.Single(World.AllObjects, o => o.Name == "_sm_dont_Manager");

        // The scene carries a second Manager, its nested type spelled with "+" as reflection names
        // it. After a step the existing instance must have won and the object "copy" must be gone.
        SceneManager.LoadScene("next", """{ "objects": [ { "name": "copy", "components": [ { "type": "Shell.Tests.Boot.SingletonTests+Manager" } ] } ] }""");
        new HeadlessRunner().Step();
        Assert.Same(first, Manager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(World.AllObjects.All(o => o.Name != "copy"));
    }

    [Fact]
    public void A_destroyed_manager_is_made_anew()
    {
        var first = Manager.Instance;
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = Manager.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_scene_singleton_goes_away_with_its_scene()
    {
        var first = SceneThing.Instance;
        Assert.Equal(SceneObject.DefaultName, first.SceneObject.Name);
        // No step follows the load, so the load itself must destroy the old scene's objects.
        SceneManager.LoadScene("other", """{ "objects": [] }""");
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, SceneThing.Instance);
    }

    [Fact]
    public void ClearInfo_logs_only_while_logging_is_on()
    {
        AppConst.isCanLog = false;
        Manager.Instance.clearInfo();
        Assert.Empty(_log.Lines);
        AppConst.isCanLog = true;
        Manager.Instance.clearInfo();
        Assert.True(_log.Contains("PersistentSingleton virtual clearInfo: _sm_dont_Manager"));
    }

    [Fact]
    public void XDebug_writes_information_only_when_allowed_and_never_formats()
    {
        AppConst.isCanLog = false;
        XDebug.Log("hidden");
        // Formatting "{0}" without arguments would throw, so its unchanged arrival shows that the
        // text is passed on as it stands.
        XDebug.LogWarning("{0}");
        XDebug.LogError("e");
        Assert.Equal([(LogLevel.Warning, "{0}"), (LogLevel.Error, "e")], _log.Lines);
        AppConst.isCanLog = true;
        XDebug.Log("{0}");
        Assert.Equal((LogLevel.Debug, "{0}"), _log.Lines[^1]);
    }

    [Fact]
    public void The_persistent_object_manager_registers_destroys_and_refuses_itself()
    {
        var manager = DontDestroyManager.Instance;
        manager.addDontObject(manager.SceneObject);
        Assert.True(_log.Contains("your self dont add    .............................."));
        Assert.Empty(manager.dontObject);

        var a = new SceneObject("a");
        var b = new SceneObject("b");
        manager.addDontObject(a);
        // A duplicate throws, whereas the manager's own object is only logged and left out.
        Assert.Throws<ArgumentException>(() => manager.addDontObject(a));
        manager.addDontObject(b);
        // This takes a out first, so b is the object left for removeAll to name in the log.
        // Destruction is checked after a step and may therefore be deferred.
        manager.removeDontObject(a);
        manager.removeAll();
        new HeadlessRunner().Step();
        Assert.True(a.IsDestroyed && b.IsDestroyed && manager.IsDestroyed);
        Assert.True(_log.Contains("++++++++++b (SceneObject)"));
    }

    [Fact]
    public void CreateSceneObject_parents_and_persists()
    {
        var parent = new SceneObject("p");
        EngineObject.DontDestroyOnLoad(parent);
        ExBehaviour.parentTransform = parent.Transform;
        try
        {
            var go = ExBehaviour.CreateSceneObject(null);
            Assert.Equal(SceneObject.DefaultName, go.Name);
            Assert.Same(parent.Transform, go.Transform.Parent);
            SceneManager.LoadScene("x", """{ "objects": [] }""");
            Assert.False(go.IsDestroyed);
        }
        finally
        {
            // The parent is static, so it is cleared even when an assertion fails; otherwise later
            // tests would create objects under it.
            ExBehaviour.parentTransform = null;
        }
    }
}
