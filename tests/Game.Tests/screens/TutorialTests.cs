/*
 * Checks the tutorial at two levels: TutorialManagerTests drives a manager on a bare panel by
 * calling its methods directly, while TutorialCourseTests plays the course in a running Gameplay
 * scene through inputs and teleports. In the bare tests, Build wires the objects, steps a frame
 * and hands back the manager, its highlights and a list filled by the step events.
 * TutorialManager.Instance is shared static state: a manager left registered makes the next one
 * destroy itself, so the reset helper must run between two builds that both need to live.
 */
using Platform.Hosting;
using Platform.UI;

namespace Game.Tests.Screens;

/// <summary>The tutorial manager's step rules on a bare panel.</summary>
public class TutorialManagerTests : GameTestBase
{
    /// <summary>
    /// Makes one step per entry of waits, the entry becoming that step's disableNextUntilAction;
    /// calling it with no arguments gives a tutorial with no steps.
    /// </summary>
    private (TutorialManager Manager, GameObject[] Highlights, List<int> Fired) Build(params bool[] waits)
    {
        // Other tests may leave a higher log level behind; these read an info line.
        Log.MinimumLevel = LogLevel.Info;
        var fired = new List<int>();
        var highlights = new GameObject[waits.Length];
        var manager = Run.Build(() =>
        {
            var go = new GameObject("Tutorial");
            var m = go.AddComponent<TutorialManager>();
            m.tutorialPanel = new GameObject("Panel", go.Transform);
            m.tutorialTextUI = new GameObject("Text", m.tutorialPanel.Transform).AddComponent<Text>();
            m.nextButton = new GameObject("Next", m.tutorialPanel.Transform).AddComponent<Button>();
            for (var i = 0; i < waits.Length; i++)
            {
                // A for loop has one variable for all its rounds, and the listener runs long after
                // the loop. Without this copy, three steps would record 3, 3, 3 instead of 0, 1,
                // 2.
                var index = i;
                highlights[i] = new GameObject("Highlight" + i, go.Transform);
                var events = new UiEvent();
                events.AddListener(() => fired.Add(index));
                m.tutorialSteps.Add(new TutorialStep { tutorialText = "step " + i, highlightObject = highlights[i], disableNextUntilAction = waits[i], stepEvents = events });
            }
            return m;
        });
        // Lets the manager's start-up run with its fields wired. Nothing in Build hides the panel,
        // yet the first test expects it hidden after this step.
        Run.Step();
        return (manager, highlights, fired);
    }

    [Fact]
    public void Steps_show_their_text_and_highlight_and_wait_for_the_action_where_they_say()
    {
        // Covers three cases in one run: a free step, a step that waits for its action, and a last
        // step.
        var (m, highlights, fired) = Build(false, true, false);
        Assert.False(m.tutorialPanel!.ActiveSelf);
        m.StartTutorial();
        Assert.True(m.tutorialPanel.ActiveSelf);
        Assert.Equal("step 0", m.tutorialTextUI!.Value);
        Assert.True(highlights[0].ActiveSelf && !highlights[1].ActiveSelf);
        Assert.True(m.nextButton!.Interactable);

        m.OnNextButtonClicked();
        Assert.Equal("step 1", m.tutorialTextUI.Value);
        Assert.True(!highlights[0].ActiveSelf && highlights[1].ActiveSelf);
        Assert.False(m.nextButton.Interactable);
        // Plays the part of the awaited action, which a bare panel has no game to supply.
        m.EnableNextButton();
        Assert.True(m.nextButton.Interactable);

        // The last step hides the button; enabling there changes nothing.
        m.OnNextButtonClicked();
        Assert.False(m.nextButton.GameObject.ActiveSelf);
        m.EnableNextButton();
        Assert.True(m.tutorialPanel.ActiveSelf);
        // Each step's event fired once and in order, the last step's too, and neither
        // EnableNextButton call added another.
        Assert.Equal(new[] { 0, 1, 2 }, fired);
    }

