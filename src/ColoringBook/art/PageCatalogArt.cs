/*
 * Turns the catalog's picture files and art paths into templates and sprites. Pages and thumbnails
 * come from the PageTemplates that PageLibrary keeps for each file, while stickers and backgrounds
 * are asked of ArtLibrary at a pixel size set by the constants here. The page and thumbnail
 * templates wrap a delegate that builds the scene tree, but the page file itself is looked up
 * before the template is made.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.Art;

/// <summary>The catalog's art made from the SVG library: page and thumbnail templates, stickers, backgrounds.</summary>
public sealed class PageCatalogArt : ICatalogArt
{
    public const int StickerPixels = 256;
    public const int BackgroundPixels = 1600;
    public const int BackgroundThumbnailPixels = 400;
    /// <summary>A placed sticker's size in sticker-layer units (canvas units at the page's rest scale).</summary>
    public const float StickerSize = 150;

    /// <summary>
    /// Needs only the parsed geometry, so counting regions starts no rasterising.
    /// </summary>
    public int RegionCount(GameSources.ListColoringObject.ColoringObject picture) => PageLibrary.Get(picture.file).RegionCount;

    public Template PageTemplate(string listName, GameSources.ListColoringObject.ColoringObject picture)
    {
        var page = PageLibrary.Get(picture.file);
        return new Template($"{listName}/{picture.objName} page", () =>
        {
            // Starts the full-size raster on a worker and marks the page as recently used; the
            // task is not awaited, as BuildPage's textures await the raster themselves.
            page.Warm();
            return page.BuildPage();
        });
    }

    public Template ThumbnailTemplate(string listName, GameSources.ListColoringObject.ColoringObject picture)
    {
        var page = PageLibrary.Get(picture.file);
        return new Template($"{listName}/{picture.objName} thumbnail", page.BuildThumbnail);
    }

    public Sprite Sticker(int index, string file) => ArtLibrary.Sprite(ArtPath(file), StickerPixels);

    public Sprite Background(int index, string file) => ArtLibrary.Sprite(ArtPath(file), BackgroundPixels);
    public Sprite BackgroundThumbnail(int index, string file) => ArtLibrary.Sprite(ArtPath(file), BackgroundThumbnailPixels);

    public Template StickerTemplate() => new("Sticker", () =>
    {
        var root = new SceneObject("Sticker", rectTransform: true);
        root.RectTransform!.SizeDelta = new Vector2(StickerSize, StickerSize);
        var image = root.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        root.AddComponent<StickerObj>().image = image;
        return root;
    });

    /// <summary>"Art/Stickers/sticker00.svg" to "Stickers/sticker00", as the art library names files.</summary>
    private static string ArtPath(string file)
    {
        // Slashes are unified first so that the prefix test also matches backslash paths:
        // "Art\Stickers\a.SVG" becomes "Stickers/a". The prefix is matched by exact case, the
        // extension in any case.
        var p = file.Replace('\\', '/');
        if (p.StartsWith("Art/", StringComparison.Ordinal)) p = p[4..];
        return p.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? p[..^4] : p;
    }
}
