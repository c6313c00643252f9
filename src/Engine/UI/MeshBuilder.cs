using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The geometry a <see cref="MeshGraphic"/> builds: vertices (position, colour, texture coordinates) and triangles
/// as triples of vertex indices. Its lists are kept between rebuilds, so a rebuild of the same size allocates nothing.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _indices.Count / 3;

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    /// <summary>Vertex indices, three per triangle.</summary>
    public IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public UIVertex GetVertex(int index) => _vertices[index];

    /// <summary>Adds a triangle of three vertices already added; an index outside them is an error.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = _vertices.Count;
        if ((uint)a >= n || (uint)b >= n || (uint)c >= n)
            throw new ArgumentOutOfRangeException(nameof(a), $"The triangle ({a}, {b}, {c}) names a vertex beyond the {n} added; add the vertices first.");
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices and the two triangles (0, 1, 2) and (2, 3, 0) between them.</summary>
    public void AddUIVertexQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        int start = _vertices.Count;
        _vertices.Add(v0);
        _vertices.Add(v1);
        _vertices.Add(v2);
        _vertices.Add(v3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds the rectangle (x0, y0)–(x1, y1) with texture coordinates 0 to 1 across it.</summary>
    public void AddRect(float x0, float y0, float x1, float y1, Color color)
    {
        AddUIVertexQuad(
            new UIVertex(new Vector3(x0, y0, 0), color, new Vector2(0, 0)),
            new UIVertex(new Vector3(x0, y1, 0), color, new Vector2(0, 1)),
            new UIVertex(new Vector3(x1, y1, 0), color, new Vector2(1, 1)),
            new UIVertex(new Vector3(x1, y0, 0), color, new Vector2(1, 0)));
    }
}
