namespace Platform;

/// <summary>The stages of one frame, in the order they run.</summary>
public enum FrameStage
{
    Input,
    Fixed,
    Update,
    Routines,
    LateUpdate,
    Render,
    EndOfFrame,
}
