/*
 * Turns the drawing code of a HouseAdArt into PNG bytes. Icon, Banner and Scene choose the size
 * and which paint method to call, and all end in Render, which owns the drawing surface. The
 * banner is simply the scene at time 0.
 */
using SkiaSharp;

namespace HouseAdServer.Art;

/// <summary>Renders the art of a house ad to PNG: the square icon, the landscape banner and single video frames.</summary>
public static class ArtRenderer
{
    public const int IconSize = 256;
    public const int BannerWidth = 1280;
    public const int BannerHeight = 720;

    public static byte[] Icon(HouseAdArt art) => Render(IconSize, IconSize, canvas => art.PaintIcon(canvas, IconSize));

    public static byte[] Banner(HouseAdArt art) => Scene(art, BannerWidth, BannerHeight, 0);

    public static byte[] Scene(HouseAdArt art, int width, int height, float t) =>
        Render(width, height, canvas => art.PaintScene(canvas, width, height, t));

    /// <summary>
    /// Paints first and takes the snapshot afterwards, since the image holds what is on the surface
    /// at that moment. ToArray copies the bytes out before the native data is released on return.
    /// </summary>
    private static byte[] Render(int width, int height, Action<SKCanvas> paint)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        paint(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
