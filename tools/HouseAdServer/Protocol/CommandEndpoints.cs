/*
 * Maps one POST route per command and runs each request through the pipeline, then the command's
 * guard, then Handle. Handle acts on a command only after the body has proved to be a JSON object
 * and a valid device record. Refusals are returned as answers, not thrown.
 */
using HouseAdServer.Answers;
using HouseAdServer.Inventory;

namespace HouseAdServer.Protocol;

/// <summary>The five house-ad commands: JSON posts of the device record to "/api/v1/{command}/?access_token=KEY".</summary>
public static class CommandEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServerParts server)
    {
        foreach (var command in Routes.Commands)
            app.MapPost($"/api/v1/{command}/", context => Serve(context, command, server));
    }

    private static Task Serve(HttpContext context, string command, ServerParts server) =>
        server.Pipeline.Serve(context, command, c => server.Guard(command, () => Handle(c, command, server)), server.Token);

    private static async Task<Answer> Handle(HttpContext context, string command, ServerParts server)
    {
        var (record, refusal) = await RequestBody.ReadObject(context.Request);
        if (refusal is not null) return refusal;
        // ReadObject leaves exactly one of the pair null, so the record is present here.
        if (DeviceRecord.Problem(record!) is { } problem) return Answer.Error(400, problem);
        switch (command)
        {
            case Routes.Token:
                await server.Records.RegisterDevice(record!);
                return Answer.Ok();
            case Routes.AdGet:
                return Answer.FromJson(InventoryAnswer.Build(server.Inventory, server.Options.AdCount, ServerParts.BaseAddress(context)));
            // Commands other than Token and AdGet are stored as events; a false result from
            // AddEvent becomes the 429.
            default:
                return await server.Records.AddEvent(command, record!)
                    ? Answer.Ok()
                    : Answer.Error(429, $"more than {server.Options.EventsPerDevicePerMinute} tracking posts from this device in a minute");
        }
    }
}
