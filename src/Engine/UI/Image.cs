using System.Numerics;

namespace Engine.UI;

/// <summary>Draws a sprite, or a plain rectangle of <see cref="Graphic.Color"/> when there is none; optionally only a filled part of it.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The part shown by a filled image, from 0 (nothing) to 1 (all); values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where filling starts; see <see cref="UI.FillMethod"/> for the values of each method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    /// <summary>True for the types drawn from a mesh (<see cref="BuildMesh"/>) rather than from triangles in the unit square.</summary>
    public bool UsesMesh => Type is ImageType.Sliced or ImageType.Tiled && Sprite is not null;

    /// <summary>
    /// The mesh of a sliced or tiled image for a rectangle of size (own units, one unit per sprite pixel), around
    /// the pivot, texture coordinates 0 to 1 across the sprite.
    /// </summary>
    public void BuildMesh(MeshBuilder mesh, Vector2 size)
    {
        mesh.Clear();
        if (Sprite is null || size.X <= 0 || size.Y <= 0) return;
        var origin = -(RectTransform?.Pivot ?? new Vector2(0.5f)) * size;
        if (Type == ImageType.Tiled) ImageMeshes.Tiled(mesh, origin, size, Sprite.Rect.Size, Color);
        else ImageMeshes.Sliced(mesh, origin, size, Sprite.Rect.Size, Sprite.Border, Color);
    }

    /// <summary>
    /// The triangles to draw, three points each, in the unit square of the rectangle (0,0 bottom-left, 1,1 top-right).
    /// The same points are the sprite's texture coordinates within its rectangle.
    /// </summary>
    public void BuildTriangles(List<Vector2> triangles)
    {
        triangles.Clear();
        if (Type == ImageType.Simple) FillGeometry.Quad(0, 0, 1, 1, triangles);
        else FillGeometry.Fill(FillMethod, FillOrigin, _fillAmount, FillClockwise, triangles);
    }
}
