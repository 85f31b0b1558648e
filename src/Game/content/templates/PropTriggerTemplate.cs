using Platform.Animation;

/// <summary>
/// A trigger volume that plays a move on the props it names when the car drives in, and can hold
/// the car still while they play.
/// </summary>
public sealed class PropTriggerTemplate : LevelTemplate
{
    public const string Id = "propTrigger";

    private static readonly TemplateOption[] _options =
    {
        TemplateOption.Size3(true, "width, height and length of the trigger volume"),
        TemplateOption.Refs("props", "the objects that play the move"),
        TemplateOption.Choice("animation", "tipOver", PropTweens.Names, "the move the props play"),
        TemplateOption.Flag("holdCar", false, "hold the car still for 3 s and withhold control 3 s more"),
    };

    public PropTriggerTemplate() : base(Id) { }

    public override TemplateRole Role => TemplateRole.Volume;
    public override string Description => "trigger volume: the car driving in plays the named props' move, optionally holding the car";
    public override IReadOnlyList<TemplateOption> Options => _options;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.Trigger(level, "PropTrigger", Tag, SizeOf(data));
        var trigger = go.AddComponent<PropAnimations>();
        trigger.isCarStop = data.Flag("holdCar");
        return go;
    }

    public override void Link(LevelObjectData data, GameObject built, LevelBuild level)
    {
        var ids = data.Refs("props");
        var props = level.GetAll(ids);
        var animators = new List<Animator>(props.Length);
        for (var i = 0; i < props.Length; i++)
        {
            // A prop named by two triggers keeps the move it got first.
            var animator = props[i].GetComponent<Animator>();
            if (animator == null)
            {
                animator = props[i].AddComponent<Animator>();
                animator.Definition = PropTweens.For(data.Choice("animation"), props[i].Transform);
            }
            else if (animator.Definition?.StateIndex(PropAnimations.PlayState) is not >= 0)
            {
                // An object with a move of its own (a barrier's boom) cannot play a prop move as well.
                Log.Warning("{0}: propTrigger prop \"{1}\" already has a move of its own; it does not play \"{2}\"", level.Data.FileName, ids[i], data.Choice("animation"));
                continue;
            }
            animators.Add(animator);
        }
        built.GetComponent<PropAnimations>()!._anim = animators.ToArray();
    }
}
