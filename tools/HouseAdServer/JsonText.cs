using System.Text.Encodings.Web;
using System.Text.Json;

namespace HouseAdServer;

/// <summary>How the server writes JSON: plain characters where JSON allows them, so answers and records read as typed.</summary>
public static class JsonText
{
    public static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static readonly JsonSerializerOptions Indented = new(Compact) { WriteIndented = true };
}
