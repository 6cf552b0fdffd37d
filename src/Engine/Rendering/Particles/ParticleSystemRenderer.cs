using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using RL = Raylib_cs;

namespace Engine.Rendering.Particles;

/// <summary>How particles face the camera.</summary>
public enum ParticleRenderMode
{
    /// <summary>Square to the camera.</summary>
    Billboard,
    /// <summary>Stretched along the velocity (sparks, streaks).</summary>
    Stretched,
    /// <summary>Lying flat on the ground plane (rings, splats).</summary>
    Horizontal,
}

/// <summary>Built-in particle images used when the material has no "_MainTex".</summary>
public enum ParticleImage { SoftCircle, Circle, Square, Star }

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on the same object as camera-facing quads with its material ("Particles"
/// shader: "_BaseColor" tint, "_MainTex", "_Blend" 0 = alpha, 1 = additive).
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    ParticleRenderMode _renderMode = ParticleRenderMode.Billboard;
    ParticleImage _image = ParticleImage.SoftCircle;
    float _aspect = 1f;
    bool _flutter;
    float _lengthScale = 0.08f;
    ParticleSystem? _system;

    static readonly int BlendId = Shader.PropertyToID("_Blend");
    static readonly Texture2D?[] _images = new Texture2D?[4];

    public ParticleRenderMode RenderMode { get => _renderMode; set => _renderMode = value; }
    public ParticleImage Image { get => _image; set => _image = value; }
    /// <summary>Width over height of each quad (confetti are wider than tall).</summary>
    public float Aspect { get => _aspect; set => _aspect = MathF.Max(0.05f, value); }
    /// <summary>Quads tumble (their height pulses) like falling paper.</summary>
    public bool Flutter { get => _flutter; set => _flutter = value; }
    /// <summary>Stretched mode: extra length per unit of speed.</summary>
    public float LengthScale { get => _lengthScale; set => _lengthScale = value; }

    protected override string DefaultShaderName => "Particles";

    internal override int DrawQueue => DrawMaterial?.RenderQueue ?? RenderQueues.Transparent;

    ParticleSystem? System
    {
        get
        {
            if (_system == null || _system.IsDestroyed) _system = GetComponent<ParticleSystem>();
            return _system;
        }
    }

    // a draw of the previous system was left open for this one (same image and blend)
    static bool _batchOpen;

    internal override void Draw(FrameState frame) => DrawParticles(frame, false);

    /// <summary>
    /// True when this system and <paramref name="next"/> both have particles and draw with the same image and blend:
    /// drawn one after the other, they share one draw call of the render library's batch.
    /// </summary>
    internal bool JoinsWith(ParticleSystemRenderer next)
    {
        if (!Batchable(out var tex, out bool additive) || !next.Batchable(out var nextTex, out bool nextAdditive)) return false;
        return additive == nextAdditive && tex.GpuId() == nextTex.GpuId();
    }

    bool Batchable(out Texture tex, out bool additive)
    {
        var mat = DrawMaterial ?? DefaultMaterial;
        tex = mat.GetTexture(Material.MainTexId) ?? BuiltinImage(_image);
        additive = mat.GetFloat(BlendId) > 0.5f;
        var ps = System;
        return ps != null && ps.ParticleCount > 0 && mat.Shader.Program.Ensure();
    }

    /// <summary>Draws the particles; with <paramref name="keepOpen"/> the batch stays open for the next system (see <see cref="JoinsWith"/>).</summary>
    internal void DrawParticles(FrameState frame, bool keepOpen)
    {
        var ps = System;
        if (ps == null || ps.ParticleCount == 0) return;
        var mat = DrawMaterial ?? DefaultMaterial;
        var prog = mat.Shader.Program;
        if (!_batchOpen && !prog.Ensure()) return;

        var tex = mat.GetTexture(Material.MainTexId) ?? BuiltinImage(_image);
        var tint = mat.Color;
        bool additive = mat.GetFloat(BlendId) > 0.5f;

        if (!_batchOpen)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.DisableBackfaceCulling();
            RL.Rlgl.SetBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            // the batch's own shader carries texture0 and the vertex colour; the tint goes in the colour
            RL.Rlgl.SetTexture(tex.GpuId());
            RenderStats.Flush();
        }
        RenderStats.Immediate(tex.GpuId(), RenderStats.Primitive.Quads, 4 * ps.ParticleCount);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        var right = frame.CameraRight;
        var up = frame.CameraUp;
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            ps.Evaluate(i, out var pos, out float size, out float rot, out var color, out float phase);
            if (size <= 0f || color.a <= 0.003f) continue;
            var c = color * tint;
            Vector3 ax, ay;
            switch (_renderMode)
            {
                case ParticleRenderMode.Horizontal:
                    ax = new Vector3(MathF.Cos(rot), 0f, MathF.Sin(rot));
                    ay = new Vector3(-MathF.Sin(rot), 0f, MathF.Cos(rot));
                    break;
                case ParticleRenderMode.Stretched:
                {
                    var v = ps.VelocityOf(i);
                    float speed = v.Length();
                    var dir = speed > 1e-4f ? v / speed : up;
                    var side = Vector3.Cross(dir, frame.CameraForward);
                    side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : right;
                    ax = side;
                    ay = dir * (1f + speed * _lengthScale / MathF.Max(size, 1e-3f));
                    break;
                }
                default:
                {
                    float cr = MathF.Cos(rot), sr = MathF.Sin(rot);
                    ax = right * cr + up * sr;
                    ay = up * cr - right * sr;
                    break;
                }
            }
            float hx = size * 0.5f * _aspect, hy = size * 0.5f;
            if (_flutter) hy *= MathF.Abs(MathF.Cos(phase)) * 0.85f + 0.15f;
            Quad(pos, ax * hx, ay * hy, c);
        }
        RL.Rlgl.End();
        _batchOpen = keepOpen;
        if (keepOpen) return;
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
    }

    static void Quad(Vector3 p, Vector3 ax, Vector3 ay, Color c)
    {
        RL.Rlgl.CheckRenderBatchLimit(4);
        RL.Rlgl.Color4f(c.r, c.g, c.b, c.a);
        RL.Rlgl.TexCoord2f(0, 1); V(p - ax - ay);
        RL.Rlgl.TexCoord2f(1, 1); V(p + ax - ay);
        RL.Rlgl.TexCoord2f(1, 0); V(p + ax + ay);
        RL.Rlgl.TexCoord2f(0, 0); V(p - ax + ay);
    }

    static void V(Vector3 v) => RL.Rlgl.Vertex3f(v.X, v.Y, v.Z);

    static Material? _default;
    static Material DefaultMaterial => _default ??= new Material("Particles") { Name = "Default Particles" };

    static Texture2D BuiltinImage(ParticleImage image)
    {
        int k = (int)image;
        if (_images[k] != null) return _images[k]!;
        const int n = 64;
        var t = new Texture2D(n, n) { Name = "Particle" + image };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = image switch
                {
                    ParticleImage.SoftCircle => MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.5f),
                    ParticleImage.Circle => Math.Clamp((1f - d) * n * 0.5f, 0f, 1f),
                    ParticleImage.Square => 1f,
                    _ => Star(dx, dy),
                };
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        _images[k] = t;
        return t;
    }

    static float Star(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
        float edge = 0.55f + 0.4f * MathF.Cos(5f * a);
        return Math.Clamp((edge - r) * 24f, 0f, 1f);
    }
}
