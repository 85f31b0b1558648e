/// <summary>
/// A trigger volume that brings up the rain button and its hint and freezes the car until the
/// button is pressed, which starts the rain (give the level a rain "weather" with "fromStart": false).
/// </summary>
public sealed class RainTriggerTemplate : LevelTemplate
{
    public const string Id = "rainTrigger";
    private static readonly TemplateOption[] _options = { TemplateOption.Size3(true, "width, height and length of the trigger volume") };

    public RainTriggerTemplate() : base(Id) { }

    public override TemplateRole Role => TemplateRole.Volume;
    public override string Description => "trigger volume: shows the rain button and freezes the car until it is pressed";
    public override IReadOnlyList<TemplateOption> Options => _options;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.Trigger(level, "RainTrigger", Tag, SizeOf(data));
        var trigger = go.AddComponent<TriggerPlayEffect>();
        var prompt = new GameObject("RainPrompt", go.Transform);
        prompt.SetActive(false);
        prompt.AddComponent<RainPrompt>();
        trigger._fadeInPanel = prompt;
        return go;
    }
}
