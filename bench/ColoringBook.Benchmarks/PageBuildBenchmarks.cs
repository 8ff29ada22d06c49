using BenchmarkDotNet.Attributes;
using ColoringBook.Art;
using Engine;

namespace ColoringBook.Benchmarks;

/// <summary>
/// The steps that turn a page's SVG into a playable page: reading the shapes, making the pixels at page
/// and thumbnail scale, and building the page's object tree (which only defers the pixels).
/// </summary>
[MemoryDiagnoser]
public class PageBuildBenchmarks
{
    private HeadlessHost host = null!;
    private string svg = "";
    private PageGeometry geometry = null!;

    [Params("Tovvik/tovvik1", "Animals/animals2", "Tovvik/tovvik4")]
    public string Page { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        svg = RepositoryPaths.PageSvg(Page);
        geometry = PageGeometry.Parse(svg, Page);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public PageGeometry Parse() => PageGeometry.Parse(svg, Page);

    [Benchmark]
    public PageRaster RenderPage() => PageRaster.Render(geometry, PageTemplates.PageScale);

    /// <summary>The page's pixels without the "not yet colored" overlays, to show what the overlays cost.</summary>
    [Benchmark]
    public PageRaster RenderPageWithoutOverlays() => PageRaster.Render(geometry, PageTemplates.PageScale, checkers: false);

    [Benchmark]
    public PageRaster RenderThumbnail() => PageRaster.Render(geometry, PageTemplates.ThumbnailScale, checkers: false);

    /// <summary>
    /// Builds the tree, then destroys it and runs one frame so the engine lets go of its components;
    /// otherwise every invocation's tree would stay registered and the engine would grow without end.
    /// The cost of that frame alone is the "Empty" case of <see cref="FrameBenchmarks"/>.
    /// </summary>
    [Benchmark]
    public int BuildPageTree()
    {
        var root = new PageTemplates(geometry, Page).BuildPage();
        int children = root.Transform.ChildCount;
        SceneObject.Destroy(root);
        host.Step();
        return children;
    }
}
