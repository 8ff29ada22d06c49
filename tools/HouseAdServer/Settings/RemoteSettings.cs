using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace HouseAdServer.Settings;

/// <summary>
/// The remote settings texts at "/GameConfigs/{package}.txt". A file "GameConfigs/{package}.txt" in the data
/// folder is served as it is (so a test can publish any text, broken ones included); without one, the game's own
/// package gets the built-in settings and any other package is unknown.
/// </summary>
public sealed partial class RemoteSettings(string dataFolder)
{
    /// <summary>The game's package identifier.</summary>
    public const string GamePackage = "com.brix.coloringbook";

    public const string FolderName = "GameConfigs";

    private const int MaxPackageLength = 200;

    public string Folder { get; } = Path.GetFullPath(Path.Combine(dataFolder, FolderName));

    /// <summary>
    /// Package identifiers are dot-separated names of letters, digits and underscores, so no identifier can name a
    /// path outside the folder.
    /// </summary>
    public static bool IsPackageIdentifier(string package) =>
        package.Length <= MaxPackageLength && PackagePattern().IsMatch(package);

    /// <summary>The settings text of <paramref name="package"/>, or none when the package is unknown.</summary>
    public byte[]? Find(string package)
    {
        if (!IsPackageIdentifier(package)) throw new ArgumentException("not a package identifier", nameof(package));
        var path = Path.GetFullPath(Path.Combine(Folder, package + ".txt"));
        if (Path.GetDirectoryName(path) != Folder) throw new ArgumentException("the package names a path outside the folder", nameof(package));
        if (File.Exists(path)) return File.ReadAllBytes(path);
        return package == GamePackage ? Encoding.UTF8.GetBytes(BuiltIn().ToJsonString(JsonText.Indented)) : null;
    }

    /// <summary>Every member a client reads, with the ad network's test identifiers in use and all formats on.</summary>
    public static JsonObject BuiltIn() => new()
    {
        ["packageName"] = GamePackage,
        ["customStats"] = "",
        ["enableLog"] = true,
        ["useTestID"] = true,
        ["requestOnLoadFailed"] = true,
        ["appID_android"] = "local-app-android",
        ["appID_iOS"] = "local-app-ios",
        ["useBannerAd"] = true,
        ["bannerID_android"] = "local-banner-android",
        ["bannerID_iOS"] = "local-banner-ios",
        ["bannerSize"] = 0,
        ["autoShowBanner"] = true,
        ["showBannerOnBottom"] = true,
        ["useInterstitialAd"] = true,
        ["inter_ID_android"] = "local-interstitial-android",
        ["inter_ID_iOS"] = "local-interstitial-ios",
        ["useRewardVideoAd"] = true,
        ["reward_ID_android"] = "local-rewarded-android",
        ["reward_ID_ios"] = "local-rewarded-ios",
        ["useRewardInterAd"] = false,
        ["rewardInter_ID_android"] = "local-rewarded-interstitial-android",
        ["rewardInter_ID_ios"] = "local-rewarded-interstitial-ios",
        ["isBlockRequest"] = false,
    };

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+\z")]
    private static partial Regex PackagePattern();
}
