/*
 * Builds scene objects and sprites for pictures without opening an image file. The region count
 * comes from the length of a picture's default element colors, and both the page and the thumbnail
 * are built to that same count. Each template carries a factory that assembles its tree through
 * AddImage, and the sprites share one white texture.
 */
using Engine;
using Engine.UI;

namespace ColoringBook.Content;

/// <summary>
/// Stand-in art until the page builder is registered: plain white images with the right structure, so that
/// region counts, thumbnails and stickers work without rasterising anything.
/// </summary>
public sealed class PlaceholderCatalogArt : ICatalogArt
{
    /// <summary>
    /// Four bytes for each of the 64 pixels, 256 in all, each 255.
    /// </summary>
    private readonly Texture blank = new(8, 8, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray(), "placeholder");

    public int RegionCount(GameSources.ListColoringObject.ColoringObject picture) => picture.defaultColor.elementColors.Length;

    public Template PageTemplate(string listName, GameSources.ListColoringObject.ColoringObject picture)
    {
        // Counted once here and captured, so the factory sizes both arrays and its loop by the
        // same number.
        int regions = picture.defaultColor.elementColors.Length;
        return new Template($"{listName}/{picture.objName} page", () =>
        {
            var root = new SceneObject(picture.objName, rectTransform: true);
            var page = root.AddComponent<ColoringMode.ColoringObject>();
            page.listElementImages = new Image[regions];
            page.listFillImages = new Image[regions];
            for (int i = 0; i < regions; i++)
            {
                page.listElementImages[i] = AddImage(root, $"Region {i}");
                // The fill hangs under its own region's image, and both sit at the same index in
                // their arrays, so index i means region i in either.
                page.listFillImages[i] = AddImage(page.listElementImages[i].SceneObject, $"Fill {i}");
            }
            return root;
        });
    }

    public Template ThumbnailTemplate(string listName, GameSources.ListColoringObject.ColoringObject picture)
    {
        int regions = picture.defaultColor.elementColors.Length;
        return new Template($"{listName}/{picture.objName} thumbnail", () =>
        {
            var root = new SceneObject(picture.objName, rectTransform: true);
            // The children are added in a fixed order: the background, one image per region, then
            // the sticker holder. Region i is therefore child i + 1, and the holder comes last,
            // with no image of its own.
            AddImage(root, "Background");
            for (int i = 0; i < regions; i++) AddImage(root, $"Region {i}");
            new SceneObject("Stickers", rectTransform: true).Transform.SetParent(root.Transform, false);
            return root;
        });
    }

    /// <summary>
    /// The file name only labels the sprite and is not opened; the index is not used.
    /// </summary>
    public Sprite Sticker(int index, string file) => new(blank, file);

    public Sprite Background(int index, string file) => new(blank, file);
    public Sprite BackgroundThumbnail(int index, string file) => new(blank, file);

    public Template StickerTemplate() => new("Sticker", () =>
    {
        var root = new SceneObject("Sticker", rectTransform: true);
        root.AddComponent<Image>();
        return root;
    });

    private static Image AddImage(SceneObject parent, string name)
    {
        var child = new SceneObject(name, rectTransform: true);
        child.Transform.SetParent(parent.Transform, false);
        return child.AddComponent<Image>();
    }
}
