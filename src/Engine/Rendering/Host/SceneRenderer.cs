/*
 * Render fills one shared frame state from a camera and a target size, then hands that state to
 * the 3D stages in turn. The sky goes down first as flat 2D drawing; Begin3D then swaps in the
 * camera's matrices, and End3D puts the earlier ones back from a finally block. Opaque renderers
 * draw during the first walk over the list, while blended ones are set aside, sorted and drawn
 * with depth writes off. Frame state, blended list, comparer and saved matrices are static and
 * reused, so one Render must finish before the next begins.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Particles;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using RL = Raylib_cs;

namespace Engine.Rendering.Host;

/// <summary>
/// Draws one camera's view into the active target: sky, opaque renderers, custom passes after opaque, outlines,
/// blob shadows, blended renderers back to front, trails, custom passes after blending, lines. Window only.
/// </summary>
internal static class SceneRenderer
{
    static readonly FrameState _frame = new();
    static readonly List<Renderer> _blended = new();
    static readonly BlendedOrder _order = new();
    // List.Sort with an IComparer makes a delegate per call; this one is made once
    static readonly Comparison<Renderer> _compare = _order.Compare;
    static Texture2D? _blob;

    public static void Render(Camera cam, int width, int height)
    {
        SetFrame(_frame, cam, width, height);
        DrawSky(cam, width, height);
        Begin3D(_frame);
        Graphics.CurrentFrame = _frame;
        try
        {
            var list = RenderWorld.Renderers;
            _blended.Clear();
            MeshBatch.Begin(_frame);
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.DrawQueue >= RenderQueues.TransparentThreshold) { _blended.Add(r); continue; }
                r.Draw(_frame);
            }
            MeshBatch.Flush();
            SceneRenderPasses.Run(ScenePassEvent.AfterOpaque, _frame);

            var outline = Shader.Find("Outline")!;
            MeshBatch.Begin(_frame);
            for (int i = 0; i < list.Count; i++) list[i].DrawOutline(_frame, outline);
            MeshBatch.Flush();

            DrawShadows(_frame);

            // The comparer measures distances from Eye, so it has to hold this camera's position
            // before the sort runs.
            _order.Eye = _frame.CameraPosition;
            _blended.Sort(_compare);
            // Blended surfaces are still depth-tested against the opaque scene, but write no depth
            // that would hide what is drawn after them.
            RL.Rlgl.DisableDepthMask();
            MeshBatch.Begin(_frame, inOrder: true);
            for (int i = 0; i < _blended.Count; i++)
            {
                // neighbouring particle systems of one image and blend share a call, as do neighbouring meshes of one material
                if (_blended[i] is ParticleSystemRenderer p)
                {
                    // Meshes batched so far come earlier in the sorted order, so they go out
                    // before these particles.
                    MeshBatch.Drain();
                    p.DrawParticles(_frame, i + 1 < _blended.Count && _blended[i + 1] is ParticleSystemRenderer q && p.JoinsWith(q));
                }
                else _blended[i].Draw(_frame);
            }
            MeshBatch.Flush();
            TrailDrawing.DrawAll(_frame);
            // Queued vertices are drawn with the state in force at the flush, so this comes before
            // depth writes return.
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);

            SceneRenderPasses.Run(ScenePassEvent.AfterTransparent, _frame);
            Lines.Flush(_frame);
        }
        finally
        {
            // Runs after an exception too, so neither a half-filled batch, the current frame nor
            // the 3D matrices leak into later drawing.
            MeshBatch.Discard();
            Graphics.CurrentFrame = null;
            End3D();
        }
    }

    // the frame state of one camera: its matrices, the main light or the default one, fog and quality
    internal static void SetFrame(FrameState fs, Camera cam, int targetWidth, int targetHeight)
    {
        fs.View = cam.WorldToCameraMatrix;
        fs.Projection = cam.ProjectionMatrix;
        // System.Numerics multiplies row vectors, so the view comes first and the projection
        // second.
        fs.ViewProjection = fs.View * fs.Projection;
        fs.ExtractPlanes();
        var t = cam.Transform;
        fs.CameraPosition = t.Position;
        fs.CameraRight = t.Right;
        fs.CameraUp = t.Up;
        fs.CameraForward = t.Forward;
        var light = Light.Main;
        if (light != null)
        {
            fs.LightDirection = light.Transform.Forward;
            fs.LightColor = FrameState.Rgb(light.Color) * light.Intensity;
        }
        else
        {
            fs.LightDirection = RenderSettings.DefaultLightDirection;
            fs.LightColor = FrameState.Rgb(RenderSettings.DefaultLightColor);
        }
        fs.AmbientSky = FrameState.Rgb(RenderSettings.AmbientSkyColor);
        fs.AmbientGround = FrameState.Rgb(RenderSettings.AmbientGroundColor);
        fs.FogColor = FrameState.Rgb(RenderSettings.FogColor);
        bool fog = RenderSettings.Fog && Screen.QualityLevel > 0;
        // Fog that is off, or quality level 0, moves the range out to a billion units instead of
        // needing a separate switch.
        fs.FogRange = fog ? new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd) : new Vector2(1e9f, 2e9f);
        fs.Quality = Screen.QualityLevel;
        fs.TargetSize = new Vector2(targetWidth, targetHeight);
        // Scales with target height to keep outlines in proportion: at 960 rows the factor is
        // OutlinePixelsPerUnit itself, at 480 half of it.
        fs.OutlineScale = RenderSettings.OutlinePixelsPerUnit * targetHeight / 960f;
    }

    static void DrawSky(Camera cam, int width, int height)
    {
        if (!RenderSettings.SkyGradient)
        {
            RL.Raylib.ClearBackground(RaylibConvert.ToRaylib(cam.BackgroundColor));
            return;
        }
        var horizon = RaylibConvert.ToRaylib(RenderSettings.FogColor);
        RL.Raylib.ClearBackground(horizon);
        // the horizon's height on screen: a far point straight ahead on the horizontal plane
        var f = cam.Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        // Kept when the camera looks almost straight up or down, where no horizontal direction is
        // left to normalize.
        float hy = 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var vp = cam.WorldToViewportPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
            hy = vp.Z > 0f ? vp.Y : 1f;
        }
        // Rows from the top that the gradient covers: hy 0.5 in a 720-row target gives 360. A
        // horizon off the target clamps to 0 or the full height, and at 0 only the clear colour
        // shows.
        int h = (int)Math.Clamp(hy * height, 0f, height);
        if (h > 0) RenderStats.Immediate(RL.Rlgl.GetTextureIdDefault(), RenderStats.Primitive.Triangles, 6);
        if (h > 0) RL.Raylib.DrawRectangleGradientV(0, 0, width, h, RaylibConvert.ToRaylib(RenderSettings.SkyTopColor), horizon);
    }

    static Matrix4x4 _savedProjection, _savedModelView;

    static void Begin3D(FrameState fs)
    {
        // Draws the queued 2D sky under the old matrices before they are replaced.
        RL.Rlgl.DrawRenderBatchActive();
        RenderStats.Flush();
        _savedProjection = RL.Rlgl.GetMatrixProjection();
        _savedModelView = RL.Rlgl.GetMatrixModelview();
        // rlgl expects column-vector matrices, so the row-vector ones are transposed on the way
        // in.
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(fs.Projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(fs.View));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();
    }

    static void End3D()
    {
        // What is still queued belongs to the 3D view and must be drawn before the saved matrices
        // return.
        RL.Rlgl.DrawRenderBatchActive();
        RenderStats.Flush();
        RL.Rlgl.SetMatrixProjection(_savedProjection);
        RL.Rlgl.SetMatrixModelView(_savedModelView);
        RL.Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Draws each shadow as a flat textured quad in one rlgl batch. The flushes on either side keep
    /// the changed depth and culling state to these quads alone.
    /// </summary>
    static void DrawShadows(FrameState fs)
    {
        var shadows = RenderWorld.Shadows;
        if (shadows.Count == 0) return;
        _blob ??= MakeBlobTexture();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.SetTexture(_blob.GpuId());
        RenderStats.Flush();
        RenderStats.Immediate(_blob.GpuId(), RenderStats.Primitive.Quads, 4 * shadows.Count);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        for (int i = 0; i < shadows.Count; i++)
        {
            if (!shadows[i].GetDisc(out var c, out float r, out float a)) continue;
            // Makes room for a whole quad first, so a full batch is not split in the middle of
            // one.
            RL.Rlgl.CheckRenderBatchLimit(4);
            // Lifted slightly off the disc's height so the quad does not flicker against a surface
            // lying at that height.
            float y = c.Y + 0.012f;
            RL.Rlgl.Color4f(0.08f, 0.06f, 0.12f, a);
            RL.Rlgl.TexCoord2f(0, 0); RL.Rlgl.Vertex3f(c.X - r, y, c.Z - r);
            RL.Rlgl.TexCoord2f(0, 1); RL.Rlgl.Vertex3f(c.X - r, y, c.Z + r);
            RL.Rlgl.TexCoord2f(1, 1); RL.Rlgl.Vertex3f(c.X + r, y, c.Z + r);
            RL.Rlgl.TexCoord2f(1, 0); RL.Rlgl.Vertex3f(c.X + r, y, c.Z - r);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    static Texture2D MakeBlobTexture()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { Name = "BlobShadow" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centres map to -1..1 around the middle: x = 0 gives about -0.984, x = 63
                // about 0.984.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // dense core, soft rim
                float a = 1f - Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f);
                // Smoothstep eases the rim: distance 0.35 or less gives alpha 1, 0.675 gives 0.5,
                // and 1 or more gives 0, so the quad's corners stay invisible.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        return t;
    }

    sealed class BlendedOrder : IComparer<Renderer>
    {
        public Vector3 Eye;

        /// <summary>
        /// Lower queues come first, and distance decides only within a queue. List.Sort is not
        /// stable, so renderers that tie on both may land in either order.
        /// </summary>
        public int Compare(Renderer? a, Renderer? b)
        {
            int qa = a!.DrawQueue, qb = b!.DrawQueue;
            if (qa != qb) return qa.CompareTo(qb);
            // far first
            float da = Vector3.DistanceSquared(a.Transform.Position, Eye), db = Vector3.DistanceSquared(b.Transform.Position, Eye);
            // Operands are swapped for descending order: squared distances 9 for a and 4 for b
            // give a negative result, so a is drawn first.
            return db.CompareTo(da);
        }
    }
}
