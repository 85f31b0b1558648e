/*
 * Checks that the Next button stops being pressable once pressing it has started the load. The
 * button must be reachable beforehand, or the later negative check would prove nothing.
 */
using Platform.UI;

namespace Game.Tests.Screens;

/// <summary>What the result panel's buttons do once one of them has started the loading panel.</summary>
public class LeavingResultTests
{
    [Fact]
    public void Once_Next_starts_the_load_the_loading_panel_covers_the_result_buttons()
    {
        using var g = Gameplay.Start(mode: 3, level: 1, levelJson: ParkAndFinishLevel.Json);
        g.Step(10);
        g.Ui.ShowComplete(3);
        var complete = g.Ui.completeUI!;
        Assert.True(g.Run.Until(() => complete.ActiveSelf, 60 * 3), "the complete panel never showed");
        var next = g.Object("NextButton", complete.Transform).GetComponent<Selectable>()!;
        g.Step(2);
        Assert.True(UiNavigator.IsReachable(next));

        // The level number moves on at once, so reading 2 shows that Next took effect and the
        // panel really covers the button.
        g.Ui.Next();
        g.Step(2);
        Assert.Equal(2, LevelsManager.levelNumber);
        Assert.False(UiNavigator.IsReachable(next), "the Next button can still be pressed under the loading panel");
    }
}
