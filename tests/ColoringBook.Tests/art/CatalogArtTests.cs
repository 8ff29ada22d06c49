/*
 * Checks the picture catalogue in GameSources against the pages it names. One test runs per
 * picture: it loads the page through PageLibrary, compares its region count with the preset
 * colours, and instantiates both the colouring tree and the collection thumbnail. Another
 * rasterises the pages at low scale and measures how much room each region leaves for a finger.
 * The last asks for a page that cannot be loaded and expects a one-region substitute plus a logged
 * error.
 */
using ColoringBook.Art;
using ColoringMode;
using Engine;

namespace ColoringBook.Tests.Art;

public class CatalogArtTests
{
    public static TheoryData<string, string> Pictures()
    {
        // This host lives only while the names are gathered. The cases carry plain strings, and
        // each run looks its picture up again in a host of its own.
        using var game = new GameTestHost();
        var data = new TheoryData<string, string>();
        foreach (var list in GameSources.Instance!.ListColoringObjects)
            foreach (var p in list.coloringObjects) data.Add(list.listName, p.objName);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_picture_builds_and_its_preset_fits_the_page(string listName, string objName)
    {
        using var game = new GameTestHost();
        var catalog = GameSources.Instance!;
        var picture = GameSources.GetColoringObject(listName, objName)!;
        var page = PageLibrary.Get(picture.file);
        Assert.Empty(game.Errors);
        Assert.InRange(page.RegionCount, 6, 30);
        Assert.Equal(page.RegionCount, picture.defaultColor.elementColors.Length);
        // An index of -1 is allowed besides the valid fill colours, so code that reads a preset
        // must not index FillColors with it unchecked.
        Assert.All(picture.defaultColor.elementColors, i => Assert.InRange(i, -1, catalog.FillColors.Length - 1));
        Assert.InRange(picture.defaultColor.bgOrder, 0, catalog.BackgroundSprite.Length - 1);

        var tree = picture.ColoringObj.Instantiate();
        var coloring = tree.GetComponent<ColoringObject>()!;
        // The three lists run in parallel with the page's regions, one entry per region, so a
        // region index works in all of them.
        Assert.Equal(page.RegionCount, coloring.listElementImages.Length);
        Assert.Equal(page.RegionCount, coloring.listFillImages.Length);
        Assert.Equal(page.RegionCount, coloring.listScratch.Length);
        Assert.All(coloring.listElementImages, img => Assert.Equal("Caro", img.Transform.GetChild(0).Name));
        Assert.All(coloring.listScratch, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 0), tree.Transform.LocalScale);
        // The line art has to be the last child: later siblings draw on top, and the outlines must
        // cover the fills.
        Assert.Equal("Lines", tree.Transform.GetChild(tree.Transform.ChildCount - 1).Name);
        var thumb = picture.ColectionObj.Instantiate().GetComponent<CollectionObject>()!;
        Assert.Equal(page.RegionCount, thumb.listElementImages.Length);
        Assert.NotNull(thumb.backgroundImage);
        Assert.NotNull(thumb.stickerTrans);
    }

    [Fact]
    public void Regions_are_big_enough_for_a_small_finger_at_rest()
    {
        using var game = new GameTestHost();
        var small = new List<string>();
        foreach (var list in GameSources.Instance!.ListColoringObjects)
        foreach (var picture in list.coloringObjects)
        {
            var g = PageLibrary.Get(picture.file).Geometry;
            // At rest a page unit is half a screen unit; a region must hold a 110-unit circle (55 on screen).
            var raster = PageRaster.Render(g, 0.1f, checkers: false);
            for (int i = 0; i < g.Regions.Count; i++)
            {
                var px = PageRaster.RegionPixels(g, i, 0.1f);
                // At 0.1 pixels per page unit the 110-unit circle has a radius of 5.5 pixels. The
                // 0.9 leaves room for rasterising, giving 4.95, so the whole-number result must be
                // at least 5.
                if (LargestInscribedRadius(raster.MaskPixels(i), px.Width, px.Height) < 5.5f * 0.9f)
                    small.Add($"{picture.objName} region {i}");
            }
        }
        Assert.Empty(small);
    }

    [Fact]
    public void A_broken_page_is_replaced_by_a_plain_one_and_logged()
    {
        using var game = new GameTestHost();
        var bad = new GameSources.ListColoringObject.ColoringObject { objName = "Broken", file = "Art/Pages/none.svg" };
        var page = PageLibrary.Get(bad.file);
        Assert.Equal(1, page.RegionCount);
        Assert.Contains(game.Errors, e => e.Contains("Art/Pages/none.svg"));
    }

    /// <summary>Radius in pixels of the largest disc inside the opaque part of a mask (chessboard distance, good enough here).</summary>
    private static float LargestInscribedRadius(byte[] rgba, int w, int h)
    {
        var d = new int[w * h];
        // Opaque pixels start at a value too large to be a real distance, halved so that adding 1
        // cannot overflow. An alpha below 128 counts as outside.
        for (int i = 0; i < d.Length; i++) d[i] = rgba[i * 4 + 3] >= 128 ? int.MaxValue / 2 : 0;
        // The first pass carries distances from the top and left, the second from the bottom and
        // right. Pixels beyond the mask's border count as 0, so a region touching the border ends
        // there. A fully opaque 3 by 3 mask gives 1 along its rim and 2 in the middle, so the
        // result is 2.
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = y * w + x;
            if (d[i] == 0) continue;
            int up = y > 0 ? d[i - w] : 0, left = x > 0 ? d[i - 1] : 0;
            d[i] = Math.Min(d[i], Math.Min(up, left) + 1);
        }
        int best = 0;
        for (int y = h - 1; y >= 0; y--)
        for (int x = w - 1; x >= 0; x--)
        {
            int i = y * w + x;
            if (d[i] == 0) continue;
            int down = y < h - 1 ? d[i + w] : 0, right = x < w - 1 ? d[i + 1] : 0;
            d[i] = Math.Min(d[i], Math.Min(down, right) + 1);
            // The maximum is taken in the second pass only, since a value is final once both
            // directions have been seen.
            best = Math.Max(best, d[i]);
        }
        return best;
    }
}
