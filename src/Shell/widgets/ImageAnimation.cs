using Engine;
using Engine.UI;
using Scripting;

/// <summary>Flips the sprites of a UI image at a fixed frame time; a none entry hides the image for its frame.</summary>
[ScriptExport]
public class ImageAnimation : Behaviour
{
    public Sprite?[]? sprites;

    /// <summary>Seconds each sprite shows.</summary>
    public float frameTime;

    public int currentIndex;

    public float currentTime;

    public Image? img;

    protected override void Update()
    {
        currentTime += Time.DeltaTime;
        if (currentTime < frameTime || sprites is not { Length: > 0 }) return;
        if (img is not null)
        {
            var sprite = sprites[currentIndex];
            if (sprite is null)
            {
                img.Enabled = false;
            }
            else
            {
                img.Enabled = true;
                img.Sprite = sprite;
            }
        }
        currentTime = 0;
        currentIndex = (currentIndex + 1) % sprites.Length;
    }
}
