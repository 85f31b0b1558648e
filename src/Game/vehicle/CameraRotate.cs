/// <summary>After a second of idling, orbits its object around <see cref="targetObject"/> at <see cref="DegreesPerSecond"/>.</summary>
public class CameraRotate : Behaviour
{
    public const float DegreesPerSecond = 25f;
    public const float IdleSeconds = 1f;

    public Transform? targetObject;
    public float idleTimer;

    protected override void Update()
    {
        idleTimer += Time.DeltaTime;
        if (idleTimer <= IdleSeconds || targetObject == null) return;
        Transform.RotateAround(targetObject.Position, Rotation.Up, DegreesPerSecond * Time.DeltaTime);
    }
}
