using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Rendering.Meshes;

public sealed partial class Mesh : IGpuResource
{
    RL.Mesh _gpu;
    bool _uploaded;
    // the GPU buffers' room and the indices drawn from them
    int _gpuVertexCapacity, _gpuIndexCapacity, _gpuIndexCount;
    bool _layoutChanged = true, _vertexDataChanged = true, _indicesChanged = true;

    /// <summary>True while a GPU copy exists.</summary>
    public bool IsUploaded => _uploaded;

    /// <summary>Makes the GPU copy current; call only with a window. Returns false for an empty mesh.</summary>
    internal unsafe bool PrepareGpu()
    {
        if (_vertexCount == 0 || _indexCount == 0) return false;
        bool fits = _inPlace ? _vertexCount <= _gpuVertexCapacity && _indexCount <= _gpuIndexCapacity : !_layoutChanged;
        if (_uploaded && fits)
        {
            if (_vertexDataChanged)
            {
                FillVertexData();
                int n = _vertexCount;
                RL.Raylib.UpdateMeshBuffer(_gpu, 0, _gpu.Vertices, n * 12, 0);
                RL.Raylib.UpdateMeshBuffer(_gpu, 1, _gpu.TexCoords, n * 8, 0);
                RL.Raylib.UpdateMeshBuffer(_gpu, 2, _gpu.Normals, n * 12, 0);
                RL.Raylib.UpdateMeshBuffer(_gpu, 4, _gpu.Tangents, n * 16, 0);
                _vertexDataChanged = false;
            }
            if (_indicesChanged)
            {
                FillIndices();
                RL.Raylib.UpdateMeshBuffer(_gpu, 6, _gpu.Indices, _indexCount * 2, 0);
                _indicesChanged = false;
            }
            _gpuIndexCount = _indexCount;
            return true;
        }
        Upload();
        return true;
    }

    /// <summary>
    /// Makes the GPU buffers of a mesh written in place now, at their full room, so that its first draw after a
    /// rewrite only updates them. Does nothing without a window.
    /// </summary>
    public void PrepareGpuRoom()
    {
        if (!Core.Screen.HasWindow || !_inPlace || _vertices.Length == 0 || _triangles.Length == 0) return;
        if (_uploaded && _vertices.Length <= _gpuVertexCapacity && _triangles.Length <= _gpuIndexCapacity) return;
        Upload();
    }

    unsafe void Upload()
    {
        ReleaseGpu();
        if (_normals.Length != _vertices.Length) RecalculateNormals();
        int vertices = _inPlace ? _vertices.Length : _vertexCount, indices = _inPlace ? _triangles.Length : _indexCount;
        _gpu = new RL.Mesh(vertices, indices / 3);
        _gpu.AllocVertices();
        _gpu.AllocTexCoords();
        _gpu.AllocNormals();
        _gpu.AllocTangents();
        _gpu.AllocIndices();
        FillVertexData();
        FillIndices();
        RL.Raylib.UploadMesh(ref _gpu, IsDynamic || _inPlace);
        _uploaded = true;
        _gpuVertexCapacity = vertices;
        _gpuIndexCapacity = indices;
        _gpuIndexCount = _indexCount;
        GpuResources.Track(this);
        _layoutChanged = _vertexDataChanged = _indicesChanged = false;
    }

    internal uint VaoId => _gpu.VaoId;
    internal int IndexCount => _gpuIndexCount;

    unsafe void FillVertexData()
    {
        int n = _vertexCount;
        var pos = new Span<Vector3>(_gpu.Vertices, n);
        var nrm = new Span<Vector3>(_gpu.Normals, n);
        var uv = new Span<Vector2>(_gpu.TexCoords, n);
        var tan = new Span<Vector4>(_gpu.Tangents, n);
        bool hasNormals = _inPlace || _normals.Length == n, hasUv = _inPlace || _uv.Length == n, hasOutline = _inPlace || _outlineNormals.Length == n;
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
        var idx = new Span<ushort>(_gpu.Indices, _indexCount);
        for (int i = 0; i + 2 < _indexCount; i += 3)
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
        _gpuVertexCapacity = _gpuIndexCapacity = _gpuIndexCount = 0;
        _layoutChanged = true;
    }

    internal void ReleaseForShutdown() => ReleaseGpu();
    void IGpuResource.ReleaseForShutdown() => ReleaseGpu();

    /// <summary>Frees the GPU copy; the CPU data stays usable and is uploaded again if drawn.</summary>
    public void Dispose() => ReleaseGpu();
}
