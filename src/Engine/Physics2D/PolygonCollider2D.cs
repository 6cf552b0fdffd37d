using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A polygon through <see cref="Points"/> (closed, any winding; self-crossing shapes use the even-odd rule).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    List<Vector2> _points = new();

    public List<Vector2> Points { get => _points; set => _points = value ?? new List<Vector2>(); }

    protected override bool ContainsLocal(Vector2 p)
    {
        var pts = _points;
        bool inside = false;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // count crossings of a ray from p towards +x
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
