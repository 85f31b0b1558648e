/*
 * Loads the menu scene and checks the purchase and quit dialogs by sorting each one's buttons on
 * anchored X. The rightmost must have a FocusPriority above zero, which is the mark of a primary
 * action here.
 */
using Platform.UI;

namespace Game.Tests.frontend;

/// <summary>Every menu dialog puts its primary action rightmost, as the screens do.</summary>
public sealed class MenuDialogLayoutTests : GameTestBase
{
    [Fact]
    public void The_primary_button_of_each_dialog_is_its_rightmost()
    {
        SceneBuilders.Register(Run.Engine);
        Run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
        Run.Step(2);
        var menu = Run.Engine.FindObjectOfType<CarSelection>()!;
        foreach (var dialog in new[] { menu.puchaseConfirmationDialog!, menu.quitDialog! })
        {
            // Passing true includes inactive buttons, so neither dialog has to be opened first.
            var buttons = dialog.GetComponentsInChildren<Button>(true);
            Assert.True(buttons.Length > 1, dialog.Name);
            var rightmost = buttons.OrderByDescending(b => b.GetComponent<RectTransform>()!.AnchoredPosition.X).First();
            Assert.True(rightmost.FocusPriority > 0, dialog.Name + ": " + rightmost.Name + " is rightmost");
        }
    }
}
