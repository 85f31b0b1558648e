/// <summary>A mode-1 respawn point: the car takes its position and heading.</summary>
public sealed class CheckpointTemplate : LevelTemplate
{
    public const string Id = "checkpoint";

    public CheckpointTemplate() : base(Id) { }

    public override TemplateRole Role => TemplateRole.Marker;
    public override string Description => "mode-1 respawn point; the car takes its position and heading";

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = new GameObject("Checkpoint", level.Group.Transform);
        // The list holds the transform itself, not a copy of its position, so the placing the
        // caller does after Build returns shows through it. Entries follow the order of Build
        // calls.
        level.Checkpoints.Add(go.Transform);
        return go;
    }
}
