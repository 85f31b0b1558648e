/*
 * Holds one shared CarSpec per car, built once when the class is initialised, and looks them up by
 * position. CarFactory.Build copies a spec's numbers onto the components of a new car, and values
 * left out here take CarSpec's defaults. The numbers depend on each other: a change of mass, axle
 * share or wheel radius shifts ride frequency, launch and braking unless springs, dampers and
 * torques follow.
 */
using Platform.Physics;

/// <summary>
/// The four cars, in the garage's order (index = <see cref="CarSelection.currentIndex"/>).
/// Masses, layouts, springs (ride 1.3–2.4 Hz) and dampers (ζ 0.45–0.6) follow real cars of each
/// kind; torques give 2.6–4.5 m/s² launches; brakes stop at about 0.5 g without locking the rears.
/// All are front-driven: the drive model turns and drives the front wheels only.
/// </summary>
public static class CarCatalog
{
    /// <summary>
    /// Launch is two driven wheels' torque over radius and mass: 2 × 535 / 0.31 / 1150 ≈ 3.0 m/s².
    /// Braking uses all four: 4 × 420 / 0.31 / 1150 ≈ 4.7 m/s².
    /// </summary>
    public static readonly CarSpec Hatchback = new()
    {
        Name = "Hatchback",
        BodySize = new Vector3(1.74f, 1.2f, 4.05f),
        Mass = 1150f,
        Wheelbase = 2.55f,
        TrackFront = 1.50f,
        TrackRear = 1.48f,
        FrontAxleShare = 0.61f,
        ComHeight = 0.45f,
        WheelRadius = 0.31f,
        WheelMass = 18f,
        SuspensionDistance = 0.20f,
        SpringFront = 31200f,
        SpringRear = 25600f,
        DamperFront = 3300f,
        DamperRear = 2400f,
        EngineMaxTorque = 535f,
        BrakeTorque = 420f,
        MaxSteerAngle = 35f,
        SteerSensitivity = 100f,
        MaxSpeed = 22f,
        Paint = new Color(0.85f, 0.2f, 0.15f),
    };

    /// <summary>
    /// At 36° full steer the 2.80 m wheelbase gives a TurningRadius of about 3.85 m.
    /// </summary>
    public static readonly CarSpec Saloon = new()
    {
        Name = "Saloon",
        BodySize = new Vector3(1.82f, 1.25f, 4.75f),
        Mass = 1450f,
        Wheelbase = 2.80f,
        TrackFront = 1.56f,
        TrackRear = 1.56f,
        FrontAxleShare = 0.57f,
        ComHeight = 0.45f,
        WheelRadius = 0.32f,
        WheelMass = 20f,
        SuspensionDistance = 0.22f,
        SpringFront = 32000f,
        SpringRear = 31500f,
        DamperFront = 3270f,
        DamperRear = 2820f,
        EngineMaxTorque = 700f,
        BrakeTorque = 600f,
        MaxSteerAngle = 36f,
        SteerSensitivity = 90f,
        MaxSpeed = 24f,
        Paint = new Color(0.2f, 0.35f, 0.75f),
    };

    /// <summary>
    /// The rear springs are stiffer although the front carries 57 % of the weight: about 1.3 Hz in
    /// front, 1.8 Hz behind. TargetPosition 0.45 puts the wheel colliders at 0.38 + 0.28 × 0.55 =
    /// 0.534 m.
    /// </summary>
    public static readonly CarSpec Pickup = new()
    {
        Name = "Pickup",
        BodySize = new Vector3(1.90f, 1.45f, 5.35f),
        BodyClearance = 0.38f,
        Mass = 2100f,
        Wheelbase = 3.10f,
        TrackFront = 1.62f,
        TrackRear = 1.62f,
        FrontAxleShare = 0.57f,
        ComHeight = 0.62f,
        WheelRadius = 0.38f,
        WheelMass = 28f,
        SuspensionDistance = 0.28f,
        TargetPosition = 0.45f,
        SpringFront = 39900f,
        SpringRear = 57800f,
        DamperFront = 4400f,
        DamperRear = 4600f,
        ForceAppPointDistance = 0.25f,
        EngineMaxTorque = 1040f,
        BrakeTorque = 1000f,
        MaxSteerAngle = 34f,
        SteerSensitivity = 80f,
        MaxSpeed = 20f,
        Paint = new Color(0.25f, 0.45f, 0.3f),
    };

    /// <summary>
    /// Replaces the default friction curves in both directions. A 0.52 front share puts the centre
    /// of mass only 0.05 m ahead of the body's centre.
    /// </summary>
    public static readonly CarSpec Sports = new()
    {
        Name = "Sports",
        BodySize = new Vector3(1.85f, 1.05f, 4.45f),
        BodyClearance = 0.22f,
        Mass = 1350f,
        Wheelbase = 2.50f,
        TrackFront = 1.58f,
        TrackRear = 1.56f,
        FrontAxleShare = 0.52f,
        ComHeight = 0.40f,
        WheelRadius = 0.33f,
        WheelMass = 20f,
        SuspensionDistance = 0.12f,
        SpringFront = 61900f,
        SpringRear = 79800f,
        DamperFront = 5370f,
        DamperRear = 6350f,
        ForwardFriction = new WheelFrictionCurve(0.2f, 1f, 0.6f, 0.75f, 1.1f),
        SidewaysFriction = new WheelFrictionCurve(0.12f, 1f, 0.4f, 0.8f, 1.1f),
        EngineMaxTorque = 850f,
        BrakeTorque = 700f,
        MaxSteerAngle = 32f,
        SteerSensitivity = 110f,
        MaxSpeed = 25f,
        Paint = new Color(0.95f, 0.75f, 0.1f),
    };

    /// <summary>
    /// Must stay below the four specs: static fields initialise in textual order, so placed above
    /// them it would hold nulls. Its order is the index callers use.
    /// </summary>
    private static readonly CarSpec[] _all = { Hatchback, Saloon, Pickup, Sports };

    public static int Count => _all.Length;

    /// <summary>
    /// Valid from 0 to Count - 1; any other index throws IndexOutOfRangeException.
    /// </summary>
    public static CarSpec Get(int index) => _all[index];
}
