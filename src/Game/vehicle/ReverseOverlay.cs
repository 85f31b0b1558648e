namespace CarController;

/// <summary>What the gear controls need of the gameplay screen: showing or hiding the reverse overlay (and rear view).</summary>
public interface IReverseOverlay
{
    void ShowReverseUI();
    void HideReverseUI();
}

/// <summary>The screen controller registers itself here; the gear controls skip the overlay step when none is registered.</summary>
public static class ReverseOverlay
{
    public static IReverseOverlay? Current { get; set; }
}
