using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A particle effect simulated on the game clock: it emits for <see cref="ParticleMainModule.Duration"/>
/// seconds per cycle (again and again when looping) at its emission rate, moves the particles by their
/// velocity, gravity and the velocity-over-lifetime constants, and lets them die at the end of their
/// lifetime. Particles live in a preallocated array; a running effect allocates nothing. The
/// simulation is seeded, so two runs look the same. The backend draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;
    // Room for many effects, so enabling one mid-level (confetti, rain) does not grow the list.
    private static readonly List<ParticleSystem> _all = new(256);

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private double _emitAccumulator;
    private double _playbackTime;
    private XorShift32 _rng = new(0x9E3779B9u);

    public ParticleMainModule Main { get; } = new();
    public ParticleEmissionModule Emission { get; } = new();
    public ParticleShapeModule Shape { get; } = new();
    public ParticleVelocityOverLifetimeModule VelocityOverLifetime { get; } = new();
    public ParticleRendererModule Renderer { get; } = new();

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => (float)_playbackTime;

    /// <summary>Emitting (started and, unless looping, within its duration).</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Total particles emitted since the last <see cref="Clear"/> (for tuning and tests).</summary>
    public long EmittedCount { get; private set; }

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public static IReadOnlyList<ParticleSystem> AllEnabled => _all;

    /// <summary>Seeds the random numbers (start values, shape positions, range rates).</summary>
    public void SetSeed(uint seed) => _rng = new XorShift32(seed);

    /// <summary>Starts a new cycle (keeping live particles); does nothing while already emitting.</summary>
    public void Play()
    {
        if (IsEmitting) return;
        EnsureCapacity();
        IsEmitting = true;
        _playbackTime = 0;
        _emitAccumulator = 0;
        Burst();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) _count = 0;
    }

    public void Clear()
    {
        _count = 0;
        EmittedCount = 0;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds. The frame update calls it with the frame time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsureCapacity();
        Integrate(dt);
        if (!IsEmitting) return;

        double remaining = dt;
        while (remaining > 0f && IsEmitting)
        {
            double step = Main.Loop ? remaining : Math.Min(remaining, Math.Max(0.0, Main.Duration - _playbackTime));
            if (Emission.Enabled)
            {
                _emitAccumulator += MathF.Max(0f, Emission.RateOverTime.Evaluate(NextFloat())) * step;
                // The tolerance keeps float drift from losing the last particle of a cycle.
                while (_emitAccumulator >= 1.0 - 1e-6)
                {
                    _emitAccumulator -= 1.0;
                    Emit();
                }
            }
            _playbackTime += step;
            remaining -= step;
            if (_playbackTime >= Main.Duration - 1e-6)
            {
                if (Main.Loop)
                {
                    var duration = Math.Max(Main.Duration, 1e-3);
                    _playbackTime = Math.Max(0.0, _playbackTime - duration * Math.Max(1.0, Math.Floor(_playbackTime / duration + 1e-6)));
                    Burst();
                }
                else
                {
                    _playbackTime = Main.Duration;
                    IsEmitting = false;
                }
            }
            if (step <= 0f) break;
        }
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        Main.SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    /// <summary>A particle's velocity (own plus over-lifetime) in world space.</summary>
    public Vector3 WorldVelocity(in Particle p)
    {
        var v = p.Velocity + (VelocityOverLifetime.Enabled ? VelocityOverLifetime.Value : Vector3.Zero);
        return Main.SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformDirection(v) : v;
    }

    protected override void OnEnable()
    {
        _all.Add(this);
        if (Main.PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        _all.Remove(this);
        Stop(clear: true);
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    private void EnsureCapacity()
    {
        var max = Math.Max(0, Main.MaxParticles);
        if (_particles.Length == max) return;
        var resized = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    private void Integrate(float dt)
    {
        var gravity = new Vector3(0, -Gravity * Main.GravityModifier, 0);
        if (Main.SimulationSpace == ParticleSimulationSpace.Local && Main.GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var extra = VelocityOverLifetime.Enabled ? VelocityOverLifetime.Value : Vector3.Zero;
        var damping = Main.Drag > 0f ? MathF.Max(0f, 1f - Main.Drag * dt) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += (p.Velocity + extra) * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void Burst()
    {
        for (var i = 0; i < Emission.BurstCount; i++) Emit();
    }

    private void Emit()
    {
        if (_count >= _particles.Length) return;
        var (position, direction) = SampleShape();
        if (Main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }
        var palette = Main.StartColorPalette;
        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = direction * Main.StartSpeed.Evaluate(NextFloat());
        p.Color = palette is { Length: > 0 } ? palette[(int)(NextFloat() * palette.Length) % palette.Length] : Main.StartColor;
        p.Size = Main.StartSize.Evaluate(NextFloat());
        p.Lifetime = MathF.Max(1e-3f, Main.StartLifetime.Evaluate(NextFloat()));
        p.Age = 0f;
        p.Rotation = NextFloat() * 360f;
        p.Spin = (NextFloat() * 2f - 1f) * Main.StartSpin;
        EmittedCount++;
    }

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        var axis = Shape.Axis.LengthSquared() > 1e-8f ? Vector3.Normalize(Shape.Axis) : Vector3.UnitZ;
        switch (Shape.Type)
        {
            case ParticleShapeType.Sphere:
            {
                var d = RandomUnit();
                return (d * Shape.Radius * MathF.Cbrt(NextFloat()), d);
            }
            case ParticleShapeType.Box:
            {
                var s = Shape.BoxSize;
                var p = new Vector3((NextFloat() - 0.5f) * s.X, (NextFloat() - 0.5f) * s.Y, (NextFloat() - 0.5f) * s.Z);
                return (p, axis);
            }
            case ParticleShapeType.Cone:
            {
                var (u, w) = Perpendiculars(axis);
                var a = NextFloat() * MathF.Tau;
                var r = MathF.Sqrt(NextFloat());
                var radial = u * MathF.Cos(a) + w * MathF.Sin(a);
                var spread = MathF.Tan(Math.Clamp(Shape.Angle, 0f, 89f) * Mathf.Deg2Rad) * r;
                return (radial * Shape.Radius * r, Vector3.Normalize(axis + radial * spread));
            }
            default:
                return (Vector3.Zero, axis);
        }
    }

    private static (Vector3, Vector3) Perpendiculars(Vector3 axis)
    {
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis));
        return (u, Vector3.Cross(axis, u));
    }

    private Vector3 RandomUnit()
    {
        var z = NextFloat() * 2f - 1f;
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float NextFloat() => _rng.NextFloat();
}
