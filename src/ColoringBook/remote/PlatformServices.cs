using Engine;
using PlatformSdk.Analytics;
using PlatformSdk.Messaging;

/// <summary>Settings of the local platform stand-ins (configuration asset "Platform SDK").</summary>
public sealed class PlatformSdkSettings : ConfigAsset
{
    public const string AssetName = "Platform SDK";

    /// <summary>What the analytics dependency check answers, by status name ("Available" or an unavailable reason).</summary>
    public string dependencyStatus = nameof(DependencyStatus.Available);
    public int dependencyCheckDelayMs = 50;
    public int tokenDelayMs = 50;
    public bool failTokenRequests;
}

/// <summary>The platform stand-ins of the running application, made on first use.</summary>
public static class PlatformServices
{
    private static Runtime? owner;
    private static AnalyticsPlatform? analytics;
    private static MessagingPlatform? messaging;

    public static AnalyticsPlatform Analytics { get { Ensure(); return analytics!; } }
    public static MessagingPlatform Messaging { get { Ensure(); return messaging!; } }

    private static void Ensure()
    {
        if (analytics != null && ReferenceEquals(owner, Runtime.Current)) return;
        owner = Runtime.Current;
        var settings = Resources.Load<PlatformSdkSettings>(PlatformSdkSettings.AssetName) ?? new PlatformSdkSettings();
        if (!Enum.TryParse<DependencyStatus>(settings.dependencyStatus, out var status))
        {
            Log.Error($"Unknown dependency status setting '{settings.dependencyStatus}'; using {DependencyStatus.UnavailableOther}");
            status = DependencyStatus.UnavailableOther;
        }
        var data = Application.persistentDataPath;
        analytics = new AnalyticsPlatform(data, status, settings.dependencyCheckDelayMs);
        messaging = new MessagingPlatform(data, settings.tokenDelayMs) { FailRequests = settings.failTokenRequests };
    }
}
