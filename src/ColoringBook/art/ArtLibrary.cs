using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace ColoringBook.Art;

/// <summary>
/// Sprites made from the SVG art below <c>Resources/Art</c>, one per file and size. Small ones are kept for the
/// run; large ones (a screen-sized picture) only while something uses them, so their pixels and GPU texture go
/// with the screen that showed them and are made again if it comes back. Pixels are rasterised on a worker the
/// first time they are drawn, so asking for art never stalls a frame. A missing or unreadable file gives a
/// transparent sprite and an error line, never a crash.
/// </summary>
public static partial class ArtLibrary
{
    /// <summary>Sprites with more pixels than this are kept only while in use.</summary>
    public const int KeptPixels = 512 * 512;

    // Sprites belong to one runtime's resources, so each runtime keeps its own.
    private static readonly RuntimeLocal<Dictionary<string, Sprite>> sprites = new(() => new(StringComparer.Ordinal));
    private static readonly RuntimeLocal<Dictionary<string, WeakReference<Sprite>>> inUse = new(() => new(StringComparer.Ordinal));

    /// <summary>The sprite of <c>Art/&lt;path&gt;.svg</c> rendered <paramref name="pixelWidth"/> pixels wide.</summary>
    public static Sprite Sprite(string path, int pixelWidth, System.Numerics.Vector4 border = default)
    {
        var cache = sprites.Value;
        var key = $"{path}@{pixelWidth}";
        if (cache.TryGetValue(key, out var hit)) return hit;
        if (inUse.Value.TryGetValue(key, out var weak) && weak.TryGetTarget(out var live)) return live;
        var text = Runtime.Current.Resources.LoadText($"Art/{path}.svg");
        Texture texture;
        if (text == null || ViewBoxAspect(text) is not { } aspect)
        {
            Log.Error($"Art '{path}' could not be made: {(text == null ? "the file is missing" : "it has no view box")}.");
            texture = new Texture(1, 1, name: path);
        }
        else
        {
            int w = Math.Max(1, pixelWidth), h = Math.Max(1, (int)MathF.Round(w * aspect));
            texture = Texture.Deferred(w, h, () => Task.Run(() => Rasterise(text, w, h, path)), path);
        }
        var sprite = new Sprite(texture, path) { Border = border };
        if ((long)texture.Width * texture.Height > KeptPixels) inUse.Value[key] = new WeakReference<Sprite>(sprite);
        else cache[key] = sprite;
        return sprite;
    }

    private static byte[] Rasterise(string text, int w, int h, string path)
    {
        try
        {
            var t = SvgRaster.Render(text, w, path);
            if (t.Width == w && t.Height == h) return t.Pixels;
            Log.Error($"Art '{path}' came out {t.Width}x{t.Height} instead of {w}x{h}.");
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Art '{path}' could not be made: {e.Message}");
        }
        return new byte[w * h * 4];
    }

    /// <summary>Height over width from the root's view box (or width and height), read without parsing the drawing.</summary>
    public static float? ViewBoxAspect(string svg)
    {
        var root = RootTag().Match(svg);
        if (!root.Success) return null;
        var vb = ViewBoxAttr().Match(root.Value);
        if (vb.Success)
        {
            var n = SvgShapes.Numbers(vb.Groups[1].Value);
            if (n.Count == 4 && n[2] > 0 && n[3] > 0) return n[3] / n[2];
        }
        var w = SizeAttr("width").Match(root.Value);
        var h = SizeAttr("height").Match(root.Value);
        if (w.Success && h.Success &&
            float.TryParse(w.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var fw) &&
            float.TryParse(h.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var fh) && fw > 0 && fh > 0)
            return fh / fw;
        return null;
    }

    [GeneratedRegex(@"<svg\b[^>]*>", RegexOptions.Singleline)]
    private static partial Regex RootTag();

    [GeneratedRegex(@"\bviewBox\s*=\s*[""']([^""']*)[""']")]
    private static partial Regex ViewBoxAttr();

    private static Regex SizeAttr(string name) => new($@"\b{name}\s*=\s*[""']\s*([0-9.]+)");
}
