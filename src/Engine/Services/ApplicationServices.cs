using System.Diagnostics;

namespace Engine;

public enum PlatformKind { Desktop, Android, IPhone, Editor }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Application-wide services: data folder, frame rate, pause/quit state, web addresses, settings.</summary>
public sealed class ApplicationServices
{
    internal ApplicationServices(string dataDirectory, PlatformKind platform)
    {
        DataPath = Path.GetFullPath(dataDirectory).TrimEnd(Path.DirectorySeparatorChar);
        Directory.CreateDirectory(DataPath);
        Platform = platform;
        Prefs = new KeyValueStore(Path.Combine(DataPath, "prefs.json"));
    }

    /// <summary>The per-user folder where the application keeps its files (no trailing separator).</summary>
    public string DataPath { get; }
    public PlatformKind Platform { get; }
    public KeyValueStore Prefs { get; }
    public int TargetFrameRate { get; set; } = -1;
    public bool IsPaused { get; internal set; }
    public bool HasQuit { get; internal set; }

    /// <summary>Screen sleep timeout in seconds; negative means never sleep.</summary>
    public int SleepTimeout { get; set; } = -1;

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Settings of the engine itself (usage statistics and the like), by name.</summary>
    public Dictionary<string, bool> EngineSettings { get; } = new()
    {
        ["analytics.startOnLaunch"] = true,
        ["analytics.enabled"] = true,
        ["analytics.performanceReportingEnabled"] = true,
        ["analytics.limitUserTracking"] = true,
        ["analytics.deviceStatsEnabled"] = true,
    };

    /// <summary>Addresses the host was asked to open (hosts decide whether to launch a browser).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>When set, <see cref="OpenUrl"/> launches the system's browser.</summary>
    public bool LaunchBrowser { get; set; }

    /// <summary>Opens an http or https address; anything else is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Refused to open address: {url}");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (LaunchBrowser)
        {
            try { Process.Start(new ProcessStartInfo("xdg-open", uri.AbsoluteUri) { UseShellExecute = false }); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Error($"Could not open address: {e.Message}");
                return false;
            }
        }
        return true;
    }

    public static string DefaultDataDirectory()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "ColoringBook");
    }
}

/// <summary>Static view of the running engine's application services, for game code.</summary>
public static class Application
{
    private static ApplicationServices App => Runtime.Current.App;
    public static string persistentDataPath => App.DataPath;
    public static PlatformKind platform => App.Platform;
    public static bool isEditor => App.Platform == PlatformKind.Editor;
    public static int targetFrameRate { get => App.TargetFrameRate; set => App.TargetFrameRate = value; }
    public static NetworkReachability internetReachability => App.InternetReachability;
    public static bool OpenURL(string url) => App.OpenUrl(url);
}
