using Engine;
using SkiaSharp;
using Svg.Skia;

namespace ColoringBook.Art;

/// <summary>Rasterises SVG documents with Skia into engine textures.</summary>
public static class SvgRaster
{
    /// <summary>
    /// Renders <paramref name="svgText"/> so that its view box becomes <paramref name="pixelWidth"/> pixels wide
    /// (height in proportion). Throws <see cref="InvalidDataException"/> when the document cannot be read.
    /// </summary>
    public static Texture Render(string svgText, int pixelWidth, string name = "")
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try { picture = svg.FromSvg(svgText); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"SVG '{name}' could not be read: {e.Message}", e);
        }
        if (picture == null) throw new InvalidDataException($"SVG '{name}' could not be read.");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException($"SVG '{name}' has no size.");
        float scale = pixelWidth / bounds.Width;
        int w = Math.Max(1, pixelWidth), h = Math.Max(1, (int)MathF.Round(bounds.Height * scale));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        return Texture.FromBitmap(bitmap, name);
    }
}
