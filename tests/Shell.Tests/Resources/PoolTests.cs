/*
 * Checks object pooling: the named pools behind the EzResourceManager singleton, the hooks that
 * recycle and reuse animations and particles, the timed switch-off, and the two pooler components.
 * Each test starts from a reset world and a fresh "Coin" template whose Marker.Hits is 7. Pool
 * tests go through Ez or take a pool out of poolDict, then compare its stack of available objects
 * with its count of objects in use. Tests that depend on time step the runner. Many tests reuse
 * the pool name "coins", so they rely on the reset to leave no pool behind.
 */
using Engine;
using Kov;

namespace Shell.Tests.Resources;

/// <summary>
/// The world, the log sinks and the singletons are static state; sharing one collection keeps xUnit
/// from running these tests in parallel with others that use them.
/// </summary>
[Collection(RunContextCollection.Name)]
public sealed class PoolTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessRunner _runner = new();
    private readonly SceneObject _template;

    public PoolTests()
    {
        World.Reset();
        HostLog.AddSink(_log);
        _template = new SceneObject("Coin");
        _template.AddComponent<Marker>().Hits = 7;
    }

    public void Dispose()
    {
        HostLog.RemoveSink(_log);
        World.Reset();
    }

    private static EzResourceManager Ez => EzResourceManager.Instance;

    /// <summary>
    /// The stack holds the model plus the copies, and the number of copies is raised to at least 1:
    /// size 5 gives 1 + 5 = 6, while 1, 0 and -3 all give 1 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    [InlineData(-3, 2)]
    public void A_new_pool_holds_one_model_plus_at_least_one_copy(int size, int expected)
    {
        Ez.InitPool("coins", size, _template, PoolInflationType.INCREMENT);
        var pool = Ez.poolDict["coins"];
        Assert.Equal(expected, pool.availableObjStack.Count);
        Assert.All(pool.availableObjStack, po =>
        {
            Assert.Equal("coins", po.SceneObject.Name); // named after the pool, whatever the template is called
            Assert.False(po.SceneObject.ActiveSelf);
            Assert.True(po.isPooled);
            Assert.Same(pool.rootObj!.Transform, po.Transform.Parent);
            Assert.Equal(7, po.GetComponent<Marker>()!.Hits); // copies carry the template's field values
        });
        Assert.Equal("coinsPool", pool.rootObj!.Name);
        Assert.Same(Ez.Transform, pool.rootObj.Transform.Parent);
        Assert.Null(_template.GetComponent<PoolObject>()); // the template itself is left alone
    }

    [Fact]
    public void Auto_create_makes_an_increment_pool_and_hands_out_one()
    {
        // The pool does not exist yet, so size 3 builds 4 objects; handing one out leaves 3
        // available and 1 in use.
        var go = Ez.GetObjectFromPool("coins", _template, true, 3);
        var pool = Ez.poolDict["coins"];
        Assert.Equal(PoolInflationType.INCREMENT, pool.inflationType);
        Assert.NotNull(go);
        Assert.True(go!.ActiveSelf);
        Assert.False(go.GetComponent<PoolObject>()!.isPooled);
        Assert.Equal(3, pool.availableObjStack.Count);
        Assert.Equal(1, pool.objectsInUse);
        Assert.True(pool.Be_in_use);

        // The third argument decides whether the object is switched on when handed out, so with
        // false it arrives inactive.
        Assert.False(Ez.GetObjectFromPool("coins", _template, false, 3)!.ActiveSelf);
        // An unknown pool with size 0 yields null, whereas InitPool accepts 0 and still builds two
        // objects.
        Assert.Null(Ez.GetObjectFromPool("none", _template, true, 0));
    }

    [Fact]
    public void An_increment_pool_with_one_left_copies_one_and_keeps_the_model()
    {
        Ez.InitPool("coins", 1, _template, PoolInflationType.INCREMENT);
        var pool = Ez.poolDict["coins"];
        // Size 1 built two objects, so this hand-out leaves one on the stack.
        pool.NextAvailableObject(true);
        Assert.Single(pool.availableObjStack);
        // With one left the pool grows first: 1 + 1 copy − 1 handed out = 1, so there is still an
        // object to copy from next time.
        var handed = pool.NextAvailableObject(true);
        Assert.NotNull(handed);
        Assert.Single(pool.availableObjStack);
        Assert.Equal(2, pool.objectsInUse);
    }

    [Fact]
    public void A_double_pool_with_one_left_and_five_out_copies_six_first()
    {
        Ez.InitPool("coins", 5, _template, PoolInflationType.DOUBLE);
        var pool = Ez.poolDict["coins"];
        // Size 5 built six objects; five hand-outs leave one, which triggers the growth on the
        // next request.
        for (int i = 0; i < 5; i++) pool.NextAvailableObject(true);
        Assert.Single(pool.availableObjStack);
        Assert.Equal(5, pool.objectsInUse);
        // The six copies equal the whole pool so far, five in use plus one available, so the total
        // goes from 6 to 12.
        pool.NextAvailableObject(true);
        Assert.Equal(6, pool.availableObjStack.Count); // 1 + 6 copies − 1 handed out
        Assert.Equal(6, pool.objectsInUse);
    }

    [Fact]
    public void Returning_twice_adds_once_and_a_wrong_pool_is_refused()
    {
        var go = Ez.GetObjectFromPool("coins", _template, true, 2)!;
        var pool = Ez.poolDict["coins"];
        Ez.ReturnObjectToPool(go);
        // The repeated return must change nothing. Size 2 built 3 objects, so the totals stay at 3
        // available and 0 in use instead of 4 and -1.
        Ez.ReturnObjectToPool(go);
        Assert.Equal(0, pool.objectsInUse);
        Assert.Equal(3, pool.availableObjStack.Count);
        Assert.False(go.ActiveSelf);

        Ez.InitPool("gems", 1, _template, PoolInflationType.INCREMENT);
        // The pool already exists, so a null template and a size of 0 do no harm.
        var gem = Ez.GetObjectFromPool("gems", null, true, 0)!;
        // Handing the gem straight to the coins pool bypasses the manager's lookup by pool name.
        // The refusal leaves it counted as in use by its own pool.
        pool.ReturnObjectToPool(gem.GetComponent<PoolObject>()!);
        Assert.True(_log.Contains("Trying to add object to incorrect pool gems coins"));
        Assert.Equal(1, Ez.poolDict["gems"].objectsInUse);

        Ez.ReturnObjectToPool(new SceneObject("stranger")); // no pool marker: ignored
    }

    [Fact]
    public void Returning_a_transform_detaches_and_repools_it()
    {
        var go = Ez.GetObjectFromPool("coins", _template, true, 2)!;
        var parent = new SceneObject("hud");
        go.Transform.SetParent(parent.Transform);
        // The object hangs under a foreign parent here; the return has to move it back under the
        // pool's root, or it would share the fate of "hud".
        Ez.ReturnTransformToPool(go.Transform);
        Assert.Same(Ez.poolDict["coins"].rootObj!.Transform, go.Transform.Parent);
        Assert.Equal(0, parent.Transform.ChildCount);
        // A null transform must pass without an exception.
        Ez.ReturnTransformToPool(null);
    }

    [Fact]
    public void A_pool_is_not_destroyed_while_objects_are_handed_out()
    {
        var go = Ez.GetObjectFromPool("coins", _template, true, 2)!;
        // Fetched now because the pool leaves poolDict once it is destroyed.
        var root = Ez.poolDict["coins"].rootObj!;
        // One object is still in use, so the pool refuses and stays registered.
        Assert.False(Ez.CheckAndDestroyPool(go));
        Assert.True(Ez.poolDict.ContainsKey("coins"));

        Ez.ReturnObjectToPool(go);
        Assert.True(Ez.CheckAndDestroyPool(go));
        Assert.False(Ez.poolDict.ContainsKey("coins"));
        // The dictionary entry is gone at once, but the root and its children are checked after a
        // frame has run.
        _runner.Step();
        Assert.True(root.IsDestroyed);
        Assert.True(go.IsDestroyed);
        // The template carries no PoolObject, so there is no pool to find and the answer is false.
        Assert.False(Ez.CheckAndDestroyPool(_template));
    }

    [Fact]
    public void A_missing_template_creates_no_pool()
    {
        // With nothing to copy from, the pool is not registered at all; the logged error ends with
        // its name so that the bad call can be traced.
        Ez.InitPool("ghost", 3, null, PoolInflationType.INCREMENT);
        Assert.False(Ez.poolDict.ContainsKey("ghost"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[EzResourceManager]") && l.Message.EndsWith("ghost"));
        Assert.Null(Ez.GetObjectFromPool("ghost", null, true, 3));
    }

    [Fact]
    public void An_existing_pool_keeps_its_size_template_and_type()
    {
        Ez.InitPool("coins", 1, _template, PoolInflationType.INCREMENT);
        // The second call is ignored as a whole: the stack stays at the 2 objects of size 1, not
        // the 10 that size 9 would give.
        Ez.InitPool("coins", 9, new SceneObject("Other"), PoolInflationType.DOUBLE);
        Assert.Equal(2, Ez.poolDict["coins"].availableObjStack.Count);
        Assert.Equal(PoolInflationType.INCREMENT, Ez.poolDict["coins"].inflationType);
    }

    [Fact]
    public void The_manager_lives_on_its_own_persistent_object()
    {
        // Ez is a property, so this reads Instance twice and checks that both reads give one
        // object.
        Assert.Same(Ez, Ez);
        Assert.Equal("EzResourceManager", Ez.SceneObject.Name);
        Assert.Same(SceneManager.PersistentScene, Ez.SceneObject.Scene);
    }

    [Fact]
    public void Reuse_replays_the_starting_animation_from_time_zero_and_restarts_particles()
    {
        var t = new SceneObject("Fx");
        var animator = t.AddComponent<Animator>();
        animator.DefaultState = "Spin";
        var particle = t.AddComponent<ParticleSystem>();
        particle.Duration = 0.5f;
        var recyleAnimator = t.AddComponent<RecyleAnimator>();
        var recyleParticle = t.AddComponent<RecyleParticle>();
        // Recyle() and Reuse() below reach the animator and particle hooks through this list.
        t.AddComponent<RecyleInterface>().recyleObjs = [recyleAnimator, recyleParticle];
        _runner.Run(30); // one second: the animation has run a pass, the particles have ended
        Assert.Equal(Animator.FullPathHash("Spin"), recyleAnimator.initAnimationNameHash);
        // Moves the animator off its starting state, so a return to "Spin" shows that Reuse plays
        // the recorded hash and not whatever ran last.
        animator.Play("Fall");
        Assert.False(particle.IsPlaying);

        var hooks = t.GetComponent<RecyleInterface>()!;
        hooks.Recyle();
        Assert.False(animator.Enabled);
        hooks.Reuse();
        Assert.True(animator.Enabled);
        Assert.Equal(Animator.FullPathHash("Spin"), animator.GetCurrentStateFullPathHash(0));
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.True(particle.IsPlaying);
        Assert.Equal(0f, particle.PlaybackTime);
    }

    [Fact]
    public void Timed_auto_recycle_switches_off_after_its_time_each_time_it_is_switched_on()
    {
        var go = new SceneObject("Spark");
        // Switched off while the time is set, so the countdown begins with the SetActive(true)
        // below.
        go.SetActive(false);
        go.AddComponent<TimedAutoRecycle>().TimeBeforeRecycle = 0.5f;
        go.SetActive(true);
        // At 30 frames a second, 0.5 seconds is 15 frames: after 14 the object is still on, after
        // 17 it is off.
        _runner.Run(14);
        Assert.True(go.ActiveSelf);
        _runner.Run(3);
        Assert.False(go.ActiveSelf);
        // Switching on again must start a full new countdown, hence the same 14 and 3 frames.
        go.SetActive(true);
        _runner.Run(14);
        Assert.True(go.ActiveSelf);
        _runner.Run(3);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Simple_pooler_hands_out_switched_off_objects_and_expands_only_if_allowed()
    {
        var pooler = new SceneObject("Shots").AddComponent<SimpleObjectPooler>();
        pooler.ObjectToPool = _template;
        pooler.PoolSize = 2;
        _runner.Step();
        Assert.Null(pooler.GetPooledObject()); // filled only by Init
        pooler.Init();
        Assert.NotNull(SceneObject.Find("[SimpleObjectPooler] Shots"));
        // A pooled object counts as free while it is switched off. Asking does not reserve it, so
        // the same one comes back until the caller switches it on.
        var first = pooler.GetPooledObject()!;
        Assert.Same(first, pooler.GetPooledObject());
        first.SetActive(true);
        var second = pooler.GetPooledObject()!;
        Assert.NotSame(first, second);
        second.SetActive(true);
        // Both pooled objects are on, so this one is a new copy; PoolCanExpand is on unless it is
        // cleared, as happens below.
        var grown = pooler.GetPooledObject();
        Assert.NotNull(grown);
        Assert.False(grown!.ActiveSelf);
        grown.SetActive(true);
        pooler.PoolCanExpand = false;
        Assert.Null(pooler.GetPooledObject());
        Assert.Same(pooler, ObjectPooler.Instance);

        // Without an ObjectToPool, Init warns with the object's name instead of throwing.
        var empty = new SceneObject("Empty").AddComponent<SimpleObjectPooler>();
        empty.Init();
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Empty"));
    }

    [Fact]
    public void Multiple_pooler_fills_on_start_and_finds_objects_by_name()
    {
        var gem = new SceneObject("Gem");
        var go = new SceneObject("Loot");
        // Kept off until the lists are set, because the pool is filled at start.
        go.SetActive(false);
        var pooler = go.AddComponent<MultipleObjectPooler>();
        pooler.ObjectsToPool = [_template, gem];
        // Sizes pair with ObjectsToPool by index: two Coin copies and one Gem copy make the three
        // children counted below.
        pooler.PoolSize = [2, 1];
        pooler.PoolCanExpand = false;
        go.SetActive(true);
        _runner.Step();
        var holder = SceneObject.Find("[MultipleObjectPooler] Loot")!;
        Assert.Equal(3, holder.Transform.ChildCount);

        // Twenty picks from three objects succeed without expansion because a pick leaves the
        // object off and therefore free.
        var picks = Enumerable.Range(0, 20).Select(_ => pooler.GetPooledObject()).ToList();
        Assert.All(picks, p => Assert.False(p!.ActiveSelf));
        var gemCopy = pooler.GetPooledObjectOfType("Gem(Clone)")!;
        gemCopy.SetActive(true);
        // The single Gem copy is on and expansion is off, so nothing can be returned; once
        // expansion is allowed, a new copy is made.
        Assert.Null(pooler.GetPooledObjectOfType("Gem(Clone)"));
        pooler.PoolCanExpand = true;
        Assert.NotNull(pooler.GetPooledObjectOfType("Gem(Clone)"));
        // A name that matches no pooled object gives null even with expansion allowed.
        Assert.Null(pooler.GetPooledObjectOfType("Nothing"));
    }
}
