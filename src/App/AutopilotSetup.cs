/*
 * Subscribes to scene loads, so it must run before the first scene is loaded; each gameplay load
 * then looks up the car's input component and puts the autopilot beside it.
 */
using Platform;

namespace App;

/// <summary>`--autopilot`: every gameplay scene gets the autopilot at the wheel, as a "show me" demonstration.</summary>
public static class AutopilotSetup
{
    public static void Attach(Engine engine, bool enabled)
    {
        if (!enabled) return;
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene.BuildIndex != SceneBuilders.Gameplay) return;
            var input = engine.FindObjectOfType<CarInptController>();
            if (input == null)
            {
                Log.Warning("--autopilot: the gameplay scene has no driver input state; nobody drives");
                return;
            }
            // The check keeps an object that already carries an Autopilot from getting a second
            // one.
            if (input.GetComponent<Autopilot>() == null) input.GameObject.AddComponent<Autopilot>();
            Log.Info("Autopilot drives this level");
        };
    }
}
