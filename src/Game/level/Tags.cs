/// <summary>Every tag the game's objects carry; the collision rules and the set-up compare against these.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Ground = "Ground";
    public const string Cone = "Con";
    public const string Pole = "Pol";
    public const string LongBarrier = "LongBarrier";
    public const string ConcreteBarrier = "ConcreteBarrier";
    public const string ColorBarrier = "ColorBarrier";
    public const string Barrel = "Barrel";
    public const string Container = "Container";
    public const string Finish = "Finish";
    public const string ObstacleLayer = "ObstacleLayer";
    public const string ParkedCar = "ParkedCar";
    public const string Kerb = "Kerb";
}
