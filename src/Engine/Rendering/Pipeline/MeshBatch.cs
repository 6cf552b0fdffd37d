using System.Numerics;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;

namespace Engine.Rendering.Pipeline;

/// <summary>
/// Merges the draws of one pass that share material values, program and culling: their
/// meshes are written in world space into reused dynamic buffers and drawn in one call per buffer, so many small
/// objects of one material (chain links, body parts, debris) cost one draw instead of one each. Only the engine's
/// mesh shaders are merged (their per-object uniforms are the model matrices alone); big meshes and groups of one
/// are drawn as they are. Opaque draws and outlines merge across the pass; blended ones only with their neighbours, so
/// the back-to-front order stays. Main thread, window only.
/// </summary>
internal static class MeshBatch
{
    /// <summary>Meshes above this many vertices are drawn on their own: re-transforming them each frame costs more than the call.</summary>
    public const int MaxMergedVertices = 2048;

    struct Entry
    {
        public Mesh Mesh;
        public Matrix4x4 Model;
        public int Group;
    }

    struct Group
    {
        public Material Material;
        public Shader Shader;
        public CullMode Cull;
        public int Hash, Count, Start;
    }

    static Entry[] _entries = new Entry[256];
    static int[] _order = new int[256];
    static Group[] _groups = new Group[64];
    static int _count, _groupCount;
    static readonly List<BatchBuffer> _buffers = new();
    static int _bufferUsed;

    /// <summary>Off: every draw is submitted on its own (to compare pictures and counts).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>True between <see cref="Begin"/> and <see cref="Flush"/>: draws are collected instead of submitted.</summary>
    public static bool Open { get; private set; }

    static FrameState? _frame;
    static bool _inOrder;

    /// <summary>True while collecting a pass whose order must stay (an own draw must <see cref="Drain"/> first).</summary>
    public static bool InOrder => Open && _inOrder;

    /// <summary>
    /// Starts collecting the draws of a pass. With <paramref name="inOrder"/> (blended draws) only neighbours merge:
    /// a draw of another material, or <see cref="Drain"/> before any other kind of draw, sends what is pending first.
    /// </summary>
    public static void Begin(FrameState fs, bool inOrder = false)
    {
        _count = 0;
        _groupCount = 0;
        _frame = fs;
        _inOrder = inOrder;
        Open = true;
    }

    /// <summary>True when a draw of <paramref name="mesh"/> with <paramref name="shader"/> can be merged with others.</summary>
    public static bool Accepts(Mesh mesh, Shader shader) => Open && Enabled && shader.Mergeable && mesh.VertexCount <= MaxMergedVertices;

    public static void Add(Mesh mesh, Material material, Shader shader, in Matrix4x4 model, CullMode cull)
    {
        int g = FindGroup(material, shader, cull);
        if (_inOrder && g != _groupCount - 1)
        {
            // another material than the pending one: what is pending goes first
            Drain();
            g = FindGroup(material, shader, cull);
        }
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        _entries[_count++] = new Entry { Mesh = mesh, Model = model, Group = g };
        _groups[g].Count++;
    }

    // materials that give the shader the same values draw alike (per-object copies left unchanged, say)
    static int FindGroup(Material material, Shader shader, CullMode cull)
    {
        int hash = material.DrawHash(shader);
        for (int i = 0; i < _groupCount; i++)
        {
            ref var g = ref _groups[i];
            if (g.Hash == hash && ReferenceEquals(g.Shader, shader) && g.Cull == cull && g.Material.DrawsLike(material, shader)) return i;
        }
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groupCount * 2);
        _groups[_groupCount] = new Group { Material = material, Shader = shader, Cull = cull, Hash = hash };
        return _groupCount++;
    }

    /// <summary>Draws what was collected, one group after another in the order they first appeared, and closes the batch.</summary>
    public static void Flush()
    {
        Drain();
        Open = false;
        _frame = null;
    }

    /// <summary>Draws what is pending and keeps collecting.</summary>
    public static void Drain()
    {
        if (_count == 0) { _groupCount = 0; return; }
        var fs = _frame!;
        // counting sort of the entries by group, stable within a group
        int start = 0;
        for (int g = 0; g < _groupCount; g++)
        {
            _groups[g].Start = start;
            start += _groups[g].Count;
            _groups[g].Count = 0;
        }
        for (int i = 0; i < _count; i++)
        {
            ref var grp = ref _groups[_entries[i].Group];
            _order[grp.Start + grp.Count++] = i;
        }
        _bufferUsed = 0;
        for (int g = 0; g < _groupCount; g++) DrawGroup(ref _groups[g], fs);
        // drop the references so destroyed objects' meshes and materials are not kept alive
        Array.Clear(_entries, 0, _count);
        Array.Clear(_groups, 0, _groupCount);
        _count = 0;
        _groupCount = 0;
    }

    /// <summary>Closes the batch without drawing (a pass that failed half-way).</summary>
    public static void Discard()
    {
        if (!Open) return;
        Open = false;
        _frame = null;
        Array.Clear(_entries, 0, _count);
        Array.Clear(_groups, 0, _groupCount);
        _count = 0;
        _groupCount = 0;
    }

    static void DrawGroup(ref Group g, FrameState fs)
    {
        if (g.Count == 1)
        {
            ref var e = ref _entries[_order[g.Start]];
            MeshDraw.Draw(e.Mesh, g.Material, g.Shader, e.Model, fs, g.Cull);
            return;
        }
        if (!MeshDraw.Bind(g.Material, g.Shader, Matrix4x4.Identity, fs, out int units)) return;
        BatchBuffer? buffer = null;
        for (int k = 0; k < g.Count; k++)
        {
            ref var e = ref _entries[_order[g.Start + k]];
            var mesh = e.Mesh;
            if (!mesh.PrepareGpu()) continue;
            int nv = mesh.VertexCount, ni = mesh.TriangleCount * 3;
            if (buffer != null && !buffer.Fits(nv, ni))
            {
                Submit(buffer, g.Cull);
                buffer = null;
            }
            buffer ??= NextBuffer();
            Matrix4x4.Invert(e.Model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int v0 = buffer.Vertices, i0 = buffer.Indices;
            mesh.AppendTransformed(e.Model, normalMatrix, buffer.Positions.Slice(v0), buffer.Normals.Slice(v0),
                buffer.TexCoords.Slice(v0), buffer.Tangents.Slice(v0), buffer.IndexData.Slice(i0), v0);
            buffer.Vertices += nv;
            buffer.Indices += ni;
        }
        if (buffer != null) Submit(buffer, g.Cull);
        MeshDraw.Unbind(units);
    }

    static void Submit(BatchBuffer buffer, CullMode cull)
    {
        if (buffer.Indices > 0)
        {
            buffer.Upload();
            MeshDraw.Submit(buffer.VaoId, buffer.Indices, buffer.Vertices, cull);
        }
    }

    // each merged draw of a pass takes its own buffer, so no buffer is rewritten while the GPU may still read it
    static BatchBuffer NextBuffer()
    {
        if (_bufferUsed == _buffers.Count) _buffers.Add(new BatchBuffer());
        var b = _buffers[_bufferUsed++];
        b.Ensure();
        b.Vertices = 0;
        b.Indices = 0;
        return b;
    }
}
