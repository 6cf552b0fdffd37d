using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Rendering.Pipeline;

/// <summary>
/// A dynamic vertex array of fixed capacity that merged meshes are written into each frame (in world space) and
/// drawn from in one call. Made once, reused every frame; window only.
/// </summary>
internal sealed unsafe class BatchBuffer : IGpuResource
{
    public const int VertexCapacity = 16384;
    public const int IndexCapacity = VertexCapacity * 6;

    RL.Mesh _gpu;
    bool _uploaded;

    public int Vertices, Indices;

    public Span<Vector3> Positions => new(_gpu.Vertices, VertexCapacity);
    public Span<Vector3> Normals => new(_gpu.Normals, VertexCapacity);
    public Span<Vector2> TexCoords => new(_gpu.TexCoords, VertexCapacity);
    public Span<Vector4> Tangents => new(_gpu.Tangents, VertexCapacity);
    public Span<ushort> IndexData => new(_gpu.Indices, IndexCapacity);

    public bool Fits(int vertices, int indices) => Vertices + vertices <= VertexCapacity && Indices + indices <= IndexCapacity;

    public void Ensure()
    {
        if (_uploaded) return;
        _gpu = new RL.Mesh(VertexCapacity, IndexCapacity / 3);
        _gpu.AllocVertices();
        _gpu.AllocTexCoords();
        _gpu.AllocNormals();
        _gpu.AllocTangents();
        _gpu.AllocIndices();
        RL.Raylib.UploadMesh(ref _gpu, true);
        _uploaded = true;
        GpuResources.Track(this);
    }

    /// <summary>Sends the written part to the GPU.</summary>
    public void Upload()
    {
        int n = Vertices;
        RL.Raylib.UpdateMeshBuffer(_gpu, 0, _gpu.Vertices, n * 12, 0);
        RL.Raylib.UpdateMeshBuffer(_gpu, 1, _gpu.TexCoords, n * 8, 0);
        RL.Raylib.UpdateMeshBuffer(_gpu, 2, _gpu.Normals, n * 12, 0);
        RL.Raylib.UpdateMeshBuffer(_gpu, 4, _gpu.Tangents, n * 16, 0);
        RL.Raylib.UpdateMeshBuffer(_gpu, 6, _gpu.Indices, Indices * 2, 0);
    }

    public uint VaoId => _gpu.VaoId;

    public void ReleaseForShutdown()
    {
        if (!_uploaded) return;
        _uploaded = false;
        GpuResources.Untrack(this);
        if (Core.Screen.HasWindow) RL.Raylib.UnloadMesh(_gpu);
        _gpu = default;
    }
}
