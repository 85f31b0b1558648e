/*
 * Turns the Steps table into a working tutorial. Build lays out the panel, converts each row into
 * a TutorialStep for TutorialManager, and gives TutorialCourse the goals and parking slots in
 * arrays that use the same index as the step list. Highlight creates the hidden outline for a row
 * that names a control, and HighlightPulse animates it whenever it is activated. Adding, removing
 * or reordering rows needs no other change here, because the counts and arrays follow Steps.
 */
using Platform.Tweening;
using Platform.UI;
using static Platform.UI.SpriteShape;

/// <summary>
/// The tutorial course's instruction panel (bottom centre, between the wheel and the pedals), its
/// steps and the accent outlines that point at the control each step teaches.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>
    /// Build derives the text width from this, so a wider panel gives the extra room to the text.
    /// </summary>
    private static readonly Vector2 _panelSize = new(860f, 230f);

    /// <summary>The steps of the course, first to last: text, the control to point at, what the step waits for.</summary>
    public static readonly (string Text, string? Highlight, TutorialGoal Goal, string? Slot)[] Steps =
    {
        ("Welcome to driving school! Learn the controls step by step. Press Next.", null, TutorialGoal.None, null),
        ("Hold the GAS pedal (W) to drive forward down the lane.", "gas", TutorialGoal.Gas, null),
        ("Press the BRAKE pedal (S) and hold it until the car stops.", "brake", TutorialGoal.Brake, null),
        ("Turn the STEERING WHEEL (A / D) to steer left and right.", "wheel", TutorialGoal.Steer, null),
        ("Drive to the end of the lane and turn right, round the wall.", null, TutorialGoal.Turn, null),
        ("Drive straight into the marked bay and stop inside the lines.", null, TutorialGoal.SlotDone, "slot1"),
        ("Move the GEAR lever to R (key R): the rear view shows what is behind you.", "gear", TutorialGoal.Reverse, null),
        ("Back into the bay behind you and stop inside its lines.", null, TutorialGoal.SlotDone, "slot2"),
        ("Well done! Shift to D, turn left and drive through the finish.", null, TutorialGoal.Finish, null),
    };

    public static TutorialManager Build(UIManager ui, LevelBuild course)
    {
        // The panel joins the play UI when there is one, and so shows and hides with it; otherwise
        // it gets a canvas of its own.
        var parent = ui.playUI != null ? ui.playUI.Transform : UiBuilder.Canvas("TutorialCanvas", GameplayPanelsBuilder.PanelsOrder).Transform;
        var root = new GameObject("TutorialManager", parent);
        UiBuilder.Fill(root.AddComponent<RectTransform>());
        // The pivot is the centre, so half the height is added to the margin: y = 40 + 115 = 155.
        var panel = UiWidgets.Panel("TutorialPanel", root.Transform, UiWidgets.BottomCentre,
            new Vector2(0f, UiTheme.Margin + _panelSize.Y / 2f), _panelSize);
        // Text on the left, the step count under it, the next button on the right.
        var textWidth = _panelSize.X - 220f - 3f * UiTheme.GapLarge;
        // The width left is 860 - 220 for the button - 3 * 24 for the gaps = 568. The text then
        // spans x from 24 to 592 and the button starts at 616, one gap further on.
        var text = UiWidgets.Label("Text", panel.Transform, UiWidgets.TopLeft, new Vector2(UiTheme.GapLarge + textWidth / 2f, -UiTheme.GapLarge - 70f),
            new Vector2(textWidth, 140f), "", UiTheme.BodySize, alignment: TextAnchor.MiddleLeft);
        text.MinFontSize = UiTheme.CaptionSize;
        var step = UiWidgets.Label("Step", panel.Transform, UiWidgets.BottomLeft, new Vector2(UiTheme.GapLarge + 120f, UiTheme.GapLarge + 20f),
            new Vector2(240f, 40f), "", UiTheme.CaptionSize, UiTheme.TextSecondary, TextAnchor.MiddleLeft, TextFit.Shrink);
        var next = UiWidgets.Button("NextButton", panel.Transform, UiWidgets.BottomRight, new Vector2(-UiTheme.GapLarge - 110f, UiTheme.GapLarge + 54f),
            new Vector2(220f, 96f), "Next", ButtonStyle.Primary, UiSounds.PlayClick);

        var manager = root.AddComponent<TutorialManager>();
        manager.tutorialPanel = panel.GameObject;
        manager.tutorialTextUI = text;
        manager.nextButton = next;
        // Both arrays are indexed like manager.tutorialSteps, so entry i of each must describe the
        // same step.
        var goals = new TutorialGoal[Steps.Length];
        var slots = new ParkingSlotObj?[Steps.Length];
        for (var i = 0; i < Steps.Length; i++)
        {
            var (words, highlight, goal, slot) = Steps[i];
            // Declared inside the loop so that each listener below captures its own string, such
            // as "Step 1 of 9" for i = 0. Capturing i itself would show the final count on every
            // step.
            var number = "Step " + (i + 1) + " of " + Steps.Length;
            // Next is held back for every goal except None, which in the table means only the
            // welcome step lets the player move on at once.
            var tutorialStep = new TutorialStep
            {
                tutorialText = words,
                highlightObject = Highlight(ui, highlight),
                disableNextUntilAction = goal != TutorialGoal.None,
                stepEvents = new UiEvent(),
            };
            tutorialStep.stepEvents.AddListener(() => step.Value = number);
            manager.tutorialSteps.Add(tutorialStep);
            goals[i] = goal;
            // The entry stays null when the row names no slot, the course has no object with that
            // id, or the object has no ParkingSlotObj.
            if (slot != null && course.ById.TryGetValue(slot, out var go)) slots[i] = go.GetComponent<ParkingSlotObj>();
        }
        var binding = root.AddComponent<TutorialCourse>();
        binding.manager = manager;
        binding.goals = goals;
        binding.slots = slots;
        return manager;
    }

    /// <summary>A pulsing accent outline over the control <paramref name="which"/> names, hidden until its step.</summary>
    private static GameObject? Highlight(UIManager ui, string? which)
    {
        // A null or unknown name, or a control the UI has not assigned, gives null, and the step
        // then simply has no outline.
        Transform? target = which switch
        {
            "gas" => ui._gasStaticBtn?.Transform,
            "brake" => ui._breakBtn?.Transform,
            "wheel" => ui._steeringBtn?.Transform,
            "gear" => ui._gearBtn?.Transform,
            _ => null,
        };
        if (target == null || target.GameObject.GetComponent<RectTransform>() is not { } rect) return null;
        // The outline extends 20 units past the control on each side: a 100 × 100 control gets one
        // of 140 × 140.
        var size = rect.SizeDelta + new Vector2(40f, 40f);
        var outline = UiBuilder.Image("Highlight", target, UiWidgets.Centre, Vector2.Zero, size,
            new Sprite("Highlight", size, Rect(4, 4, size.X - 8, size.Y - 8, 30, Color.White, 8)), UiTheme.Accent);
        // The outline covers the control it teaches, so it must let presses through to it.
        outline.RaycastTarget = false;
        outline.GameObject.AddComponent<HighlightPulse>();
        outline.GameObject.SetActive(false);
        return outline.GameObject;
    }
}

/// <summary>Pulses a highlight between full and 1.08 scale while it is shown, in real time.</summary>
public class HighlightPulse : Behaviour
{
    /// <summary>
    /// The scale is reset because OnDisable can stop the pulse midway. Starting again from 1.05,
    /// for instance, the yoyo would swing only between 1.05 and 1.08.
    /// </summary>
    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        Tweens.Kill(Transform);
        // Each direction takes 0.45 s, so a full pulse lasts 0.9 s and repeats without end.
        // SetTarget ties the tween to the Transform, which is what lets Kill find it.
        Tweens.Scale(Transform, 1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(Transform);
    }

    /// <summary>
    /// The endless tween would otherwise keep running on a hidden outline.
    /// </summary>
    protected override void OnDisable() => Tweens.Kill(Transform);
}
