using Platform.UI;

/// <summary>
/// The step-by-step instruction panel of the tutorial course: shows each step's text and highlight,
/// fires its actions, and enables the next button at once or only once the player has done what the
/// step asks (<see cref="EnableNextButton"/>). The last step has no next button.
/// </summary>
public class TutorialManager : Behaviour
{
    public GameObject? tutorialPanel;
    public Text? tutorialTextUI;
    public Button? nextButton;
    public List<TutorialStep> tutorialSteps = new();
    public int currentStepIndex;

    private static TutorialManager? _instance;

    /// <summary>The registered manager (none once its object is gone).</summary>
    public static TutorialManager? Instance
    {
        // One left by an engine that has shut down (a finished run) counts as none.
        get => _instance != null && !_instance.IsDestroyed && Engine.HasCurrent && _instance.GameObject.Engine == Engine.Current ? _instance : null;
        private set => _instance = value;
    }

    /// <summary>The step on show, or null outside the list.</summary>
    public TutorialStep? CurrentStep => currentStepIndex >= 0 && currentStepIndex < tutorialSteps.Count ? tutorialSteps[currentStepIndex] : null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        // Kept for the run only when it sits at the top of its scene; inside a panel it lives with the scene.
        if (Transform.Parent == null) DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        nextButton?.OnClick.AddListener(OnNextButtonClicked);
        tutorialPanel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void StartTutorial()
    {
        currentStepIndex = 0;
        tutorialPanel?.SetActive(true);
        DisplayCurrentStep();
    }

    public void OnNextButtonClicked()
    {
        currentStepIndex++;
        DisplayCurrentStep();
    }

    /// <summary>The player did what the current step asks: its next button may be pressed.</summary>
    public void EnableNextButton()
    {
        if (CurrentStep is not { disableNextUntilAction: true }) return;
        if (nextButton != null) nextButton.Interactable = true;
    }

    public void DisplayCurrentStep()
    {
        var step = CurrentStep;
        if (step == null)
        {
            EndTutorial();
            return;
        }
        if (tutorialTextUI != null) tutorialTextUI.Value = step.tutorialText;
        for (var i = 0; i < tutorialSteps.Count; i++) tutorialSteps[i].highlightObject?.SetActive(false);
        step.highlightObject?.SetActive(true);
        step.stepEvents?.Invoke();
        if (nextButton == null) return;
        nextButton.Interactable = !step.disableNextUntilAction;
        nextButton.GameObject.SetActive(currentStepIndex < tutorialSteps.Count - 1);
    }

    public void EndTutorial()
    {
        tutorialPanel?.SetActive(false);
        Log.Info("Tutorial Finished!");
    }
}