    [Fact]
    public void Enabling_on_a_step_without_the_flag_does_nothing_and_an_empty_list_ends_at_once()
    {
        var (m, _, _) = Build(false, true);
        m.StartTutorial();
        // Step 0 leaves the button usable, so it is switched off by hand; otherwise a call that
        // does nothing would look the same as one that enables it.
        m.nextButton!.Interactable = false;
        m.EnableNextButton();
        Assert.False(m.nextButton.Interactable);

        // The manager from the first half still holds Instance, and the empty one would destroy
        // itself as a duplicate.
        TutorialManagerTestsReset();
        var (empty, _, _) = Build();
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        try
        {
            empty.StartTutorial();
            Assert.False(empty.tutorialPanel!.ActiveSelf);
            Assert.True(logs.Contains("Tutorial Finished!"));
        }
        finally
        {
            Log.RemoveSink(logs);
        }
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_running()
    {
        TutorialManagerTestsReset();
        var (first, _, _) = Build(false);
        var (second, _, _) = Build(false);
        // Build has already stepped once since creating the second manager; this further frame
        // leaves time for its removal to show in IsDestroyed.
        Run.Step();
        Assert.Same(first, TutorialManager.Instance);
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// Removes the registered manager with its whole object, or does nothing if there is none. The
    /// step lets the destruction happen before a caller builds again.
    /// </summary>
    private void TutorialManagerTestsReset()
    {
        var current = TutorialManager.Instance;
        if (current != null) Behaviour.Destroy(current.GameObject);
        Run.Step();
    }
}

/// <summary>The tutorial course in the real scene: the steps follow the player through the course.</summary>
public class TutorialCourseTests
{
    /// <summary>
    /// Calls the click handler directly, so the assert is what proves the player's action unlocked
    /// the button; its message names the step that stayed locked. The frame afterwards lets the
    /// next step settle.
    /// </summary>
    private static void Next(Gameplay g, TutorialManager t)
    {
        Assert.True(t.nextButton!.Interactable, "step " + t.currentStepIndex + " not done");
        t.OnNextButtonClicked();
        g.Step();
    }

    [Fact]
    public void The_tutorial_walks_through_its_steps_as_the_player_does_each_thing()
    {
        using var g = Gameplay.Start(mode: 1);
        g.For(0.5);
        var t = TutorialManager.Instance!;
        Assert.True(t.tutorialPanel!.ActiveInHierarchy);
        Assert.Equal(TutorialBuilder.Steps.Length, t.tutorialSteps.Count);
        Next(g, t);

        // Gas: the next button waits until the car moves.
        Assert.False(t.nextButton!.Interactable);
        Assert.True(t.tutorialSteps[1].highlightObject!.ActiveSelf);
        // The pedal is held for two seconds so the car really moves; Next then fails if the
        // movement was not noticed.
        g.For(2, () => g.SetInput(gas: 0.6f));
        Next(g, t);
        g.For(3, () => g.SetInput(brake: true));
        Next(g, t);
        Assert.False(t.nextButton.Interactable);
        g.For(0.3, () => g.SetInput(steer: 1f));
        Next(g, t);

        // The turn: round the wall, heading along +X.
        Assert.False(t.nextButton.Interactable);
        // Stands in for driving the turn. The 0.3 s run gives the course time to notice the new
        // pose before Next requires the button.
        g.Teleport(new Vector3(12f, 0f, -12f), 90f);
        g.For(0.3);
        Next(g, t);

        // Straight in: stop in the first bay.
        var slot1 = g.Object("slot1", g.Levels._mode1!.Transform).GetComponent<ParkingSlotObj>()!;
        g.Teleport(new Vector3(22f, 0f, -12f), 90f);
        g.For(1, () => g.SetInput(brake: true));
        Assert.True(slot1.isJobCompleted);
        // The player sees it: the parked notice is up for a few seconds.
        Assert.True(slot1._checkPointComplete!.ActiveSelf);
        Next(g, t);

        // Reverse gear, then back into the second bay.
        g.SetInput(reverse: true);
        g.Step(2);
        Next(g, t);
        var slot2 = g.Object("slot2", g.Levels._mode1!.Transform).GetComponent<ParkingSlotObj>()!;
        Assert.True(slot2.GameObject.ActiveInHierarchy);
        g.Teleport(new Vector3(8f, 0f, -12f), 90f);
        g.For(1, () => g.SetInput(brake: true, reverse: true));
        Assert.True(slot2.isJobCompleted);
        Next(g, t);

        // The last step has no next button; the finish records the tutorial as done.
        Assert.False(t.nextButton.GameObject.ActiveSelf);
        Assert.True(g.Object("finish1", g.Levels._mode1!.Transform).ActiveSelf);
        g.Teleport(new Vector3(16f, 0f, 16f), 0f);
        // The input is worked out anew as the run goes on, so the gas drops to zero whenever the
        // player has no control.
        g.For(5, () => g.SetInput(gas: g.Input.CanControl ? 0.5f : 0f));
        Assert.Equal(1, Platform.Storage.Prefs.GetInt("TutorialMode", 0));
        Assert.True(UIManager.Is_TutorialComplete);
        // The course earns no stars or coins: its panel says so and shows none.
        Assert.True(g.Ui.completeUI!.ActiveSelf);
        Assert.Equal("Course complete!", g.Ui.completeTitle!.Value);
        Assert.False(g.Ui.completeRewards!.ActiveSelf);
        Assert.True(g.Ui.completeCourseSummary!.ActiveInHierarchy);
        // The flag is static and would otherwise carry over into later tests.
        UIManager.Is_TutorialComplete = false;
    }

    [Fact]
    public void A_mode_1_failure_fades_to_black_and_respawns_at_the_last_active_checkpoint()
    {
        using var g = Gameplay.Start(mode: 1);
        g.For(0.5);
        var slot1 = g.Object("slot1", g.Levels._mode1!.Transform).GetComponent<ParkingSlotObj>()!;
        g.Teleport(new Vector3(22f, 0f, -12f), 90f);
        // Completing the first bay moves the respawn point on: the car is expected at cp2 below.
        g.For(1, () => g.SetInput(brake: true));
        Assert.True(slot1.isJobCompleted);
        var obstacle = Level.RulesTests.ObstacleAt(new Vector3(80, 0, 0));
        g.For(0.5, () => g.SetInput(reverse: true, gas: 0.4f));
        for (var i = 0; i < 3; i++)
        {
            // The pause comes only before the second and third knocks, so the fade times below
            // count from the third.
            if (i > 0) g.For(1.1);
            Level.RulesTests.KnockWith(g, obstacle);
        }
        var fade = g.Ui.fadeinPanelMode1!;
        g.For(UIManager.FailFadeSeconds * 0.9);
        Assert.True(fade.GameObject.ActiveSelf);
        // At 90% of the fade the panel must be nearly opaque; the looser 0.7 bound ties the test
        // to no exact curve.
        Assert.True(fade.Alpha > 0.7f);
        g.For(LevelsManager.RespawnDelay + 0.3);
        var cp2 = g.Object("cp2", g.Levels._mode1!.Transform);
        Assert.True(Vector3.Distance(cp2.Transform.Position, g.Position) < 0.1f, "at " + g.Position);
        // Allows the whole fade back in plus a margin, after which the panel is off and the player
        // has control again.
        g.For(UIManager.FailFadeSeconds + 0.2);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.True(g.Input.CanControl);
    }
}
