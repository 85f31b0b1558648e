/// <summary>
/// The object templates a level file may use, and which options each one takes. An option a
/// template does not list is an error in the file, not something silently ignored.
/// </summary>
public static class LevelTemplates
{
    public const string Cone = "cone";
    public const string LongBarrier = "longBarrier";
    public const string ConcreteBarrier = "concreteBarrier";
    public const string ColorBarrier = "colorBarrier";
    public const string Pole = "pole";
    public const string Barrel = "barrel";
    public const string Container = "container";
    public const string Wall = "wall";
    public const string Finish = "finish";
    public const string ObstacleTrigger = "obstacleTrigger";
    public const string ParkingSlot = "parkingSlot";
    public const string Checkpoint = "checkpoint";

    /// <summary>How a template's "size" is given: not at all, [w, l] or [w, h, l].</summary>
    public enum SizeKind
    {
        None,
        WidthLength,
        WidthHeightLength,
    }

    public sealed record Info(string Name, SizeKind Size, bool SizeRequired, bool HasLists, bool DefaultActive = true);

    private static readonly Dictionary<string, Info> _all = new(StringComparer.Ordinal)
    {
        [Cone] = new(Cone, SizeKind.None, false, false),
        [LongBarrier] = new(LongBarrier, SizeKind.None, false, false),
        [ConcreteBarrier] = new(ConcreteBarrier, SizeKind.None, false, false),
        [ColorBarrier] = new(ColorBarrier, SizeKind.None, false, false),
        [Pole] = new(Pole, SizeKind.None, false, false),
        [Barrel] = new(Barrel, SizeKind.None, false, false),
        [Container] = new(Container, SizeKind.None, false, false),
        [Wall] = new(Wall, SizeKind.WidthHeightLength, true, false),
        [Finish] = new(Finish, SizeKind.WidthHeightLength, true, false),
        [ObstacleTrigger] = new(ObstacleTrigger, SizeKind.WidthHeightLength, true, false),
        [ParkingSlot] = new(ParkingSlot, SizeKind.WidthLength, true, true),
        [Checkpoint] = new(Checkpoint, SizeKind.None, false, false),
    };

    public static bool TryGet(string name, out Info info) => _all.TryGetValue(name, out info!);

    /// <summary>Template names, for error messages and the docs.</summary>
    public static IEnumerable<string> Names => _all.Keys;
}
