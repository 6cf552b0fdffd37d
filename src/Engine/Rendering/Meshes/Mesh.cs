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
    // the counts in use; below the arrays' lengths only for a mesh written in place (see Overwrite)
    int _vertexCount, _indexCount;
    Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _indexCount / 3;

    /// <summary>The vertex positions in use (all of <see cref="Vertices"/> unless written in place).</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices.AsSpan(0, _vertexCount);

    /// <summary>The vertex indices in use.</summary>
    public ReadOnlySpan<int> TriangleSpan => _triangles.AsSpan(0, _indexCount);

    /// <summary>The texture coordinates in use (empty when the mesh has none).</summary>
    public ReadOnlySpan<Vector2> UVSpan => _uv.Length >= _vertexCount ? _uv.AsSpan(0, _vertexCount) : ReadOnlySpan<Vector2>.Empty;

    /// <summary>
    /// Vertex positions. The array is kept, not copied: change it in place and assign it again to mark it changed.
    /// A mesh written in place (<see cref="Overwrite"/>) keeps longer arrays: read <see cref="VertexSpan"/> there.
    /// </summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices) throw new ArgumentException($"Mesh '{Name}': {value.Length} vertices exceed {MaxVertices}.");
            if (value.Length != _vertexCount) _layoutChanged = true;
            _vertices = value;
            _vertexCount = value.Length;
            _inPlace = false;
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
                if ((uint)value[i] >= (uint)_vertexCount)
                    throw new ArgumentException($"Mesh '{Name}': index {value[i]} at {i} is outside the {_vertexCount} vertices.");
            if (value.Length != _indexCount) _layoutChanged = true;
            _triangles = value;
            _indexCount = value.Length;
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
        _vertexCount = _indexCount = 0;
        _inPlace = false;
        _bounds = default;
        _layoutChanged = true;
        _vertexDataChanged = true;
        _indicesChanged = true;
    }

    /// <summary>Recomputes the bounds from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertexCount == 0) { _bounds = default; return; }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertexCount; i++)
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
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var n = FaceNormal(_vertices[a], _vertices[b], _vertices[c]) ;
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _vertexCount; i++)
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
        for (int i = 0; i < _vertexCount; i++)
        {
            var k = Key(_vertices[i]);
            sums[k] = sums.TryGetValue(k, out var s) ? s + _normals[i] : _normals[i];
        }
        if (_outlineNormals.Length != _vertices.Length) _outlineNormals = new Vector3[_vertices.Length];
        for (int i = 0; i < _vertexCount; i++)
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
        m._vertices = _vertices.AsSpan(0, _vertexCount).ToArray();
        m._normals = _normals.Length >= _vertexCount && _inPlace ? _normals.AsSpan(0, _vertexCount).ToArray() : (Vector3[])_normals.Clone();
        m._uv = _uv.Length >= _vertexCount && _inPlace ? _uv.AsSpan(0, _vertexCount).ToArray() : (Vector2[])_uv.Clone();
        m._outlineNormals = _outlineNormals.Length >= _vertexCount && _inPlace ? _outlineNormals.AsSpan(0, _vertexCount).ToArray() : (Vector3[])_outlineNormals.Clone();
        m._triangles = _triangles.AsSpan(0, _indexCount).ToArray();
        m._vertexCount = _vertexCount;
        m._indexCount = _indexCount;
        m._bounds = _bounds;
        m.IsDynamic = IsDynamic;
        return m;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
