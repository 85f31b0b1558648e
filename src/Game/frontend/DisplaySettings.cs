using Platform.Storage;

/// <summary>The window's stored size, fullscreen and vsync: applied through the platform at once and at start-up.</summary>
public static class DisplaySettings
{
    /// <summary>The window sizes offered, smallest first.</summary>
    public static readonly (int Width, int Height)[] Sizes = { (1280, 720), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440), (3840, 2160) };

    public static readonly string[] SizeLabels = { "1280 × 720", "1600 × 900", "1920 × 1080", "2560 × 1080", "2560 × 1440", "3840 × 2160" };

    /// <summary>The offered size nearest the stored one, or the window's own when none is stored.</summary>
    public static int SizeIndex()
    {
        var w = Prefs.GetInt(StoredKeys.WindowWidth, 0);
        var h = Prefs.GetInt(StoredKeys.WindowHeight, 0);
        if (w <= 0 || h <= 0)
        {
            w = Platform.UI.Screen.Width;
            h = Platform.UI.Screen.Height;
        }
        var best = 0;
        var bestDiff = long.MaxValue;
        for (var i = 0; i < Sizes.Length; i++)
        {
            var diff = Math.Abs((long)Sizes[i].Width * Sizes[i].Height - (long)w * h) + Math.Abs(Sizes[i].Width - w);
            if (diff < bestDiff)
            {
                bestDiff = diff;
                best = i;
            }
        }
        return best;
    }

    public static bool IsOffered(int width, int height)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i].Width == width && Sizes[i].Height == height) return true;
        return false;
    }

    public static void SetSize(int index)
    {
        if (index < 0 || index >= Sizes.Length) return;
        var (w, h) = Sizes[index];
        if (Prefs.GetInt(StoredKeys.WindowWidth, 0) == w && Prefs.GetInt(StoredKeys.WindowHeight, 0) == h) return;
        Prefs.SetInt(StoredKeys.WindowWidth, w);
        Prefs.SetInt(StoredKeys.WindowHeight, h);
        Prefs.Save();
        Application.Display?.SetWindowSize(w, h);
    }

    public static void SetFullscreen(bool on)
    {
        var stored = Prefs.GetInt(StoredKeys.Fullscreen, 0) != 0;
        if (stored == on && Prefs.HasKey(StoredKeys.Fullscreen)) return;
        Prefs.SetInt(StoredKeys.Fullscreen, on ? 1 : 0);
        Prefs.Save();
        Application.Display?.SetFullscreen(on);
    }

    public static void SetVSync(bool on)
    {
        var stored = Prefs.GetInt(StoredKeys.VSync, 1) != 0;
        if (stored == on && Prefs.HasKey(StoredKeys.VSync)) return;
        Prefs.SetInt(StoredKeys.VSync, on ? 1 : 0);
        Prefs.Save();
        Application.Display?.SetVSync(on);
    }

    /// <summary>At start-up: the stored size (when the command line gave none), fullscreen and vsync.</summary>
    public static void ApplyStored(bool sizeFromCommandLine)
    {
        var display = Application.Display;
        if (display == null) return;
        var w = Prefs.GetInt(StoredKeys.WindowWidth, 0);
        var h = Prefs.GetInt(StoredKeys.WindowHeight, 0);
        // Only the settings store a size, and only an offered one: anything else is an edited store.
        if (!sizeFromCommandLine && (w != 0 || h != 0))
        {
            if (IsOffered(w, h)) display.SetWindowSize(w, h);
            else Log.Warning("Ignoring the stored window size {0} × {1}: not one the settings offer", w, h);
        }
        if (Prefs.GetInt(StoredKeys.Fullscreen, 0) != 0) display.SetFullscreen(true);
        display.SetVSync(Prefs.GetInt(StoredKeys.VSync, 1) != 0);
    }
}
