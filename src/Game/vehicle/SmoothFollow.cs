using Platform.Rendering;

/// <summary>Trails the target at its distance and height, with damped yaw and height, looking at it.</summary>
public class SmoothFollow : Behaviour
{
    public Camera? cam;
    public CameraTarget? target;

    /// <summary>Takes a new target and puts the camera behind it once, keeping the camera's height and yaw.</summary>
    public void Init(CameraTarget t)
    {
        target = t;
        var keptHeight = Transform.Position.Y;
        var yaw = Rotation.Euler(0f, Transform.EulerAngles.Y, 0f);
        var back = Vector3.Transform(Rotation.Forward, yaw) * t.distance;
        var p = t.Transform.Position;
        Transform.Position = new Vector3(p.X - back.X, keptHeight, p.Z - back.Z);
    }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        var dt = Time.DeltaTime;
        var t = target.Transform;
        var wantedYaw = t.EulerAngles.Y;
        var wantedHeight = t.Position.Y + target.height;
        var yaw = Mathf.LerpAngle(Transform.EulerAngles.Y, wantedYaw, target.rotationDamping * dt);
        var height = Mathf.Lerp(Transform.Position.Y, wantedHeight, target.heightDamping * dt);
        var back = Vector3.Transform(Rotation.Forward, Rotation.Euler(0f, yaw, 0f)) * target.distance;
        var p = t.Position;
        Transform.Position = new Vector3(p.X - back.X, height, p.Z - back.Z);
        Transform.LookAt(p);
    }
}
