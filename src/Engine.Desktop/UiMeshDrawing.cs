using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the meshes that UI graphics build: each vertex placed around the rectangle's pivot on the screen (and turned
/// with the rotations above it), tinted
/// by its own colour, textured by the graphic's sprite through its texture coordinates (0 to 1 across the sprite).
/// </summary>
internal sealed class UiMeshDrawing(TextureCache textures)
{
    private const int RlQuads = 0x0007;

    // The mesh of the sliced or tiled image being drawn, kept between images.
    private readonly MeshBuilder _imageMesh = new();

    /// <summary>The graphic's mesh moved by shift (screen pixels, y up); with a tint, every vertex in that colour.</summary>
    public void Draw(MeshGraphic graphic, in UIElement e, int screenHeight, Vector2 shift, Color? tint)
    {
        if (graphic.Color.A <= 0 || graphic.RectTransform is not { } rt) return;
        DrawMesh(graphic.GetMesh(OwnSize(e)), graphic.MainSprite, graphic.SceneObject.Name, rt.Pivot, e, screenHeight, shift, tint);
    }

    /// <summary>A sliced or tiled image, moved and tinted as a mesh graphic is.</summary>
    public void Draw(UI.Image image, in UIElement e, int screenHeight, Vector2 shift, Color? tint)
    {
        if (image.Color.A <= 0 || image.RectTransform is not { } rt) return;
        image.BuildMesh(_imageMesh, OwnSize(e));
        DrawMesh(_imageMesh, image.Sprite, image.SceneObject.Name, rt.Pivot, e, screenHeight, shift, tint);
    }

    /// <summary>The rectangle's size in its own units, from its place on the screen.</summary>
    private static Vector2 OwnSize(in UIElement e)
    {
        var unit = e.UnitScale;
        return new Vector2(unit.X == 0 ? 0 : e.ScreenRect.Width / unit.X, unit.Y == 0 ? 0 : e.ScreenRect.Height / unit.Y);
    }

    /// <summary>The sprite's rectangle as fractions of its texture.</summary>
    public static Rect UvOf(Sprite sprite)
    {
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        return new Rect(sprite.Rect.X / w, sprite.Rect.Y / h, sprite.Rect.Width / w, sprite.Rect.Height / h);
    }

    private void DrawMesh(MeshBuilder mesh, Sprite? sprite, string shownBy, Vector2 pivotFraction, in UIElement e, int screenHeight, Vector2 shift, Color? tint)
    {
        var unit = e.UnitScale;
        var indices = mesh.Indices;
        if (indices.Count == 0) return;
        var pivot = shift + new Vector2(e.ScreenRect.X + e.ScreenRect.Width * pivotFraction.X, e.ScreenRect.Y + e.ScreenRect.Height * pivotFraction.Y);
        uint textureId = textures.SpriteTexture(sprite, shownBy);
        if (textureId == 0) return;
        var uv = sprite is null ? new Rect(0, 0, 1, 1) : UvOf(sprite);
        // Triangles go out as quads with their last corner twice, as the image drawing does, to share raylib's batch.
        Rlgl.CheckRenderBatchLimit(indices.Count / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlQuads);
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            Vertex(mesh.GetVertex(indices[i]), pivot, unit, uv, e.LayoutToScreen, screenHeight, tint);
            Vertex(mesh.GetVertex(indices[i + 1]), pivot, unit, uv, e.LayoutToScreen, screenHeight, tint);
            var last = mesh.GetVertex(indices[i + 2]);
            Vertex(last, pivot, unit, uv, e.LayoutToScreen, screenHeight, tint);
            Vertex(last, pivot, unit, uv, e.LayoutToScreen, screenHeight, tint);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in UIVertex v, Vector2 pivot, Vector2 unit, Rect uv, Matrix3x2 turn, int screenHeight, Color? tint)
    {
        var c = tint ?? v.Color;
        Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        // The sprite's rectangle is measured from the texture's top, texture coordinates from its bottom.
        Rlgl.TexCoord2f(uv.X + v.UV.X * uv.Width, 1 - (uv.Y + (1 - v.UV.Y) * uv.Height));
        var at = Vector2.Transform(new Vector2(pivot.X + v.Position.X * unit.X, pivot.Y + v.Position.Y * unit.Y), turn);
        Rlgl.Vertex2f(at.X, screenHeight - at.Y);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
