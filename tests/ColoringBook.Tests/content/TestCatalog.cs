/*
 * Builds catalogs in code, so tests of records and saves can choose the pictures, preset colors
 * and background they need without reading authored content.
 */
using Engine;
using Picture = ColoringBook.Content.GameSources.ListColoringObject.ColoringObject;

namespace ColoringBook.Tests.Content;

/// <summary>Small in-code catalogs: collections of pictures with their presets, a four-color palette, two backgrounds.</summary>
internal static class TestCatalog
{
    /// <summary>
    /// The palette has four entries, so preset colors run from 0 to 3, with -1 for an uncolored
    /// region.
    /// </summary>
    public static GameSources Of(params (string List, Picture[] Pictures)[] lists) => new()
    {
        listColoringObjects = lists
            .Select(l => new GameSources.ListColoringObject { listName = l.List, coloringObjects = l.Pictures })
            .ToArray(),
        fillColors = new[] { Color.red, Color.green, new Color(0, 0, 1), Color.black },
        stickerFiles = new[] { "Art/Stickers/a.svg", "Art/Stickers/b.svg" },
        backgroundFiles = new[] { "Art/Backgrounds/plain.svg", "Art/Backgrounds/sky.svg" },
    };

    /// <summary>
    /// The number of colors given here is the preset's own; the page's region count comes from the
    /// catalog art and may differ.
    /// </summary>
    public static Picture Picture(string name, int[] colors, int bgOrder = 0, string? file = null) => new()
    {
        objName = name,
        file = file ?? name + ".svg",
        defaultColor = new Picture.DefaultStatsColor { elementColors = colors, bgOrder = bgOrder },
    };

    /// <summary>The default picture "Tovvik" / "Tovvik 1" with three regions.</summary>
    public static GameSources Default() => Of(("Tovvik", new[] { Picture("Tovvik 1", new[] { 0, 1, -1 }, bgOrder: 1) }));
}
