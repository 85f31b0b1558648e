using System.Collections;
using Platform.Storage;

/// <summary>The gameplay screen's result panels made ready ahead of the level's end.</summary>
public static class ResultPanels
{
    /// <summary>
    /// Readies the hidden result panels while hidden (animations bound, pictures painted: tens of ms in
    /// the window), a few frames in so the level's first frame is not held up, and a frame apart, so
    /// revealing one builds as little as possible.
    /// </summary>
    public static IEnumerator PrepareResultPanels(UIManager ui)
    {
        for (var i = 0; i < UIManager.PrepareDelayFrames; i++) yield return null;
        var engine = ui.GameObject.Engine;
        if (ui.completeUI != null && !ui.completeUI.ActiveInHierarchy)
        {
            engine.PrepareInactive(ui.completeUI);
            ui.completeUI.GetComponentInChildren<LevelCompleteUI>(includeInactive: true)?.Prepare();
        }
        yield return null;
        if (ui.failUI != null && !ui.failUI.ActiveInHierarchy) engine.PrepareInactive(ui.failUI);
        // The throttle choice comes over the first complete panel, once ever: readied only while it may still come.
        yield return null;
        if (ThrottleOffer.WillOffer(ui, Prefs.GetInt(UIManager.MODE_NUMBER_KEY, 0)) && !ui.throttlePanel!.ActiveInHierarchy) engine.PrepareInactive(ui.throttlePanel);
    }
}
