using Engine;

namespace ColoringBook.Art;

/// <summary>
/// Sprites made from the SVG art below <c>Resources/Art</c>, rasterised once per size and kept.
/// A missing or unreadable file gives a small transparent sprite and an error line, never a crash.
/// </summary>
public static class ArtLibrary
{
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    private static Runtime? owner;

    /// <summary>The sprite of <c>Art/&lt;path&gt;.svg</c> rendered <paramref name="pixelWidth"/> pixels wide.</summary>
    public static Sprite Sprite(string path, int pixelWidth, System.Numerics.Vector4 border = default)
    {
        if (!ReferenceEquals(owner, Runtime.Current)) { cache.Clear(); owner = Runtime.Current; }
        var key = $"{path}@{pixelWidth}";
        if (cache.TryGetValue(key, out var hit)) return hit;
        Texture texture;
        var text = Runtime.Current.Resources.LoadText($"Art/{path}.svg");
        try
        {
            if (text == null) throw new FileNotFoundException($"Art/{path}.svg is missing.");
            texture = SvgRaster.Render(text, pixelWidth, path);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            Log.Error($"Art '{path}' could not be made: {e.Message}");
            texture = new Texture(1, 1, name: path);
        }
        var sprite = new Sprite(texture, path) { Border = border };
        cache[key] = sprite;
        return sprite;
    }
}
