using Platform.Storage;
using Platform.Tweening;

/// <summary>
/// The throttle-choice panel: offered once, over the first numbered-mode complete panel after its
/// stars and count, and the player's answer stored.
/// </summary>
public sealed class ThrottleOffer(UIManager ui)
{
    /// <summary>Real seconds from the complete panel to the offer (after the stars and the count).</summary>
    public const float OfferDelay = 5.5f;

    private Action? _offer;

    /// <summary>Schedules the offer when the complete panel opens, unless it was made before.</summary>
    public void AfterComplete(int mode)
    {
        if (ui.throttlePanel != null && mode == 3 && !Prefs.HasKey(StoredKeys.ThrottlePanelDisplayed))
            Tweens.DelayedCall(OfferDelay, _offer ??= Offer).SetTarget(ui);
    }

    /// <summary>Stores the chosen throttle kind (1 or 2; anything else keeps the stored one) and that the offer was answered.</summary>
    public void Answer(int num)
    {
        if (num is 1 or 2) Prefs.SetInt(StoredKeys.ThrottleType, num);
        UIManager.throttleChanged = true;
        Time.TimeScale = 1f;
        Prefs.SetInt(StoredKeys.ThrottlePanelDisplayed, 1);
        Prefs.Save();
        ui.throttlePanel?.SetActive(false);
    }

    private void Offer() => ui.throttlePanel?.SetActive(true);
}
