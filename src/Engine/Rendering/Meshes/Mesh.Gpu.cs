using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Rendering.Meshes;

public sealed partial class Mesh : IGpuResource
{
    RL.Mesh _gpu;
    bool _uploaded;
    bool _layoutChanged = true, _vertexDataChanged = true, _indicesChanged = true;

    /// <summary>True while a GPU copy exists.</summary>
    public bool IsUploaded => _uploaded;

    /// <summary>Makes the GPU copy current; call only with a window. Returns false for an empty mesh.</summary>
    internal unsafe bool PrepareGpu()
    {
        if (_vertices.Length == 0 || _triangles.Length == 0) return false;
        if (_uploaded && !_layoutChanged)
        {
            if (_vertexDataChanged)
            {
                FillVertexData();
                int n = _vertices.Length;
                RL.Raylib.UpdateMeshBuffer(_gpu, 0, _gpu.Vertices, n * 12, 0);
                RL.Raylib.UpdateMeshBuffer(_gpu, 1, _gpu.TexCoords, n * 8, 0);
                RL.Raylib.UpdateMeshBuffer(_gpu, 2, _gpu.Normals, n * 12, 0);
                RL.Raylib.UpdateMeshBuffer(_gpu, 4, _gpu.Tangents, n * 16, 0);
                _vertexDataChanged = false;
            }
            if (_indicesChanged)
            {
                FillIndices();
                RL.Raylib.UpdateMeshBuffer(_gpu, 6, _gpu.Indices, _triangles.Length * 2, 0);
                _indicesChanged = false;
            }
            return true;
        }
        ReleaseGpu();
        if (_normals.Length != _vertices.Length) RecalculateNormals();
        _gpu = new RL.Mesh(_vertices.Length, _triangles.Length / 3);
        _gpu.AllocVertices();
        _gpu.AllocTexCoords();
        _gpu.AllocNormals();
        _gpu.AllocTangents();
        _gpu.AllocIndices();
        FillVertexData();
        FillIndices();
        RL.Raylib.UploadMesh(ref _gpu, IsDynamic);
        _uploaded = true;
        GpuResources.Track(this);
        _layoutChanged = _vertexDataChanged = _indicesChanged = false;
        return true;
    }

    internal uint VaoId => _gpu.VaoId;
    internal int IndexCount => _gpu.TriangleCount * 3;

    unsafe void FillVertexData()
    {
        int n = _vertices.Length;
        var pos = new Span<Vector3>(_gpu.Vertices, n);
        var nrm = new Span<Vector3>(_gpu.Normals, n);
        var uv = new Span<Vector2>(_gpu.TexCoords, n);
        var tan = new Span<Vector4>(_gpu.Tangents, n);
        bool hasNormals = _normals.Length == n, hasUv = _uv.Length == n, hasOutline = _outlineNormals.Length == n;
        for (int i = 0; i < n; i++)
        {
            pos[i] = _vertices[i];
            var nn = hasNormals ? _normals[i] : Vector3.UnitY;
            nrm[i] = nn;
            uv[i] = hasUv ? _uv[i] : Vector2.Zero;
            var o = hasOutline ? _outlineNormals[i] : nn;
            tan[i] = new Vector4(o, 0f);
        }
    }

    unsafe void FillIndices()
    {
        // The camera mirrors the scene's left-handed axes into GL's right-handed ones, so clockwise front faces
        // arrive counter-clockwise, which is GL's front. Reversing each triangle keeps that true here.
        var idx = new Span<ushort>(_gpu.Indices, _triangles.Length);
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            idx[i] = (ushort)_triangles[i];
            idx[i + 1] = (ushort)_triangles[i + 2];
            idx[i + 2] = (ushort)_triangles[i + 1];
        }
    }

    void ReleaseGpu()
    {
        if (!_uploaded) return;
        _uploaded = false;
        GpuResources.Untrack(this);
        if (Core.Screen.HasWindow) RL.Raylib.UnloadMesh(_gpu);
        _gpu = default;
        _layoutChanged = true;
    }

    internal void ReleaseForShutdown() => ReleaseGpu();
    void IGpuResource.ReleaseForShutdown() => ReleaseGpu();

    /// <summary>Frees the GPU copy; the CPU data stays usable and is uploaded again if drawn.</summary>
    public void Dispose() => ReleaseGpu();
}
