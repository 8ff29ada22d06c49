/*
 * Converts one SVG element into a Skia path. ToPath picks a builder by element name, then applies
 * the element's own transform attribute to the finished path. Path data goes to Skia's parser,
 * while the other shapes read their attributes through Num and NumOr and are assembled in a path
 * builder. Numbers is the shared scanner for point lists and transform arguments. Numbers are read
 * with the invariant culture, so a decimal comma in the system locale changes nothing, and the
 * refusals raised here are FormatExceptions that mostly name the element.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using SkiaSharp;

namespace ColoringBook.Art;

/// <summary>
/// Turns the simple SVG shape elements of a coloring page (path, circle, ellipse, rect, polygon) into
/// Skia paths, with their transform attributes applied. Anything else is refused with a clear error.
/// </summary>
public static partial class SvgShapes
{
    /// <summary>
    /// Matches on the local name, so an element in the SVG namespace and one without a namespace
    /// are treated alike. Only the element's own transform is read; transforms on parent groups are
    /// not applied. The caller owns the returned path and disposes it.
    /// </summary>
    public static SKPath ToPath(XElement e)
    {
        var path = e.Name.LocalName switch
        {
            "path" => SKPath.ParseSvgPathData(Attr(e, "d")) ?? throw new FormatException($"Path data of '{Id(e)}' cannot be read."),
            "circle" => Circle(e),
            "ellipse" => Ellipse(e),
            "rect" => Rectangle(e),
            "polygon" => Polygon(e),
            _ => throw new FormatException($"'{e.Name.LocalName}' ({Id(e)}) cannot be a region; use path, circle, ellipse, rect or polygon."),
        };
        var t = e.Attribute("transform")?.Value;
        if (!string.IsNullOrWhiteSpace(t))
        {
            var m = ParseTransform(t);
            path.Transform(in m);
        }
        return path;
    }

    /// <summary>
    /// Falls back to the element name, so an error message has something to show for an element
    /// without an id.
    /// </summary>
    public static string Id(XElement e) => e.Attribute("id")?.Value ?? e.Name.LocalName;

    private static SKPath Circle(XElement e)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(Num(e, "cx"), Num(e, "cy"), Num(e, "r"), SKPathDirection.Clockwise);
        return b.Detach();
    }

    private static SKPath Ellipse(XElement e)
    {
        float cx = Num(e, "cx"), cy = Num(e, "cy"), rx = Num(e, "rx"), ry = Num(e, "ry");
        using var b = new SKPathBuilder();
        // Skia takes the bounding box of an oval, so centre and radii become edges: cx 10 with rx
        // 4 spans 6 to 14.
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    private static SKPath Rectangle(XElement e)
    {
        float x = Num(e, "x"), y = Num(e, "y"), w = Num(e, "width"), h = Num(e, "height");
        // NaN marks an absent radius, which must stay distinct from an explicit 0. An absent
        // radius copies the other one, and both become 0 when neither is given: rx 4 alone gives 4
        // and 4, but rx 4 with ry 0 keeps the 0.
        float rx = NumOr(e, "rx", float.NaN), ry = NumOr(e, "ry", float.NaN);
        if (float.IsNaN(rx)) rx = float.IsNaN(ry) ? 0 : ry;
        if (float.IsNaN(ry)) ry = rx;
        using var b = new SKPathBuilder();
        var r = new SKRect(x, y, x + w, y + h);
        // Each radius is held to half its side, so opposite corners cannot overlap: width 10 with
        // rx 8 uses 5.
        if (rx > 0 || ry > 0) b.AddRoundRect(r, Math.Min(rx, w / 2), Math.Min(ry, h / 2), SKPathDirection.Clockwise);
        else b.AddRect(r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    private static SKPath Polygon(XElement e)
    {
        var nums = Numbers(Attr(e, "points"));
        // Coordinates come in x, y pairs, so three points need six numbers, and an odd count would
        // leave the loop below reading past the end.
        if (nums.Count < 6 || nums.Count % 2 != 0) throw new FormatException($"Polygon '{Id(e)}' needs at least three points.");
        using var b = new SKPathBuilder();
        b.MoveTo(nums[0], nums[1]);
        for (int i = 2; i < nums.Count; i += 2) b.LineTo(nums[i], nums[i + 1]);
        b.Close();
        return b.Detach();
    }

    /// <summary>Parses an SVG transform list (translate, scale, rotate, skewX, skewY, matrix), applied left to right.</summary>
    public static SKMatrix ParseTransform(string text)
    {
        var result = SKMatrix.Identity;
        foreach (Match m in TransformPattern().Matches(text))
        {
            var n = Numbers(m.Groups[2].Value);
            // Omitted arguments take SVG's defaults: translate(5) moves by 5 and 0, scale(2)
            // scales both axes by 2. SVG lists a matrix column by column while SKMatrix takes
            // rows, hence the order 0, 2, 4, 1, 3, 5. A wrong argument count matches no case and
            // throws.
            SKMatrix t = m.Groups[1].Value switch
            {
                "translate" when n.Count >= 1 => SKMatrix.CreateTranslation(n[0], n.Count > 1 ? n[1] : 0),
                "scale" when n.Count >= 1 => SKMatrix.CreateScale(n[0], n.Count > 1 ? n[1] : n[0]),
                "rotate" when n.Count == 1 => SKMatrix.CreateRotationDegrees(n[0]),
                "rotate" when n.Count >= 3 => SKMatrix.CreateRotationDegrees(n[0], n[1], n[2]),
                "skewX" when n.Count == 1 => SKMatrix.CreateSkew(MathF.Tan(n[0] * MathF.PI / 180), 0),
                "skewY" when n.Count == 1 => SKMatrix.CreateSkew(0, MathF.Tan(n[0] * MathF.PI / 180)),
                "matrix" when n.Count == 6 => new SKMatrix(n[0], n[2], n[4], n[1], n[3], n[5], 0, 0, 1),
                _ => throw new FormatException($"Transform '{m.Value}' cannot be read."),
            };
            // Pre-concatenation makes the rightmost transform act on a point first, as SVG nests
            // them. With "translate(10,0) scale(2)", x = 3 becomes 6 and then 16; the reverse
            // order would give 26.
            result = result.PreConcat(t);
        }
        return result;
    }

    private static string Attr(XElement e, string name) =>
        e.Attribute(name)?.Value ?? throw new FormatException($"'{Id(e)}' lacks the attribute '{name}'.");

    /// <summary>
    /// A missing coordinate or size counts as 0, but one that is present and unreadable throws.
    /// </summary>
    private static float Num(XElement e, string name) => NumOr(e, name, 0f);

    private static float NumOr(XElement e, string name, float fallback)
    {
        var v = e.Attribute(name)?.Value;
        if (v == null) return fallback;
        // Trimming trailing 'x' and 'p' characters lets "12px" read as 12. Other units, such as
        // "12mm", fail to parse and throw.
        if (!float.TryParse(v.Trim().TrimEnd('x', 'p'), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            throw new FormatException($"'{Id(e)}' has an unreadable '{name}': {v}");
        return f;
    }

    /// <summary>
    /// Collects numbers wherever they occur and skips what lies between, so commas, spaces and a
    /// bare sign all separate: "10-5" gives 10 and -5, and "1.5.5" gives 1.5 and 0.5.
    /// </summary>
    public static List<float> Numbers(string text)
    {
        var list = new List<float>();
        foreach (Match m in NumberPattern().Matches(text))
            list.Add(float.Parse(m.Value, NumberStyles.Float, CultureInfo.InvariantCulture));
        return list;
    }

    /// <summary>
    /// Group 1 is the function name, matched case-sensitively; group 2 is everything up to the next
    /// closing bracket, left for Numbers to split.
    /// </summary>
    [GeneratedRegex(@"(translate|scale|rotate|skewX|skewY|matrix)\s*\(([^)]*)\)")]
    private static partial Regex TransformPattern();

    [GeneratedRegex(@"[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?")]
    private static partial Regex NumberPattern();
}
