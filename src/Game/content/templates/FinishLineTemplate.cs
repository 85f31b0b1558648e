/*
 * Builds a finish trigger with chequers across its width, then gives it the objects to switch.
 * Build attaches the FinishlineTrigger; Link has to run later, because it fetches that component
 * and looks up ids that must already be built. The event captures the resolved object arrays, so
 * no id is looked up at the crossing.
 */
using Platform.UI;

/// <summary>
/// A painted finish line whose trigger stops the car on the first crossing and switches its lists
/// (say, an inactive "finish" volume that then completes the level, or a panel).
/// </summary>
public sealed class FinishLineTemplate : LevelTemplate
{
    public const string Id = "finishLine";

    private static readonly TemplateOption[] _options =
    {
        TemplateOption.Size3(true, "width, height and length of the trigger volume"),
        TemplateOption.Refs("toActive", "switched on when the car crosses").SwitchingOn(),
        TemplateOption.Refs("toDeActive", "switched off when the car crosses"),
    };

    public FinishLineTemplate() : base(Id) { }

    public override TemplateRole Role => TemplateRole.Volume;
    public override bool MustLieOnGround => true;
    public override string Description => "finish line: the first crossing stops the car and switches its lists";
    public override IReadOnlyList<TemplateOption> Options => _options;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var size = SizeOf(data);
        var go = TemplateParts.Trigger(level, "FinishLine", Tag, size);
        TemplateParts.Chequers(go.Transform, size.X, 2);
        go.AddComponent<FinishlineTrigger>();
        return go;
    }

    public override void Link(LevelObjectData data, GameObject built, LevelBuild level)
    {
        var on = level.GetAll(data.Refs("toActive"));
        var off = level.GetAll(data.Refs("toDeActive"));
        // With both lists empty no event is assigned, and _onTriggerEvent keeps whatever value the
        // component gave it.
        if (on.Length == 0 && off.Length == 0) return;
        var e = new UiEvent();
        e.AddListener(() =>
        {
            // Switching on comes first, so an object named in both lists ends up inactive.
            foreach (var o in on) o.SetActive(true);
            foreach (var o in off) o.SetActive(false);
        });
        built.GetComponent<FinishlineTrigger>()!._onTriggerEvent = e;
    }
}
