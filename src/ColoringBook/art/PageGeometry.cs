using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;

namespace ColoringBook.Art;

/// <summary>
/// The shapes of one coloring page read from its SVG: the view box, each region's visible outline
/// (a later region cuts itself out of every earlier one) and the line-art document without the regions.
/// </summary>
public sealed class PageGeometry
{
    private PageGeometry(SKRect viewBox, List<SKPath> regions, string lineArtSvg)
    {
        ViewBox = viewBox;
        Regions = regions;
        LineArtSvg = lineArtSvg;
    }

    public SKRect ViewBox { get; }
    /// <summary>Visible outline of each region in page order, in view-box units.</summary>
    public IReadOnlyList<SKPath> Regions { get; }
    /// <summary>The page's SVG with the regions group removed: the ink details drawn above the regions.</summary>
    public string LineArtSvg { get; }

    public float Width => ViewBox.Width;
    public float Height => ViewBox.Height;

    /// <summary>Reads a page; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static PageGeometry Parse(string svgText, string name = "")
    {
        try
        {
            var doc = XDocument.Parse(svgText, LoadOptions.None);
            var root = doc.Root ?? throw new FormatException("no root element");
            if (root.Name.LocalName != "svg") throw new FormatException("the root element is not <svg>");
            var viewBox = ReadViewBox(root);
            var group = root.Descendants().FirstOrDefault(e => e.Name.LocalName == "g" && (string?)e.Attribute("id") == "regions")
                ?? throw new FormatException("there is no <g id=\"regions\">");
            var groupTransform = group.Attribute("transform")?.Value is { } gt ? SvgShapes.ParseTransform(gt) : SKMatrix.Identity;
            var shapes = group.Elements().Where(e => e.Name.LocalName is not ("title" or "desc")).ToList();
            if (shapes.Count == 0) throw new FormatException("the regions group is empty");
            var raw = new List<SKPath>();
            foreach (var e in shapes)
            {
                var p = SvgShapes.ToPath(e);
                var toPage = groupTransform.PostConcat(SKMatrix.CreateTranslation(-viewBox.Left, -viewBox.Top));
                p.Transform(in toPage);
                raw.Add(p);
            }
            var visible = new SKPath[raw.Count];
            var above = new SKPath();
            for (int i = raw.Count - 1; i >= 0; i--)
            {
                visible[i] = raw[i].Op(above, SKPathOp.Difference) ?? new SKPath();
                if (visible[i].IsEmpty) throw new FormatException($"region {i} ({SvgShapes.Id(shapes[i])}) is completely covered by later regions");
                above = above.Op(raw[i], SKPathOp.Union) ?? above;
            }
            group.Remove();
            var lineSvg = doc.ToString(SaveOptions.DisableFormatting);
            return new PageGeometry(SKRect.Create(0, 0, viewBox.Width, viewBox.Height), visible.ToList(), lineSvg);
        }
        catch (Exception e) when (e is FormatException or System.Xml.XmlException)
        {
            throw new InvalidDataException($"Coloring page '{name}' cannot be used: {e.Message}", e);
        }
    }

    private static SKRect ReadViewBox(XElement root)
    {
        var vb = root.Attribute("viewBox")?.Value;
        if (vb != null)
        {
            var n = SvgShapes.Numbers(vb);
            if (n.Count == 4 && n[2] > 0 && n[3] > 0) return SKRect.Create(n[0], n[1], n[2], n[3]);
            throw new FormatException($"the viewBox '{vb}' cannot be read");
        }
        float w = float.Parse(root.Attribute("width")?.Value ?? "0", CultureInfo.InvariantCulture);
        float h = float.Parse(root.Attribute("height")?.Value ?? "0", CultureInfo.InvariantCulture);
        if (w <= 0 || h <= 0) throw new FormatException("the page has neither a viewBox nor a size");
        return SKRect.Create(0, 0, w, h);
    }
}
