/*
 * Checks how progress records are made from catalog presets, looked up again, filled, copied and
 * reset. Tests that go through UserData.GetColoringObjectData first install a catalog on the host,
 * because the lookup takes the preset from there; the others build a record directly from a
 * preset. Much of the checking is about identity: which arrays and stickers two records share, and
 * which are their own.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Picture = ColoringBook.Content.GameSources.ListColoringObject.ColoringObject;
using Record = ColoringBook.Content.UserData.ColoringObjectData;

namespace ColoringBook.Tests.Content;

public class UserDataTests
{
    /// <summary>
    /// The second lookup must return the same object, since callers change the record in place and
    /// the save is made from the tree that holds it.
    /// </summary>
    [Fact]
    public void Fresh_root_makes_one_collection_and_one_record_from_the_preset_once()
    {
        using var t = new ContentTestHost();
        t.UseCatalog(TestCatalog.Default());
        var root = new UserData();
        var preset = GameSources.GetColoringObject("Tovvik", "Tovvik 1")!.DefaultColor;

        var record = root.GetColoringObjectData("Tovvik", "Tovvik 1")!;

        Assert.Same(record, root.GetColoringObjectData("Tovvik", "Tovvik 1"));
        var list = Assert.Single(root.listColoringObjects);
        Assert.Equal("Tovvik", list.ListName);
        Assert.Same(record, Assert.Single(list.ListDatas));
        Assert.Equal(("Tovvik 1", 3, 1, false, false), (record.ObjName, record.elementNumb, record.BgOrder, record.IsUnlock, record.IsDone));
        // The record takes over the preset's own array when the region counts agree, so a write
        // into these colors would also change the preset.
        Assert.Same(preset.ElementColors, record.ElementColors);
        Assert.Empty(record.Stickers);
    }

    [Fact]
    public void Records_are_appended_in_order_of_first_use()
    {
        using var t = new ContentTestHost();
        t.UseCatalog(TestCatalog.Of(
            ("A", new[] { TestCatalog.Picture("A1", new[] { 0 }), TestCatalog.Picture("A2", new[] { 0 }) }),
            ("B", new[] { TestCatalog.Picture("B1", new[] { 0 }) })));
        var root = new UserData();

        root.GetColoringObjectData("B", "B1");
        root.GetColoringObjectData("A", "A2");
        root.GetColoringObjectData("A", "A1");

        Assert.Equal(new[] { "B", "A" }, root.listColoringObjects.Select(l => l.listName));
        // Index 1 is collection "A", because "B" was asked for first; within it A2 precedes A1 for
        // the same reason.
        Assert.Equal(new[] { "A2", "A1" }, root.listColoringObjects[1].listDatas.Select(d => d.objName));
    }

    /// <summary>
    /// One row has a known collection with an unknown picture, the other an unknown collection with
    /// a picture name that exists elsewhere. Neither may leave an empty collection or record to be
    /// saved.
    /// </summary>
    [Theory]
    [InlineData("Tovvik", "Tovvik 9")]
    [InlineData("Car", "Tovvik 1")]
    public void A_picture_the_catalog_lacks_gives_nothing_and_leaves_no_record(string list, string picture)
    {
        using var t = new ContentTestHost();
        t.UseCatalog(TestCatalog.Default());
        var root = new UserData();
        root.GetColoringObjectData("Tovvik", "Tovvik 1");

        Assert.Null(root.GetColoringObjectData(list, picture));

        Assert.Equal(1, t.Lines.Count($"Cannot get coloring object: {list} {picture}"));
        Assert.Single(Assert.Single(root.listColoringObjects).listDatas);
    }

    /// <summary>
    /// The first uncolored region is the lowest index holding -1, and the result is -1 when there
    /// is none. Color 0 counts as colored, as the third row shows, and a page without regions
    /// counts as complete.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, -1, -1 }, false, 0)]
    [InlineData(new[] { 2, -1, 0, -1 }, false, 1)]
    [InlineData(new[] { 0, 3, 1 }, true, -1)]
    [InlineData(new int[0], true, -1)]
    public void Completion_and_first_uncolored_region(int[] colors, bool complete, int firstUncolored)
    {
        var record = new Record("P", colors.Length, new Picture.DefaultStatsColor { elementColors = colors });

        Assert.Equal(complete, record.IsCompleteColoring);
        Assert.Equal(firstUncolored, record.GetNotColoringYetElement);
    }

    [Fact]
    public void The_thirtieth_sticker_is_stored_and_fills_the_page_the_next_is_ignored()
    {
        var record = new Record("P", 1, new Picture.DefaultStatsColor { elementColors = new[] { -1 } });
        // Stops at 29, one short of the limit, so the next sticker is the one that fills the page.
        for (int i = 0; i < 29; i++) record.AddSticker(new Vector2(i, -i), i * 10f, i);
        Assert.False(record.IsFullSticker);

        record.AddSticker(new Vector2(1.5f, 2.5f), 45f, 7);
        Assert.True(record.IsFullSticker);
        record.AddSticker(new Vector2(9, 9), 0f, 1);

        Assert.Equal(Record.stickerMax, record.Stickers.Count);
        // Still the thirtieth sticker, with id 7; had the thirty-first pushed it out, the id would
        // be 1.
        var last = record.Stickers[^1];
        Assert.Equal((7, 1.5f, 2.5f, 45f), (last.id, last.posX, last.posY, last.eulerAngle));
    }

    /// <summary>
    /// The copy constructor carries over what belongs to the page, not what the child did on it.
    /// Colors, background, stickers and the done mark start anew.
    /// </summary>
    [Fact]
    public void A_working_copy_keeps_name_regions_and_unlock_and_starts_blank()
    {
        var stored = Decorated(new[] { 0, 2, 1 });
        stored.IsUnlock = true;
        stored.IsDone = true;

        var working = new Record(stored);

        Assert.Equal(("P", 3, true), (working.ObjName, working.elementNumb, working.IsUnlock));
        Assert.Equal(new[] { -1, -1, -1 }, working.ElementColors);
        // An array of its own lets the working copy be colored while the stored one keeps 0, 2, 1.
        Assert.NotSame(stored.ElementColors, working.ElementColors);
        Assert.Equal((0, false), (working.BgOrder, working.IsDone));
        Assert.Empty(working.Stickers);
        Assert.Equal(new[] { 0, 2, 1 }, stored.ElementColors);
    }

    /// <summary>
    /// Blank means background 0 and each region at -1, not a return to the preset, whose background
    /// was 1.
    /// </summary>
    [Fact]
    public void Resetting_a_page_keeps_name_regions_and_unlock()
    {
        var record = Decorated(new[] { 0, 2 });
        record.IsUnlock = true;
        record.IsDone = true;

        record.SetDefaultData();

        Assert.Equal(("P", 2, true), (record.ObjName, record.elementNumb, record.IsUnlock));
        Assert.Equal(new[] { -1, -1 }, record.ElementColors);
        Assert.Equal((0, false), (record.BgOrder, record.IsDone));
        Assert.Empty(record.Stickers);
    }

    [Fact]
    public void Copy_takes_everything_shares_the_colors_and_duplicates_the_stickers()
    {
        var source = Decorated(new[] { 3, 1 });
        source.IsUnlock = true;
        source.IsDone = true;
        // Differs from the source in name, region count and stickers, so a value left over would
        // show. Its one sticker must go: the result holds two, not three.
        var target = new Record("Other", 5, new Picture.DefaultStatsColor { elementColors = new int[5] });
        target.AddSticker(Vector2.Zero, 0, 0);

        target.Copy(source);
        // Moves the source's sticker after the copy; the target staying at 10 proves that it holds
        // its own sticker objects, while the color array is shared.
        source.Stickers[0].posX = 99f;

        Assert.Equal(("P", 2, true, 1, true), (target.ObjName, target.elementNumb, target.IsUnlock, target.BgOrder, target.IsDone));
        Assert.Same(source.ElementColors, target.ElementColors);
        Assert.Equal(2, target.Stickers.Count);
        Assert.Equal(10f, target.Stickers[0].posX);
        Assert.NotSame(source.Stickers[1], target.Stickers[1]);
    }

    /// <summary>
    /// The page decides the length. With three preset colors, five regions get -1 in the last two
    /// places, and two regions drop the third color.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1, 2, 3, -1, -1 })]
    [InlineData(2, new[] { 1, 2 })]
    public void A_preset_that_disagrees_with_the_page_is_fitted_to_the_page(int regions, int[] expected)
    {
        using var t = new ContentTestHost();
        t.UseCatalog(TestCatalog.Of(("A", new[] { TestCatalog.Picture("P", new[] { 1, 2, 3 }, bgOrder: 1) })));
        // Has to be registered before the record is first asked for, as the fitting happens when
        // it is made.
        t.Resources.Register(ICatalogArt.ResourceName, () => new PagesOf(regions));

        var record = new UserData().GetColoringObjectData("A", "P")!;

        Assert.Equal(expected, record.ElementColors);
        Assert.Equal((regions, 1), (record.elementNumb, record.BgOrder));
        Assert.Contains($"Preset of \"P\" has 3 colors for {regions} regions; the missing ones start uncolored.", t.Errors);
    }

    /// <summary>
    /// Gives background 1 and two stickers, all different from a blank page, so a reset or a copy
    /// that skipped one of them is noticed.
    /// </summary>
    private static Record Decorated(int[] colors)
    {
        var record = new Record("P", colors.Length, new Picture.DefaultStatsColor { elementColors = colors, bgOrder = 1 });
        record.AddSticker(new Vector2(10, 20), 30, 1);
        record.AddSticker(new Vector2(-5, 0), 90, 0);
        return record;
    }

    /// <summary>Pages with a fixed number of regions.</summary>
    private sealed class PagesOf : ICatalogArt
    {
        private readonly int regions;
        private readonly PlaceholderCatalogArt placeholder = new();

        public PagesOf(int regions) { this.regions = regions; }

        public int RegionCount(Picture picture) => regions;

        public Template PageTemplate(string listName, Picture picture) => new("page", () =>
        {
            var root = new SceneObject("page", rectTransform: true);
            var page = root.AddComponent<ColoringMode.ColoringObject>();
            // One image per region, so the page's own list agrees with the number RegionCount
            // reports.
            page.listElementImages = Enumerable.Range(0, regions).Select(_ => root.AddComponent<Image>()).ToArray();
            return root;
        });

        public Template ThumbnailTemplate(string listName, Picture picture) => placeholder.ThumbnailTemplate(listName, picture);
        public Sprite Sticker(int index, string file) => placeholder.Sticker(index, file);
        public Sprite Background(int index, string file) => placeholder.Background(index, file);
        public Sprite BackgroundThumbnail(int index, string file) => Background(index, file);
        public Template StickerTemplate() => placeholder.StickerTemplate();
    }
}
