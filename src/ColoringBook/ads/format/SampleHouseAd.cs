using Engine;

namespace Brix.Ads.Format;

/// <summary>
/// A made-up house ad for showing the ad screens outside a real inventory (the gallery, tools): the house-ad
/// server's sample video of "Bubble Fish", with a still of it as the large picture and a square from its middle as
/// the icon. Without ffmpeg, or without the video, the pictures come from the game's own art.
/// </summary>
public static class SampleHouseAd
{
    public const string GameName = "Bubble Fish";
    public const string StorePackage = "com.example.bubblefish";
    public const string VideoFile = "bubble-fish.mp4";

    /// <summary>The sample video under the house-ad server's media folder, looked for upwards from the given folders.</summary>
    public static string? FindVideo(params string[] startFolders)
    {
        foreach (var start in startFolders)
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tools", "HouseAdServer", "media", VideoFile);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>The ad, with <paramref name="still"/> (a decoded picture of the video) for its picture and icon when given.</summary>
    public static AdAsset Build(string videoPath, Texture? still)
    {
        Sprite banner, icon;
        if (still != null)
        {
            var copy = new Texture(still.Width, still.Height, (byte[])still.Pixels.Clone(), "sample ad picture");
            banner = new Sprite(copy, "sample ad picture");
            int side = Math.Min(copy.Width, copy.Height);
            icon = new Sprite(copy, new Rect((copy.Width - side) / 2f, (copy.Height - side) / 2f, side, side),
                new System.Numerics.Vector2(0.5f, 0.5f), "sample ad icon");
        }
        else
        {
            banner = ColoringBook.Art.ArtLibrary.Sprite("Ui/board", 640);
            icon = ColoringBook.Art.ArtLibrary.Sprite("Icons/sticker", 256);
        }
        return new AdAsset(icon, banner, videoPath, GameName, ItemCrossPromo.StorePage(StorePackage));
    }
}
