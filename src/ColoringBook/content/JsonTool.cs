using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

/// <summary>
/// JSON for plain records: public fields in their stated order, floats written so they read back
/// exactly (NaN and infinities as named literals), output indented by <see cref="FormatJson"/>.
/// On reading, missing members keep the record's defaults and unknown members are skipped.
/// </summary>
public static partial class JsonTool
{
    public const string INDENT_STRING = "    ";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // Save files are not embedded in web pages; keep picture names readable in any language.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The indented form of a compact JSON text.</summary>
    public static string FormatJson(string text) => JsonIndenter.Format(text, INDENT_STRING);

    public static string SerializeObject(object? value) =>
        FormatJson(JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options));

    /// <summary>The object read from <paramref name="text"/>; nothing (with a logged line) when it cannot be read.</summary>
    public static T? DeserializeObject<T>(string text)
    {
        if (TryDeserializeObject<T>(text, out var value, out var problem)) return value;
        Log.Error($"JSON could not be read as {typeof(T).Name}: {problem}");
        return default;
    }

    /// <summary>Reads <paramref name="text"/>; false with the reason when it is empty, does not parse or gives nothing.</summary>
    public static bool TryDeserializeObject<T>(string? text, [NotNullWhen(true)] out T? value, out string problem)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the JSON text is empty";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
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
        problem = "";
        return true;
    }
}
