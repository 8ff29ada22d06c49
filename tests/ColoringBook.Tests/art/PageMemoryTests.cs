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
        Assert.Same(first, FirstMask(files[0]));
        foreach (var f in files.Skip(1)) FirstMask(f);
        var again = FirstMask(files[0]);
        Assert.NotSame(first, again);
        Assert.Equal(first, again);
    }
}
