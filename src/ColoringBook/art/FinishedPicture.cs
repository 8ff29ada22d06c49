using SkiaSharp;
using Svg.Skia;

namespace ColoringBook.Art;

/// <summary>A sticker on a finished page: its art and where it sits, as the page's sticker layer keeps it.</summary>
/// <param name="X">Right of the page's centre, in sticker-layer units (y up).</param>
/// <param name="Y">Above the page's centre, in sticker-layer units.</param>
/// <param name="Angle">Degrees, counter-clockwise as on screen.</param>
public readonly record struct PlacedSticker(string Svg, float X, float Y, float Angle);

/// <summary>What a finished page shows: its shapes, each region's color, the background's art and the stickers.</summary>
public sealed record FinishedPage(PageGeometry Page, IReadOnlyList<SKColor> RegionColors, string? BackgroundSvg,
    IReadOnlyList<PlacedSticker> Stickers);

/// <summary>
/// Draws a finished page at its full size, one pixel per page unit, from its vector art: the background stretched
/// over the page as the thumbnails show it, each region filled with its color, the outlines and line art in ink, and
/// the stickers on top. Safe on a worker thread; art that cannot be read is left out.
/// </summary>
public static class FinishedPicture
{
    /// <summary>Page units per sticker-layer unit: the layer rests at scale 1 over a page shown at half its size.</summary>
    public const float StickerLayerScale = 1 / PageTemplates.RestScale;

    public static SKBitmap Render(FinishedPage page)
    {
        var g = page.Page;
        var size = PageRaster.PagePixels(g, 1f);
        var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        if (page.BackgroundSvg != null && Picture(page.BackgroundSvg) is { } background)
        {
            canvas.Save();
            var b = background.CullRect;
            canvas.Scale(size.Width / b.Width, size.Height / b.Height);
            canvas.Translate(-b.Left, -b.Top);
            canvas.DrawPicture(background);
            canvas.Restore();
            background.Dispose();
        }
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            for (int i = 0; i < g.Regions.Count; i++)
            {
                fill.Color = i < page.RegionColors.Count ? page.RegionColors[i] : SKColors.White;
                canvas.DrawPath(g.Regions[i], fill);
            }
        }
        using (var ink = new SKPaint
        {
            IsAntialias = true, Color = PageRaster.InkColor, Style = SKPaintStyle.Stroke, StrokeWidth = PageRaster.OutlineWidth,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        })
        {
            foreach (var region in g.Regions) canvas.DrawPath(region, ink);
        }
        if (Picture(g.LineArtSvg) is { } lines)
        {
            canvas.DrawPicture(lines);
            lines.Dispose();
        }
        DrawStickers(canvas, page.Stickers, size);
        return bitmap;
    }

    /// <summary>Each sticker's art fitted into its square (the size a placed sticker has), turned about its centre.</summary>
    private static void DrawStickers(SKCanvas canvas, IReadOnlyList<PlacedSticker> stickers, SKSizeI size)
    {
        var pictures = new Dictionary<string, SKPicture?>(StringComparer.Ordinal);
        float side = PageCatalogArt.StickerSize * StickerLayerScale;
        foreach (var sticker in stickers)
        {
            if (!pictures.TryGetValue(sticker.Svg, out var art)) pictures[sticker.Svg] = art = Picture(sticker.Svg);
            if (art == null) continue;
            var b = art.CullRect;
            float fit = side / Math.Max(b.Width, b.Height);
            canvas.Save();
            canvas.Translate(size.Width / 2f + sticker.X * StickerLayerScale, size.Height / 2f - sticker.Y * StickerLayerScale);
            // Counter-clockwise with y up is the other way round with y down.
            canvas.RotateDegrees(-sticker.Angle);
            canvas.Scale(fit);
            canvas.Translate(-b.MidX, -b.MidY);
            canvas.DrawPicture(art);
            canvas.Restore();
        }
        foreach (var art in pictures.Values) art?.Dispose();
    }

    private static SKPicture? Picture(string svgText)
    {
        try
        {
            using var svg = new SKSvg();
            var picture = svg.FromSvg(svgText);
            if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0) return null;
            // The document goes with the reader; the recording made from it stays.
            using var recorder = new SKPictureRecorder();
            var canvas = recorder.BeginRecording(picture.CullRect);
            canvas.DrawPicture(picture);
            return recorder.EndRecording();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>The picture as a PNG file's bytes.</summary>
    public static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A copy <paramref name="width"/> pixels wide, for showing the picture small.</summary>
    public static SKBitmap Small(SKBitmap bitmap, int width)
    {
        int w = Math.Max(1, Math.Min(width, bitmap.Width));
        int h = Math.Max(1, (int)MathF.Round(bitmap.Height * (w / (float)bitmap.Width)));
        return bitmap.Resize(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKCubicResampler.Mitchell));
    }
}
