namespace Platform.Physics;

/// <summary>Told when another collider enters a trigger this object takes part in.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told when another collider leaves a trigger this object takes part in (also when it is disabled or destroyed inside).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Told when this object starts touching another collider.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Told when this object stops touching another collider.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
