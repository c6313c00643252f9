/*
 * Checks when a graphic rebuilds its mesh and what a mesh builder accepts. The mesh is built on
 * reading the Mesh property, and only if something marked it dirty since the last read. The
 * counting graphic makes those hidden builds visible.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(RunContextCollection.Name)]
public sealed class MeshGraphicTests : UIFixture
{
    /// <summary>Builds its plain rectangle and counts its builds and size changes.</summary>
    private sealed class Counting : MeshGraphic
    {
        public int Builds;
        public int Resizes;

        protected override void OnPopulateMesh(MeshBuilder mesh)
        {
            Builds++;
            AddPlainRect(mesh);
        }

        protected override void OnRectSizeChanged() => Resizes++;
    }

    [Fact]
    public void The_mesh_is_rebuilt_only_when_marked_dirty_recoloured_or_resized()
    {
        var canvas = NewCanvas();
        var go = NewRect("g", canvas, 10, 20, 200, 100);
        var g = go.AddComponent<Counting>();

        var mesh = g.Mesh;
        // A second read with nothing changed in between must reuse the mesh, so the build count
        // stays at 1.
        _ = g.Mesh;
        Assert.Equal(1, g.Builds);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Indices);
        // Pivot (0, 0): the rectangle runs from the pivot up and right.
        Assert.Equal(new Vector3(200, 100, 0), mesh.GetVertex(2).Position);

        g.SetVerticesDirty();
        // Marking only sets the flag; the rebuild waits for the next read of Mesh.
        Assert.True(g.IsMeshDirty);
        _ = g.Mesh;
        g.Color = new Color(1, 0, 0);
        Assert.Equal(new Color(1, 0, 0), g.Mesh.GetVertex(0).Color);
        // Three builds so far: the first read, the one after marking, and the one after the new
        // colour. Adding the component has not counted as a size change.
        Assert.Equal((3, 0), (g.Builds, g.Resizes));

        go.RectTransform!.SetSizeDelta(50, 60);
        Assert.Equal(new Vector3(50, 60, 0), g.Mesh.GetVertex(2).Position);
        Assert.Equal((4, 1), (g.Builds, g.Resizes));
    }

    [Fact]
    public void A_triangle_naming_a_vertex_not_added_is_refused_and_the_mesh_kept()
    {
        var mesh = new MeshBuilder();
        mesh.AddVert(Vector3.Zero, Color.White, Vector2.Zero);
        mesh.AddVert(Vector3.UnitX, Color.White, Vector2.Zero);

        // Vertices 0 and 1 exist, so 2 is the first index out of range. The check has to come
        // before the triangle is stored, or the count below would be 1.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.AddTriangle(0, 1, 2));
        Assert.Contains("add the vertices first", e.Message);
        Assert.Equal((2, 0), (mesh.VertexCount, mesh.TriangleCount));
    }
}
