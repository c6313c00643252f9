using Engine;
using Scripting;

namespace Kov;

/// <summary>Shows its sprites one after another, each for <see cref="frameTime"/> seconds, over and over or once.</summary>
[ScriptExport]
public class SpriteAnimation : Behaviour
{
    public Sprite[] sprites = [];

    public float frameTime = 0.3f;

    /// <summary>Start again after the last sprite; otherwise stay on it.</summary>
    public bool loop = true;

    public float currentFrameTime;

    public int currentFrame;

    /// <summary>The renderer showing the sprites; its own object's when not set.</summary>
    public SpriteRenderer? spriteRender;

    protected override void Start() => spriteRender ??= GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        currentFrameTime += Time.DeltaTime;
        if (frameTime > currentFrameTime || sprites.Length == 0) return;
        currentFrame = loop ? (currentFrame + 1) % sprites.Length : Math.Min(currentFrame + 1, sprites.Length - 1);
        if (spriteRender is not null) spriteRender.Sprite = sprites[currentFrame];
        currentFrameTime = 0;
    }
}
