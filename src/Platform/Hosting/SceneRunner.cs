namespace Platform.Hosting;

/// <summary>
/// Steps an engine headless at a fixed frame time: the harness of scene tests and tools.
/// Reads as steps: build, <see cref="Step"/>, <see cref="Until"/>, then check.
/// </summary>
public sealed class SceneRunner : IDisposable
{
    public SceneRunner(float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        Engine = new Engine();
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }

    /// <summary>Builds objects as a scene would: their components wake once <paramref name="build"/> returns.</summary>
    public T Build<T>(Func<T> build) => Engine.Build(build);

    public SceneRunner Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(FrameTime);
        return this;
    }

    /// <summary>Runs frames for this much game time (at time scale 1).</summary>
    public SceneRunner StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-6));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Frame(FrameTime);
        }
        return condition();
    }

    public void Dispose() => Engine.Shutdown();
}
