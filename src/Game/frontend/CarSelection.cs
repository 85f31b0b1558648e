/*
 * Drives the menu by switching panel objects on and off from button handlers, with the lasting
 * state held in Prefs and the car on show in the static currentIndex. Start runs MenuStart, which
 * restores the selected car and decides on the first-run overlays. From there the play button
 * leads through OnClickModeBtn to a level list or straight to loading. In the garage, StepCar
 * moves currentIndex and ShowCar redraws price, buttons and balance from it. Buying takes two
 * steps, BuyCar to ask and BuyCarConfirm to charge, and Play stores the choice before the loading
 * panel goes on.
 */
using System.Collections;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

/// <summary>
/// The menu scene's controller: the main menu with the coin balance, the way from the play button
/// to the mode panel and a mode's level list, the garage (step through the cars, buy one with
/// coins, play with the one on show), the first-run focus overlays, the one-time new-levels notice,
/// the mode-2 list on coming back from the tutorial, and the quit dialog.
/// </summary>
public class CarSelection : Behaviour
{
    public const string MODE_NUMBER_KEY = StoredKeys.Mode;
    public const string TUTORIAL_MODE_KEY = StoredKeys.TutorialMode;

    /// <summary>Seconds the greeting after a purchase stays up (game time).</summary>
    public const float GreetingSeconds = 5f;

    /// <summary>Index of the car on show; the menu's and the gameplay scene's car lists share one order.</summary>
    public static int currentIndex;

    public MenuCar[] cars = Array.Empty<MenuCar>();
    public Text? costLabel;
    public Text? carNameLabel;

    /// <summary>Under the name: the price of a locked car, or that the car is the player's.</summary>
    public Text? carStatusLabel;
    public GameObject? playButton;
    public GameObject? buyButton;
    public GameObject? lockedBadge;
    public GameObject? puchaseConfirmationDialog;
    public Text? purchaseConfirmationText;
    public GameObject? insufficeintCoinsDialog;
    public GameObject? greetingsDialog;
    public Text? greetingsText;
    public GameObject? quitDialog;
    /// <summary>
    /// Holds the garage, not a level list: LevelSelection opens it and OnGarageBackBtnClicked
    /// closes it.
    /// </summary>
    public GameObject? levelSelection;
    public Text? coinsLabel1;
    public Text? coinsLabel2;

    /// <summary>The balance on the other screens of the menu (level lists, garage).</summary>
    public List<Text> moreCoinLabels = new();
    public GameObject? mainMenu;
    public GameObject? levelsMenuMode3;
    public GameObject? newLevelNotice;
    public GameObject? _modePanel;
    public GameObject? _levelsMenuMode2;
    public PanelFader? _modesTween;
    /// <summary>
    /// The loading panel. In the menu scene FakeLoading begins the load of the gameplay scene from
    /// its own Start, so switching this object on is enough to leave the menu.
    /// </summary>
    public GameObject? fl;
    public Button? mainQuitBtn;
    public GameObject? darkPanel_mainMenu;
    public GameObject? darkPanel_levelSelection;
    public GameObject? darkPanel_carSelection;
    public GameObject? btnFocus_mainMenu;
    public GameObject? btnFocus_Play;
    public GameObject? demoLevelContainer;

    /// <summary>Set false when the back key opens the quit dialog, true when it is cancelled.</summary>
    public bool IsExit = true;

    protected override void Awake() => CoinsDisplay();

    protected override void Start() => StartRoutine(MenuStart());

