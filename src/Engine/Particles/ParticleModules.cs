namespace Kelva.Engine;

public enum ParticleSystemRenderMode { Billboard, Stretch, HorizontalBillboard, VerticalBillboard, Mesh }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemShapeType { Sphere, Cone }

/// <summary>Timing and the values each particle starts with.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public float simulationSpeed = 1f;
    /// <summary>Downward acceleration in units per second squared times 9.81.</summary>
    public float gravityModifier;
}

[Serializable]
public struct ParticleBurst(float time, int count)
{
    public float time = time;
    public int count = count;
}

[Serializable]
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while the system emits.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    public void SetBursts(params ParticleBurst[] b) { bursts.Clear(); bursts.AddRange(b); }
}

[Serializable]
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees, around the object's forward axis.</summary>
    public float angle = 25f;
    public float radius = 0f;
}

[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplier of the start size over normalised age 0..1.</summary>
    public AnimationCurve size = AnimationCurve.Linear(0, 1, 1, 1);
}

[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplier of the start colour, from birth to death.</summary>
    public Color from = Color.white;
    public Color to = new(1, 1, 1, 0);

    public Color Evaluate(float t) => Color.Lerp(from, to, t);
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public Color startColor;
    public float age;
    public float lifetime;

    public readonly float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
}
