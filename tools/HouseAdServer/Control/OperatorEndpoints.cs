using System.Globalization;
using System.Text.Json.Nodes;
using HouseAdServer.Answers;
using HouseAdServer.Protocol;
using Microsoft.AspNetCore.Http.Features;

namespace HouseAdServer.Control;

/// <summary>
/// What an operator reads of the records, with the control key as "access_token":
/// <list type="bullet">
/// <item>GET "/_control/devices/{id}": the stored device ("device_id", "first_seen", "last_seen", "record"); 404 when unknown.</item>
/// <item>GET "/_control/events?command=ad-click&amp;since=2030-01-01T00:00:00Z": how many posts of a tracking command
/// were kept since then (since: optional), per ad; posts that name no ad count under null.</item>
/// </list>
/// </summary>
public static class OperatorEndpoints
{
    public const string DevicesPath = "/_control/devices/";

    public const string EventsPath = "/_control/events";

    public static void Map(IEndpointRouteBuilder app, ServerParts server)
    {
        app.MapGet(DevicesPath + "{**id}", context => Serve(context, server, "device", Device));
        app.MapGet(EventsPath, context => Serve(context, server, "events", Events));
    }

    private static async Task Serve(HttpContext context, ServerParts server, string route, Func<HttpContext, ServerParts, Task<Answer>> work)
    {
        var answer = server.ControlToken.Accepts(context.Request)
            ? await server.Guard(route, () => work(context, server))
            : AccessToken.Refusal();
        await AnswerPipeline.Write(context, answer, context.RequestAborted);
    }

    private static async Task<Answer> Device(HttpContext context, ServerParts server)
    {
        var id = RequestedId(context);
        // No id of this form was ever accepted, so none is looked for.
        if (id.Length is 0 or > DeviceRecord.MaxDeviceIdLength || id.Contains('\0')) return Answer.Error(404, "unknown device");
        return await server.Records.Device(id) is { } device
            ? Answer.FromJson(new JsonObject { ["code"] = 200, ["device"] = device })
            : Answer.Error(404, "unknown device");
    }

    /// <summary>
    /// The id as it was written in the address, unescaped once: the router leaves "%2F" escaped, so an id holding a
    /// slash would otherwise never be found.
    /// </summary>
    private static string RequestedId(HttpContext context)
    {
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        var path = target.Split('?', 2)[0];
        var start = path.IndexOf(DevicesPath, StringComparison.Ordinal);
        return start < 0 ? "" : Uri.UnescapeDataString(path[(start + DevicesPath.Length)..]);
    }

    private static async Task<Answer> Events(HttpContext context, ServerParts server)
    {
        var query = context.Request.Query;
        var command = query["command"].ToString();
        if (!Routes.Tracking.Contains(command))
            return Answer.Error(400, $"command must be one of {string.Join(", ", Routes.Tracking)}");
        var since = DateTimeOffset.UnixEpoch;
        if (query["since"].ToString() is { Length: > 0 } text
            && !DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out since))
            return Answer.Error(400, "since must be a date and time such as 2030-01-01T00:00:00Z");
        var ads = new JsonArray();
        long total = 0;
        foreach (var (ad, count) in await server.Records.EventCounts(command, since))
        {
            ads.Add(new JsonObject { ["ad"] = ad, ["count"] = count });
            total += count;
        }
        return Answer.FromJson(new JsonObject
        {
            ["code"] = 200, ["command"] = command, ["since"] = since.ToString("O", CultureInfo.InvariantCulture), ["total"] = total, ["ads"] = ads,
        });
    }
}
