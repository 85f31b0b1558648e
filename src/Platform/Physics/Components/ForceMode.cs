namespace Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next fixed step.</summary>
    Force,

    /// <summary>m/s², applied over the next fixed step regardless of mass.</summary>
    Acceleration,

    /// <summary>N·s, an instantaneous change of momentum.</summary>
    Impulse,

    /// <summary>m/s, an instantaneous change of velocity regardless of mass.</summary>
    VelocityChange,
}
