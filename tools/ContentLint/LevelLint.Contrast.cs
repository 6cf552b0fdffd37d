using Engine.Core;
using Engine.Rendering.Components;
using Engine.Scene;

namespace ContentLint;

static partial class LevelLint
{
    /// <summary>
    /// Least CIEDE2000 difference between an enemy's body colour and the ground under its feet. Luminance contrast
    /// alone misses the case that matters here (a purple enemy on a lavender ground is as far in luminance as on a
    /// green lawn); the difference in hue and chroma is what makes an enemy pop out.
    /// </summary>
    public const float MinGroundDeltaE = 40f;

    /// <summary>A surface counts as ground when its top lies this close to the ground's height.</summary>
    const float GroundBand = 0.06f;

    static void CheckContrast(GameObject root, List<Actor> actors, string file, List<Finding> findings)
    {
        var notGround = new HashSet<GameObject>();
        foreach (var a in actors) Own(a.Go.Transform, notGround);
        var pendulum = root.GetComponentInChildren<Pendulum>();
        if (pendulum != null) Own(pendulum.Transform, notGround);
        var ground = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            if (!notGround.Contains(r.GameObject) && r.SharedMaterial != null && MathF.Abs(r.Bounds.Max.Y) <= GroundBand) ground.Add(r);
        // lowest first, so translucent overlays (lawn stripes) blend over what lies under them
        ground.Sort((x, y) => x.Bounds.Max.Y.CompareTo(y.Bounds.Max.Y));

        foreach (var a in actors)
        {
            if (a.Enemy is not { ignoreDefeatTarget: false }) continue;
            if (BodyColour(a.Go) is not Color body) continue;
            var feet = a.Go.Transform.Position;
            if (GroundColourAt(ground, feet.X, feet.Z) is not Color floor) continue;
            float de = ColourDifference.DeltaE2000(body, floor);
            if (de >= MinGroundDeltaE) continue;
            findings.Add(new Finding(file, a.Path, "colour",
                $"enemy colour {Hex(body)} on ground {Hex(floor)} differs by ΔE2000 {de:0.0}, below {MinGroundDeltaE:0} (change the ground's or the enemy's colour)"));
        }
    }

    /// <summary>The colour covering most of the enemy (by the volume of its meshes), leaving out templates it carries (a chest).</summary>
    static Color? BodyColour(GameObject enemy)
    {
        var volume = new Dictionary<Color, float>();
        foreach (var r in enemy.GetComponentsInChildren<MeshRenderer>())
        {
            if (CarriedBy(r.Transform, enemy.Transform) || r.SharedMaterial is not { } m) continue;
            var s = r.Bounds.Size;
            var c = m.Color;
            volume[c] = volume.GetValueOrDefault(c) + s.X * s.Y * s.Z;
        }
        Color? best = null;
        float most = -1;
        foreach (var (c, v) in volume)
            if (v > most) { most = v; best = c; }
        return best;
    }

    static bool CarriedBy(Transform t, Transform actor)
    {
        for (var p = t; p != null && p != actor; p = p.Parent)
            if (p.GameObject.Source is Engine.Templates.Template) return true;
        return false;
    }

    static Color? GroundColourAt(List<MeshRenderer> ground, float x, float z)
    {
        Color? result = null;
        foreach (var r in ground)
        {
            var b = r.Bounds;
            if (x < b.Min.X || x > b.Max.X || z < b.Min.Z || z > b.Max.Z) continue;
            var c = r.SharedMaterial!.Color;
            if (result is not Color under) { if (c.a >= 0.99f) result = c; continue; }
            result = new Color(under.r + (c.r - under.r) * c.a, under.g + (c.g - under.g) * c.a, under.b + (c.b - under.b) * c.a, 1f);
        }
        return result;
    }

    static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";
}
