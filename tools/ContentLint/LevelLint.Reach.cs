using System.Numerics;
using Engine.Physics;

namespace ContentLint;

static partial class LevelLint
{
    /// <summary>
    /// How far an actor's bounds may lie beyond the ball's reach and still count as reached: the chain stretches a
    /// little and a ragdoll or prop knocked by the ball carries the hit on, but an actor that only a stretch could
    /// touch is not a fair target. Reach itself is chain length (pin to ball centre at spawn) plus ball radius.
    /// </summary>
    public const float ReachMargin = 0.1f;

    /// <summary>Height of the ground's top; colliders entirely below it are the ground.</summary>
    const float GroundTolerance = 0.02f;

    const int WalkSamples = 16;

    static void CheckReach(Pendulum pendulum, List<Actor> actors, string file, List<Finding> findings)
    {
        var ball = pendulum.massiveBob;
        if (ball == null) return; // the pendulum reports its missing ball as it is built
        var pin = pendulum.GetPinPosition();
        // the level puts the ball where its rope's "ball" point is (a level may set a rope of its own length)
        var ballAt = ball.Transform.Position;
        var rope = pendulum.GetComponentInChildren<Engine.Rope.Rope>();
        if (rope != null && pendulum.TryGetRopeNodePosition(rope, "ball", out var node))
            ballAt += node - ball.GetChainAttachmentPoint();
        float chain = Vector3.Distance(pin, ballAt);
        float radius = 0;
        foreach (var col in ball.GameObject.GetComponentsInChildren<Collider>())
        {
            var e = col.Bounds.Extents;
            radius = MathF.Max(radius, MathF.Max(e.X, MathF.Max(e.Y, e.Z)));
        }

        var reached = new bool[actors.Count];
        var byBall = new float[actors.Count];
        for (int i = 0; i < actors.Count; i++)
        {
            byBall[i] = GapToSwing(actors[i].Bounds, pin, chain, radius);
            // a walker is reached where its walk brings it closest (the closest point may lie between the ends)
            if (actors[i].Enemy is { enabledWalk: true } walker)
                for (int k = 0; k <= WalkSamples; k++)
                {
                    var at = Vector3.Lerp(walker.walkingPoint1, walker.walkingPoint2, k / (float)WalkSamples);
                    byBall[i] = MathF.Min(byBall[i], GapToSwing(Shifted(actors[i].Bounds, at), pin, chain, radius));
                }
            reached[i] = byBall[i] <= ReachMargin;
        }
        // blasts set off other blasts and knock enemies inside their radius, until nothing new is reached
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int b = 0; b < actors.Count; b++)
            {
                if (!reached[b] || actors[b].BlastRadius <= 0) continue;
                var centre = actors[b].Go.Transform.Position;
                for (int i = 0; i < actors.Count; i++)
                {
                    if (reached[i] || Distance(actors[i].Bounds, centre) > actors[b].BlastRadius) continue;
                    reached[i] = true;
                    grew = true;
                }
            }
        }
        for (int i = 0; i < actors.Count; i++)
        {
            if (reached[i] || actors[i].Enemy is not { ignoreDefeatTarget: false }) continue;
            findings.Add(new Finding(file, actors[i].Path, "position",
                $"counting enemy out of reach: its bounds lie {M(byBall[i])} m beyond the swing (chain {M(chain)} m + ball {M(radius)} m from the pin at {V(pin)}, margin {M(ReachMargin)} m) and no blast chain the ball sets off covers it"));
        }
    }

    /// <summary>
    /// How far the ball's surface stays from <paramref name="box"/> at best (negative: it sinks in that deep), the
    /// ball's centre anywhere within <paramref name="chain"/> of the pin and not below the ground.
    /// </summary>
    static float GapToSwing(Bounds box, Vector3 pin, float chain, float radius)
    {
        // closest points of two convex sets by alternating projections: the box and the centre's reach
        var c = Clamp(pin, box);
        var p = ProjectToSwing(c, pin, chain, radius);
        for (int i = 0; i < 64; i++)
        {
            c = Clamp(p, box);
            var next = ProjectToSwing(c, pin, chain, radius);
            if (Vector3.DistanceSquared(next, p) < 1e-10f) { p = next; break; }
            p = next;
        }
        float d = Vector3.Distance(p, Clamp(p, box));
        return d - radius;
    }

    /// <summary>The nearest point to <paramref name="q"/> of the ball's centre's reach: the sphere around the pin cut by the ground.</summary>
    static Vector3 ProjectToSwing(Vector3 q, Vector3 pin, float chain, float radius)
    {
        float floor = radius; // the centre stays a radius above the ground
        if (pin.Y - chain >= floor)
        {
            var d = q - pin;
            float len = d.Length();
            return len <= chain ? q : pin + d * (chain / len);
        }
        bool inside = Vector3.Distance(q, pin) <= chain && q.Y >= floor;
        if (inside) return q;
        Vector3 best = default;
        float bestD = float.MaxValue;
        // on the sphere, where it is above the floor
        var dir = q - pin;
        float l = dir.Length();
        if (l > 1e-6f)
        {
            var s = pin + dir * (chain / l);
            if (s.Y >= floor) { best = s; bestD = Vector3.DistanceSquared(s, q); }
        }
        // on the floor's disc
        float h = pin.Y - floor;
        if (MathF.Abs(h) <= chain)
        {
            float discR = MathF.Sqrt(chain * chain - h * h);
            var flat = new Vector2(q.X - pin.X, q.Z - pin.Z);
            float fl = flat.Length();
            if (fl > discR) flat *= discR / fl;
            var f = new Vector3(pin.X + flat.X, floor, pin.Z + flat.Y);
            if (Vector3.DistanceSquared(f, q) < bestD) { best = f; bestD = Vector3.DistanceSquared(f, q); }
        }
        return bestD == float.MaxValue ? pin : best;
    }

    static Bounds Shifted(Bounds b, Vector3 by) => new(b.Center + by, b.Size);

    static Vector3 Clamp(Vector3 p, Bounds b) => Vector3.Clamp(p, b.Min, b.Max);

    static float Distance(Bounds b, Vector3 p) => Vector3.Distance(p, Clamp(p, b));

    static string V(Vector3 v) => $"({M(v.X)}, {M(v.Y)}, {M(v.Z)})";
}
