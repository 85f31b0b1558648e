/// <summary>Bobs a marker between its start height and <see cref="maxPos"/> at about 0.8 units per second.</summary>
public class AnimationDirection : Behaviour
{
    public float maxPos;
    public float yPos;
    public float valueToMove;
    public float yPosMove;

    protected override void Start()
    {
        yPos = Transform.Position.Y;
        valueToMove = 0.8f;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        var y = p.Y;
        if (y >= maxPos) valueToMove = -valueToMove;
        else if (y <= yPos) valueToMove = MathF.Abs(valueToMove);
        yPosMove += valueToMove;
        yPosMove = y + (yPosMove - y) * Mathf.Clamp01(Time.DeltaTime);
        Transform.Position = new Vector3(p.X, yPosMove, p.Z);
    }
}
