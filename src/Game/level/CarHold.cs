using Platform.Physics;

/// <summary>
/// Holding the car still for a scripted moment and handing it back: its body frozen in place or
/// freed with a drag, the driver's control and pedals go through the screen controller.
/// </summary>
public static class CarHold
{
    /// <summary>Drag of a held car, so it cannot creep while frozen.</summary>
    public const float HoldDrag = 13000f;

    /// <summary>Velocity and spin zeroed, the drag set, and frozen in place (<paramref name="frozen"/>) or handed back to the physics.</summary>
    public static void StopVehicle(Rigidbody? body, bool frozen, float drag)
    {
        if (body == null || body.IsDestroyed) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Drag = drag;
        body.IsKinematic = frozen;
    }

    /// <summary>The driven car's body when one is placed, else <paramref name="current"/>.</summary>
    public static Rigidbody? CarBody(Rigidbody? current)
    {
        var car = Temp.Car;
        return car != null && !car.IsDestroyed && car.GetComponent<Rigidbody>() is { } body ? body : current;
    }
}
