using System.Text.Json;
using System.Text.Json.Nodes;
using HouseAdServer.Answers;
using Microsoft.Net.Http.Headers;

namespace HouseAdServer.Protocol;

/// <summary>Reads a posted JSON object, refusing anything else with a clear 4xx answer.</summary>
public static class RequestBody
{
    /// <summary>The largest body accepted; a device record is well under one kilobyte.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// The largest body read at all. A body over <see cref="MaxBytes"/> but under this is read to its end before the
    /// refusal, so the client, still sending, is not cut off and gets the refusal instead of a reset connection.
    /// </summary>
    public const int MaxReadBytes = 1024 * 1024;

    public static async Task<(JsonObject? Json, Answer? Refusal)> ReadObject(HttpRequest request)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Answer.Error(415, "the body must be sent as application/json"));
        if (request.ContentLength > MaxReadBytes) return (null, TooLarge());
        byte[] bytes;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
            bytes = buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge());
        }
        if (bytes.Length > MaxBytes) return (null, TooLarge());
        try
        {
            return JsonNode.Parse(bytes) is JsonObject json
                ? (json, null)
                : (null, Answer.Error(400, "the body must be a JSON object"));
        }
        catch (JsonException)
        {
            return (null, Answer.Error(400, "the body is not JSON"));
        }
    }

    private static Answer TooLarge() => Answer.Error(413, $"the body must not exceed {MaxBytes} bytes");
}
