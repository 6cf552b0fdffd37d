using System.Numerics;

namespace Engine.Geometry;

public sealed partial class CutMesh
{
    /// <summary>Enclosed volume (positive for a closed mesh whose fronts face outwards); no allocation.</summary>
    public float Volume()
    {
        VolumeAndMoment(out double v, out _);
        return (float)v;
    }

    /// <summary>Centre of the enclosed volume (the bounds' centre when the volume is zero); no allocation.</summary>
    public Vector3 Centroid()
    {
        VolumeAndMoment(out double v, out var m);
        if (Math.Abs(v) < 1e-18) return Bounds.Center;
        return new Vector3((float)(m.X / v), (float)(m.Y / v), (float)(m.Z / v));
    }

    /// <summary>
    /// Triangles whose corners lie on a line up to float rounding (height over the longest side at most 1e-7 of it)
    /// or share a position; a quality figure, no allocation.
    /// </summary>
    public int CountFlatTriangles()
    {
        int n = 0;
        for (int s = 0; s < _submeshCount; s++)
        {
            var idx = _submeshes[s];
            for (int i = 0; i + 2 < idx.Count; i += 3)
            {
                Vector3 a = Pos[idx[i]], b = Pos[idx[i + 1]], c = Pos[idx[i + 2]];
                float longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
                if (a == b || b == c || c == a || Vector3.Cross(b - a, c - a).Length() <= 1e-7f * longest) n++;
            }
        }
        return n;
    }

    /// <summary>Sum of the triangles' areas.</summary>
    public float SurfaceArea()
    {
        double a = 0;
        for (int s = 0; s < _submeshCount; s++)
        {
            var idx = _submeshes[s];
            for (int i = 0; i + 2 < idx.Count; i += 3)
                a += Vector3.Cross(Pos[idx[i + 1]] - Pos[idx[i]], Pos[idx[i + 2]] - Pos[idx[i]]).Length() * 0.5;
        }
        return (float)a;
    }

    // signed tetrahedra from a point inside the bounds to each face; the centre keeps the sums well conditioned
    void VolumeAndMoment(out double volume, out Vector3D moment)
    {
        var o = Bounds.Center;
        volume = 0;
        double mx = 0, my = 0, mz = 0;
        // fronts are clockwise seen from outside: Cross(b − a, c − a) points outwards
        for (int s = 0; s < _submeshCount; s++)
        {
            var idx = _submeshes[s];
            for (int i = 0; i + 2 < idx.Count; i += 3)
            {
                var a = Pos[idx[i]] - o; var b = Pos[idx[i + 1]] - o; var c = Pos[idx[i + 2]] - o;
                double v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
                volume += v;
                var g = (a + b + c) * 0.25f;
                mx += v * g.X; my += v * g.Y; mz += v * g.Z;
            }
        }
        moment = volume == 0 ? default : new Vector3D(mx + volume * o.X, my + volume * o.Y, mz + volume * o.Z);
    }

    readonly record struct Vector3D(double X, double Y, double Z);
}
