using System.Numerics;

namespace Engine.Rendering.Meshes;

public static partial class MeshBuilder
{
    // vase outline from the lip down to the foot: (height share from the bottom, radius share of the widest point)
    static readonly (float y, float r)[] VaseProfile =
    {
        (1.00f, 0.46f), (0.96f, 0.40f), (0.88f, 0.32f), (0.78f, 0.30f), (0.68f, 0.38f), (0.58f, 0.60f),
        (0.48f, 0.86f), (0.38f, 1.00f), (0.27f, 0.98f), (0.16f, 0.86f), (0.07f, 0.68f), (0.02f, 0.60f), (0.00f, 0.62f),
    };

    /// <summary>
    /// A closed vase along Y, centred on its origin: a round body, a narrow neck with a flared lip, flat top and
    /// foot. <paramref name="radius"/> is the body's widest radius.
    /// </summary>
    public static Mesh Vase(float radius = 0.25f, float height = 0.8f, int segments = 16, bool flat = true)
    {
        segments = Math.Max(3, segments);
        var rows = new List<(float y, float rho, float ny, float nrho)>(VaseProfile.Length);
        for (int i = 0; i < VaseProfile.Length; i++)
        {
            var a = VaseProfile[Math.Max(0, i - 1)];
            var b = VaseProfile[Math.Min(VaseProfile.Length - 1, i + 1)];
            // outward normal of the outline, from its direction going down
            float dy = (b.y - a.y) * height, dr = (b.r - a.r) * radius;
            float len = MathF.Max(1e-6f, MathF.Sqrt(dy * dy + dr * dr));
            var p = VaseProfile[i];
            rows.Add(((p.y - 0.5f) * height, p.r * radius, dr / len, -dy / len));
        }
        var d = LatheData(rows, segments);
        Cap(d, rows[0].rho, rows[0].y, segments, up: true);
        Cap(d, rows[^1].rho, rows[^1].y, segments, up: false);
        return d.ToMesh("Vase", flat);
    }

    /// <summary>A glass pane: a thin box, <paramref name="size"/> wide and high in X and Y, thin in Z.</summary>
    public static Mesh Pane(Vector3 size)
    {
        var m = Box(size);
        m.Name = "Pane";
        return m;
    }
}
