using Engine;
using SkiaSharp;
using Svg.Skia;

namespace ColoringBook.Art;

/// <summary>
/// The pixels of one page at one scale: for every region its coverage (one byte a pixel, cropped to the region),
/// from which its white mask and its checkered "not yet colored" overlay are made on request, and the line art of
/// the whole page (every region's outline in ink plus the page's own detail lines), which is drawn in ink and white
/// only and so is kept as two bytes a pixel: its alpha and how far its colour lies from ink towards white. Keeping
/// these instead of the RGBA images takes an eighth of the memory for regions and half for the line art. Safe to
/// make on a worker thread.
/// </summary>
public sealed class PageRaster
{
    public const float OutlineWidth = 12f;
    public static readonly SKColor InkColor = SKColor.Parse("#2B2233");
    private static readonly SKColor CheckerDark = SKColor.Parse("#E3E6EE");
    private const float CheckerSize = 28f;

    private readonly List<SKRectI> regionPixels = new();

    private PageRaster(float scale, bool checkers)
    {
        Scale = scale;
        HasCheckers = checkers;
    }

    public float Scale { get; }
    /// <summary>Whether the regions offer checkered overlays (pages do, thumbnails do not).</summary>
    public bool HasCheckers { get; }
    /// <summary>Each region's coverage, one byte a pixel over <see cref="RegionPixels"/>, row 0 at the top.</summary>
    public List<byte[]> Coverage { get; } = new();
    private byte[] lineAlpha = Array.Empty<byte>();
    private byte[] lineWhite = Array.Empty<byte>();

    /// <summary>The line art over the whole page (straight RGBA8, row 0 at the top).</summary>
    public byte[] LinePixels()
    {
        var rgba = new byte[lineAlpha.Length * 4];
        for (int p = 0, q = 0; p < lineAlpha.Length; p++, q += 4)
        {
            int w = lineWhite[p];
            rgba[q] = (byte)(InkColor.Red + ((255 - InkColor.Red) * w + 127) / 255);
            rgba[q + 1] = (byte)(InkColor.Green + ((255 - InkColor.Green) * w + 127) / 255);
            rgba[q + 2] = (byte)(InkColor.Blue + ((255 - InkColor.Blue) * w + 127) / 255);
            rgba[q + 3] = lineAlpha[p];
        }
        return rgba;
    }

    /// <summary>
    /// Splits premultiplied RGBA line art into its alpha and its place between ink and white (read from green, the
    /// widest channel), straight from the drawing's bitmap so no full-page RGBA copy is made.
    /// </summary>
    private void KeepLines(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        lineAlpha = new byte[w * h];
        lineWhite = new byte[w * h];
        int span = 255 - InkColor.Green;
        var pixels = bitmap.GetPixelSpan();
        int rowBytes = bitmap.RowBytes;
        for (int y = 0; y < h; y++)
        {
            var row = pixels.Slice(y * rowBytes, w * 4);
            for (int x = 0, p = y * w; x < w; x++, p++)
            {
                int a = row[x * 4 + 3];
                lineAlpha[p] = (byte)a;
                if (a == 0) continue;
                // Green un-premultiplied, then its distance from ink's green over the distance to white.
                int g = Math.Clamp((row[x * 4 + 1] * 255 + a / 2) / a - InkColor.Green, 0, span);
                lineWhite[p] = (byte)((g * 255 + span / 2) / span);
            }
        }
    }

    /// <summary>Region <paramref name="i"/>'s mask: white, with the region's coverage as alpha (straight RGBA8).</summary>
    public byte[] MaskPixels(int i)
    {
        var a = Coverage[i];
        var rgba = new byte[a.Length * 4];
        for (int p = 0, q = 0; p < a.Length; p++, q += 4)
        {
            rgba[q] = rgba[q + 1] = rgba[q + 2] = 255;
            rgba[q + 3] = a[p];
        }
        return rgba;
    }

    /// <summary>
    /// Region <paramref name="i"/>'s overlay: white and light grey squares of <see cref="CheckerSize"/> page units,
    /// fixed to the page, with the region's coverage as alpha (straight RGBA8).
    /// </summary>
    public byte[] CheckerPixels(int i)
    {
        var a = Coverage[i];
        var px = regionPixels[i];
        var rgba = new byte[a.Length * 4];
        // Which square a pixel centre falls in, for each column and each row of the crop.
        var columns = new int[px.Width];
        for (int x = 0; x < px.Width; x++) columns[x] = (int)MathF.Floor((px.Left + x + 0.5f) / Scale / CheckerSize);
        for (int y = 0, p = 0; y < px.Height; y++)
        {
            int row = (int)MathF.Floor((px.Top + y + 0.5f) / Scale / CheckerSize);
            for (int x = 0; x < px.Width; x++, p++)
            {
                var c = (columns[x] + row) % 2 == 0 ? CheckerDark : SKColors.White;
                int q = p * 4;
                rgba[q] = c.Red;
                rgba[q + 1] = c.Green;
                rgba[q + 2] = c.Blue;
                rgba[q + 3] = a[p];
            }
        }
        return rgba;
    }

    /// <summary>Pixel rectangle of region <paramref name="i"/> at a scale (left, top, width, height).</summary>
    public static SKRectI RegionPixels(PageGeometry g, int i, float scale)
    {
        var b = g.Regions[i].Bounds;
        b.Inflate(OutlineWidth, OutlineWidth);
        var r = SKRectI.Ceiling(new SKRect(b.Left * scale, b.Top * scale, b.Right * scale, b.Bottom * scale));
        return new SKRectI(r.Left, r.Top, Math.Max(r.Right, r.Left + 1), Math.Max(r.Bottom, r.Top + 1));
    }

    public static SKSizeI PagePixels(PageGeometry g, float scale) =>
        new(Math.Max(1, (int)MathF.Ceiling(g.Width * scale)), Math.Max(1, (int)MathF.Ceiling(g.Height * scale)));

    public static PageRaster Render(PageGeometry g, float scale, bool checkers = true)
    {
        var raster = new PageRaster(scale, checkers);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
        for (int i = 0; i < g.Regions.Count; i++)
        {
            var px = RegionPixels(g, i, scale);
            raster.regionPixels.Add(px);
            raster.Coverage.Add(DrawCoverage(px.Width, px.Height, c =>
            {
                c.Translate(-px.Left, -px.Top);
                c.Scale(scale);
                c.DrawPath(g.Regions[i], fill);
            }));
        }
        var size = PagePixels(g, scale);
        using var lines = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(lines))
        {
            c.Clear(SKColors.Transparent);
            c.Scale(scale);
            using var ink = new SKPaint
            {
                IsAntialias = true, Color = InkColor, Style = SKPaintStyle.Stroke, StrokeWidth = OutlineWidth,
                StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
            };
            foreach (var region in g.Regions) c.DrawPath(region, ink);
            using var svg = new SKSvg();
            var picture = svg.FromSvg(g.LineArtSvg);
            if (picture != null) c.DrawPicture(picture);
        }
        raster.KeepLines(lines);
        return raster;
    }

    /// <summary>Draws into a fresh transparent coverage bitmap and returns its bytes.</summary>
    private static byte[] DrawCoverage(int w, int h, Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        var bytes = new byte[w * h];
        using var pixmap = bitmap.PeekPixels();
        var span = pixmap.GetPixelSpan();
        for (int y = 0; y < h; y++) span.Slice(y * pixmap.RowBytes, w).CopyTo(bytes.AsSpan(y * w, w));
        return bytes;
    }
}
