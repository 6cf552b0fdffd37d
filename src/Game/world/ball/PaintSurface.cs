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

    // Plain float arithmetic in the order the vector operators would use: the same texels and points, but the
    // ahead-of-time compiled code does not call out for each vector operation of the inner loop.
    static void RasteriseTriangle(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector2> uv, int i0, int i1, int i2, int size, Vector3[] points, bool[] covered)
    {
        if ((uint)i0 >= (uint)v.Length || (uint)i1 >= (uint)v.Length || (uint)i2 >= (uint)v.Length) return;
        // texel (x, y) holds uv ((x + 0.5) / size, (y + 0.5) / size); row 0 is v = 0
        float ax = uv[i0].X * size, ay = uv[i0].Y * size;
        float bx = uv[i1].X * size, by = uv[i1].Y * size;
        float cx = uv[i2].X * size, cy = uv[i2].Y * size;
        float area = Edge(ax, ay, bx, by, cx, cy);
        if (MathF.Abs(area) < 1e-9f) return;

        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(ax, MathF.Min(bx, cx))));
        int maxX = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(ax, MathF.Max(bx, cx))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(ay, MathF.Min(by, cy))));
        int maxY = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(ay, MathF.Max(by, cy))));
        float inv = 1f / area;
        Vector3 p0 = v[i0], p1 = v[i1], p2 = v[i2];
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                float w0 = Edge(bx, by, cx, cy, px, py) * inv;
                float w1 = Edge(cx, cy, ax, ay, px, py) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                int i = y * size + x;
                points[i] = new Vector3(
                    p0.X * w0 + p1.X * w1 + p2.X * w2,
                    p0.Y * w0 + p1.Y * w1 + p2.Y * w2,
                    p0.Z * w0 + p1.Z * w1 + p2.Z * w2);
                covered[i] = true;
            }
        }
    }

    static float Edge(float ax, float ay, float bx, float by, float px, float py) => (bx - ax) * (py - ay) - (by - ay) * (px - ax);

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
