/// <summary>
/// A trigger volume that relays to a barrier as its entry or exit trigger, in place of the barrier's
/// own: an entry far ahead of the boom, or an exit further down the road.
/// </summary>
public sealed class RelayTriggerTemplate : LevelTemplate
{
    public const string Id = "relayTrigger";
    private static readonly string[] _roles = { "entry", "exit" };

    private static readonly TemplateOption[] _options =
    {
        TemplateOption.Size3(true, "width, height and length of the trigger volume"),
        TemplateOption.Ref("barrier", BarrierTemplate.Id, true, "the barrier this trigger relays to"),
        TemplateOption.Choice("role", "entry", _roles, "entry: opens the barrier; exit: closes it once the car has left this volume"),
    };

    public RelayTriggerTemplate() : base(Id) { }

    public override TemplateRole Role => TemplateRole.Volume;
    public override string Description => "trigger volume relaying entries and exits to a barrier as its entry or exit trigger";
    public override IReadOnlyList<TemplateOption> Options => _options;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.Trigger(level, "RelayTrigger", Tag, SizeOf(data));
        go.AddComponent<TriggerObj>();
        return go;
    }

    public override void Link(LevelObjectData data, GameObject built, LevelBuild level)
    {
        var barrier = level.Get(data.Ref("barrier")!).GetComponent<BarrierTriggerObj>()!;
        var relay = built.GetComponent<TriggerObj>()!;
        if (data.Choice("role") == "entry") barrier._EntryCollider = relay;
        else barrier._ExitCollider = relay;
    }
}
