/*
 * The tests build meshes and renderers in code and compare their geometry with numbers worked out
 * by hand, without drawing anything. Mesh, sprite and line results are read straight from
 * properties, while the trail needs a HeadlessRunner because its points come and go as frames
 * pass. Scene objects live in the static World, which is reset before and after each test.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>Meshes and their built-in shapes, sprite, line and trail renderers, gradients and bounds.</summary>
[Collection(RunContextCollection.Name)]
public sealed class WorldRendererTests : IDisposable
{
    public WorldRendererTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// Name, vertex count, triangle count. The cube has 4 vertices and 2 triangles on each of 6
    /// faces, so that each face keeps its own normals, and the plane is a grid of 11 × 11 points
    /// with 10 × 10 cells. The sphere has 17 rows of 25 points; its 16 × 24 cells would give 768
    /// triangles, but the rows at the two poles have one triangle per cell, which leaves 720.
    /// </summary>
    public static TheoryData<string, int, int> Shapes => new()
    {
        { "Quad", 4, 2 },
        { "Cube", 24, 12 },
        { "Plane", 121, 200 },
        { "Sphere", 17 * 25, 2 * 24 * 15 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_shapes_have_their_size_and_every_triangle_faces_outwards(string name, int vertices, int triangles)
    {
        var mesh = name switch
        {
            "Quad" => Mesh.CreateQuad(),
            "Cube" => Mesh.CreateCube(),
            "Plane" => Mesh.CreatePlane(),
            _ => Mesh.CreateSphere(),
        };
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.Triangles.Length / 3);
        Assert.Equal(vertices, mesh.Normals.Length);
        Assert.Equal(vertices, mesh.Uv.Length);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            // The cross product of two edges points to the side the winding faces, and the sum of
            // the corner normals points outwards, so a positive dot product means they agree. A
            // triangle without area gives zero and fails as well.
            var face = Vector3.Cross(b - a, c - a);
            var normal = mesh.Normals[mesh.Triangles[t]] + mesh.Normals[mesh.Triangles[t + 1]] + mesh.Normals[mesh.Triangles[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name} triangle {t / 3} faces inwards");
        }
        // Extents are half sizes: the quad is flat in Z, the plane is 10 units wide and flat in Y,
        // and the cube and the sphere share the last arm because both measure one unit across.
        var expected = name switch
        {
            "Quad" => new Vector3(0.5f, 0.5f, 0),
            "Plane" => new Vector3(5, 0, 5),
            _ => new Vector3(0.5f),
        };
        Assert.True(Vector3.Distance(expected, mesh.Bounds.Extents) < 1e-4f, $"{name} extents {mesh.Bounds.Extents}");
    }

    [Fact]
    public void A_mesh_refuses_indices_and_attributes_that_do_not_match_its_vertices()
    {
        var mesh = new Mesh("m") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range. The next two
        // lines cover an index count that is not a multiple of three and a Uv array shorter than
        // the vertices.
        Assert.Contains("index 3", Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]).Message);
        Assert.Contains("three indices", Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]).Message);
        Assert.Contains("2 Uv", Assert.Throws<ArgumentException>(() => mesh.Uv = [Vector2.Zero, Vector2.One]).Message);
        mesh.Triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        // The edges along X and Y have Z as their cross product, so all three corners get UnitZ.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void A_sprite_renderer_is_bounded_by_its_sprite_around_the_pivot_in_world_space()
    {
        var go = new SceneObject("s");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(new Texture2D(200, 100), new Rect(0, 0, 200, 100), new Vector2(0, 0));
        // The sprite of 200 × 100 pixels measures 2 × 1 units, which the scale doubles to 4 × 2,
        // so the extents are 2 and 1. With the pivot in the corner, the centre lies one extent
        // away from the object: 10 + 2 and 0 + 1.
        Assert.Equal(new Vector3(2, 1, 0), r.Bounds.Extents);
        Assert.Equal(new Vector3(12, 1, 0), r.Bounds.Center);
    }

    [Fact]
    public void A_line_has_its_points_widths_and_colours_along_it()
    {
        var go = new SceneObject("line");
        go.Transform.Position = new Vector3(0, 5, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 2, 0)]);
        line.StartWidth = 1;
        line.EndWidth = 3;
        line.WidthMultiplier = 0.5f;
        Assert.Equal(3, line.PositionCount);
        // Halfway between 1 and 3 the width is 2, and the multiplier 0.5 makes it 1.
        Assert.Equal(1f, line.WidthAt(0.5f));
        // The points are in world space by default, so the object's own position (0, 5, 0) plays
        // no part, and the box encloses the points without the line's width. Once UseWorldSpace is
        // off, the position is added and the centre moves from (2, 1, 0) to (2, 6, 0).
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(4, 2, 0)), line.Bounds);
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(2, 6, 0), line.Bounds.Center);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        line.ColorGradient = new Gradient();
        line.ColorGradient.SetKeys([new(new Color(1, 0, 0), 0), new(new Color(0, 0, 1), 1)], [new(1, 0), new(0, 1)]);
        // Colour and alpha have separate keys: halfway, red to blue gives (0.5, 0, 0.5) and alpha
        // 1 to 0 gives 0.5. A time before the first key holds that key's value, as the next line
        // checks.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), line.ColorAt(0.5f));
        Assert.Equal(new Color(1, 0, 0, 1), line.ColorAt(-1));
    }

    [Fact]
    public void A_trail_adds_a_point_as_its_object_moves_drops_points_older_than_its_time_and_clears()
    {
        var go = new SceneObject("trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        trail.MinVertexDistance = 0.5f;
        var runner = new HeadlessRunner(1 / 30f);

        runner.Step();
        go.Transform.Position = new Vector3(0.2f, 0, 0);
        runner.Step();
        // The first step put a point at the origin. A move of 0.2 is below MinVertexDistance, so
        // no second point is added until the object is a full unit away.
        Assert.Equal(1, trail.PositionCount);
        go.Transform.Position = new Vector3(1, 0, 0);
        runner.Step();
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 0)], Enumerable.Range(0, trail.PositionCount).Select(trail.GetPosition));
        runner.Run(2);
        // After two more frames the origin point is 4/30 s old, about 0.133, which is over the
        // limit of 0.1. The second point is 2/30 s old, about 0.067, and stays.
        Assert.Equal([new Vector3(1, 0, 0)], Enumerable.Range(0, trail.PositionCount).Select(trail.GetPosition));

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        // Emitting is switched off before the step, because otherwise the next frame would start
        // the trail again with a point at the object's position.
        trail.Emitting = false;
        runner.Step();
        Assert.Equal(0, trail.PositionCount);
    }
}