    private IEnumerator MenuStart()
    {
        Prefs.SetInt(StoredKeys.FirstOpen, 1);
        ShowLastSelectedCar();
        // Either sign of earlier play is enough: a Modern levels-played count above 0, or the
        // throttle panel flag stored as 1. With a count of 0 and no flag, the player gets the
        // first-run overlays.
        var returning = Prefs.GetInt(GameData.LevelsPlayedKey(GameData.Modern), 0) > 0 || Prefs.GetInt(StoredKeys.ThrottlePanelDisplayed, 0) == 1;
        if (returning)
        {
            darkPanel_carSelection?.SetActive(false);
            darkPanel_mainMenu?.SetActive(false);
            darkPanel_levelSelection?.SetActive(false);
            demoLevelContainer?.SetActive(false);
        }
        else
        {
            darkPanel_mainMenu?.SetActive(true);
            // The focus button goes last among its siblings so that it is drawn over those before
            // it and stays visible while the dark panel is up.
            btnFocus_mainMenu?.Transform.SetAsLastSibling();
            darkPanel_carSelection?.SetActive(true);
            btnFocus_Play?.Transform.SetAsLastSibling();
            darkPanel_levelSelection?.SetActive(true);
            demoLevelContainer?.SetActive(true);
        }
        if (UIManager.Is_TutorialComplete)
        {
            _levelsMenuMode2?.SetActive(true);
            // The flag is static and outlives the scene, so it is cleared here; otherwise each
            // later visit to the menu would open the mode-2 list again.
            UIManager.Is_TutorialComplete = false;
            OnClickModeBtn(2);
        }
        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed) ads.ShowBanner();
        // No other yield comes before this, so the whole set-up runs in one step; the statement is
        // what makes the method an iterator that StartRoutine can take.
        yield break;
    }

    protected override void Update()
    {
        // The back key asks to quit only when the main menu is showing, no first-run overlay
        // covers it and the quit dialog is not already open. On other panels the press is left to
        // their own back buttons.
        if (mainMenu == null || !mainMenu.ActiveInHierarchy) return;
        if (darkPanel_mainMenu != null && darkPanel_mainMenu.ActiveInHierarchy) return;
        if (quitDialog != null && quitDialog.ActiveSelf) return;
        if (!Input.BackPressed) return;
        // A back button on screen took this press (a dialog closing): it is not a request to quit.
        if (GameObject.Engine.GetSystem<UiNavigator>() is { BackHandledThisFrame: true }) return;
        quitDialog?.SetActive(true);
        IsExit = false;
    }

    private void ShowLastSelectedCar()
    {
        var index = Prefs.GetInt(StoredKeys.CarIndex, 0);
        // The stored index may not fit the present car list, so it is checked before use: with 3
        // cars, a stored 3 or -1 becomes 0. An empty list is caught after the loop, before
        // anything is indexed.
        if (index < 0 || index >= cars.Length) index = 0;
        foreach (var car in cars) car.GameObject.SetActive(false);
        if (cars.Length == 0) return;
        cars[index].GameObject.SetActive(true);
        buyButton?.SetActive(false);
        playButton?.SetActive(true);
        currentIndex = index;
        ShowName(cars[index]);
        lockedBadge?.SetActive(false);
        if (carStatusLabel != null) carStatusLabel.Value = cars[index].isLocked ? "Not bought yet" : "In your garage";
    }

    public void OnClickedMainPlayBtn()
    {
        mainMenu?.SetActive(false);
        PlayButtonSound();
        NewLevelNoticePanel();
        // Until TutorialMode is stored as 1 the player gets no choice of mode: mode 1 is picked
        // for them, which switches on the loading panel at once.
        if (Prefs.GetInt(StoredKeys.TutorialMode, 0) == 1)
        {
            _modePanel?.SetActive(true);
            _modesTween?.FadeIn();
        }
        else OnClickModeBtn(1);
        CloudrigManager.Instance?.CustomCloudrigAnalytics("mainmenu_playbtn_clicked");
    }

    public void OnClickModeBtn(int val)
    {
        _modePanel?.SetActive(false);
        PlayButtonSound();
        // Stored before any panel opens because OnGarageBackBtnClicked reads it later to find the
        // list to return to.
        Prefs.SetInt(StoredKeys.Mode, val);
        CloudrigManager.Instance?.CustomCloudrigAnalytics("modeSelected_" + val.ToString(System.Globalization.CultureInfo.InvariantCulture));
        switch (val)
        {
            case 3:
                levelsMenuMode3?.SetActive(true);
                _levelsMenuMode2?.SetActive(false);
                break;
            case 2:
                _levelsMenuMode2?.SetActive(true);
                levelsMenuMode3?.SetActive(false);
                break;
            // Mode 1 has no level list here, so both lists are hidden and loading starts directly.
            case 1:
                levelsMenuMode3?.SetActive(false);
                _levelsMenuMode2?.SetActive(false);
                ShowFakeLoading();
                break;
        }
    }

    public void OnLevelSelectionBackBtnClicked()
    {
        levelsMenuMode3?.SetActive(false);
        _modePanel?.SetActive(true);
        _modesTween?.FadeIn();
    }

    /// <summary>Back from the mode-2 list to the mode panel (the list's back button).</summary>
    public void OnLevelSelectionMode2BackBtnClicked()
    {
        _levelsMenuMode2?.SetActive(false);
        _modePanel?.SetActive(true);
        _modesTween?.FadeIn();
    }

    /// <summary>Back from the mode panel to the main menu.</summary>
    public void OnModePanelBackBtnClicked()
    {
        PlayButtonSound();
        _modePanel?.SetActive(false);
        mainMenu?.SetActive(true);
    }

    /// <summary>Back from the garage to the level list it was opened from.</summary>
    public void OnGarageBackBtnClicked()
    {
        PlayButtonSound();
        levelSelection?.SetActive(false);
        var mode = Prefs.GetInt(StoredKeys.Mode, 0);
        // Any stored mode other than 2, including the default 0 when none is stored, returns to
        // the mode-3 list.
        if (mode == 2) _levelsMenuMode2?.SetActive(true);
        else levelsMenuMode3?.SetActive(true);
    }

    public void LevelSelection()
    {
        PlayButtonSound();
        mainMenu?.SetActive(false);
        levelSelection?.SetActive(true);
    }

    public void BackToMainMenu()
    {
        PlayButtonSound();
        mainMenu?.SetActive(true);
    }

    public void NextCar() => StepCar(1);

    public void PrevCar() => StepCar(-1);

    private void StepCar(int step)
    {
        if (cars.Length == 0) return;
        PlayButtonSound();
        // ShowCar only shows a car and hides none, so all are switched off first; without this the
        // previous car would stay visible beside the new one.
        foreach (var car in cars) car.GameObject.SetActive(false);
        // currentIndex is static and public, so it can hold a value this list does not have; it is
        // brought into range before it is used as an index.
        if (currentIndex < 0 || currentIndex >= cars.Length) currentIndex = 0;
        cars[currentIndex].Hide();
        currentIndex += step;
        // The row wraps at both ends. With 4 cars, stepping on from 3 gives 4 and then 0, and
        // stepping back from 0 gives -1 and then 3.
        if (currentIndex >= cars.Length) currentIndex = 0;
        if (currentIndex < 0) currentIndex = cars.Length - 1;
        UpdateInfo();
    }

    /// <summary>
    /// Redraws the current car without moving; BuyCarConfirm relies on it to swap the buy button
    /// for the play button after a purchase.
    /// </summary>
    public void UpdateInfo() => ShowCar(currentIndex);

    public void ShowCarStart() => ShowCar(Prefs.GetInt(StoredKeys.LastPurchased, 0));

    private void ShowCar(int index)
    {
        // Refreshed ahead of the range check, so the balance is brought up to date even when the
        // index fits no car.
        CoinsDisplay();
        if (index < 0 || index >= cars.Length) return;
        var car = cars[index];
        car.Show();
        if (costLabel != null) costLabel.Value = "BUY " + car.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var locked = car.isLocked;
        buyButton?.SetActive(locked);
        playButton?.SetActive(!locked);
        lockedBadge?.SetActive(locked);
        ShowName(car);
        if (carStatusLabel != null)
            carStatusLabel.Value = locked ? "Costs " + car.cost.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins" : "In your garage";
    }

    private void ShowName(MenuCar car)
    {
        // A car with an empty displayName is shown under its object name instead.
        if (carNameLabel != null) carNameLabel.Value = car.displayName.Length > 0 ? car.displayName : car.Name;
    }

    public void BuyCar()
    {
        PlayButtonSound();
        if (currentIndex < 0 || currentIndex >= cars.Length) return;
        var car = cars[currentIndex];
        // Only checks and asks; nothing is charged until BuyCarConfirm. Coins equal to the price
        // are enough: 500 coins buy a car that costs 500.
        if (Prefs.GetInt(StoredKeys.Coins, 0) < car.cost)
        {
            insufficeintCoinsDialog?.SetActive(true);
            return;
        }
        if (purchaseConfirmationText != null)
            purchaseConfirmationText.Value = "Buy the " + car.displayName + " for " + car.cost.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins?";
        puchaseConfirmationDialog?.SetActive(true);
    }

    public void BuyCarConfirm()
    {
        if (currentIndex < 0 || currentIndex >= cars.Length) return;
        var car = cars[currentIndex];
        // The balance is read again instead of being carried over from BuyCar, so the subtraction
        // below uses the current value and cannot take it under zero.
        var balance = Prefs.GetInt(StoredKeys.Coins, 0);
        if (balance < car.cost) return;
        // A second confirmation (a double press) must not charge for a car already owned.
        if (!car.isLocked) return;
        // Ownership is stored under the car's object name, so renaming a car object would cut it
        // off from purchases already stored. This and the new balance are both set before the one
        // Save.
        Prefs.SetInt(car.Name, 1);
        Prefs.SetInt(StoredKeys.Coins, balance - car.cost);
        Prefs.Save();
        puchaseConfirmationDialog?.SetActive(false);
        if (greetingsText != null) greetingsText.Value = "The " + car.displayName + " is yours!";
        greetingsDialog?.SetActive(true);
        // HideGreetings is started by name after the delay. If the dialog has been closed by then,
        // hiding it again changes nothing.
        Invoke(nameof(HideGreetings), GreetingSeconds);
        UpdateInfo();
    }

    public void CancelPurchase()
    {
        PlayButtonSound();
        puchaseConfirmationDialog?.SetActive(false);
    }

    public void HideInsufficientCoins()
    {
        PlayButtonSound();
        insufficeintCoinsDialog?.SetActive(false);
    }

    public void HideGreetings() => greetingsDialog?.SetActive(false);

    public void Play()
    {
        if (currentIndex >= 0 && currentIndex < cars.Length) SetCarIndex(currentIndex, cars[currentIndex].isLocked);
        ShowFakeLoading();
    }

    public void SetCarIndex(int index, bool isLocked)
    {
        // CarIndex follows whichever car was on show, while LastPurchased moves only for an
        // unlocked one, because ShowCarStart uses it to pick the car to open with.
        Prefs.SetInt(StoredKeys.CarIndex, index);
        if (!isLocked) Prefs.SetInt(StoredKeys.LastPurchased, index);
    }

    public void ShowFakeLoading() => fl?.SetActive(true);

    public void CoinsDisplay()
    {
        // One read feeds all the labels, so they agree. It runs in Awake and on every ShowCar;
        // code that changes the coins by another path has to call it, or the labels keep the old
        // number.
        var coins = Prefs.GetInt(StoredKeys.Coins, 0);
        coinsLabel1?.SetNumber(coins);
        coinsLabel2?.SetNumber(coins);
        for (var i = 0; i < moreCoinLabels.Count; i++) moreCoinLabels[i].SetNumber(coins);
    }

    public void showQuitPanel() => quitDialog?.SetActive(true);

    public void QuitGame()
    {
        // This is the four-letter text "null", not a missing value, so the key still exists in the
        // store afterwards.
        Prefs.SetString(StoredKeys.StoreUrl, "null");
        PlayButtonSound();
        Application.Quit();
    }

    public void CancelQuit()
    {
        PlayButtonSound();
        quitDialog?.SetActive(false);
        IsExit = true;
    }

    /// <summary>
    /// The quit button becomes clickable one second after this call, through a method looked up by
    /// name.
    /// </summary>
    public void EnableBtnWithDelay() => Invoke(nameof(_enableBtnWithDelay), 1f);

    private void _enableBtnWithDelay()
    {
        if (mainQuitBtn != null) mainQuitBtn.Interactable = true;
    }

    public void PlayButtonSound() => UiSounds.PlayClick();

    public void ShowAd()
    {
        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed) ads.ShowRewardedAdWithLoadingScreen();
    }

    public void ShowRewardToGetCash()
    {
    }

    public void NewLevelNoticePanel()
    {
        if (Prefs.GetInt(StoredKeys.NewLevelNotice, 0) != 0) return;
        // The notice is used up by the first call, even if the next check returns without showing
        // it. A player with no ThrottlePanelDisplayed key at that moment will not see it on later
        // calls either.
        Prefs.SetInt(StoredKeys.NewLevelNotice, 1);
        if (!Prefs.HasKey(StoredKeys.ThrottlePanelDisplayed)) return;
        Log.Info("ThrottlePanelDisplayed");
        newLevelNotice?.SetActive(true);
    }

    /// <summary>Closes the new-levels notice (its button).</summary>
    public void HideNewLevelNotice() => newLevelNotice?.SetActive(false);
}
