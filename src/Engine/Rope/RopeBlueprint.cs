namespace Engine.Rope;

/// <summary>How a rope is built: its path, the spacing and size of its particles and their mass.</summary>
public sealed class RopeBlueprint
{
    public RopePath Path = new();
    /// <summary>Distance between neighbouring particles when built (metres).</summary>
    public float Resolution = 0.1f;
    /// <summary>Particle radius: the rope's thickness for collisions and drawing is twice this.</summary>
    public float ParticleRadius = 0.03f;
    /// <summary>Mass of one particle (kg); light compared with what hangs on the rope.</summary>
    public float ParticleMass = 0.01f;
}

/// <summary>A named set of particles of a built rope; the rope makes one group per control point, in path order.</summary>
public sealed class RopeParticleGroup
{
    internal RopeParticleGroup(string name, int[] particles)
    {
        Name = name;
        ParticleIndices = particles;
    }

    public string Name { get; }
    public IReadOnlyList<int> ParticleIndices { get; }
}
