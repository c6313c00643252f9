using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// On an image whose artwork holds text: at start, swaps its sprite for the registered language's variant, the sprite
/// named (current name + "_" + language). Without an image, a sprite, a registered map or that variant the image
/// keeps its sprite.
/// </summary>
[ScriptExport]
public class LocalizationImage : Behaviour
{
    /// <summary>The image; none uses the image on this object.</summary>
    public Image? img;

    protected override void Start()
    {
        var image = EngineObject.IsAlive(img) ? img : GetComponent<Image>();
        if (image?.Sprite is not { } sprite) return;
        if (!LocalizationUIManager.HasInstance || LocalizationUIManager.Instance.spriteMap is not { IsDestroyed: false } map) return;
        if (map.getSpriteByName(sprite.Name + "_" + map.lan) is { } variant) image.Sprite = variant;
    }
}
