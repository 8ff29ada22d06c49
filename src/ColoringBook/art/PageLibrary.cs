using Engine;

namespace ColoringBook.Art;

/// <summary>
/// The coloring pages of the run, read once per file from <c>Resources/Art/Pages</c> and kept.
/// A page that cannot be read is logged and replaced by a plain one-region page, so a bad file
/// never stops the game.
/// </summary>
public static class PageLibrary
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<PageTemplates>> pages = new(StringComparer.Ordinal);
    private static readonly object gate = new();
    private static readonly LinkedList<PageTemplates> warm = new();

    /// <summary>How many pages keep their full-size pixels; older ones are made again when needed.</summary>
    public const int WarmPages = 3;

    private const string FallbackSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 2000 1500\"><g id=\"regions\">" +
        "<circle cx=\"1000\" cy=\"750\" r=\"450\"/></g></svg>";

    /// <summary>The templates of a page; <paramref name="file"/> is relative to the resource folder.</summary>
    public static PageTemplates Get(string file) => Entry(file, Runtime.Current.Resources).Value;

    /// <summary>Reads these pages on a worker now, so that asking for them later does not hold up a frame.</summary>
    public static Task Prewarm(IEnumerable<string> files)
    {
        var resources = Runtime.Current.Resources;
        var list = files.ToList();
        return Task.Run(() =>
        {
            foreach (var file in list) _ = Entry(file, resources).Value;
        });
    }

    private static Lazy<PageTemplates> Entry(string file, ResourceStore resources) =>
        pages.GetOrAdd(file, f => new Lazy<PageTemplates>(() => Read(f, resources), LazyThreadSafetyMode.ExecutionAndPublication));

    private static PageTemplates Read(string file, ResourceStore resources)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            var text = resources.LoadText(file) ?? throw new InvalidDataException($"{file} is missing.");
            return new PageTemplates(PageGeometry.Parse(text, file), name);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Coloring page '{file}' replaced by a plain page: {e.Message}");
            return new PageTemplates(PageGeometry.Parse(FallbackSvg, "fallback"), name);
        }
    }

    /// <summary>Marks a page as just used; the least recently used page beyond <see cref="WarmPages"/> lets its pixels go.</summary>
    internal static void Touched(PageTemplates page)
    {
        lock (gate)
        {
            warm.Remove(page);
            warm.AddFirst(page);
            while (warm.Count > WarmPages)
            {
                var oldest = warm.Last!.Value;
                warm.RemoveLast();
                oldest.ReleasePagePixels();
            }
        }
    }

    /// <summary>Reads a page from text (tools and tests).</summary>
    public static PageTemplates FromText(string svg, string name) => new(PageGeometry.Parse(svg, name), name);
}
