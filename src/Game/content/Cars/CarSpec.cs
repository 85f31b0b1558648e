using Platform.Physics;

/// <summary>
/// Everything that makes one car model: body size, mass layout, wheels, suspension, tyres and
/// the drive model's editor values. Lengths in metres, masses in kg, torques in N·m.
/// Front and rear axles sit symmetrically about the body's centre.
/// </summary>
public sealed class CarSpec
{
    public required string Name { get; init; }

    /// <summary>Body box width, height and length (the collider that touches walls and triggers).</summary>
    public required Vector3 BodySize { get; init; }

    /// <summary>Height of the body box's underside above the road at ride height.</summary>
    public float BodyClearance { get; init; } = 0.28f;

    public required float Mass { get; init; }
    public required float Wheelbase { get; init; }
    public required float TrackFront { get; init; }
    public required float TrackRear { get; init; }

    /// <summary>Share of the weight on the front axle (sets the centre of mass along the car).</summary>
    public required float FrontAxleShare { get; init; }

    /// <summary>Centre-of-mass height above the road, a little below a real car's for forgiving handling.</summary>
    public required float ComHeight { get; init; }

    public required float WheelRadius { get; init; }
    public required float WheelMass { get; init; }
    public required float SuspensionDistance { get; init; }

    /// <summary>Static ride height as a fraction of the travel (0 extended, 1 compressed).</summary>
    public float TargetPosition { get; init; } = 0.5f;

    public required float SpringFront { get; init; }
    public required float SpringRear { get; init; }
    public required float DamperFront { get; init; }
    public required float DamperRear { get; init; }

    public WheelFrictionCurve ForwardFriction { get; init; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; init; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Height above the contact where tyre forces act; tall cars use more to roll less.</summary>
    public float ForceAppPointDistance { get; init; } = 0.15f;

    // ---- the drive model's editor values (Car) ----

    /// <summary>Motor torque per front wheel at full gas.</summary>
    public required float EngineMaxTorque { get; init; }

    /// <summary>Brake torque on every wheel; kept below the rear tyres' grip under braking so they do not lock.</summary>
    public required float BrakeTorque { get; init; }

    /// <summary>Body drag the brake heads for (1/s).</summary>
    public float BrakeEffeciency { get; init; } = 0.3f;

    /// <summary>Steering angle at full input, degrees (the bicycle model's angle).</summary>
    public required float MaxSteerAngle { get; init; }

    /// <summary>Fastest change of a wheel's steering angle, degrees per second.</summary>
    public float SteerSensitivity { get; init; } = 90f;

    /// <summary>Speed cap, m/s.</summary>
    public required float MaxSpeed { get; init; }

    /// <summary>Body colour of the model.</summary>
    public Color Paint { get; init; } = Color.White;

    /// <summary>Centre of mass in the car's space (origin on the road under the body's centre).</summary>
    public Vector3 CenterOfMass => new(0f, ComHeight, -Wheelbase / 2f + FrontAxleShare * Wheelbase);

    /// <summary>Wheel collider centre height: where the wheel sits at full compression.</summary>
    public float WheelCenterHeight => WheelRadius + SuspensionDistance * (1f - TargetPosition);

    /// <summary>Radius of the rear axle's circle at full steer (bicycle model).</summary>
    public float TurningRadius => Wheelbase / MathF.Tan(MaxSteerAngle * MathF.PI / 180f);
}
