using SkiaSharp;

namespace ColoringBook.Art;

/// <summary>
/// The soft outline that marks the region to rub: a warm halo along the region's edge, brightest on the edge itself,
/// drawn at half the page's resolution (it is all blur) over the region's bounds grown by <see cref="Reach"/>.
/// </summary>
public static class FocusGlow
{
    /// <summary>Page units the halo reaches beyond the region's outline, and into it.</summary>
    public const float Reach = 56f;
    /// <summary>Texture pixels per page unit.</summary>
    public const float Scale = 0.5f;

    private static readonly SKColor Halo = SKColor.Parse("#FFB000");
    private static readonly SKColor Edge = SKColor.Parse("#FF6A00");

    /// <summary>The glow's pixel rectangle at <see cref="Scale"/> (left, top, width, height), in page pixels.</summary>
    public static SKRectI Pixels(PageGeometry g, int region)
    {
        var b = g.Regions[region].Bounds;
        b.Inflate(Reach, Reach);
        var r = SKRectI.Ceiling(new SKRect(b.Left * Scale, b.Top * Scale, b.Right * Scale, b.Bottom * Scale));
        return new SKRectI(r.Left, r.Top, Math.Max(r.Right, r.Left + 1), Math.Max(r.Bottom, r.Top + 1));
    }

    /// <summary>The glow of one region as straight RGBA8, row 0 at the top; safe on a worker thread.</summary>
    public static byte[] Render(PageGeometry g, int region)
    {
        var px = Pixels(g, region);
        var info = new SKImageInfo(px.Width, px.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-px.Left, -px.Top);
            canvas.Scale(Scale);
            var path = g.Regions[region];
            using var halo = new SKPaint
            {
                IsAntialias = true, Color = Halo.WithAlpha(230), Style = SKPaintStyle.Stroke, StrokeWidth = Reach * 1.1f,
                StrokeJoin = SKStrokeJoin.Round, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Reach * 0.25f),
            };
            canvas.DrawPath(path, halo);
            // Wider than the ink outline drawn over it, so a band of it shows on both sides of the line.
            using var edge = new SKPaint
            {
                IsAntialias = true, Color = Edge, Style = SKPaintStyle.Stroke, StrokeWidth = 30f,
                StrokeJoin = SKStrokeJoin.Round, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f),
            };
            canvas.DrawPath(path, edge);
        }
        var rgba = new byte[px.Width * px.Height * 4];
        var span = bitmap.GetPixelSpan();
        int rowBytes = bitmap.RowBytes;
        for (int y = 0; y < px.Height; y++)
        {
            var row = span.Slice(y * rowBytes, px.Width * 4);
            for (int x = 0, q = y * px.Width * 4; x < px.Width; x++, q += 4)
            {
                int a = row[x * 4 + 3];
                if (a == 0) continue;
                // Straight colour from premultiplied.
                rgba[q] = (byte)Math.Min(255, (row[x * 4] * 255 + a / 2) / a);
                rgba[q + 1] = (byte)Math.Min(255, (row[x * 4 + 1] * 255 + a / 2) / a);
                rgba[q + 2] = (byte)Math.Min(255, (row[x * 4 + 2] * 255 + a / 2) / a);
                rgba[q + 3] = (byte)a;
            }
        }
        return rgba;
    }
}
