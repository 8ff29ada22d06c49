using System.Text.Json;
using System.Text.Json.Nodes;

namespace HouseAdServer.Answers;

/// <summary>
/// What a route answers before it is written: a status, a content type and either a JSON object (so switches can
/// change members) or raw bytes.
/// </summary>
public sealed class Answer
{
    public const string JsonType = "application/json; charset=utf-8";

    private Answer(int status, string contentType, JsonObject? json, byte[]? bytes)
    {
        Status = status;
        ContentType = contentType;
        Json = json;
        Bytes = bytes;
    }

    public int Status { get; }
    public string ContentType { get; }
    public JsonObject? Json { get; }
    public byte[]? Bytes { get; }

    public bool IsSuccess => Status is >= 200 and < 300;

    public static Answer FromJson(JsonObject json, int status = 200) => new(status, JsonType, json, null);

    public static Answer FromBytes(byte[] bytes, string contentType, int status = 200) => new(status, contentType, null, bytes);

    /// <summary>The house-ad servers' success answer, {"code":200}.</summary>
    public static Answer Ok() => FromJson(new JsonObject { ["code"] = 200 });

    /// <summary>An error: the status, and a JSON body whose "code" repeats it, so no client mistakes it for success.</summary>
    public static Answer Error(int status, string message) =>
        FromJson(new JsonObject { ["code"] = status, ["message"] = message }, status);

    public byte[] Body() => Bytes ?? JsonSerializer.SerializeToUtf8Bytes(Json, JsonText.Compact);
}
