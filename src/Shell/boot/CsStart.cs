using Engine;

/// <summary>The start-up component of the update scene: hands over to <see cref="CsMain"/>.</summary>
public sealed class CsStart : Behaviour
{
    /// <summary>The start-up canvas, kept across scene loads.</summary>
    public SceneObject? startCanvas;

    /// <summary>The update screen object; may be absent.</summary>
    public SceneObject? updateGO;

    /// <summary>Whether this run enters the game without the update check (a game run from its folder).</summary>
    public static bool SkipUpdateCheck
    {
        get => RunContext.Current.Get<NoUpdateCheck>() is not null;
        set => RunContext.Current.Set(value ? new NoUpdateCheck() : null);
    }

    private sealed class NoUpdateCheck;

    protected override void Start()
    {
        updateGO?.SetActive(false);
        if (startCanvas is not null) DontDestroyOnLoad(startCanvas);
        CsMain.Instance.startGame(SkipUpdateCheck ? null : updateGO);
    }
}
