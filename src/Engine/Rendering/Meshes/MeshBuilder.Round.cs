/*
 * Builds capsules, cylinders, cones, rounded boxes and rings as triangle meshes. A public method
 * clamps its counts, adds vertices with outward normals to a fresh MeshData, joins them through
 * Grid, Cap or Triangle, and ends with ToMesh. The normals matter even for flat meshes, because
 * MeshData.Triangle uses them to pick the winding before ToMesh replaces them with face normals.
 * Grid finds vertices by index arithmetic alone, so rows must be added one after another, with one
 * vertex more than there are columns. Around a closed shape that extra vertex repeats the first
 * position, so U runs on to 1 instead of jumping back.
 */
using System.Numerics;

namespace Engine.Rendering.Meshes;

public static partial class MeshBuilder
{
    /// <summary>A capsule along Y of total <paramref name="height"/> (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3, bool flat = true)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight body: radius 0.5 and height 2 give 0.5, so the poles lie
        // at ±1. A height below twice the radius gives 0, the two equator rows meet and the result
        // is a sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // rows from the top pole down to the bottom pole; the two equator rows make the straight body
        var rows = new List<(float y, float rho, float ny, float nrho)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * i / capRings;
            rows.Add((half + radius * MathF.Cos(a), radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        // Counts down so the rows go on from the equator to the bottom pole. With 3 cap rings both
        // loops together make 8 rows, joined by 7 bands.
        for (int i = capRings; i >= 0; i--)
        {
            float a = MathF.PI * 0.5f * i / capRings;
            rows.Add((-half - radius * MathF.Cos(a), radius * MathF.Sin(a), -MathF.Cos(a), MathF.Sin(a)));
        }
        return Lathe("Capsule", rows, segments, flat);
    }

    // a surface of revolution around Y through the given rows (top to bottom)
    static Mesh Lathe(string name, List<(float y, float rho, float ny, float nrho)> rows, int segments, bool flat) =>
        LatheData(rows, segments).ToMesh(name, flat);

    /// <summary>
    /// Sweeps each row's radius rho around Y and turns the profile normal (nrho, ny) by the same
    /// angle. There must be at least one row. A row with rho 0 puts its vertices on one point; the
    /// zero-area half of the quads there is dropped by MeshData.Triangle.
    /// </summary>
    static MeshData LatheData(List<(float y, float rho, float ny, float nrho)> rows, int segments)
    {
        var d = new MeshData();
        // V falls from 1 at the first row to 0 at the last; the lower limit on span avoids
        // dividing by zero when both lie at the same height.
        float top = rows[0].y, bottom = rows[^1].y, span = MathF.Max(1e-6f, top - bottom);
        for (int i = 0; i < rows.Count; i++)
        {
            var (y, rho, ny, nrho) = rows[i];
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                d.Vertex(new Vector3(rho * c, y, rho * s), new Vector3(nrho * c, ny, nrho * s),
                    new Vector2((float)j / segments, (y - bottom) / span));
            }
        }
        Grid(d, 0, rows.Count - 1, segments);
        return d;
    }

