using System.Numerics;
using Engine.Core;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using RL = Raylib_cs;

namespace Engine.Rendering.Pipeline;

/// <summary>Immediate drawing for custom passes and render targets. Needs a window; without one every call does nothing.</summary>
public static class Graphics
{
    static readonly FrameState _immediate = new();

    /// <summary>
    /// Whether textures (and render targets) of a format can be made. Always true here: the OpenGL 3.3 core profile
    /// the renderer requires guarantees 8-bit and float RGBA textures and rendering into them.
    /// </summary>
    public static bool SupportsTextureFormat(TextureFormat format) => format is TextureFormat.RGBA32 or TextureFormat.RGBAHalf or TextureFormat.RGBAFloat;

    /// <summary>The frame of the camera being drawn, or null outside the 3D scene.</summary>
    public static FrameState? CurrentFrame { get; internal set; }

    /// <summary>Draws a mesh now inside the current 3D scene pass (its camera and light).</summary>
    public static void DrawMesh(Mesh mesh, Material material, Matrix4x4 localToWorld)
    {
        var fs = CurrentFrame;
        if (fs == null || !Screen.HasWindow) return;
        MeshDraw.Draw(mesh, material, material.Shader, localToWorld, fs, material.Cull);
    }

    /// <summary>
    /// Draws a mesh now into the active target with explicit matrices (render-to-texture work such as painting
    /// in texture space). No depth test.
    /// </summary>
    public static void DrawMeshNow(Mesh mesh, Material material, Matrix4x4 localToWorld, Matrix4x4 viewProjection, int targetWidth, int targetHeight)
    {
        if (!Screen.HasWindow) return;
        RL.Rlgl.DrawRenderBatchActive();
        _immediate.SetImmediate(viewProjection, targetWidth, targetHeight);
        MeshDraw.Draw(mesh, material, material.Shader, localToWorld, _immediate, CullMode.Off);
    }

    /// <summary>A flat band from <paramref name="a"/> to <paramref name="b"/> turned towards <paramref name="eye"/> (thick lines, trails).</summary>
    public static void DrawQuadStrip(Vector3 a, Vector3 b, float widthA, float widthB, Color colorA, Color colorB, Vector3 eye)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-12f) return;
        var side = Vector3.Cross(d, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        var sa = side * (widthA * 0.5f);
        var sb = side * (widthB * 0.5f);
        RL.Rlgl.CheckRenderBatchLimit(4);
        RenderStats.Immediate(RL.Rlgl.GetTextureIdDefault(), RenderStats.Primitive.Quads, 4);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        Color4(colorA); RL.Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
        Color4(colorB); RL.Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
        Color4(colorB); RL.Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
        Color4(colorA); RL.Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
        RL.Rlgl.End();
    }

    static void Color4(Color c) => RL.Rlgl.Color4f(c.r, c.g, c.b, c.a);
}
