using System.Numerics;
using BenchmarkDotNet.Attributes;
using ColoringBook.Art;
using Engine;
using Engine.UI;

namespace ColoringBook.Benchmarks;

/// <summary>
/// One rub stroke of a typical finger move (40 texture pixels, default brush, image shown 1:1) on a
/// covered surface. A stroke should cost its brush footprint, so the small disc, the large disc and a
/// real page region should all take about the same time.
/// </summary>
[MemoryDiagnoser]
public class RubStrokeBenchmarks
{
    private const float MoveLength = 40f;

    private HeadlessHost host = null!;
    private RevealSurface surface = null!;
    private Vector2 from, to;
    private bool restoring;

    [Params("Disc600", "Disc1800", "Tovvik1Region0")]
    public string Surface { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var (width, height, pixels) = Surface switch
        {
            "Disc600" => Disc(600),
            "Disc1800" => Disc(1800),
            "Tovvik1Region0" => RegionMask("Tovvik/tovvik1", 0),
            _ => throw new ArgumentException($"Unknown surface '{Surface}'."),
        };
        var node = new SceneObject("Region", rectTransform: true);
        node.RectTransform!.SizeDelta = new Vector2(width, height);
        var image = node.AddComponent<Image>();
        image.sprite = new Sprite(new Texture(width, height, pixels), Surface);
        surface = node.AddComponent<RevealSurface>();
        surface.target = image;
        surface.FillInstantly();
        surface.SetDirection(RevealDirection.Restore);
        var centre = InsidePoint(width, height, pixels);
        from = centre - new Vector2(MoveLength / 2, 0);
        to = centre + new Vector2(MoveLength / 2, 0);

        surface.Stroke(from, to);
        if (surface.Progress >= 1f) throw new InvalidOperationException($"A stroke on '{Surface}' uncovered nothing.");
        surface.FillInstantly();
        restoring = true;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Each call turns the direction, so every stroke changes its whole footprint: restoring the same
    /// pixels twice would find nothing left to change and skip the repaint.
    /// </summary>
    [Benchmark]
    public float Stroke()
    {
        surface.SetDirection(restoring ? RevealDirection.Restore : RevealDirection.Erase);
        restoring = !restoring;
        surface.Stroke(from, to);
        return surface.Progress;
    }

    private static (int, int, byte[]) Disc(int size)
    {
        var pixels = new byte[size * size * 4];
        float c = (size - 1) / 2f, r2 = size * size / 4f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (x - c) * (x - c) + (y - c) * (y - c) <= r2 ? (byte)255 : (byte)0;
        }
        return (size, size, pixels);
    }

    private static (int, int, byte[]) RegionMask(string page, int region)
    {
        var geometry = PageGeometry.Parse(RepositoryPaths.PageSvg(page), page);
        var raster = PageRaster.Render(geometry, PageTemplates.PageScale, checkers: false);
        var px = PageRaster.RegionPixels(geometry, region, PageTemplates.PageScale);
        return (px.Width, px.Height, raster.MaskPixels(region));
    }

    /// <summary>The shape pixel nearest the centroid of the shape, so the stroke lands well inside it.</summary>
    private static Vector2 InsidePoint(int width, int height, byte[] pixels)
    {
        double sx = 0, sy = 0;
        int count = 0;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            if (pixels[(y * width + x) * 4 + 3] >= 128) { sx += x; sy += y; count++; }
        if (count == 0) throw new InvalidOperationException("The mask has no shape.");
        var centroid = new Vector2((float)(sx / count), (float)(sy / count));
        var best = centroid;
        float bestDistance = float.MaxValue;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            if (pixels[(y * width + x) * 4 + 3] < 128) continue;
            float d = Vector2.DistanceSquared(new Vector2(x, y), centroid);
            if (d < bestDistance) { bestDistance = d; best = new Vector2(x + 0.5f, y + 0.5f); }
        }
        return best;
    }
}
