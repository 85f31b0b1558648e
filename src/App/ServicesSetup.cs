using Platform;
using Platform.Ads;
using Platform.Services;

namespace App;

/// <summary>Starts the run's services backend and ad network, and records a crash of the frame loop.</summary>
public static class ServicesSetup
{
    /// <summary>Exit code of a run that ended in an uncaught exception (after its crash report was recorded).</summary>
    public const int Crashed = 70;

    public static void Start(GameOptions options)
    {
        var services = RemoteServices.Create(options.ServicesUrl, Application.ContentDirectory, options.DataDir);
        RemoteServices.Current = services;
        Log.Info("Services: {0}", services.Description);
        var connectivity = options.ConnectivityUrl ?? (options.ServicesUrl == null ? null : options.ServicesUrl.TrimEnd('/') + "/generate_204");
        Connectivity.Current = connectivity == null ? null : new HttpConnectivityCheck(new Uri(connectivity));
        if (options.StoreUrl != null) Application.StoreUrl = options.StoreUrl;

        var profile = AdNetworkProfile.Default;
        if (options.AdNetworkFile != null)
        {
            try
            {
                profile = AdNetworkProfile.Load(options.AdNetworkFile);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Log.Error("Ad network profile {0} is unusable ({1}); using the default profile", options.AdNetworkFile, e.Message);
            }
        }
        AppStateEventNotifier.Reset();
        var network = AdNetwork.Reset(profile);
        // A script that plays the player's whole part closes the advertisements itself, as in a window.
        if (options.ScriptHeader.ClosesAds) network.Viewer = HeadlessViewer.None;
        Log.Info("Ad network: house ads, fill rate {0:0.##}, load latency {1:0.##} to {2:0.##} s{3}",
            profile.FillRate, profile.LoadLatencyMin, profile.LoadLatencyMax, profile.Offline ? ", offline" : "");
    }

    /// <summary>Writes the crash report to disk before the run ends; never throws.</summary>
    public static void RecordCrash(Exception exception, Engine engine)
    {
        try
        {
            var scene = engine.Scenes.Active.Name;
            RemoteServices.Current.Crashes.RecordUncaught(exception, scene);
        }
        catch (Exception e)
        {
            Log.Error("Crash report could not be recorded: {0}", e.Message);
        }
        Log.Error("The game stopped on an uncaught exception: {0}", exception);
    }

    public static void Stop()
    {
        RemoteServices.Shutdown();
        (Connectivity.Current as IDisposable)?.Dispose();
        Connectivity.Current = null;
        AdNetwork.Current.Dispose();
    }
}
