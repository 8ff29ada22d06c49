namespace HouseAdServer.Assets;

/// <summary>The three downloads of a house ad, each with its file name in the ad's asset folder and its switch route.</summary>
public enum AssetKind
{
    Icon,
    Banner,
    Video,
}

public static class AssetKinds
{
    public static string FileName(AssetKind kind) => kind switch
    {
        AssetKind.Icon => "icon.png",
        AssetKind.Banner => "banner.png",
        _ => "video.mp4",
    };

    public static string Route(AssetKind kind) => kind switch
    {
        AssetKind.Icon => Routes.Icon,
        AssetKind.Banner => Routes.Banner,
        _ => Routes.Video,
    };

    public static string ContentType(AssetKind kind) => kind == AssetKind.Video ? "video/mp4" : "image/png";

    public static bool TryParse(string fileName, out AssetKind kind)
    {
        foreach (var k in Enum.GetValues<AssetKind>())
        {
            if (FileName(k) != fileName) continue;
            kind = k;
            return true;
        }
        kind = default;
        return false;
    }
}
