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
}
