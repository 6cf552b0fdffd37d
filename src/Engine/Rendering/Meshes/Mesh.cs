using System.Numerics;
using Engine.Physics;

namespace Engine.Rendering.Meshes;

/// <summary>
/// Triangle mesh: positions, normals, texture coordinates and triangles (clockwise seen from the front, at most
/// 65535 vertices because the GPU side uses 16-bit indices). CPU data is always available (headless too); the GPU
/// copy is made lazily on the first draw and refreshed after changes. Main thread only.
/// </summary>
public sealed partial class Mesh : IDisposable
{
    /// <summary>Largest vertex count a mesh may have (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Vector3[] _outlineNormals = Array.Empty<Vector3>();
    int[] _triangles = Array.Empty<int>();
    Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Vertex positions. The array is kept, not copied: change it in place and assign it again to mark it changed.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices) throw new ArgumentException($"Mesh '{Name}': {value.Length} vertices exceed {MaxVertices}.");
            if (value.Length != _vertices.Length) _layoutChanged = true;
            _vertices = value;
            _vertexDataChanged = true;
        }
    }

    /// <summary>Vertex normals (same length as <see cref="Vertices"/>, or empty until computed).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); _vertexDataChanged = true; }
    }

    /// <summary>Texture coordinates; v = 0 is the bottom of a texture.</summary>
    public Vector2[] UV
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); _vertexDataChanged = true; }
    }

    /// <summary>
    /// Normals the outline pass pushes the hull along: smooth across hard edges so the hull has no cracks.
    /// Empty means "use <see cref="Normals"/>".
    /// </summary>
    public Vector3[] OutlineNormals
    {
        get => _outlineNormals;
        set { _outlineNormals = value ?? Array.Empty<Vector3>(); _vertexDataChanged = true; }
    }

    /// <summary>Vertex indices, three per triangle; every index must be below <see cref="VertexCount"/>.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': index count {value.Length} is not a multiple of 3.");
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': index {value[i]} at {i} is outside the {_vertices.Length} vertices.");
            if (value.Length != _triangles.Length) _layoutChanged = true;
            _triangles = value;
            _indicesChanged = true;
        }
    }

    /// <summary>Axis-aligned bounds of the vertices in mesh space (see <see cref="RecalculateBounds"/>).</summary>
    public Bounds Bounds { get => _bounds; set => _bounds = value; }

    /// <summary>Hint that the vertices change often (kept in a dynamic GPU buffer).</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _triangles = Array.Empty<int>();
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _outlineNormals = Array.Empty<Vector3>();
        _bounds = default;
        _layoutChanged = true;
        _vertexDataChanged = true;
        _indicesChanged = true;
    }

    /// <summary>Recomputes the bounds from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Recomputes normals as the area-weighted average of the faces using each vertex. A mesh whose triangles share
    /// no vertices (flat shaded) gets face normals. Reuses the normal array when its length fits (no allocation).
    /// </summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length) _normals = new Vector3[_vertices.Length];
        else Array.Clear(_normals);
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var n = FaceNormal(_vertices[a], _vertices[b], _vertices[c]) ;
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }
        _vertexDataChanged = true;
    }

    /// <summary>
    /// Outline normals: for every vertex, the average normal of all vertices at the same position, so the outline hull
    /// of a flat-shaded mesh stays closed.
    /// </summary>
    public void RecalculateOutlineNormals()
    {
        if (_normals.Length != _vertices.Length) RecalculateNormals();
        var sums = new Dictionary<(int, int, int), Vector3>();
        for (int i = 0; i < _vertices.Length; i++)
        {
            var k = Key(_vertices[i]);
            sums[k] = sums.TryGetValue(k, out var s) ? s + _normals[i] : _normals[i];
        }
        if (_outlineNormals.Length != _vertices.Length) _outlineNormals = new Vector3[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++)
        {
            var s = sums[Key(_vertices[i])];
            _outlineNormals[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : _normals[i];
        }
        _vertexDataChanged = true;
    }

    static (int, int, int) Key(Vector3 p) =>
        ((int)MathF.Round(p.X * 10000f), (int)MathF.Round(p.Y * 10000f), (int)MathF.Round(p.Z * 10000f));

    /// <summary>
    /// Normal of a front face (clockwise seen from the front) with length = twice its area.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>A deep copy of the CPU data (the GPU copy is made when the clone is first drawn).</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m._vertices = (Vector3[])_vertices.Clone();
        m._normals = (Vector3[])_normals.Clone();
        m._uv = (Vector2[])_uv.Clone();
        m._outlineNormals = (Vector3[])_outlineNormals.Clone();
        m._triangles = (int[])_triangles.Clone();
        m._bounds = _bounds;
        m.IsDynamic = IsDynamic;
        return m;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
