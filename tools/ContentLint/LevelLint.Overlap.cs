using System.Numerics;
using Engine.Physics;

namespace ContentLint;

static partial class LevelLint
{
    /// <summary>How deep two actors' bounds may meet at spawn (resting on each other, a shared edge) before it counts as overlap.</summary>
    public const float OverlapTolerance = 0.05f;

    static void CheckOverlaps(List<Actor> actors, string file, List<Finding> findings)
    {
        for (int i = 0; i < actors.Count; i++)
        {
            var a = actors[i];
            for (int j = i + 1; j < actors.Count; j++)
            {
                var b = actors[j];
                if (Depth(a.Bounds, b.Bounds) <= OverlapTolerance) continue;
                float depth = ShapeOverlap(a, b);
                if (depth <= OverlapTolerance) continue;
                findings.Add(new Finding(file, b.Path, "position",
                    $"{b.Kind} overlaps {a.Kind} '{a.Path}' by {M(depth)} m at spawn (tolerance {M(OverlapTolerance)} m)"));
            }
        }
    }

    /// <summary>How deep the bounds of two colliders meet where the shapes themselves touch; 0 when no pair of shapes touches.</summary>
    static float ShapeOverlap(Actor a, Actor b)
    {
        float deepest = 0;
        foreach (var ca in a.Colliders)
            foreach (var cb in b.Colliders)
            {
                float depth = Depth(ca.Bounds, cb.Bounds);
                if (depth > deepest && Touch(ca, cb)) deepest = depth;
            }
        return deepest;
    }

    /// <summary>Whether two convex shapes share a point: alternating closest points meet when they do.</summary>
    static bool Touch(Collider a, Collider b)
    {
        var p = a.Bounds.Center;
        for (int i = 0; i < 64; i++)
        {
            var q = b.ClosestPoint(p);
            var next = a.ClosestPoint(q);
            if (Vector3.DistanceSquared(next, q) < 1e-6f) return true;
            if (Vector3.DistanceSquared(next, p) < 1e-10f) return false; // settled apart
            p = next;
        }
        return false;
    }

    static float Depth(Bounds a, Bounds b)
    {
        var d = Vector3.Min(a.Max, b.Max) - Vector3.Max(a.Min, b.Min);
        return MathF.Min(d.X, MathF.Min(d.Y, d.Z));
    }
}
