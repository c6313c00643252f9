namespace Engine;

/// <summary>
/// The build list (index to scene file) and scene loading. Loading a scene replaces every loaded
/// scene except the one that holds objects marked to survive scene loads.
/// </summary>
public static class SceneManager
{
    private static SceneState S => RunContext.Current.Scenes;
    private static List<SceneLoadOperation> Pending => S.Pending;

    /// <summary>Scene file paths by build index; relative paths are under the read-only data folder.</summary>
    public static List<string> BuildList => S.BuildList;

    public static Scene? ActiveScene => S.Active;

    /// <summary>The scene that holds the objects marked to survive scene loads.</summary>
    public static Scene PersistentScene => S.Persistent;

    /// <summary>Raised after a scene has been loaded and activated.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    internal static Scene ActiveSceneOrCreate() => S.Active ??= new Scene("Untitled", -1);

    /// <summary>Loads the scene at a build index now, replacing the loaded scenes.</summary>
    public static Scene LoadScene(int buildIndex)
    {
        var path = ResolveBuildPath(buildIndex);
        var document = SceneDocument.Parse(File.ReadAllText(path), path);
        return Activate(document, buildIndex);
    }

    /// <summary>Loads a scene from the text of a scene file now, replacing the loaded scenes.</summary>
    public static Scene LoadScene(string name, string documentText) =>
        Activate(SceneDocument.Parse(documentText, name), -1);

    /// <summary>Loads the scene at a build index over the next frames; done once it is active.</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var path = ResolveBuildPath(buildIndex);
        var op = new SceneLoadOperation(buildIndex, Task.Run(() => SceneDocument.Parse(File.ReadAllText(path), path)));
        Pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene from scene-file text over the next frames.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, string documentText)
    {
        var op = new SceneLoadOperation(-1, Task.Run(() => SceneDocument.Parse(documentText, name)));
        Pending.Add(op);
        return op;
    }

    private static string ResolveBuildPath(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene {buildIndex} is not in the build list ({BuildList.Count} scenes).");
        var path = BuildList[buildIndex];
        return Path.IsPathRooted(path) ? path : Path.Combine(Application.StreamingAssetsPath, path);
    }

    private static Scene Activate(SceneDocument document, int buildIndex)
    {
        S.Active?.DestroyAll();
        var scene = new Scene(document.Name, buildIndex);
        S.Active = scene;
        document.Instantiate();
        S.SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Completes asynchronous loads whose file has been read. Runs at the end of each frame.</summary>
    internal static void AfterFrame()
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            var op = Pending[i];
            if (!op.ReadyToActivate) continue;
            Pending.RemoveAt(i);
            i--;
            if (op.Document is not null)
            {
                try
                {
                    Activate(op.Document, op.BuildIndex);
                }
                catch (Exception e)
                {
                    op.Error = e.Message;
                }
            }
            op.Complete();
        }
    }
}

/// <summary>An asynchronous scene load.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    private readonly Task<SceneDocument> _read;

    internal SceneLoadOperation(int buildIndex, Task<SceneDocument> read)
    {
        BuildIndex = buildIndex;
        _read = read;
        Progress = 0f;
    }

    public int BuildIndex { get; }

    /// <summary>While false, the load stops at progress 0.9 and the scene is not activated.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; internal set; }

    internal SceneDocument? Document { get; private set; }

    internal bool ReadyToActivate
    {
        get
        {
            if (!_read.IsCompleted) return false;
            if (_read.IsFaulted)
            {
                Error ??= _read.Exception!.InnerException?.Message ?? "scene read failed";
                return true;
            }
            Document = _read.Result;
            Progress = 0.9f;
            return AllowSceneActivation;
        }
    }

    internal void Complete()
    {
        if (Error is not null) HostLog.Error($"Scene load failed: {Error}");
        Finish();
    }
}

/// <summary>The scenes of a run: the build list, the loaded scenes and the loads under way.</summary>
internal sealed class SceneState
{
    public readonly List<SceneLoadOperation> Pending = new();
    public readonly List<string> BuildList = new();
    public readonly Scene Persistent = new("DontDestroyOnLoad", -1);
    public Scene? Active;
    public Action<Scene>? SceneLoaded;
}
