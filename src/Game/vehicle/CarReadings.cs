/// <summary>What the driving controls read of a car: its body's speed and its speed cap.</summary>
public static class CarReadings
{
    public static float Speed(Car? car)
    {
        if (car == null || car.IsDestroyed) return 0f;
        var body = car._rigidbody ?? car.GetComponent<Platform.Physics.Rigidbody>();
        return body == null ? 0f : body.Velocity.Length();
    }

    public static float MaxSpeed(Car? car) => car == null || car.maxSpeed <= 0f ? 50f : car.maxSpeed;
}
