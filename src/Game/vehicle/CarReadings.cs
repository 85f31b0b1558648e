using Platform.Physics;

/// <summary>
/// What the driving controls read of a car: its speed from the rigid body on the car's object and its
/// speed cap. The drive model's own speed cap field takes over here once it has one.
/// </summary>
public static class CarReadings
{
    /// <summary>Speed cap assumed for a car (length units per second).</summary>
    public const float DefaultMaxSpeed = 50f;

    public static float Speed(Car? car)
    {
        if (car == null || car.IsDestroyed) return 0f;
        var body = car.GetComponent<Rigidbody>();
        return body == null ? 0f : body.Velocity.Length();
    }

    public static float MaxSpeed(Car? car) => DefaultMaxSpeed;
}
