/*
 * Checks when 2D trigger contacts begin, continue and end, and in which order the handlers are
 * called within a frame. Add builds an object with a collider, an optional body and a Recorder,
 * and the recorders of a test all write into one list, so that list shows the order of calls
 * across objects. A test moves or changes objects, steps the headless runner, compares the list
 * and clears it before the next phase. Exceptions thrown by handlers arrive in a second list
 * through World.ErrorReporter.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

[Collection(RunContextCollection.Name)]
public sealed class TriggerContactTests : IDisposable
{
    /// <summary>
    /// The frame length equals the fixed step set in the constructor. With another ratio a frame
    /// could hold no fixed step or several, and the expected call lists would no longer fit.
    /// </summary>
    private readonly HeadlessRunner _runner = new(0.1f);
    private readonly List<string> _calls = new();
    private readonly List<Exception> _errors = new();

    public TriggerContactTests()
    {
        World.Reset();
        Time.FixedDeltaTime = 0.1f; // one fixed step per frame
        World.ErrorReporter = _errors.Add;
    }

    public void Dispose() => World.Reset();

    private sealed class Recorder : Behaviour, ITriggerHandler2D
    {
        /// <summary>
        /// Must be assigned before the first step, because FixedUpdate and Update write to it on
        /// every frame; Add does so as soon as the component exists.
        /// </summary>
        public List<string> Calls = null!;
        public bool Throws;
        protected override void FixedUpdate() => Calls.Add($"{Name} fixed");
        protected override void Update() => Calls.Add($"{Name} update");
        public void OnTriggerEnter2D(Collider2D other) => Record("enter", other);
        public void OnTriggerStay2D(Collider2D other) => Record("stay", other);
        public void OnTriggerExit2D(Collider2D other) => Record("exit", other);

        private void Record(string what, Collider2D other)
        {
            // Throws before anything is written, so a failing handler leaves its trace only in the
            // error list and never in the call list.
            if (Throws) throw new InvalidOperationException($"{Name} failed");
            Calls.Add($"{Name} {what} {other.Name}");
        }
    }

    /// <summary>
    /// The recorder sits on the collider's own object, so both sides of a contact report it
    /// separately. The collider is returned for the caller to set its size or reach its object.
    /// </summary>
    private T Add<T>(string name, Vector2 at, bool trigger = false, bool body = false, int layer = 0) where T : Collider2D, new()
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.LocalPosition = new Vector3(at, 0);
        var collider = go.AddComponent<T>();
        collider.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody2D>();
        go.AddComponent<Recorder>().Calls = _calls;
        return collider;
    }

    /// <summary>
    /// Drops the per-frame entries by their suffix, which leaves the enter, stay and exit calls in
    /// the order they were made.
    /// </summary>
    private List<string> Contacts() => _calls.Where(c => !c.EndsWith(" fixed") && !c.EndsWith(" update")).ToList();

    [Fact]
    public void A_body_passing_through_a_trigger_enters_once_stays_and_exits_once_after_the_fixed_step()
    {
        Add<BoxCollider2D>("Zone", new Vector2(0, 0), trigger: true).Size = new Vector2(2, 2);
        var unit = Add<CircleCollider2D>("Unit", new Vector2(-3, 0), body: true);
        _runner.Step(); // apart
        // The calls of the starting frame are dropped, so the lists compared below begin with the
        // first move.
        _calls.Clear();

        // Each frame the unit moves 1 to the right: x = -2 (touching the edge only), -1, 0, 1, 2 (touching), 3.
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            unit.Transform.LocalPosition += Vector3.UnitX;
            _runner.Step();
            // The frame at x = -1 is the one in which the contact begins, so its full list shows
            // the order: every FixedUpdate, then the contact calls, then every Update.
            if (i == 1) Assert.Equal(["Zone fixed", "Unit fixed", "Zone enter Unit", "Unit enter Zone", "Zone update", "Unit update"], _calls);
            seen.AddRange(Contacts());
            _calls.Clear();
        }

        // The four pairs belong to x = -1, 0, 1 and 2. The frames at -2 and 3 add nothing, so
        // edges that merely touch are not a contact, and the exit already comes at x = 2.
        Assert.Equal(
            [
                "Zone enter Unit", "Unit enter Zone",
                "Zone stay Unit", "Unit stay Zone",
                "Zone stay Unit", "Unit stay Zone",
                "Zone exit Unit", "Unit exit Zone",
            ],
            seen);
    }

    /// <summary>
    /// The texts double as switches in the test below, which compares them literally to build each
    /// case, so a row and its comparisons must change together.
    /// </summary>
    public static TheoryData<string, bool> Pairs => new()
    {
        // case, whether the two overlapping colliders make a contact
        { "trigger without body, body without trigger", true },
        { "trigger with body, collider without body", true },
        { "neither has a body", false },
        { "both on one body", false },
        { "neither is a trigger", false },
        { "layers ignore each other", false },
        { "the body is not simulated", false },
        { "the body is switched off", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Contacts_need_a_trigger_a_body_on_either_side_and_layers_that_collide(string pair, bool contact)
    {
        // A is a trigger in all cases but one and B in none, so contact then depends on the
        // bodies, the layers and the body's state.
        bool firstTrigger = pair != "neither is a trigger";
        bool firstBody = pair is "trigger with body, collider without body" or "both on one body";
        bool secondBody = pair is "trigger without body, body without trigger" or "neither is a trigger" or "layers ignore each other"
            or "the body is not simulated" or "the body is switched off";
        var first = Add<BoxCollider2D>("A", Vector2.Zero, trigger: firstTrigger, body: firstBody, layer: 3);
        var second = Add<CircleCollider2D>("B", new Vector2(0.5f, 0), body: secondBody, layer: 4);
        // B has no body of its own here and comes under A's body as its child. A stands at the
        // origin, so the new parent does not change how the two overlap.
        if (pair == "both on one body") second.Transform.SetParent(first.Transform);
        // A is on layer 3 and B on layer 4, so passing 4 before 3 also shows that the order of the
        // two layers does not matter.
        if (pair == "layers ignore each other") Engine.Physics.IgnoreLayerCollision2D(4, 3);
        if (pair == "the body is not simulated") second.GetComponent<Rigidbody2D>()!.Simulated = false;
        if (pair == "the body is switched off") second.GetComponent<Rigidbody2D>()!.Enabled = false;

        _runner.Step();

        Assert.Equal(contact ? ["A enter B", "B enter A"] : [], Contacts());
    }

    [Fact]
    public void Switching_a_collider_off_or_destroying_it_ends_its_contacts_once_and_a_failing_handler_stops_no_other()
    {
        // The zone is both the trigger and the only body. First and Second overlap each other too,
        // but neither is a trigger, so they make no contact between themselves.
        var zone = Add<BoxCollider2D>("Zone", Vector2.Zero, trigger: true, body: true);
        var first = Add<CircleCollider2D>("First", Vector2.Zero);
        var second = Add<CircleCollider2D>("Second", new Vector2(0.2f, 0));
        // Second now carries two recorders: the one from Add still writes its calls, while this
        // one throws on each contact call. The list below therefore shows that one failure keeps
        // no other handler from running.
        var loud = second.SceneObject.AddComponent<Recorder>();
        loud.Calls = _calls;
        loud.Throws = true;
        _runner.Step();
        Assert.Equal(["Zone enter First", "First enter Zone", "Zone enter Second", "Second enter Zone"], Contacts());
        Assert.Single(_errors);
        _calls.Clear();

        first.Enabled = false;
        EngineObject.Destroy(second.SceneObject);
        _runner.Step(); // the destroyed object goes at the end of this frame, still in contact
        // The further steps let the destroyed object's exit arrive and would reveal an exit that
        // is reported twice.
        _runner.Step();
        _runner.Step();

        // The switched-off collider's object is still active and hears its exit; the destroyed one hears nothing.
        Assert.Equal(["Zone stay Second", "Second stay Zone", "Zone exit First", "First exit Zone", "Zone exit Second"], Contacts());
        Assert.All(_errors, e => Assert.Equal("Second failed", e.Message));
        // One failure came from the enter and one from the stay in the frame of the destruction.
        // The exit adds none, because the destroyed object is no longer told.
        Assert.Equal(2, _errors.Count);
        Assert.True(zone.IsActiveAndEnabled);
    }
}
