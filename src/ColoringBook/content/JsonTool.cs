using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace ColoringBook.Content;

/// <summary>
/// JSON for plain records: public fields in their stated order, floats written so they read back
/// exactly (NaN and infinities as named literals), output indented by <see cref="FormatJson"/>.
/// On reading, missing members keep the record's defaults and unknown members are skipped (and reported).
/// The record shapes are those of <see cref="ContentJson"/>; a type without one is refused with a
/// <see cref="NotSupportedException"/>.
/// </summary>
public static partial class JsonTool
{
    public const string INDENT_STRING = "    ";

    private static readonly JsonSerializerOptions Options = new()
    {
        // Set here so that the unread-member check can ask for the same record shapes as the reader.
        TypeInfoResolver = ContentJson.Default,
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // Save files are not embedded in web pages; keep picture names readable in any language.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The indented form of a compact JSON text.</summary>
    public static string FormatJson(string text) => JsonIndenter.Format(text, INDENT_STRING);

    public static string SerializeObject(object? value) =>
        value == null ? "null" : FormatJson(JsonSerializer.Serialize(value, Options.GetTypeInfo(value.GetType())));

    /// <summary>The object read from <paramref name="text"/>; nothing (with a logged line) when it cannot be read.</summary>
    public static T? DeserializeObject<T>(string text)
    {
        if (TryDeserializeObject<T>(text, out var value, out var problem, out _)) return value;
        Log.Error($"JSON could not be read as {typeof(T).Name}: {problem}");
        return default;
    }

    /// <summary>
    /// Reads <paramref name="text"/>; false with the reason when it is empty, does not parse or gives nothing.
    /// <paramref name="changes"/> lists what the text held that the value lost or had mended: members the records
    /// have no field for (a name in another letter case counts as such), members given twice, and what
    /// <see cref="IRepairedAfterReading"/> records mended. Empty when the text was read whole.
    /// </summary>
    public static bool TryDeserializeObject<T>(string? text, [NotNullWhen(true)] out T? value, out string problem,
        out IReadOnlyList<string> changes)
    {
        value = default;
        changes = Array.Empty<string>();
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the JSON text is empty";
            return false;
        }
        var found = new List<string>();
        try
        {
            // The whole text is read before any record is mended, so a text that does not parse reports only that.
            var shape = (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
            value = JsonSerializer.Deserialize(text, shape);
            if (value != null)
            {
                using var document = JsonDocument.Parse(text);
                JsonUnreadMembers.Find(document.RootElement, shape, found);
            }
        }
        catch (JsonException e)
        {
            problem = $"the JSON text does not parse: {e.Message}";
            return false;
        }
        if (value == null)
        {
            problem = "the JSON text holds no object";
            return false;
        }
        if (value is IRepairedAfterReading record) record.RepairAfterReading(found);
        changes = found;
        problem = "";
        return true;
    }
}
