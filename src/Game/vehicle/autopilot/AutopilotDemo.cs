/// <summary>The pause panel's "Show me": the game resumes with the autopilot at the wheel for the rest of the level.</summary>
public static class AutopilotDemo
{
    public static void ShowMe(UIManager ui)
    {
        ui.ResumeGame();
        var input = CarInptController.instance;
        if (input == null || input.GetComponent<Autopilot>() != null) return;
        input.GameObject.AddComponent<Autopilot>();
        Log.Info("Autopilot shows how to park this level");
    }
}
