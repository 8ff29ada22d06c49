using Engine;

namespace ColoringBook.Art;

/// <summary>
/// The coloring pages of the run, read once per file from <c>Resources/Art/Pages</c> and kept.
/// A page that cannot be read is logged and replaced by a plain one-region page, so a bad file
/// never stops the game.
/// </summary>
public static class PageLibrary
{
    private static readonly Dictionary<string, PageTemplates> pages = new(StringComparer.Ordinal);
    private static readonly object gate = new();
    private static readonly LinkedList<PageTemplates> warm = new();

    /// <summary>How many pages keep their full-size pixels; older ones are made again when needed.</summary>
    public const int WarmPages = 3;

    private const string FallbackSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 2000 1500\"><g id=\"regions\">" +
        "<circle cx=\"1000\" cy=\"750\" r=\"450\"/></g></svg>";

    /// <summary>The templates of a page; <paramref name="file"/> is relative to the resource folder.</summary>
    public static PageTemplates Get(string file)
    {
        lock (gate)
        {
            if (pages.TryGetValue(file, out var hit)) return hit;
            var name = Path.GetFileNameWithoutExtension(file);
            PageTemplates made;
            try
            {
                var text = Runtime.Current.Resources.LoadText(file) ?? throw new InvalidDataException($"{file} is missing.");
                made = new PageTemplates(PageGeometry.Parse(text, file), name);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"Coloring page '{file}' replaced by a plain page: {e.Message}");
                made = new PageTemplates(PageGeometry.Parse(FallbackSvg, "fallback"), name);
            }
            pages[file] = made;
            return made;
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
