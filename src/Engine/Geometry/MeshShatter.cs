using System.Numerics;
using Engine.Core;

namespace Engine.Geometry;

/// <summary>How a <see cref="MeshShatter"/> sizes and cuts the pieces.</summary>
public struct ShatterSettings
{
    /// <summary>Point (mesh space) near which pieces are cut smallest.</summary>
    public Vector3 InfluencePoint;
    /// <summary>Distance from the influence point over which the target size grows from minimum to maximum.</summary>
    public float InfluenceDistance;
    public float MinSize;
    public float MaxSize;
    /// <summary>Most cuts made (at most this many + 1 pieces).</summary>
    public int MaxCuts;
    /// <summary>Largest angle between a cut's normal and the piece's longest axis, in degrees.</summary>
    public float MaxTiltDegrees;
    /// <summary>How far from the piece's centre a cut may pass, as a share of the piece's extent along the normal.</summary>
    public float OffsetFraction;

    public static ShatterSettings Default => new()
    {
        InfluenceDistance = 3f, MinSize = 0.3f, MaxSize = 1f, MaxCuts = 300, MaxTiltDegrees = 40f, OffsetFraction = 0.3f,
    };
}

/// <summary>
/// Breaks a closed mesh into pieces by random plane cuts, breadth first: every piece larger than its target size
/// on some axis is cut again across its longest dimension, and the target size grows from <c>MinSize</c> at the
/// influence point to <c>MaxSize</c> at <c>InfluenceDistance</c> from it. Draws from <see cref="GameRandom"/>
/// (spin, tilt, offset per cut), so runs with one seed repeat. Pieces come from a pool the instance owns; give them
/// back with <see cref="Release"/> to shatter again without allocating. Main thread only.
/// </summary>
public sealed partial class MeshShatter
{
    readonly MeshCutter _cutter = new();
    // idle buffers by the power of two of their vertex capacity, so a piece gets one that already fits it
    readonly Stack<CutMesh>[] _pool = new Stack<CutMesh>[32];
    readonly Queue<int> _queue = new();

    public MeshCutter Cutter => _cutter;

    /// <summary>Cuts made by the last <see cref="Shatter"/>.</summary>
    public int LastCuts { get; private set; }

    /// <summary>Openings the last <see cref="Shatter"/> could not close completely (see <see cref="MeshCutter.CapFailures"/>).</summary>
    public int CapFailures { get; private set; }

    /// <summary>
    /// Shatters <paramref name="source"/> (left unchanged) into <paramref name="pieces"/> (cleared first). Piece 0
    /// continues the source: each cut keeps the front part in the cut piece's place and appends the back part.
    /// Returns the number of pieces.
    /// </summary>
    public int Shatter(CutMesh source, in ShatterSettings settings, List<CutMesh> pieces)
    {
        pieces.Clear();
        var first = Rent(source.VertexCount);
        first.CopyFrom(source);
        pieces.Add(first);
        _queue.Clear();
        _queue.Enqueue(0);
        int remaining = Math.Max(settings.MaxCuts, 0), cuts = 0;
        CapFailures = 0;
        while (_queue.Count > 0 && remaining > 0)
        {
            remaining--;
            int slot = _queue.Dequeue();
            var m = pieces[slot];
            ChoosePlane(m, settings, out var point, out var normal);
            var front = Rent(m.VertexCount);
            var back = Rent(m.VertexCount);
            var sides = _cutter.Cut(m, point, normal, front, back);
            cuts++;
            CapFailures += _cutter.CapFailures;
            if (sides == CutSides.None) { Return(front); Return(back); continue; }
            Return(m);
            // a side that came back empty is skipped: the other one takes the piece's place
            if ((sides & CutSides.Front) != 0)
            {
                pieces[slot] = front;
                if (NeedsCut(front, settings, squared: true)) _queue.Enqueue(slot);
            }
            else Return(front);
            if ((sides & CutSides.Back) != 0)
            {
                int at = slot;
                if ((sides & CutSides.Front) != 0) { at = pieces.Count; pieces.Add(back); }
                else pieces[slot] = back;
                if (NeedsCut(back, settings, squared: false)) _queue.Enqueue(at);
            }
            else Return(back);
        }
        LastCuts = cuts;
        return pieces.Count;
    }

    /// <summary>Gives the pieces back to the pool and clears the list.</summary>
    public void Release(List<CutMesh> pieces)
    {
        for (int i = 0; i < pieces.Count; i++) Return(pieces[i]);
        pieces.Clear();
    }

    // the front part's size grows with the square of the distance share, the back part's linearly
    static bool NeedsCut(CutMesh piece, in ShatterSettings s, bool squared)
    {
        var b = piece.Bounds;
        float t = s.InfluenceDistance > 0f ? Math.Clamp(Vector3.Distance(s.InfluencePoint, b.Center) / s.InfluenceDistance, 0f, 1f) : 1f;
        float w = squared ? t * t : t;
        float size = s.MinSize + (s.MaxSize - s.MinSize) * w;
        var d = b.Size;
        return d.X > size || d.Y > size || d.Z > size;
    }

    /// <summary>
    /// A random plane through the piece: its normal within <c>MaxTiltDegrees</c> of the longest bounds axis, spun
    /// about it at random, passing within <c>OffsetFraction</c> of the extent from the bounds' centre.
    /// </summary>
    public static void ChoosePlane(CutMesh piece, in ShatterSettings s, out Vector3 point, out Vector3 normal)
    {
        var b = piece.Bounds;
        var size = b.Size;
        Vector3 main, side;
        if (size.X > size.Y && size.X > size.Z) { main = Vector3.UnitX; side = Vector3.UnitZ; }
        else if (size.Z > size.X && size.Z > size.Y) { main = Vector3.UnitZ; side = Vector3.UnitX; }
        else { main = Vector3.UnitY; side = Vector3.UnitX; }
        float spin = GameRandom.Range(-180f, 180f) * (MathF.PI / 180f);
        float tilt = GameRandom.Range(0f, s.MaxTiltDegrees) * (MathF.PI / 180f);
        var tilted = Vector3.Transform(main, Quaternion.CreateFromAxisAngle(side, tilt));
        normal = Vector3.Transform(tilted, Quaternion.CreateFromAxisAngle(main, spin));
        var e = b.Extents;
        float k = s.OffsetFraction * (e.X * normal.X + e.Y * normal.Y + e.Z * normal.Z);
        float offset = GameRandom.Range(-k, k);
        point = b.Center + normal * offset;
    }

    CutMesh Rent(int vertices)
    {
        for (int b = Bucket(vertices); b < _pool.Length; b++)
            if (_pool[b] is { Count: > 0 } fits) return fits.Pop();
        for (int b = Bucket(vertices) - 1; b >= 0; b--)
            if (_pool[b] is { Count: > 0 } small) return small.Pop();
        return new CutMesh();
    }

    void Return(CutMesh m)
    {
        m.Clear();
        int b = Math.Min(Bucket(m.VertexCapacity + 1) - 1, _pool.Length - 1);
        (_pool[Math.Max(b, 0)] ??= new Stack<CutMesh>()).Push(m);
    }

    // the bucket whose buffers hold at least n vertices
    static int Bucket(int n) => n <= 1 ? 0 : 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(n - 1));
}
