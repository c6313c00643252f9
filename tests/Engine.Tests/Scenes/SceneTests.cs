/*
 * Tests loading scenes from JSON and reading files through web requests, against the real engine
 * state. That state is shared by the whole process, so the world is reset before and after each
 * test, and the class belongs to a collection that does not run in parallel. Files go to a
 * temporary directory that each test instance creates and deletes. Asynchronous work is driven by
 * stepping a headless runner until the operation reports that it is done, or by blocking on the
 * request itself.
 */
using Engine;

namespace Engine.Tests.Scenes;

[Collection(RunContextCollection.Name)]
public sealed class SceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("scenes").FullName;

    public SceneTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        Directory.Delete(_dir, true);
    }

    public sealed class Holder : Behaviour
    {
        public SceneObject? Other;
        public Holder? Peer;
        public string Label = "";
        public float Speed;
        public bool Started;
        protected override void Start() => Started = true;
    }

    /// <summary>Background reads finish in real time: give them a moment between frames.</summary>
    private static bool Waited(bool done)
    {
        // The result is the argument unchanged, so the call can wrap a RunUntil condition; only a
        // pending one costs the sleep.
        if (!done) Thread.Sleep(1);
        return done;
    }

    /// <summary>
    /// The type names are CLR names, with + before a nested class, so renaming Holder, its fields
    /// or the namespace breaks this text. Object 1 refers to object 2 before the file has defined
    /// it, and Peer names an object's id although the field holds a component.
    /// </summary>
    private const string SceneA = """
        { "name": "a", "objects": [
          { "id": 1, "name": "first", "components": [
              { "type": "Engine.Tests.Scenes.SceneTests+Holder", "fields": { "Other": { "ref": 2 }, "Label": "hi", "Speed": 2.5 } } ],
            "children": [ { "id": 2, "name": "second", "active": false,
                "components": [ { "type": "Engine.Tests.Scenes.SceneTests+Holder", "fields": { "Peer": { "ref": 1 } } } ] } ] } ] }
        """;

    [Fact]
    public void A_scene_file_builds_its_tree_with_references_and_inactive_objects()
    {
        var scene = SceneManager.LoadScene("a", SceneA);
        var first = SceneObject.Find("first")!;
        var holder = first.GetComponent<Holder>()!;
        Assert.Equal("a", scene.Name);
        Assert.Equal("hi", holder.Label);
        Assert.Equal(2.5f, holder.Speed);
        Assert.Equal("second", holder.Other!.Name);
        Assert.False(holder.Other.ActiveInHierarchy);
        // Find passes over inactive objects, so the child is reachable here only through the
        // reference.
        Assert.Null(SceneObject.Find("second"));
        Assert.Same(holder, holder.Other.GetComponent<Holder>()!.Peer);
    }

    [Fact]
    public void Loading_replaces_the_loaded_scenes_but_keeps_persistent_objects()
    {
        File.WriteAllText(Path.Combine(_dir, "a.json"), SceneA);
        File.WriteAllText(Path.Combine(_dir, "b.json"), """{ "name": "b", "objects": [ { "name": "only" } ] }""");
        // Scenes load by index below, so a is 0 and b is 1 only if the list was empty before.
        SceneManager.BuildList.AddRange([Path.Combine(_dir, "a.json"), Path.Combine(_dir, "b.json")]);
        var runner = new HeadlessRunner();

        SceneManager.LoadScene(0);
        var keep = new SceneObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var first = SceneObject.Find("first")!;

        var op = SceneManager.LoadSceneAsync(1);
        Assert.False(op.IsDone);
        Assert.True(runner.RunUntil(() => Waited(op.IsDone), 5000));
        Assert.Null(op.Error);
        Assert.Equal(1, SceneManager.ActiveScene!.BuildIndex);
        Assert.True(first.IsDestroyed);
        Assert.NotNull(SceneObject.Find("only"));
        Assert.Same(keep, SceneObject.Find("keep"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "objects": 3 }""")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "No.Such.Type" } ] } ] }""")]
    public void A_bad_scene_file_fails_with_a_message(string text)
    {
        var e = Assert.ThrowsAny<Exception>(() => SceneManager.LoadScene("bad", text));
        // IsType demands this exact type, so a JSON parser's own exception escaping for the first
        // text would fail the test.
        Assert.IsType<InvalidDataException>(e);
    }

    [Fact]
    public void A_web_request_reads_a_file_by_path_and_by_file_url_and_reports_a_missing_one()
    {
        var path = Path.Combine(_dir, "f.txt");
        // The é takes two bytes in UTF-8, so a reader that decoded byte by byte would not give
        // this text back.
        File.WriteAllText(path, "héllo");
        var runner = new HeadlessRunner();
        var byPath = WebRequest.Get(path);
        var byUrl = WebRequest.Get("file:///" + path);
        var missing = WebRequest.Get(Path.Combine(_dir, "none.txt"));
        Assert.False(byPath.IsDone);
        Assert.True(runner.RunUntil(() => Waited(byPath.IsDone && byUrl.IsDone && missing.IsDone), 5000));
        Assert.Equal("héllo", byPath.Text);
        Assert.Equal(byPath.Bytes, byUrl.Bytes);
        Assert.Null(byPath.Error);
        Assert.NotNull(missing.Error);
        Assert.Empty(missing.Bytes);
    }

    [Fact]
    public void Waiting_for_a_web_request_makes_it_done_within_the_frame_with_its_result()
    {
        var path = Path.Combine(_dir, "f.txt");
        File.WriteAllText(path, "abc");
        var found = WebRequest.Get(path);
        var missing = WebRequest.Get(Path.Combine(_dir, "none.txt"));

        Assert.True(found.Wait(TimeSpan.FromSeconds(10)));
        // True means finished, not successful: the missing file also ends its wait, and reports
        // through Error.
        Assert.True(missing.Wait(TimeSpan.FromSeconds(10)));

        Assert.True(found.IsDone && missing.IsDone); // no frame has run
        Assert.Equal("abc", found.Text);
        Assert.NotNull(missing.Error);
        new HeadlessRunner().Step(); // the frame's poll leaves the result as it is
        Assert.Equal("abc", found.Text);
    }
}
