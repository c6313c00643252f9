using System.Globalization;
using System.Numerics;
using Engine;
using Scripting;

/// <summary>
/// Shows a number in the world as a row of digit sprites on sprite renderers, laid out by itself: glyph i at
/// x0 + space × i (x0 from the alignment) plus the offset. Renderers are made on demand from the template and kept.
/// </summary>
[ScriptExport]
public class SpriteNum : Behaviour
{
    /// <summary>Glyph sprites: the digits 0 to 9, then . + - * (see the glyph table).</summary>
    public Sprite[]? numSprites;

    /// <summary>Copied when more glyph renderers are needed.</summary>
    public SpriteRenderer? baseNumImage;

    public SpriteNumAlignment alignmet = SpriteNumAlignment.Left;

    /// <summary>Distance between glyph positions, local units.</summary>
    public float space = 0.1f;

    public Vector3 offset;

    public string? currentValue;

    public List<SpriteRenderer> numImages = new();

    /// <summary>The children's sprite renderers become the first glyphs, switched off.</summary>
    protected override void Awake()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<SpriteRenderer>() is not { } renderer) continue;
            renderer.Enabled = false;
            numImages.Add(renderer);
        }
    }

    public void SetNum(double num) => SetNum(num.ToString(CultureInfo.CurrentCulture));

    /// <summary>
    /// Shows numStr; the same text as last time does nothing. A character without a glyph, or a glyph without its
    /// sprite, is an error before anything changes, and the number shown before stays.
    /// </summary>
    public void SetNum(string numStr)
    {
        ArgumentNullException.ThrowIfNull(numStr);
        if (numStr == currentValue) return;
        var sprites = numSprites ?? [];
        var indices = NumberGlyphs.Indices(numStr, sprites.Length, nameof(SpriteNum));
        foreach (int i in indices)
            if (!EngineObject.IsAlive(sprites[i]))
                throw new InvalidOperationException($"SpriteNum.SetNum(\"{numStr}\"): numSprites[{i}] is empty; set every glyph sprite. The number shown is unchanged.");
        int n = indices.Length;
        if (numImages.Count < n && baseNumImage is null)
            throw new InvalidOperationException($"SpriteNum on '{SceneObject.Name}' needs {n} glyph renderers, has {numImages.Count} and no baseNumImage to copy; set it before SetNum.");
        currentValue = numStr;
        while (numImages.Count < n)
        {
            var template = baseNumImage!.Transform;
            var copy = SceneObject.Instantiate(baseNumImage.SceneObject, template.Parent);
            copy.Transform.LocalScale = template.LocalScale;
            numImages.Add(copy.GetComponent<SpriteRenderer>()!);
        }
        foreach (var renderer in numImages) renderer.Enabled = false;
        float x0 = alignmet switch
        {
            SpriteNumAlignment.Right => -space * n,
            SpriteNumAlignment.Center => -space * n * 0.5f,
            _ => 0,
        };
        for (int i = 0; i < n; i++)
        {
            var renderer = numImages[i];
            renderer.Enabled = true;
            renderer.Sprite = sprites[indices[i]];
            renderer.Transform.LocalPosition = new Vector3(x0 + space * i, 0, 0) + offset;
        }
    }
}
