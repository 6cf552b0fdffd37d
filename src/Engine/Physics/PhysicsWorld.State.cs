using System.Globalization;
using Engine.Core;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Feeds every registered body's simulated pose, velocities and activity into <paramref name="hash"/>, in
    /// registration order (the same for two runs of the same input).
    /// </summary>
    public void HashState(ref StateHash hash)
    {
        hash.Add(_bodies.Count);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            if (body == null) { hash.Add(false); continue; }
            hash.Add(true);
            hash.Add(body.Position.ToN());
            hash.Add(body.Orientation.ToN());
            hash.Add(body.Velocity.ToN());
            hash.Add(body.AngularVelocity.ToN());
            hash.Add(body.IsActive);
        }
    }

    /// <summary>
    /// What <see cref="HashState"/> reads, one body a line in the same order, with its object's name and floats in
    /// round-trip form, so two runs' dumps can be compared line by line to find where they part.
    /// </summary>
    public void DumpState(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine($"bodies {_bodies.Count}");
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) { w.WriteLine($"  {i} {rb.GameObject.Name}: none"); continue; }
            var p = body.Position; var q = body.Orientation; var v = body.Velocity; var a = body.AngularVelocity;
            w.WriteLine(string.Create(inv,
                $"  {i} {rb.GameObject.Name}: p {p.X:R} {p.Y:R} {p.Z:R} q {q.X:R} {q.Y:R} {q.Z:R} {q.W:R} v {v.X:R} {v.Y:R} {v.Z:R} w {a.X:R} {a.Y:R} {a.Z:R} {(body.IsActive ? "active" : "asleep")}"));
        }
    }
}
