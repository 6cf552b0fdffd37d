using System.Numerics;

namespace Engine.Rendering.Meshes;

public sealed partial class Mesh
{
    /// <summary>
    /// Writes this mesh's vertices in world space into a merged batch: positions by <paramref name="model"/>, normals
    /// by its inverse transpose, outline normals by its linear part (what the shaders do per object), and its
    /// triangles offset by <paramref name="baseVertex"/> with the GPU's winding. Needs normals (see PrepareGpu).
    /// </summary>
    internal void AppendTransformed(in Matrix4x4 model, in Matrix4x4 normalMatrix, Span<Vector3> pos, Span<Vector3> nrm,
        Span<Vector2> uv, Span<Vector4> tan, Span<ushort> idx, int baseVertex)
    {
        int n = _vertexCount;
        bool hasNormals = _inPlace || _normals.Length == n, hasUv = _inPlace || _uv.Length == n, hasOutline = _inPlace || _outlineNormals.Length == n;
        for (int i = 0; i < n; i++)
        {
            pos[i] = Vector3.Transform(_vertices[i], model);
            var nn = hasNormals ? _normals[i] : Vector3.UnitY;
            nrm[i] = Vector3.TransformNormal(nn, normalMatrix);
            uv[i] = hasUv ? _uv[i] : Vector2.Zero;
            var o = hasOutline ? _outlineNormals[i] : nn;
            tan[i] = new Vector4(Vector3.TransformNormal(o, model), 0f);
        }
        // the same reversal as FillIndices
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            idx[i] = (ushort)(baseVertex + _triangles[i]);
            idx[i + 1] = (ushort)(baseVertex + _triangles[i + 2]);
            idx[i + 2] = (ushort)(baseVertex + _triangles[i + 1]);
        }
    }
}
