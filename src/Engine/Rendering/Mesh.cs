using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles in an object's space: vertex positions with optional normals, texture coordinates (0, 0 at a
/// texture's bottom-left) and colours, and indices, three per triangle. A triangle's front is the side from
/// which its corners run clockwise. Set the vertices before the indices that use them.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private BoneWeight[] _boneWeights = [];

    public Mesh(string name = "") => Name = name;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>One per vertex, or none.</summary>
    public Vector3[] Normals { get => _normals; set => _normals = PerVertex(value, nameof(Normals)); }

    /// <summary>One per vertex, or none.</summary>
    public Vector2[] Uv { get => _uv; set => _uv = PerVertex(value, nameof(Uv)); }

    /// <summary>One per vertex, or none (white).</summary>
    public Color[] Colors { get => _colors; set => _colors = PerVertex(value, nameof(Colors)); }

    /// <summary>For a skinned mesh, the bones that move each vertex (one per vertex), or none.</summary>
    public BoneWeight[] BoneWeights { get => _boneWeights; set => _boneWeights = PerVertex(value, nameof(BoneWeights)); }

    /// <summary>
    /// For a skinned mesh, one per bone: from the mesh's space to the bone's when the mesh was bound to it, that is
    /// the mesh object's LocalToWorld times the inverse of the bone's LocalToWorld at binding (System.Numerics order).
    /// </summary>
    public System.Numerics.Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>Three indices into <see cref="Vertices"/> per triangle; throws <see cref="ArgumentException"/> otherwise.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
                throw new ArgumentException($"The mesh '{Name}' needs three indices per triangle, not {value.Length}.", nameof(value));
            foreach (int i in value)
                if (i < 0 || i >= _vertices.Length)
                    throw new ArgumentException($"The mesh '{Name}' has {_vertices.Length} vertices; index {i} is not one of them. Set the vertices first.", nameof(value));
            _triangles = value;
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    public Bounds Bounds { get; private set; }

    /// <summary>Counts changes, so a backend uploads again after one.</summary>
    public int Version { get; private set; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Sets each vertex's normal to the average of the normals of the triangles that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        Normals = normals;
    }

    internal override void DestroyNow() => MarkDestroyed();

    private T[] PerVertex<T>(T[]? value, string what)
    {
        value ??= [];
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new ArgumentException($"The mesh '{Name}' has {_vertices.Length} vertices but {value.Length} {what}; give one per vertex or none.", nameof(value));
        Version++;
        return value;
    }

    /// <summary>A 1 × 1 square in the xy plane, centred, facing −z (towards a camera looking along +z).</summary>
    public static Mesh CreateQuad()
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 1);
        return b.Build("Quad");
    }

    /// <summary>A 1 × 1 × 1 cube, centred.</summary>
    public static Mesh CreateCube()
    {
        var b = new MeshBuilder();
        foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
            b.Face(n * 0.5f, n, Vector3.UnitY, 0.5f, 1);
        b.Face(Vector3.UnitY * 0.5f, Vector3.UnitY, Vector3.UnitZ, 0.5f, 1);
        b.Face(-Vector3.UnitY * 0.5f, -Vector3.UnitY, -Vector3.UnitZ, 0.5f, 1);
        return b.Build("Cube");
    }

    /// <summary>A 10 × 10 square in the xz plane, centred, facing +y, in 10 × 10 cells.</summary>
    public static Mesh CreatePlane()
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 5f, 10);
        return b.Build("Plane");
    }

    /// <summary>A sphere of radius 0.5, centred, in 24 slices and 16 stacks.</summary>
    public static Mesh CreateSphere()
    {
        const int slices = 24, stacks = 16;
        var b = new MeshBuilder();
        for (int i = 0; i <= stacks; i++)
        {
            float theta = MathF.PI * i / stacks;
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * 0.5f, n, new Vector2((float)j / slices, 1 - (float)i / stacks));
            }
        }
        for (int i = 0; i < stacks; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = i * (slices + 1) + j, c = a + slices + 1;
                if (i > 0) b.OutwardTriangle(a, a + 1, c);
                if (i < stacks - 1) b.OutwardTriangle(a + 1, c + 1, c);
            }
        }
        return b.Build("Sphere");
    }
}

/// <summary>Collects the vertices and triangles of the built-in shapes.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A square of cells × cells quads seen from outside along −normal with up pointing up, half its side from the centre.</summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float half, int cells)
    {
        var right = Vector3.Cross(up, -normal);
        int first = _positions.Count;
        for (int y = 0; y <= cells; y++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)y / cells;
                Vertex(center + right * ((u * 2 - 1) * half) + up * ((v * 2 - 1) * half), normal, new Vector2(u, v));
            }
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                int a = first + y * (cells + 1) + x, above = a + cells + 1;
                _triangles.AddRange([a, above, a + 1, above, above + 1, a + 1]);
            }
    }

    /// <summary>A triangle of a shape around the origin, wound so that its front faces away from the origin.</summary>
    public void OutwardTriangle(int a, int b, int c)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, _positions[a] + _positions[b] + _positions[c]) < 0) (b, c) = (c, b);
        _triangles.AddRange([a, b, c]);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = [.. _positions] };
        mesh.Normals = [.. _normals];
        mesh.Uv = [.. _uv];
        mesh.Triangles = [.. _triangles];
        return mesh;
    }
}
