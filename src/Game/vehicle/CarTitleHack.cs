/// <summary>Keeps a title turned to face away from the camera, easing round at 7 per second.</summary>
public class CarTitleHack : Behaviour
{
    public Transform? camera;

    protected override void Update()
    {
        if (camera == null) return;
        var d = Transform.Position - camera.Position;
        d = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        var look = Rotation.LookRotation(d);
        var t = MathF.Min(7f * Time.DeltaTime, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, look, t));
    }
}
