using System.Numerics;

namespace Engine.Rendering.Meshes;

// Writing in place: a mesh rewritten often (a pooled shard) keeps arrays sized for the largest content it is meant
// to take and only counts what is in use, so a rewrite within that room allocates nothing, on the GPU side neither.
public sealed partial class Mesh
{
    bool _inPlace;

    /// <summary>True for a mesh written with <see cref="Overwrite"/>: its arrays may be longer than its counts.</summary>
    public bool IsWrittenInPlace => _inPlace;

    /// <summary>Vertices and indices the mesh takes before a rewrite in place must grow its arrays.</summary>
    public int VertexCapacity => _inPlace ? _vertices.Length : _vertexCount;
    public int IndexCapacity => _inPlace ? _triangles.Length : _indexCount;

    /// <summary>
    /// Makes room for <paramref name="vertices"/> vertices and <paramref name="indices"/> indices, keeping what is in
    /// use, and switches the mesh to writing in place.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        // every vertex array gets the positions' length, so one count check covers them all
        vertices = Math.Clamp(Math.Max(vertices, _inPlace ? 0 : _vertices.Length), _vertexCount, MaxVertices);
        indices = Math.Max(Math.Max(indices, _inPlace ? 0 : _triangles.Length), _indexCount);
        if (!_inPlace || vertices > _vertices.Length)
        {
            Grow(ref _vertices, vertices, _vertexCount);
            Grow(ref _normals, vertices, _vertexCount);
            Grow(ref _uv, vertices, _vertexCount);
            Grow(ref _outlineNormals, vertices, _vertexCount);
            _layoutChanged = true;
        }
        if (!_inPlace || indices > _triangles.Length)
        {
            Grow(ref _triangles, indices, _indexCount);
            _layoutChanged = true;
        }
        _inPlace = true;
    }

    static void Grow<T>(ref T[] array, int length, int keep)
    {
        if (array.Length >= length) return;
        var grown = new T[length];
        Array.Copy(array, grown, Math.Min(array.Length, keep));
        array = grown;
    }

    /// <summary>
    /// Starts a rewrite in place of <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices:
    /// the spans are the mesh's own storage, to be filled by the caller, who then calls <see cref="EndOverwrite"/>.
    /// Grows the storage (by half again) only when it is too small.
    /// </summary>
    public void Overwrite(int vertexCount, int indexCount, out Span<Vector3> positions, out Span<Vector3> normals,
        out Span<Vector2> uv, out Span<Vector3> outlineNormals, out Span<int> triangles)
    {
        if ((uint)vertexCount > MaxVertices) throw new ArgumentException($"Mesh '{Name}': {vertexCount} vertices exceed {MaxVertices}.");
        if (indexCount < 0 || indexCount % 3 != 0) throw new ArgumentException($"Mesh '{Name}': index count {indexCount} is not a multiple of 3.");
        if (!_inPlace || vertexCount > _vertices.Length || indexCount > _triangles.Length)
        {
            _vertexCount = _indexCount = 0;
            Reserve(Grown(vertexCount, _inPlace ? _vertices.Length : 0), Grown(indexCount, _inPlace ? _triangles.Length : 0));
        }
        _vertexCount = vertexCount;
        _indexCount = indexCount;
        _vertexDataChanged = _indicesChanged = true;
        positions = _vertices.AsSpan(0, vertexCount);
        normals = _normals.AsSpan(0, vertexCount);
        uv = _uv.AsSpan(0, vertexCount);
        outlineNormals = _outlineNormals.AsSpan(0, vertexCount);
        triangles = _triangles.AsSpan(0, indexCount);
    }

    static int Grown(int needed, int had) => needed <= had ? had : Math.Max(needed, had + had / 2);

    /// <summary>Ends a rewrite: checks the indices and recomputes the bounds.</summary>
    public void EndOverwrite()
    {
        for (int i = 0; i < _indexCount; i++)
            if ((uint)_triangles[i] >= (uint)_vertexCount)
            {
                _indexCount = 0;
                throw new ArgumentException($"Mesh '{Name}': index {_triangles[i]} at {i} is outside the {_vertexCount} vertices.");
            }
        RecalculateBounds();
    }
}
