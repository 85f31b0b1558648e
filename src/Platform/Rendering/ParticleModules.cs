using System.Numerics;

namespace Platform.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object (confetti in front of the camera).</summary>
    Local,
    /// <summary>Particles stay where they were emitted (rain, dust).</summary>
    World,
}

public enum ParticleShapeType
{
    Point,
    Sphere,
    Box,
    Cone,
}

public enum ParticleRenderMode
{
    /// <summary>Square quads facing the camera, spun by their rotation.</summary>
    Billboard,
    /// <summary>Quads stretched along their velocity (rain streaks).</summary>
    Stretched,

    /// <summary>One-pixel lines along their velocity, as long as a stretched quad: many fine streaks cheaply.</summary>
    Line,
}

/// <summary>Cycle and start values of each particle.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Length of one emission cycle in seconds (the effect's running length).</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxValue StartLifetime { get; set; } = new(5f);
    public MinMaxValue StartSpeed { get; set; } = new(5f);
    public MinMaxValue StartSize { get; set; } = new(0.2f);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle starts with one of these colours instead of <see cref="StartColor"/> (confetti).</summary>
    public Color[]? StartColorPalette { get; set; }

    /// <summary>Random spin in degrees per second, ± this much.</summary>
    public float StartSpin { get; set; }

    /// <summary>Multiplier of gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Drag on particle velocity per second (0 none): confetti flutters down slowly.</summary>
    public float Drag { get; set; }

    public int MaxParticles { get; set; } = 1000;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
}

public sealed class ParticleEmissionModule
{
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second: a constant, or a range drawn anew each frame.</summary>
    public MinMaxValue RateOverTime { get; set; } = new(10f);

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get; set; }
}

/// <summary>Where particles start and which way they fly (along <see cref="Axis"/>, local space).</summary>
public sealed class ParticleShapeModule
{
    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;
    public float Radius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    public Vector3 Axis { get; set; } = new(0, 0, 1);
}

/// <summary>A constant velocity per axis added to every particle's own (wind).</summary>
public sealed class ParticleVelocityOverLifetimeModule
{
    public bool Enabled { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public Vector3 Value => new(X, Y, Z);
}

public sealed class ParticleRendererModule
{
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Streak length per unit of speed, for <see cref="ParticleRenderMode.Stretched"/> and <see cref="ParticleRenderMode.Line"/>.</summary>
    public float VelocityScale { get; set; } = 0.04f;

    /// <summary>Particles fade out over this last fraction of their life.</summary>
    public float FadeOut { get; set; } = 0.25f;
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float Spin;
}
