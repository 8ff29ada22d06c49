using System.Numerics;
using ColoringMode;
using Engine;
using Engine.UI;
using SkiaSharp;

namespace ColoringBook.Art;

/// <summary>
/// Builds a picture's two templates from its page geometry: the coloring page (regions with their
/// overlays, fill images and reveal surfaces, line art above all, resting at scale 0.5) and the thumbnail
/// (regions, line art, a background image and a sticker layer). Pixels are made on a worker the first time
/// they are needed and kept for the run, so building a tree never rasterises on the main thread.
/// </summary>
public sealed class PageTemplates
{
    /// <summary>Texture pixels per page unit on the coloring page (the page shows at most at scale 1).</summary>
    public const float PageScale = 1f;
    /// <summary>Texture pixels per page unit on thumbnails.</summary>
    public const float ThumbnailScale = 0.2f;
    public const float RestScale = 0.5f;

    private readonly PageGeometry geometry;
    private readonly Lazy<Task<PageRaster>> thumbRaster;
    private Lazy<Task<PageRaster>> pageRaster;

    public PageTemplates(PageGeometry geometry, string name)
    {
        this.geometry = geometry;
        Name = name;
        pageRaster = NewPageRaster();
        thumbRaster = new(() => Task.Run(() => PageRaster.Render(geometry, ThumbnailScale, checkers: false)));
    }

    public string Name { get; }
    public PageGeometry Geometry => geometry;
    public int RegionCount => geometry.Regions.Count;

    /// <summary>Starts making the page's pixels now, so they are ready when the page is first drawn.</summary>
    public Task Warm()
    {
        PageLibrary.Touched(this);
        return pageRaster.Value;
    }

    /// <summary>
    /// Lets go of the kept page pixels (about 27 MB a page); pages already built keep theirs, and the next
    /// page built makes them again on a worker. Thumbnails are small and stay.
    /// </summary>
    public void ReleasePagePixels() => pageRaster = NewPageRaster();

    private static int pageRastersStarted;

    /// <summary>How many full-size page rasters this process has started (a check that counting and thumbnails start none).</summary>
    internal static int PageRastersStarted => Volatile.Read(ref pageRastersStarted);

    private Lazy<Task<PageRaster>> NewPageRaster() => new(() =>
    {
        Interlocked.Increment(ref pageRastersStarted);
        return Task.Run(() => PageRaster.Render(geometry, PageScale));
    });

    public Task WarmThumbnail() => thumbRaster.Value;

    public SceneObject BuildPage()
    {
        var root = new SceneObject(Name, rectTransform: true);
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(geometry.Width, geometry.Height);
        root.Transform.LocalScale = new Vector3(RestScale, RestScale, 0);
        var page = root.AddComponent<ColoringObject>();
        int n = RegionCount;
        page.listElementImages = new Image[n];
        page.listFillImages = new Image[n];
        page.listScratch = new RevealSurface[n];
        for (int i = 0; i < n; i++)
        {
            int index = i;
            var px = PageRaster.RegionPixels(geometry, i, PageScale);
            var mask = PageTexture(px, r => r.MaskPixels(index), $"{Name} region {i}");
            // Regions take touches by their shape: their alpha stays when their pixels go.
            mask.KeepsAlpha = true;
            var checker = PageTexture(px, r => r.CheckerPixels(index), $"{Name} overlay {i}");
            var region = RegionNode($"Element {i}", root.Transform, px, PageScale);
            var image = region.AddComponent<Image>();
            image.sprite = new Sprite(mask, $"{Name} region {i}", PageScale);
            image.alphaHitTestMinimumThreshold = 0.5f;
            region.AddComponent<EventTrigger>();
            var caro = Fill("Caro", region.Transform);
            var overlay = caro.AddComponent<Image>();
            overlay.sprite = new Sprite(checker, $"{Name} overlay {i}", PageScale);
            overlay.raycastTarget = false;
            var fillObj = Fill("Fill", region.Transform);
            var fill = fillObj.AddComponent<Image>();
            fill.sprite = image.sprite;
            fill.raycastTarget = false;
            var scratchObj = Fill("Scratch", fillObj.Transform);
            var scratch = scratchObj.AddComponent<RevealSurface>();
            scratch.target = fill;
            scratchObj.SetActive(false);
            fillObj.SetActive(false);
            page.listElementImages[i] = image;
            page.listFillImages[i] = fill;
            page.listScratch[i] = scratch;
        }
        // Above every region, below the line art: the outline that marks the region to rub. Its pixels are made the
        // first time a region's glow shows.
        var glows = Fill("Focus Glows", root.Transform);
        page.listGlowImages = new Image[n];
        for (int i = 0; i < n; i++)
        {
            int index = i;
            var px = FocusGlow.Pixels(geometry, i);
            var node = RegionNode($"Glow {i}", glows.Transform, px, FocusGlow.Scale);
            var glow = node.AddComponent<Image>();
            var texture = Texture.Deferred(px.Width, px.Height, () => Task.Run(() => FocusGlow.Render(geometry, index)), $"{Name} glow {i}");
            glow.sprite = new Sprite(texture, $"{Name} glow {i}", FocusGlow.Scale);
            glow.raycastTarget = false;
            node.SetActive(false);
            page.listGlowImages[i] = glow;
        }
        var lines = Fill("Lines", root.Transform);
        var lineImage = lines.AddComponent<Image>();
        var size = PageRaster.PagePixels(geometry, PageScale);
        lineImage.sprite = new Sprite(PageTexture(new SKRectI(0, 0, size.Width, size.Height), r => r.LinePixels(), $"{Name} lines"), $"{Name} lines", PageScale);
        lineImage.raycastTarget = false;
        return root;
    }

