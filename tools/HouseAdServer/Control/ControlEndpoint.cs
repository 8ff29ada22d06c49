using HouseAdServer.Answers;
using HouseAdServer.Protocol;
using HouseAdServer.Switches;

namespace HouseAdServer.Control;

/// <summary>
/// "/_control?access_token=KEY", only on a server started with test switches: GET shows the switches in force and the
/// hit count of every route; POST replaces the switches with the posted switch text ({} clears them). The key is
/// checked before anything else, and switches never act on this endpoint.
/// </summary>
public static class ControlEndpoint
{
    public const string Path = "/_control";

    public static void Map(IEndpointRouteBuilder app, ServerParts server)
    {
        app.MapGet(Path, context => AnswerPipeline.Write(context, Show(context, server), context.RequestAborted));
        app.MapPost(Path, async context => await AnswerPipeline.Write(context, await Replace(context, server), context.RequestAborted));
    }

    private static Answer Show(HttpContext context, ServerParts server)
    {
        if (!server.ControlToken.Accepts(context.Request)) return AccessToken.Refusal();
        var state = server.Switches.ToJson();
        state["code"] = 200;
        return Answer.FromJson(state);
    }

    private static async Task<Answer> Replace(HttpContext context, ServerParts server)
    {
        if (!server.ControlToken.Accepts(context.Request)) return AccessToken.Refusal();
        var (json, refusal) = await RequestBody.ReadObject(context.Request);
        if (refusal is not null) return refusal;
        try
        {
            server.Switches.Replace(SwitchSet.Parse(json!.ToJsonString()));
        }
        catch (FormatException e)
        {
            return Answer.Error(400, e.Message);
        }
        return Show(context, server);
    }
}
