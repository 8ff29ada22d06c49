namespace ColoringBook.Benchmarks;

/// <summary>
/// Finds the source tree from the benchmark's output folder, so benchmarks read the game's real pages and
/// resources rather than copies. The benchmark process runs from a generated folder below bin/, so the
/// root is found by walking up to the solution file.
/// </summary>
public static class RepositoryPaths
{
    private const string SolutionFile = "ColoringBook.slnx";

    private static readonly Lazy<string> root = new(FindRoot);

    public static string Root => root.Value;

    /// <summary>The game's source folder; its Resources/ folder is the one the game ships.</summary>
    public static string GameSource => Path.Combine(Root, "src", "ColoringBook");

    /// <summary>The SVG text of a coloring page, named by collection folder and file ("Tovvik/tovvik1").</summary>
    public static string PageSvg(string page) =>
        File.ReadAllText(Path.Combine(GameSource, "Resources", "Art", "Pages", page + ".svg"));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return dir.FullName;
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds {SolutionFile}.");
    }
}
