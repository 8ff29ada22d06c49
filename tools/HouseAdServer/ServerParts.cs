using HouseAdServer.Answers;
using HouseAdServer.Inventory;
using HouseAdServer.Protocol;
using HouseAdServer.Records;
using HouseAdServer.Settings;
using HouseAdServer.Switches;

namespace HouseAdServer;

/// <summary>The pieces of one running server that its endpoints share.</summary>
public sealed record ServerParts(
    HouseAdServerOptions Options,
    AccessToken Token,
    AccessToken ControlToken,
    SwitchBoard Switches,
    AnswerPipeline Pipeline,
    RecordStore Records,
    RemoteSettings Settings,
    ILogger Log)
{
    public IEnumerable<HouseAd> Inventory => HouseAdCatalog.All.Take(Options.InventorySize);

    /// <summary>This server's own address as the request reached it, for the asset addresses it hands out.</summary>
    public static string BaseAddress(HttpContext context) => $"http://127.0.0.1:{context.Connection.LocalPort}";

    /// <summary>Runs <paramref name="work"/>; a record store that cannot be used gets a 503 answer and one log line.</summary>
    public async Task<Answer> Guard(string route, Func<Task<Answer>> work)
    {
        try
        {
            return await work();
        }
        catch (StoreUnavailableException e)
        {
            Log.LogWarning("{Route}: answered 503: {Reason}", route, e.Message);
            return Answer.Error(503, "the record store is unavailable; try again later");
        }
    }
}
