using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// Shows a number as a row of UI images, one per character, each sized to its sprite's shape at the height of the
/// base image. The row's layout is the parent's business. Image objects are made on demand and kept.
/// </summary>
[ScriptExport]
public class ImageNum : Behaviour
{
    /// <summary>Glyph sprites: the digits 0 to 9, then . + - * (see the glyph table).</summary>
    public Sprite[]? numSprites;

    /// <summary>The first glyph image and the template for more.</summary>
    public Image? baseNumImage;

    public string? currentValue;

    public List<Image> numImages = new();

    /// <summary>The height of the base image's rectangle.</summary>
    public float nativeHeight => baseNumImage?.RectTransform is { } rt ? CanvasLayout.GetLocalRect(rt).Height : 0;

    protected override void Awake() => EnsureBase();

    public void SetNum(double num) => SetNum(num.ToString(CultureInfo.CurrentCulture));

    /// <summary>
    /// Shows numStr; the same text as last time does nothing. A character without a glyph, or a glyph without its
    /// sprite, is an error before anything changes, and the text shown before stays.
    /// </summary>
    public void SetNum(string numStr)
    {
        ArgumentNullException.ThrowIfNull(numStr);
        if (numStr == currentValue) return;
        if (baseNumImage is null) throw new InvalidOperationException($"ImageNum on '{SceneObject.Name}' has no baseNumImage to copy; set it before SetNum.");
        var sprites = numSprites ?? [];
        var indices = NumberGlyphs.Indices(numStr, sprites.Length, nameof(ImageNum));
        foreach (int i in indices)
            if (!EngineObject.IsAlive(sprites[i]))
                throw new InvalidOperationException($"ImageNum.SetNum(\"{numStr}\"): numSprites[{i}] is empty; set every glyph sprite. The number shown is unchanged.");
        currentValue = numStr;
        EnsureBase();
        int n = indices.Length;
        var template = baseNumImage.RectTransform!;
        while (numImages.Count < n)
        {
            var copy = SceneObject.Instantiate(baseNumImage.SceneObject, template.Parent);
            copy.Transform.LocalScale = template.LocalScale;
            copy.Transform.LocalPosition = Vector3.Zero;
            numImages.Add(copy.GetComponent<Image>()!);
        }
        foreach (var image in numImages) image.SceneObject.SetActive(false);
        float h = nativeHeight;
        for (int i = 0; i < n; i++)
        {
            var image = numImages[i];
            var sprite = sprites[indices[i]];
            image.SceneObject.SetActive(true);
            image.Sprite = sprite;
            image.SetNativeSize();
            var rt = image.RectTransform!;
            var size = rt.SizeDelta;
            rt.SizeDelta = new Vector2(size.Y == 0 ? 0 : h * size.X / size.Y, h);
        }
    }

    private void EnsureBase()
    {
        if (baseNumImage is not null && !numImages.Contains(baseNumImage)) numImages.Insert(0, baseNumImage);
    }
}
