/*
 * Checks that PageLibrary keeps the pixels of recently used pages and drops older ones. It warms
 * one page more than WarmPages allows, then asks for the first again.
 */
using ColoringBook.Art;
using ColoringMode;

namespace ColoringBook.Tests.Art;

[Collection(AloneCollection.Name)]
public class PageMemoryTests
{
    [Fact]
    public void Only_the_last_few_pages_keep_their_full_size_pixels()
    {
        using var game = new GameTestHost();
        var files = GameSources.Instance!.ListColoringObjects.SelectMany(l => l.coloringObjects).Select(p => p.file)
            .Take(PageLibrary.WarmPages + 1).ToList();
        byte[] FirstMask(string file)
        {
            var page = PageLibrary.Get(file);
            page.Warm();
            return page.BuildPage().GetComponent<ColoringObject>()!.listElementImages[0].sprite!.Texture.Pixels;
        }
        var first = FirstMask(files[0]);
        // This counter is static, so it is compared with an earlier reading; a page rasterised
        // elsewhere between the two readings would upset the count.
        int started = PageTemplates.PageRastersStarted;
        Assert.Equal(first, FirstMask(files[0]));
        Assert.Equal(started, PageTemplates.PageRastersStarted);
        foreach (var f in files.Skip(1)) FirstMask(f);
        started = PageTemplates.PageRastersStarted;
        // The first page has gone cold: it is made again, with the same pixels.
        Assert.Equal(first, FirstMask(files[0]));
        // Exactly one new raster shows that the first page had been dropped and was made once
        // more.
        Assert.Equal(started + 1, PageTemplates.PageRastersStarted);
    }
}
