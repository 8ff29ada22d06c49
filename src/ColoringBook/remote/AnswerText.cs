using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brix.Remote;

/// <summary>
/// How the game reads and logs what a server answered. A server can send anything, so an answer is read strictly:
/// a member given twice, a text that is not whole UTF-16 (a lone surrogate), a document deeper than
/// <see cref="MaxDepth"/> or a text that is not JSON at all are all one kind of failure, with a reason, never an
/// exception. Logged answers are cut short, have their line breaks and control characters escaped (an answer cannot
/// write a log line of its own) and have the secrets the caller names masked.
/// </summary>
public static class AnswerText
{
    /// <summary>No answer the game reads nests deeper than this.</summary>
    public const int MaxDepth = 16;

    /// <summary>How much of an answer a log line shows.</summary>
    public const int LoggedChars = 200;

    public const string Mask = "***";

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = MaxDepth };

    /// <summary>The answer as a JSON document; none, with <paramref name="error"/> saying why, when it is not one the game reads.</summary>
    public static JsonDocument? Parse(string? text, out string error)
    {
        error = "";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text ?? "", Strict);
        }
        catch (JsonException e)
        {
            error = "the text is not JSON the game reads (" + FirstLine(e.Message) + ")";
            return null;
        }
        catch (InvalidOperationException)
        {
            // Comparing member names for duplicates reads them: a name that is not whole text fails there.
            error = "the text holds a member name that is not whole text (a lone surrogate)";
            return null;
        }
        if (BrokenText(document.RootElement) is { } broken)
        {
            document.Dispose();
            error = broken;
            return null;
        }
        return document;
    }

    /// <summary>The answer as a JSON object; none, with <paramref name="error"/>, when it is anything else.</summary>
    public static JsonObject? Object(string? text, out string error)
    {
        using var document = Parse(text, out error);
        if (document == null) return null;
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            error = $"the text is a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
            return null;
        }
        return JsonObject.Create(document.RootElement.Clone());
    }

    /// <summary>The first member name or text value that is not whole UTF-16, as a reason; none when all are.</summary>
    private static string? BrokenText(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        _ = member.Name;
                        if (BrokenText(member.Value) is { } inner) return inner;
                    }
                    return null;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                        if (BrokenText(item) is { } inner) return inner;
                    return null;
                case JsonValueKind.String:
                    _ = element.GetString();
                    return null;
                default:
                    return null;
            }
        }
        catch (InvalidOperationException)
        {
            return "the text holds a string that is not whole text (a lone surrogate)";
        }
    }

    /// <summary>
    /// <paramref name="text"/> as one safe log line: every secret masked, line breaks and other control characters
    /// escaped, at most <see cref="LoggedChars"/> characters of it shown.
    /// </summary>
    public static string ForLog(string? text, params string?[] secrets)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var masked = text;
        foreach (var secret in secrets)
            if (!string.IsNullOrEmpty(secret)) masked = masked.Replace(secret, Mask, StringComparison.Ordinal);
        var line = new StringBuilder(Math.Min(masked.Length, LoggedChars) + 32);
        int shown = 0;
        for (int i = 0; i < masked.Length && shown < LoggedChars; i++, shown++)
        {
            char c = masked[i];
            switch (c)
            {
                case '\n': line.Append("\\n"); break;
                case '\r': line.Append("\\r"); break;
                case '\t': line.Append("\\t"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < masked.Length && char.IsLowSurrogate(masked[i + 1]))
                    {
                        line.Append(c).Append(masked[++i]);
                        shown++;
                    }
                    else if (char.IsControl(c) || c is '\u2028' or '\u2029' || char.IsSurrogate(c))
                        line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else line.Append(c);
                    break;
            }
        }
        if (masked.Length > shown) line.Append(CultureInfo.InvariantCulture, $"... ({masked.Length} characters)");
        return line.ToString();
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return ForLog(end < 0 ? message : message[..end]);
    }
}
