/*
 * Checks that new progress records learn their region counts from the outlines already in
 * PageLibrary, without rasterising pages or keeping much memory. It does so by comparing a raster
 * counter and the managed heap size before and after seeding all 24 pictures.
 */
using ColoringBook.Art;

namespace ColoringBook.Tests.Content;

/// <summary>
/// Both measurements cover the whole process, so tests running at the same time would distort them.
/// </summary>
[Collection(AloneCollection.Name)]
public class RegionCountTests
{
    [Fact]
    public void Seeding_every_picture_counts_regions_from_the_outlines_without_building_or_rasterising_a_page()
    {
        using var game = new GameTestHost();
        var catalog = GameSources.Instance!;
        var pictures = catalog.ListColoringObjects.SelectMany(l => l.coloringObjects.Select(p => (List: l.listName, Picture: p))).ToList();
        Assert.Equal(24, pictures.Count);
        // The outlines are read at start-up; wait for that so only the seeding itself is measured.
        foreach (var (_, p) in pictures) _ = PageLibrary.Get(p.file);
        int rastersBefore = PageTemplates.PageRastersStarted;
        long before = GC.GetTotalMemory(forceFullCollection: true);

        var tree = new UserData();
        foreach (var (list, p) in pictures)
        {
            var record = tree.GetColoringObjectData(list, p.objName)!;
            Assert.Equal(PageLibrary.Get(p.file).RegionCount, record.elementNumb);
            Assert.Equal(record.elementNumb, record.ElementColors.Length);
        }

        long cost = GC.GetTotalMemory(forceFullCollection: true) - before;
        // Keeps the tree reachable through the collection above; otherwise its records could be
        // freed before they are measured.
        GC.KeepAlive(tree);
        Assert.Equal(rastersBefore, PageTemplates.PageRastersStarted);
        Assert.True(cost < 2 * 1024 * 1024, $"seeding 24 records kept {cost / 1024} KB");
        Assert.Empty(game.Errors);
    }
}
