/*
 * Draws one paint mark into the accumulation texture and makes the fallback brush for it. Paint,
 * in the class's other half, picks the direction and size, calls Stamp, then applies the texture,
 * so Stamp only edits pixels. Stamp visits each texel listed by the shared paint surface, projects
 * its direction onto the plane of the mark and blends in the brush's alpha. The fallback brush is
 * built once and shared by the painters that need it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Textures;

public sealed partial class MeshPainter
{
    const int DefaultBrushSize = 64;
    static Texture2D? _defaultBrush;

    void Stamp(Color color, Vector3 normal, Vector3 tangent, float brushSize)
    {
        var surface = _surface!;
        var pixels = _accTexture!.Pixels;
        var brush = _brushTexture!;
        // an orthonormal frame around the mark's centre direction
        var t = Vector3.Normalize(tangent - normal * Vector3.Dot(tangent, normal));
        // The tangent must not be parallel to the normal, or t has no direction; Paint picks the Z
        // axis when the normal lies near X.
        var b = Vector3.Cross(normal, t);
        // Offsets are sines of the angle from the centre: a brushSize of 0.5 reaches 30 degrees
        // along each axis.
        float scale = 1f / MathF.Max(brushSize, 1e-4f);

        for (int i = 0; i < surface.count; i++)
        {
            var d = surface.DirectionAt(i);
            // Directions on the far side project onto the same x and y, so without this test a
            // second mark would appear opposite.
            if (Vector3.Dot(d, normal) <= 0f) continue;
            float x = Vector3.Dot(d, t) * scale;
            float y = Vector3.Dot(d, b) * scale;
            if (x < -1f || x > 1f || y < -1f || y > 1f) continue;
            float a = brush.GetPixelBilinear(x * 0.5f + 0.5f, y * 0.5f + 0.5f).a * color.a;
            // Besides saving work, this keeps outA above zero for the division below.
            if (a <= 0.001f) continue;
            // straight-alpha "over": the material mixes the decal colour in by its alpha
            ref var p = ref pixels[surface.TexelAt(i)];
            float under = p.a * (1f - a);
            // With a = 0.5 over a stored alpha of 0.5, under is 0.25 and outA 0.75, so the new
            // colour weighs two thirds.
            float outA = a + under;
            float inv = 1f / outA;
            p = new Color(
                (color.r * a + p.r * under) * inv,
                (color.g * a + p.g * under) * inv,
                (color.b * a + p.b * under) * inv,
                outA);
        }
    }

    /// <summary>A round splat with a ragged rim and a few droplets; used when no brush is given.</summary>
    static Texture2D DefaultBrush()
    {
        if (_defaultBrush != null) return _defaultBrush;
        const int n = DefaultBrushSize;
        var tex = new Texture2D(n, n) { Name = "PaintBrush" };
        var pixels = tex.Pixels;
        Span<Vector3> drops = stackalloc Vector3[]
        {
            new(0.62f, 0.30f, 0.11f), new(-0.55f, 0.52f, 0.09f), new(0.12f, -0.72f, 0.08f), new(-0.70f, -0.35f, 0.06f),
        };
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float angle = MathF.Atan2(v, u);
                // Whole multiples of the angle let the rim meet itself where Atan2 jumps from pi
                // to -pi. It stays between 0.48 and 0.68, inside the tile.
                float rim = 0.58f + 0.06f * MathF.Sin(angle * 5f) + 0.04f * MathF.Sin(angle * 9f + 1.3f);
                float r = MathF.Sqrt(u * u + v * v);
                float alpha = Smooth(rim, rim - 0.06f, r);
                foreach (var drop in drops)
                {
                    float dr = MathF.Sqrt((u - drop.X) * (u - drop.X) + (v - drop.Y) * (v - drop.Y));
                    alpha = MathF.Max(alpha, Smooth(drop.Z, drop.Z - 0.03f, dr));
                }
                pixels[y * n + x] = new Color(1f, 1f, 1f, alpha);
            }
        }
        tex.Apply();
        return _defaultBrush = tex;
    }

    // 0 at or beyond edge0, 1 at or inside edge1 (edge1 < edge0)
    static float Smooth(float edge0, float edge1, float r)
    {
        // For a drop with edges 0.11 and 0.08, r = 0.095 gives k = 0.5 and a result of 0.5.
        float k = Math.Clamp((edge0 - r) / (edge0 - edge1), 0f, 1f);
        return k * k * (3f - 2f * k);
    }
}
