using Engine;

/// <summary>The only component of the first scene: loads the update scene.</summary>
public sealed class LoadUpdateScene : Behaviour
{
    public const int UpdateSceneIndex = 1;

    protected override void Start() => SceneManager.LoadScene(UpdateSceneIndex);
}
