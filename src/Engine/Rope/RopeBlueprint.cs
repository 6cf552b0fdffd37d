namespace Engine.Rope;

/// <summary>How a rope is built: its path, the spacing and size of its particles and their mass.</summary>
public sealed class RopeBlueprint
{
    RopePath _path = new();
    float _resolution = 0.1f;
    float _particleRadius = 0.03f;
    float _particleMass = 0.01f;

    public RopePath Path { get => _path; set => _path = value ?? new RopePath(); }
    /// <summary>Distance between neighbouring particles when built (metres).</summary>
    public float Resolution { get => _resolution; set => _resolution = value; }
    /// <summary>Particle radius: the rope's thickness for collisions and drawing is twice this.</summary>
    public float ParticleRadius { get => _particleRadius; set => _particleRadius = MathF.Max(0f, value); }
    /// <summary>Mass of one particle (kg); light compared with what hangs on the rope.</summary>
    public float ParticleMass { get => _particleMass; set => _particleMass = MathF.Max(1e-6f, value); }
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
