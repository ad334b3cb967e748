namespace Chiselwork.Engine;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's transform.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,
}

/// <summary>The volume particles are emitted from and the directions they leave in (in the system's space).</summary>
public enum ParticleShapeType
{
    /// <summary>From inside a sphere, outwards in every direction.</summary>
    Sphere,
    /// <summary>From inside the front half of a sphere (+z), outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of the shape radius, within the cone angle around +z.</summary>
    Cone,
    /// <summary>From inside a box, along +z.</summary>
    Box,
}

/// <summary>A value picked uniformly between <see cref="min"/> and <see cref="max"/> for each particle (a plain number gives both).</summary>
[Serializable]
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float value) { min = value; max = value; }
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator ParticleRange(float value) => new(value);

    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary>A number of particles emitted at a time after the system starts playing.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>The main settings of a <see cref="ParticleSystem"/>: lifetime, start values, forces, limits.</summary>
[Serializable]
public sealed class ParticleSystemMain
{
    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float duration = 5f;
    /// <summary>Whether emission starts over after <see cref="duration"/>.</summary>
    public bool loop = true;
    /// <summary>Seconds a particle lives.</summary>
    public ParticleRange startLifetime = 1f;
    /// <summary>Speed along the emission direction, world units per second.</summary>
    public ParticleRange startSpeed = 5f;
    /// <summary>Diameter at birth, world units.</summary>
    public ParticleRange startSize = 0.1f;
    public Color startColor = Color.white;
    /// <summary>Multiplier of the standard gravity (0, -9.81, 0) on the particles.</summary>
    public float gravityModifier;
    /// <summary>Fraction of the velocity lost per second (air drag).</summary>
    public float drag;
    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    /// <summary>Starts playing when the system wakes.</summary>
    public bool playOnAwake;
    /// <summary>Size multiplier at birth and at death; the size runs linearly between them.</summary>
    public float sizeAtBirth = 1f, sizeAtDeath = 1f;
    /// <summary>Colour multiplier at birth and at death; the colour runs linearly between them (fade out with a clear end).</summary>
    public Color colorAtBirth = Color.white, colorAtDeath = Color.white;
}

/// <summary>How many particles a playing system emits.</summary>
[Serializable]
public sealed class ParticleSystemEmission
{
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    /// <summary>Bursts at times of each cycle.</summary>
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
}

/// <summary>Where and in which directions particles are emitted.</summary>
[Serializable]
public sealed class ParticleSystemShape
{
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    /// <summary>Radius of the sphere, hemisphere or cone base.</summary>
    public float radius = 0.1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;
    /// <summary>Size of the box.</summary>
    public Vector3 boxSize = Vector3.One;
}
