/*
 * Checks how a page's SVG becomes regions and how those regions become pixels. The geometry tests
 * feed small documents to PageGeometry.Parse and probe points in page units, including documents
 * that must be refused. The raster tests pass parsed geometry to PageRaster.Render and read single
 * pixels. Region buffers cover only the rectangle from RegionPixels, while line art covers the
 * whole page, so the two are indexed differently.
 */
using ColoringBook.Art;
using SkiaSharp;

namespace ColoringBook.Tests.Art;

public class PageGeometryTests
{
    /// <summary>
    /// Wraps the given markup in a 2000 by 1500 page with the two groups, "regions" and "lines",
    /// that the tests fill.
    /// </summary>
    private static string Page(string regions, string lines = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 2000 1500\"><g id=\"regions\">{regions}</g><g id=\"lines\">{lines}</g></svg>";

    [Fact]
    public void Later_regions_are_cut_out_of_earlier_ones()
    {
        var g = PageGeometry.Parse(Page("<rect x=\"0\" y=\"0\" width=\"1000\" height=\"1000\"/><circle cx=\"500\" cy=\"500\" r=\"200\"/>"));
        Assert.Equal(2, g.Regions.Count);
        // The point lies inside both shapes, but the circle comes later in the document and takes
        // it from the rectangle.
        Assert.False(g.Regions[0].Contains(500, 500));
        Assert.True(g.Regions[0].Contains(100, 100));
        Assert.True(g.Regions[1].Contains(500, 500));
        Assert.DoesNotContain("regions", g.LineArtSvg);
    }

    [Fact]
    public void Shapes_and_transforms_are_read()
    {
        // The transforms are written with both a space and a comma between numbers. The third
        // shape is scaled first and then moved, so it spans 1500 to 1700 by 1000 to 1200, and
        // (1600, 1100) is its centre.
        var g = PageGeometry.Parse(Page(
            "<ellipse cx=\"0\" cy=\"0\" rx=\"100\" ry=\"50\" transform=\"translate(300 300)\"/>" +
            "<polygon points=\"1000,100 1200,100 1100,300\"/>" +
            "<rect x=\"0\" y=\"0\" width=\"100\" height=\"100\" rx=\"20\" transform=\"translate(1500,1000) scale(2)\"/>" +
            "<path d=\"M 100 1200 L 300 1200 L 200 1400 Z\"/>"));
        Assert.True(g.Regions[0].Contains(300, 300));
        Assert.True(g.Regions[1].Contains(1100, 150));
        Assert.True(g.Regions[2].Contains(1600, 1100));
        Assert.True(g.Regions[3].Contains(200, 1300));
    }

    /// <summary>
    /// The cases are a page without a regions group, text that is not XML, an element that has no
    /// shape, a small circle hidden under a later larger one, and path data that cannot be read.
    /// Each must name its own reason.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"></svg>", "regions")]
    [InlineData("not xml", "cannot be used")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 2000 1500\"><g id=\"regions\"><text>x</text></g></svg>", "cannot be a region")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 2000 1500\"><g id=\"regions\"><circle cx=\"5\" cy=\"5\" r=\"5\"/><circle cx=\"5\" cy=\"5\" r=\"50\"/></g></svg>", "completely covered")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 2000 1500\"><g id=\"regions\"><path d=\"Q Q\"/></g></svg>", "Path data")]
    public void Unusable_pages_are_refused_with_the_reason(string svg, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => PageGeometry.Parse(svg, "bad"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Raster_masks_hold_each_region_and_the_line_art_outlines_it()
    {
        var g = PageGeometry.Parse(Page("<rect x=\"200\" y=\"200\" width=\"800\" height=\"600\"/><circle cx=\"600\" cy=\"500\" r=\"150\"/>"));
        var r = PageRaster.Render(g, 0.25f);
        var px = PageRaster.RegionPixels(g, 0, 0.25f);
        // Coverage holds one byte per pixel of the region's own rectangle, so the page point is
        // scaled first and then shifted by the rectangle's corner.
        byte AlphaAt(byte[] mask, SKRectI rect, float x, float y) =>
            mask[((int)(y * 0.25f) - rect.Top) * rect.Width + ((int)(x * 0.25f) - rect.Left)];
        Assert.Equal(255, AlphaAt(r.Coverage[0], px, 300, 300));
        Assert.Equal(0, AlphaAt(r.Coverage[0], px, 600, 500));
        var size = PageRaster.PagePixels(g, 0.25f);
        // The page point (500, 200) on the rectangle's top edge becomes pixel (125, 50). Line art
        // has four bytes per pixel, and the added 3 selects alpha, so edge - 3 below is red.
        int edge = ((int)(200 * 0.25f) * size.Width + (int)(500 * 0.25f)) * 4 + 3;
        var lines = r.LinePixels();
        Assert.True(lines[edge] > 200, "the region's top edge is inked");
        Assert.Equal(PageRaster.InkColor.Red, lines[edge - 3]);
        Assert.Equal(0, lines[((int)(300 * 0.25f) * size.Width + (int)(300 * 0.25f)) * 4 + 3]);
    }
    [Fact]
    public void Masks_are_white_and_overlays_checkered_by_page_squares_both_shaped_by_the_region_coverage()
    {
        var g = PageGeometry.Parse(Page("<rect x=\"100\" y=\"100\" width=\"400\" height=\"300\"/>"));
        var r = PageRaster.Render(g, 0.5f);
        var px = PageRaster.RegionPixels(g, 0, 0.5f);
        var mask = r.MaskPixels(0);
        var checker = r.CheckerPixels(0);
        Assert.Equal(r.Coverage[0].Length * 4, mask.Length);
        // Gives a pixel index, not a byte index: coverage uses it directly, while mask and checker
        // multiply it by 4.
        int At(float x, float y) => ((int)(y * 0.5f) - px.Top) * px.Width + ((int)(x * 0.5f) - px.Left);
        // Page squares are 28 units: (112..140, 112..140) is square (4, 4), dark; one square right is light.
        foreach (var (x, y, dark) in new[] { (120f, 120f, true), (150f, 120f, false), (150f, 150f, true), (90f, 90f, true) })
        {
            int p = At(x, y);
            Assert.Equal(r.Coverage[0][p], mask[p * 4 + 3]);
            Assert.Equal(r.Coverage[0][p], checker[p * 4 + 3]);
            Assert.Equal(255, mask[p * 4]);
            Assert.Equal(dark ? 0xE3 : 0xFF, checker[p * 4]);
        }
        Assert.Equal(255, r.Coverage[0][At(120, 120)]);
        Assert.Equal(0, r.Coverage[0][At(90, 90)]);
    }
    [Fact]
    public void Line_art_in_ink_and_white_comes_back_in_its_own_colours()
    {
        // An ink eye with a white highlight, away from the region's outline.
        var g = PageGeometry.Parse(Page("<rect x=\"0\" y=\"0\" width=\"400\" height=\"400\"/>",
            "<circle cx=\"1000\" cy=\"800\" r=\"200\" fill=\"#2B2233\"/><circle cx=\"1000\" cy=\"800\" r=\"80\" fill=\"#FFFFFF\"/>"));
        var r = PageRaster.Render(g, 0.25f);
        var lines = r.LinePixels();
        int width = PageRaster.PagePixels(g, 0.25f).Width;
        (int R, int G, int B, int A) At(float x, float y)
        {
            int q = ((int)(y * 0.25f) * width + (int)(x * 0.25f)) * 4;
            return (lines[q], lines[q + 1], lines[q + 2], lines[q + 3]);
        }
        Assert.Equal((255, 255, 255, 255), At(1000, 800));
        // This point is 150 units above the centre, outside the white circle of radius 80 and
        // inside the ink circle of radius 200.
        Assert.Equal((0x2B, 0x22, 0x33, 255), At(1000, 650));
        Assert.Equal(0, At(1500, 800).A);
        // Where white meets ink the colour lies between the two.
        var edge = At(1000, 800 - 80);
        Assert.InRange(edge.G, 0x22, 255);
        // Green tells how far the pixel has moved from ink to white, and red must have moved by
        // the same share. With green at 144, red should be 43 + 110 × 212 / 221 = 148; the 2
        // either way allows for rounding.
        Assert.InRange(edge.R - (0x2B + (edge.G - 0x22) * (255 - 0x2B) / (255 - 0x22)), -2, 2);
    }
}
