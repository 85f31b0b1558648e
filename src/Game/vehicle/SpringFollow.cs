/// <summary>Pulls the camera towards a point behind the target with a critically damped spring.</summary>
public class SpringFollow : Behaviour
{
    public float m_Height;
    public float m_MaxSpeed;
    public float m_Damping;
    public float rotationDamping = 700f;
    public float distance = 4f;
    public Vector3 velocity;
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        var dt = Time.DeltaTime;
        var yaw = Mathf.LerpAngle(Transform.EulerAngles.Y, target.EulerAngles.Y, rotationDamping * dt);
        var back = Vector3.Transform(Rotation.Forward, Rotation.Euler(0f, yaw, 0f)) * distance;
        var p = target.Position;
        var aim = new Vector3(p.X - back.X, p.Y + m_Height, p.Z - back.Z);

        var speed = velocity.Length();
        // The cap acts on the velocity carried over from the last frame, before the spring adds
        // its pull; a cap of zero or less restarts each frame from rest.
        if (speed > m_MaxSpeed) velocity = m_MaxSpeed <= 0f || speed <= 0f ? Vector3.Zero : velocity * (m_MaxSpeed / speed);

        var k = m_Damping;
        var x = Transform.Position - aim;
        var denominator = (1f + k * dt) * (1f + k * dt);
        // Implicit step of a spring with stiffness k² and damping 2k, so long frames do not make
        // it blow up. From rest, 1 m off with k = 10 and dt = 0.02: -2 / 1.44, about -1.39 m/s.
        velocity = (velocity - dt * k * (k * x)) / denominator;
        Transform.Position += velocity * dt;
        Transform.LookAt(p);
    }
}
