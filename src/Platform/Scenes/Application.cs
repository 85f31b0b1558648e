namespace Platform;

/// <summary>Application-wide facts and requests.</summary>
public static class Application
{
    public static string ProductName { get; set; } = "Parking";
    public static string Version { get; set; } = "1.4.0";
    public static string Identifier { get; set; } = "com.studio.parking";

    /// <summary>True when running without a window or audio device.</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>The player's data directory (store, logs, local services data).</summary>
    public static string DataDirectory { get; set; } = Path.GetTempPath();

    /// <summary>The folder holding the game's content files.</summary>
    public static string ContentDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The game's store page, opened for a rating (a setting; by default the page of <see cref="Identifier"/>).</summary>
    public static string StoreUrl { get; set; } = "https://apps.example.com/details?id=com.studio.parking";

    /// <summary>Opens web pages in the system browser; null where there is none (headless runs).</summary>
    public static IUrlOpener? UrlOpener { get; set; }

    /// <summary>
    /// Opens an http or https address in the system browser. Anything else is refused; where no
    /// browser exists a log line says what would have opened. False when nothing opened.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Not opening \"{0}\": only http and https addresses are opened", url);
            return false;
        }
        if (UrlOpener != null && UrlOpener.Open(uri))
        {
            Log.Info("Opened {0} in the browser", uri.AbsoluteUri);
            return true;
        }
        Log.Info("No browser to open {0}", uri.AbsoluteUri);
        return false;
    }

    /// <summary>The window's size, fullscreen and vsync controls; null in headless runs.</summary>
    public static IDisplay? Display { get; set; }

    public static void Quit()
    {
        Log.Info("Application quit requested");
        Engine.Current.QuitRequested = true;
    }
}

/// <summary>Opens an address in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when no browser could be started.</summary>
    bool Open(Uri address);
}

/// <summary>What the game may change about its window.</summary>
public interface IDisplay
{
    void SetWindowSize(int width, int height);
    void SetFullscreen(bool on);
    void SetVSync(bool on);
}
