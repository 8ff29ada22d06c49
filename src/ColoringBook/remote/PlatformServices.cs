using Engine;
using PlatformSdk.Analytics;
using PlatformSdk.Messaging;

namespace Brix.Remote;

/// <summary>Settings of the local platform stand-ins (configuration asset "Platform SDK").</summary>
public sealed class PlatformSdkSettings : ConfigAsset
{
    public const string AssetName = "Platform SDK";

    /// <summary>What the analytics dependency check answers, by status name ("Available" or an unavailable reason).</summary>
    public string dependencyStatus = nameof(DependencyStatus.Available);
    /// <summary>
    /// How long the stand-in's dependency check takes. Nothing on the desktop needs checking, and the home screen
    /// waits for the answer, so it answers at once; a delay shows the waiting path.
    /// </summary>
    public int dependencyCheckDelayMs;
    public int tokenDelayMs = 50;
    public bool failTokenRequests;
}

/// <summary>The platform stand-ins of the running application, made on first use.</summary>
public static class PlatformServices
{
    private static readonly RuntimeLocal<(AnalyticsPlatform Analytics, MessagingPlatform Messaging)?> services = new();

    public static AnalyticsPlatform Analytics => Ensure().Analytics;
    public static MessagingPlatform Messaging => Ensure().Messaging;

    private static (AnalyticsPlatform Analytics, MessagingPlatform Messaging) Ensure()
    {
        if (services.Value is { } made) return made;
        var settings = Resources.Load<PlatformSdkSettings>(PlatformSdkSettings.AssetName) ?? new PlatformSdkSettings();
        if (!Enum.TryParse<DependencyStatus>(settings.dependencyStatus, out var status))
        {
            Log.Error($"Unknown dependency status setting '{settings.dependencyStatus}'; using {DependencyStatus.UnavailableOther}");
            status = DependencyStatus.UnavailableOther;
        }
        var data = Application.persistentDataPath;
        var analytics = new AnalyticsPlatform(data, status, settings.dependencyCheckDelayMs);
        // A full disk costs the events, never the game: one line says so.
        analytics.WriteFailed += Log.Error;
        var messaging = new MessagingPlatform(data, settings.tokenDelayMs) { FailRequests = settings.failTokenRequests };
        services.Value = (analytics, messaging);
        return (analytics, messaging);
    }
}
