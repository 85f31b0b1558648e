/// <summary>
/// Where a parking slot's four side triggers go. Each is a thin box just inside the driven car's
/// body outline (as it stands centred in the slot), <see cref="Tolerance"/> in from the body's side:
/// the car holds a side trigger only while its body reaches past it, so it holds all four only
/// while it stands within <see cref="Tolerance"/> of the centre along both axes. Turning the car
/// widens its outline, so headings a few degrees off still count; a car half out never does.
/// </summary>
public static class SlotTriggerLayout
{
    /// <summary>How far off centre (m) a car may stand and still count as parked.</summary>
    public const float Tolerance = 0.3f;

    /// <summary>Thickness of a side trigger (m).</summary>
    public const float Thickness = 0.2f;

    /// <summary>Height of the triggers above the road; reaches every car's body.</summary>
    public const float Height = 1.2f;

    /// <summary>Side triggers stay at least this far from the slot's centre line, so one can never hold both sides.</summary>
    public const float MinInset = 0.1f;

    public readonly record struct Box(Vector3 Center, Vector3 Size);

    /// <summary>Left, right, front, back boxes in the slot's space for a slot of <paramref name="slot"/> (w, l).</summary>
    public static (Box Left, Box Right, Box Front, Box Back) Compute(Vector2 slot, Vector2 carFootprint)
    {
        var halfW = slot.X / 2f;
        var halfL = slot.Y / 2f;
        var dx = Math.Clamp(carFootprint.X / 2f - Tolerance, MinInset, MathF.Max(MinInset, halfW - Thickness));
        var dz = Math.Clamp(carFootprint.Y / 2f - Tolerance, MinInset, MathF.Max(MinInset, halfL - Thickness));
        // The side strips span the middle of the car's length (and the end strips the middle of its width),
        // a part of the body that stays over them however the car stands within the tolerance.
        var spanZ = MathF.Max(0.2f, MathF.Min(2f * dz, carFootprint.Y - 2f * Tolerance));
        var spanX = MathF.Max(0.2f, MathF.Min(2f * dx, carFootprint.X - 2f * Tolerance));
        var y = Height / 2f;
        var side = new Vector3(Thickness, Height, spanZ);
        var end = new Vector3(spanX, Height, Thickness);
        return (
            new Box(new Vector3(-dx - Thickness / 2f, y, 0f), side),
            new Box(new Vector3(dx + Thickness / 2f, y, 0f), side),
            new Box(new Vector3(0f, y, dz + Thickness / 2f), end),
            new Box(new Vector3(0f, y, -dz - Thickness / 2f), end));
    }
}
