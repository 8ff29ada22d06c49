using Engine;

namespace ColoringBook.Content;

/// <summary>
/// Turns the catalog's art names into engine objects. The page builder registers its implementation under
/// <see cref="ResourceName"/>; without one the catalog uses <see cref="PlaceholderCatalogArt"/>.
/// The catalog asks once per picture or image and keeps the answer.
/// </summary>
public interface ICatalogArt
{
    const string ResourceName = "Catalog art";

    /// <summary>How many regions the picture's page has, read from its outlines without building or rasterising anything.</summary>
    int RegionCount(GameSources.ListColoringObject.ColoringObject picture);

    /// <summary>The coloring page; its root carries <c>ColoringMode.ColoringObject</c> with one region image per preset entry.</summary>
    Template PageTemplate(string listName, GameSources.ListColoringObject.ColoringObject picture);

    /// <summary>The thumbnail copy: the same regions in the same order.</summary>
    Template ThumbnailTemplate(string listName, GameSources.ListColoringObject.ColoringObject picture);

    Sprite Sticker(int index, string file);

    Sprite Background(int index, string file);

    /// <summary>The same background small, for thumbnails and the board's choices, so a full one is made only when shown.</summary>
    Sprite BackgroundThumbnail(int index, string file);

    /// <summary>The template every placed sticker is made from.</summary>
    Template StickerTemplate();
}
