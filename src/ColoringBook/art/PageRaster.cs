using Engine;
using SkiaSharp;
using Svg.Skia;

namespace ColoringBook.Art;

/// <summary>
/// The pixels of one page at one scale: for every region a white mask (its alpha is the region's shape)
/// and a checkered "not yet colored" overlay, both cropped to the region, and the line art of the whole page
/// (every region's outline in ink plus the page's own detail lines). Safe to make on a worker thread.
/// </summary>
public sealed class PageRaster
{
    public const float OutlineWidth = 12f;
    public static readonly SKColor InkColor = SKColor.Parse("#2B2233");
    private static readonly SKColor CheckerDark = SKColor.Parse("#E3E6EE");
    private const float CheckerSize = 28f;

    private PageRaster(float scale) { Scale = scale; }

    public float Scale { get; }
    public List<byte[]> Masks { get; } = new();
    public List<byte[]> Checkers { get; } = new();
    public byte[] Lines { get; private set; } = Array.Empty<byte>();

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
        var raster = new PageRaster(scale);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
        using var dark = new SKPaint { IsAntialias = false, Color = CheckerDark, Style = SKPaintStyle.Fill };
        for (int i = 0; i < g.Regions.Count; i++)
        {
            var px = RegionPixels(g, i, scale);
            raster.Masks.Add(Draw(px.Width, px.Height, c =>
            {
                c.Translate(-px.Left, -px.Top);
                c.Scale(scale);
                c.DrawPath(g.Regions[i], fill);
            }));
            if (!checkers) continue;
            raster.Checkers.Add(Draw(px.Width, px.Height, c =>
            {
                c.Translate(-px.Left, -px.Top);
                c.Scale(scale);
                c.ClipPath(g.Regions[i], antialias: true);
                c.DrawPath(g.Regions[i], fill);
                var b = g.Regions[i].Bounds;
                for (float y = MathF.Floor(b.Top / CheckerSize) * CheckerSize; y < b.Bottom; y += CheckerSize)
                for (float x = MathF.Floor(b.Left / CheckerSize) * CheckerSize; x < b.Right; x += CheckerSize)
                    if (((int)(x / CheckerSize) + (int)(y / CheckerSize)) % 2 == 0)
                        c.DrawRect(x, y, CheckerSize, CheckerSize, dark);
            }));
        }
        var size = PagePixels(g, scale);
        raster.Lines = Draw(size.Width, size.Height, c =>
        {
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
        });
        return raster;
    }

    /// <summary>Draws into a fresh transparent bitmap and returns its straight-alpha RGBA8 pixels.</summary>
    private static byte[] Draw(int w, int h, Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        return Texture.FromBitmap(bitmap).Pixels;
    }
}