    /// <summary>A cylinder along Y with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, bool flat = true)
    {
        segments = Math.Max(3, segments);
        var d = new MeshData();
        float h = height * 0.5f;
        int side = d.VertexCount;
        // The side has its own two rings with level normals, and Cap adds the rim again with
        // vertical ones, so smooth shading keeps a hard edge there.
        for (int i = 0; i < 2; i++)
        {
            float y = i == 0 ? h : -h;
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                d.Vertex(n * radius + new Vector3(0, y, 0), n, new Vector2((float)j / segments, i == 0 ? 1f : 0f));
            }
        }
        Grid(d, side, 1, segments);
        Cap(d, radius, h, segments, up: true);
        Cap(d, radius, -h, segments, up: false);
        return d.ToMesh("Cylinder", flat);
    }

    static void Cap(MeshData d, float radius, float y, int segments, bool up)
    {
        // The normal also settles the winding in MeshData.Triangle, so the one loop order below
        // serves both caps.
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = d.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = d.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            d.Vertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 0; j < segments; j++) d.Triangle(centre, first + j, first + j + 1);
    }

    /// <summary>A cone along Y: base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, bool flat = true)
    {
        segments = Math.Max(3, segments);
        var d = new MeshData();
        float h = height * 0.5f, len = MathF.Sqrt(height * height + radius * radius);
        for (int j = 0; j < segments; j++)
        {
            float p0 = MathF.Tau * j / segments, p1 = MathF.Tau * (j + 1) / segments, pm = (p0 + p1) * 0.5f;
            // The side goes out by radius while it falls by height, so its normal is height / len
            // outward and radius / len up. Radius 0.5 and height 1 give about 0.894 and 0.447, at
            // right angles to the slope.
            Vector3 N(float phi) => new(MathF.Cos(phi) * height / len, radius / len, MathF.Sin(phi) * height / len);
            // No single normal fits the tip, so each segment gets its own tip vertex with the
            // normal and U of its middle angle.
            int tip = d.Vertex(new Vector3(0, h, 0), N(pm), new Vector2((j + 0.5f) / segments, 1f));
            int a = d.Vertex(new Vector3(MathF.Cos(p0) * radius, -h, MathF.Sin(p0) * radius), N(p0), new Vector2((float)j / segments, 0f));
            int b = d.Vertex(new Vector3(MathF.Cos(p1) * radius, -h, MathF.Sin(p1) * radius), N(p1), new Vector2((j + 1f) / segments, 0f));
            d.Triangle(tip, a, b);
        }
        Cap(d, radius, -h, segments, up: false);
        return d.ToMesh("Cone", flat);
    }

    /// <summary>A box with rounded edges and corners of <paramref name="radius"/>, <paramref name="segments"/> steps per rounding.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius = 0.1f, int segments = 2, bool flat = true)
    {
        segments = Math.Max(1, segments);
        var h = size * 0.5f;
        // A larger radius would make inner negative and break the Clamp in RoundedFace. Size
        // components must not be negative, as Math.Clamp throws when its upper bound is below 0.
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        var d = new MeshData();
        RoundedFace(d, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, inner, radius, segments);
        RoundedFace(d, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h, inner, radius, segments);
        RoundedFace(d, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, inner, radius, segments);
        RoundedFace(d, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h, inner, radius, segments);
        RoundedFace(d, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h, inner, radius, segments);
        RoundedFace(d, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, inner, radius, segments);
        return d.ToMesh("RoundedBox", flat);
    }

    // one face of the cube as a grid whose outer rows bend around the rounded edges
    static void RoundedFace(MeshData d, Vector3 n, Vector3 u, Vector3 v, Vector3 h, Vector3 inner, float r, int seg)
    {
        int cells = 2 * seg + 1;
        // Abs makes the dot product pick the extent along u or v whichever way that axis points.
        float hu = Vector3.Dot(Vector3.Abs(u), h), hv = Vector3.Dot(Vector3.Abs(v), h);
        float iu = Vector3.Dot(Vector3.Abs(u), inner), iv = Vector3.Dot(Vector3.Abs(v), inner);
        int first = d.VertexCount;
        for (int i = 0; i <= cells; i++)
        {
            float sv = Coord(i, seg, iv, r);
            for (int j = 0; j <= cells; j++)
            {
                float su = Coord(j, seg, iu, r);
                // p lies on the sharp box, q is the nearest point of the inner box, and the vertex
                // goes r away from q towards p. In the middle cell that is straight along n. Along
                // an edge the outermost row leans 45 degrees, where the neighbouring face computes
                // the same points, so the two meet.
                var p = n * h + u * su + v * sv;
                var q = Vector3.Clamp(p, -inner, inner);
                var dir = p - q;
                // With radius 0 the inner box is the full box, p equals q and the face normal is
                // used, which leaves a plain box.
                var nn = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                var pos = q + nn * r;
                d.Vertex(pos, nn, new Vector2((su / hu) * 0.5f + 0.5f, (sv / hv) * 0.5f + 0.5f));
            }
        }
        Grid(d, first, cells, cells);
    }

    // grid coordinate k of 2*seg+2 along one axis: the rounding's steps fall inside the radius band at each end
    static float Coord(int k, int seg, float inner, float r)
    {
        // For inner 0.4, r 0.1 and seg 2 the six coordinates are -0.5, -0.471, -0.4, 0.4, 0.471
        // and 0.5; the flat middle lies between k = seg and k = seg + 1.
        if (k <= seg) return -inner - r * MathF.Cos(MathF.PI * 0.5f * k / seg);
        int m = k - seg - 1;
        return inner + r * MathF.Sin(MathF.PI * 0.5f * m / seg);
    }

    /// <summary>
    /// A ring (torus) around Y of <paramref name="majorRadius"/> with a tube of <paramref name="minorRadius"/>;
    /// <paramref name="straight"/> &gt; 0 stretches it along Z into a chain link.
    /// </summary>
    public static Mesh Torus(float majorRadius = 0.4f, float minorRadius = 0.1f, int segments = 16, int sides = 6, float straight = 0f, bool flat = true)
    {
        // An odd count goes up by one, 5 to 6, because the ring is built from two equal halves.
        segments = Math.Max(4, segments + (segments & 1));
        sides = Math.Max(3, sides);
        var d = new MeshData();
        int half = segments / 2;
        var centres = new List<(Vector3 c, Vector3 radial)>();
        for (int k = 0; k < 2; k++)
        {
            // The first half covers positive Z and the second negative Z, so they move apart. Both
            // add a centre at angle π, and the band between those two is one straight side.
            float shift = k == 0 ? straight * 0.5f : -straight * 0.5f;
            for (int j = 0; j <= half; j++)
            {
                float phi = MathF.PI * (k + (float)j / half);
                var radial = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                centres.Add((radial * majorRadius + new Vector3(0, 0, shift), radial));
            }
        }
        // Closes the ring through the other straight side. 16 segments make 19 centres and 18
        // bands; with straight 0 the two side bands have no length and their triangles are
        // dropped.
        centres.Add(centres[0]);
        for (int i = 0; i < centres.Count; i++)
        {
            var (c, radial) = centres[i];
            for (int s = 0; s <= sides; s++)
            {
                float th = MathF.Tau * s / sides;
                var nn = radial * MathF.Cos(th) + Vector3.UnitY * MathF.Sin(th);
                d.Vertex(c + nn * minorRadius, nn, new Vector2((float)i / (centres.Count - 1), (float)s / sides));
            }
        }
        Grid(d, 0, centres.Count - 1, sides);
        return d.ToMesh(straight > 0f ? "ChainLink" : "Torus", flat);
    }
}
