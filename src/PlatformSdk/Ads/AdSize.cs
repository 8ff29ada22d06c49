namespace PlatformSdk.Ads;

/// <summary>A banner size in density-independent pixels, or the smart banner that fills the screen's width.</summary>
public sealed record AdSize(int Width, int Height, bool IsSmart = false)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);

    /// <summary>The screen's full width; 32, 50 or 90 tall as the screen is up to 400, up to 720 or over 720 tall.</summary>
    public static readonly AdSize SmartBanner = new(0, 0, IsSmart: true);

    /// <summary>The size on a screen of the given size in density-independent pixels.</summary>
    public (int Width, int Height) On(int screenWidth, int screenHeight) =>
        IsSmart ? (screenWidth, screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90) : (Width, Height);
}

/// <summary>Where a banner sits: along the top or the bottom edge of the screen, centered.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
