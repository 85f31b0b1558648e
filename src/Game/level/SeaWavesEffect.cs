using Platform.Rendering;

/// <summary>Makes a sea surface drift by scrolling its material's texture; disabled, the texture rests at offset 0.</summary>
public class SeaWavesEffect : Behaviour
{
    public Material? seaMaterial;

    /// <summary>Texture units per second in X and Y.</summary>
    public Vector2 speed = new(0.02f, 0.01f);

    /// <summary>The drift so far; kept while disabled, so the drift goes on from there.</summary>
    public Vector2 offset = Vector2.Zero;

    // PERF: runs every frame; vector maths only.
    protected override void Update()
    {
        offset += speed * Time.DeltaTime;
        if (seaMaterial != null) seaMaterial.MainTextureOffset = offset;
    }

    protected override void OnDisable()
    {
        if (seaMaterial != null) seaMaterial.MainTextureOffset = Vector2.Zero;
    }
}
