/*
 * Converts a color array to and from JSON in one forward pass over the tokens. Read takes the
 * array entry by entry, giving strings to ParseHex and objects to ReadObject, and throws
 * JsonException on anything else. Write picks the form for each color separately, so one palette
 * can mix both. IsByte and ToByte decide that choice and keep no state.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace ColoringBook.Content;

/// <summary>
/// Reads the palette as "#RRGGBB" / "#RRGGBBAA" texts or { "r", "g", "b", "a" } objects (floats 0..1, alpha 1
/// when absent). Writes hex when a color is exactly 8-bit, else the object form, so nothing is rounded.
/// </summary>
internal sealed class PaletteJsonConverter : JsonConverter<Color[]>
{
    public override Color[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("The palette must be an array of colors.");
        var colors = new List<Color>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Each branch must leave the reader on the last token of its entry, since the loop's
            // next Read has to land on the following entry or the closing bracket. In the message,
            // colors.Count is the zero-based index of the failing entry, which has not been added
            // yet.
            colors.Add(reader.TokenType switch
            {
                JsonTokenType.String => ParseHex(reader.GetString()!),
                JsonTokenType.StartObject => ReadObject(ref reader),
                _ => throw new JsonException($"Palette entry {colors.Count} is neither \"#RRGGBB\" nor an object."),
            });
        }
        return colors.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, Color[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var c in value)
        {
            if (IsByte(c.r) && IsByte(c.g) && IsByte(c.b) && IsByte(c.a))
            {
                var hex = $"#{ToByte(c.r):X2}{ToByte(c.g):X2}{ToByte(c.b):X2}";
                // Alpha 1 is left off, so opaque red gives #FF0000, while an alpha of 128/255
                // appends 80.
                writer.WriteStringValue(c.a == 1f ? hex : hex + ToByte(c.a).ToString("X2", CultureInfo.InvariantCulture));
                continue;
            }
            writer.WriteStartObject();
            writer.WriteNumber("r", c.r);
            writer.WriteNumber("g", c.g);
            writer.WriteNumber("b", c.b);
            writer.WriteNumber("a", c.a);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    private static Color ParseHex(string text)
    {
        // The leading # is optional, so FF8000 reads the same as #FF8000.
        var digits = text.StartsWith('#') ? text[1..] : text;
        if ((digits.Length != 6 && digits.Length != 8) || !digits.All(char.IsAsciiHexDigit))
            throw new JsonException($"\"{text}\" is not a color; expected \"#RRGGBB\" or \"#RRGGBBAA\".");
        return Color.FromHex(digits);
    }

    private static Color ReadObject(ref Utf8JsonReader reader)
    {
        // A channel the object leaves out keeps its value from here, so { "r": 1 } gives opaque
        // red; a channel given twice keeps the last value.
        var c = new Color(0, 0, 0, 1);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            // Skip passes over a nested object or array whole, so the loop goes on at the next
            // member name.
            if (name is not ("r" or "g" or "b" or "a")) { reader.Skip(); continue; }
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var v) || !float.IsFinite(v))
                throw new JsonException($"Color channel \"{name}\" is not a finite number.");
            switch (name)
            {
                case "r": c.r = v; break;
                case "g": c.g = v; break;
                case "b": c.b = v; break;
                default: c.a = v; break;
            }
        }
        return c;
    }

    /// <summary>
    /// True only when the channel survives the trip through a byte unchanged: 1 becomes 255 and
    /// returns as 1, but 0.5 becomes 128 and returns as about 0.502, so that color is written as an
    /// object.
    /// </summary>
    private static bool IsByte(float channel) => channel >= 0f && channel <= 1f && ToByte(channel) / 255f == channel;

    private static int ToByte(float channel) => (int)MathF.Round(channel * 255f);
}
