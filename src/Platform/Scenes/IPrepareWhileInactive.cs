namespace Platform;

/// <summary>A behaviour that can build at load, while its object is still hidden, what its first enabling would build.</summary>
internal interface IPrepareWhileInactive
{
    void PrepareWhileInactive();
}
