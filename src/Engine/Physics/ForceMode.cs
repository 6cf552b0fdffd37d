namespace Engine.Physics;

/// <summary>How a force passed to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the next step, scaled by mass (N).</summary>
    Force = 0,
    /// <summary>An instant impulse, scaled by mass (N·s).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, independent of mass (m/s).</summary>
    VelocityChange = 2,
    /// <summary>Continuous acceleration over the next step, independent of mass (m/s²).</summary>
    Acceleration = 5,
}