    public SceneObject BuildThumbnail()
    {
        var root = new SceneObject(Name + " thumbnail", rectTransform: true);
        root.RectTransform!.SizeDelta = new Vector2(geometry.Width, geometry.Height);
        var thumb = root.AddComponent<CollectionObject>();
        var bg = Fill("Background", root.Transform);
        thumb.backgroundImage = bg.AddComponent<Image>();
        thumb.backgroundImage.raycastTarget = false;
        int n = RegionCount;
        thumb.listElementImages = new Image[n];
        for (int i = 0; i < n; i++)
        {
            int index = i;
            var px = PageRaster.RegionPixels(geometry, i, ThumbnailScale);
            var region = RegionNode($"Element {i}", root.Transform, px, ThumbnailScale);
            var image = region.AddComponent<Image>();
            image.sprite = new Sprite(Deferred(px, thumbRaster, r => r.MaskPixels(index), $"{Name} thumb {i}"), $"{Name} thumb {i}", ThumbnailScale);
            image.raycastTarget = false;
            thumb.listElementImages[i] = image;
        }
        var lines = Fill("Lines", root.Transform);
        var lineImage = lines.AddComponent<Image>();
        var size = PageRaster.PagePixels(geometry, ThumbnailScale);
        lineImage.sprite = new Sprite(Deferred(new SKRectI(0, 0, size.Width, size.Height), thumbRaster, r => r.LinePixels(), $"{Name} thumb lines"), $"{Name} thumb lines", ThumbnailScale);
        lineImage.raycastTarget = false;
        // Sticker positions are in the page's sticker-layer units, which are two page units at rest scale 0.5.
        var stickers = new SceneObject("Stickers", rectTransform: true);
        stickers.Transform.SetParent(root.Transform, false);
        stickers.Transform.LocalScale = new Vector3(1 / RestScale, 1 / RestScale, 1);
        thumb.stickerTrans = stickers.Transform;
        return root;
    }

    /// <summary>A region's node, placed over its pixel rectangle (page y runs down, canvas y up, origin at the centre).</summary>
    private SceneObject RegionNode(string name, Transform parent, SKRectI px, float scale)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent, false);
        var rt = o.RectTransform!;
        float w = px.Width / scale, h = px.Height / scale;
        float cx = (px.Left + px.Width / 2f) / scale, cy = (px.Top + px.Height / 2f) / scale;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(cx - geometry.Width / 2f, geometry.Height / 2f - cy);
        return o;
    }

    private static SceneObject Fill(string name, Transform parent)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent, false);
        o.RectTransform!.Stretch();
        return o;
    }

    private static Texture Deferred(SKRectI px, Lazy<Task<PageRaster>> raster, Func<PageRaster, byte[]> pick, string name) =>
        Texture.Deferred(px.Width, px.Height, async () => pick(await raster.Value.ConfigureAwait(false)), name);

    /// <summary>
    /// A page texture made from the raster the page keeps at the time of making, so a texture that let its pixels
    /// go holds on to no raster the page itself has let go of; read again later, it makes the raster again.
    /// </summary>
    private Texture PageTexture(SKRectI px, Func<PageRaster, byte[]> pick, string name) =>
        Texture.Deferred(px.Width, px.Height, async () => pick(await pageRaster.Value.ConfigureAwait(false)), name);
}
