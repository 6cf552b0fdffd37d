using System.Numerics;

/// <summary>
/// The ball's surface laid out in its UV space: for every covered texel of a square texture, the direction from
/// the mesh centre to the surface point drawn there. Built once per mesh, so painting is a walk over a flat array.
/// </summary>
internal sealed class PaintSurface
{
    // texels just outside a triangle edge borrow their neighbour's point, so seams show no gaps
    const int DilatePasses = 2;

    readonly int _size;
    readonly int[] _texels;
    readonly Vector3[] _directions;

    PaintSurface(int size, int[] texels, Vector3[] directions)
    {
        _size = size;
        _texels = texels;
        _directions = directions;
    }

    public int size => _size;
    public int count => _texels.Length;
    public int TexelAt(int i) => _texels[i];
    public Vector3 DirectionAt(int i) => _directions[i];

    /// <summary>Rasterises the mesh's triangles into UV space. Texels no triangle covers are left out.</summary>
    public static PaintSurface Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, int size)
    {
        var points = new Vector3[size * size];
        var covered = new bool[size * size];
        if (uvs.Length >= vertices.Length)
        {
            for (int t = 0; t + 2 < indices.Length; t += 3)
                RasteriseTriangle(vertices, uvs, indices[t], indices[t + 1], indices[t + 2], size, points, covered);
        }
        for (int pass = 0; pass < DilatePasses; pass++) Dilate(points, covered, size);

        int n = 0;
        for (int i = 0; i < covered.Length; i++)
            if (covered[i] && points[i].LengthSquared() > 1e-12f) n++;
        var texels = new int[n];
        var dirs = new Vector3[n];
        n = 0;
        for (int i = 0; i < covered.Length; i++)
        {
            if (!covered[i] || points[i].LengthSquared() <= 1e-12f) continue;
            texels[n] = i;
            dirs[n] = Vector3.Normalize(points[i]);
            n++;
        }
        return new PaintSurface(size, texels, dirs);
    }

    static void RasteriseTriangle(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector2> uv, int i0, int i1, int i2, int size, Vector3[] points, bool[] covered)
    {
        if ((uint)i0 >= (uint)v.Length || (uint)i1 >= (uint)v.Length || (uint)i2 >= (uint)v.Length) return;
        // texel (x, y) holds uv ((x + 0.5) / size, (y + 0.5) / size); row 0 is v = 0
        var a = uv[i0] * size;
        var b = uv[i1] * size;
        var c = uv[i2] * size;
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-9f) return;

        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(b, c, p) * inv;
                float w1 = Edge(c, a, p) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                int i = y * size + x;
                points[i] = v[i0] * w0 + v[i1] * w1 + v[i2] * w2;
                covered[i] = true;
            }
        }
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    static void Dilate(Vector3[] points, bool[] covered, int size)
    {
        var grown = (bool[])covered.Clone();
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                if (covered[i]) continue;
                if (x > 0 && covered[i - 1]) { points[i] = points[i - 1]; grown[i] = true; }
                else if (x < size - 1 && covered[i + 1]) { points[i] = points[i + 1]; grown[i] = true; }
                else if (y > 0 && covered[i - size]) { points[i] = points[i - size]; grown[i] = true; }
                else if (y < size - 1 && covered[i + size]) { points[i] = points[i + size]; grown[i] = true; }
            }
        }
        Array.Copy(grown, covered, covered.Length);
    }
}
