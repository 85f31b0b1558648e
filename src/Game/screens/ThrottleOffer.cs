using Platform.Storage;

/// <summary>
/// The throttle-choice panel: offered once, over the first numbered-mode complete panel after its
/// stars and count, and the player's answer stored.
/// </summary>
public sealed class ThrottleOffer(UIManager ui)
{
    /// <summary>Real seconds from the complete panel to the offer (after the stars and the count).</summary>
    public const float OfferDelay = 5.5f;

    private readonly OfferLater _later = new(ui);

    /// <summary>Schedules the offer when the complete panel opens, unless it was made before.</summary>
    public void AfterComplete(int mode)
    {
        if (WillOffer(ui, mode))
            ui.StartRoutine(_later);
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

    /// <summary>True when the complete panel will offer the choice (its panel is readied ahead for it).</summary>
    public static bool WillOffer(UIManager ui, int mode) => ui.throttlePanel != null && mode == 3 && !Prefs.HasKey(StoredKeys.ThrottlePanelDisplayed);

    /// <summary>The offer after its delay in real seconds; kept, so the complete panel starts it without allocating.</summary>
    private sealed class OfferLater(UIManager ui) : RestartableRoutine
    {
        private readonly WaitForSecondsRealtime _delay = new(OfferDelay);

        protected override bool Resume()
        {
            if (Step == 0) return Wait(_delay, 1);
            ui.throttlePanel?.SetActive(true);
            return false;
        }
    }
}
