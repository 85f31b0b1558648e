using Platform.Rendering;

/// <summary>
/// The view and light of the tutorial course and the ten-level mode. The level set-up switches the
/// main camera off in mode 1 and the main light off in modes 1 and 2, expecting their environments
/// to bring their own: the course has its own driving camera, and their shared environment its own
/// sun, so neither mode is dark.
/// </summary>
public static class TrainingGroundView
{
    /// <summary>The environments' sun: lower and warmer than the numbered levels' noon light.</summary>
    public static readonly Color SunColor = new(1f, 0.93f, 0.82f);
    public const float SunIntensity = 1f;

    /// <summary>Adds the sun of the mode-1/2 environment under <paramref name="environment"/>.</summary>
    public static Light Build(GameObject environment)
    {
        var sun = new GameObject("Environment Light", environment.Transform);
        sun.Transform.Rotation = Platform.Rotation.Euler(42f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = SunColor;
        light.Intensity = SunIntensity;
        return light;
    }

    /// <summary>Adds the course's own driving camera, set up like the main one, with its followers.</summary>
    public static Camera AddCourseCamera(GameObject course, Camera main)
    {
        var go = new GameObject("Course Camera", course.Transform) { Tag = Tags.MainCamera };
        var camera = go.AddComponent<Camera>();
        camera.ClearMode = main.ClearMode;
        camera.BackgroundColor = main.BackgroundColor;
        camera.FieldOfView = main.FieldOfView;
        camera.NearClip = main.NearClip;
        camera.FarClip = main.FarClip;
        ControlCanvasBuilder.AddCameraFollowers(go);
        return camera;
    }
}
