namespace Platform.Hosting;

/// <summary>What the frame loop needs of a window: whether the player closed it, and frame pacing.</summary>
public interface IHostWindow
{
    bool CloseRequested { get; }

    /// <summary>Seconds of real time since the previous frame began (after any frame-rate cap).</summary>
    float WaitForNextFrame();

    /// <summary>Shadow maps drawn so far (for --stats: a frame in which nothing moved should draw none); -1 when not counted.</summary>
    int ShadowMapDraws => -1;
}
