using System.Numerics;
namespace Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One pointer this frame: a finger, or the mouse while its left button is down (id 0).</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    public int FingerId { get; }

    /// <summary>Window pixels from the top left.</summary>
    public Vector2 Position { get; }

    public Vector2 DeltaPosition { get; }
    public TouchPhase Phase { get; }
}
