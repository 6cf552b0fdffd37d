using System.Numerics;

namespace Engine.Rendering.Meshes;

/// <summary>
/// Growing vertex and triangle lists used to assemble a <see cref="Mesh"/>. Triangles are oriented by the vertex
/// normals given, so generators need not care about winding.
/// </summary>
public sealed class MeshData
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned so its front faces the side its vertex normals point to.</summary>
    public void Triangle(int a, int b, int c)
    {
        var n = Mesh.FaceNormal(_positions[a], _positions[b], _positions[c]);
        if (n.LengthSquared() < 1e-14f) return; // degenerate (sphere poles): nothing to draw
        var hint = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(n, hint) < 0f) (b, c) = (c, b);
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Two triangles over a quad a-b-c-d (in order around it).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Appends another mesh data moved by <paramref name="transform"/>.</summary>
    public void Append(MeshData other, Matrix4x4 transform)
    {
        int offset = _positions.Count;
        for (int i = 0; i < other._positions.Count; i++)
        {
            _positions.Add(Vector3.Transform(other._positions[i], transform));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(other._normals[i], transform)));
            _uv.Add(other._uv[i]);
        }
        for (int i = 0; i < other._indices.Count; i++) _indices.Add(other._indices[i] + offset);
    }

    /// <summary>
    /// Builds the mesh. Flat: every triangle gets its own three vertices with the face normal (the low-poly look).
    /// Smooth: vertices are shared and keep their normals. Bounds and outline normals are computed.
    /// </summary>
    public Mesh ToMesh(string name, bool flat)
    {
        var mesh = new Mesh(name);
        if (flat)
        {
            int n = _indices.Count;
            if (n > Mesh.MaxVertices) throw new InvalidOperationException($"Mesh '{name}': {n} flat vertices exceed {Mesh.MaxVertices}.");
            var pos = new Vector3[n];
            var uv = new Vector2[n];
            var tri = new int[n];
            for (int i = 0; i < n; i++)
            {
                pos[i] = _positions[_indices[i]];
                uv[i] = _uv[_indices[i]];
                tri[i] = i;
            }
            mesh.Vertices = pos;
            mesh.UV = uv;
            mesh.Triangles = tri;
            mesh.RecalculateNormals();
        }
        else
        {
            if (_positions.Count > Mesh.MaxVertices) throw new InvalidOperationException($"Mesh '{name}': {_positions.Count} vertices exceed {Mesh.MaxVertices}.");
            mesh.Vertices = _positions.ToArray();
            mesh.Normals = _normals.ToArray();
            mesh.UV = _uv.ToArray();
            mesh.Triangles = _indices.ToArray();
        }
        mesh.RecalculateBounds();
        mesh.RecalculateOutlineNormals();
        return mesh;
    }
}
