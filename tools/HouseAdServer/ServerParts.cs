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
    SwitchBoard Switches,
    AnswerPipeline Pipeline,
    RecordStore Records,
    RemoteSettings Settings)
{
    public IEnumerable<HouseAd> Inventory => HouseAdCatalog.All.Take(Options.InventorySize);

    /// <summary>This server's own address as the request reached it, for the asset addresses it hands out.</summary>
    public static string BaseAddress(HttpContext context) => $"http://127.0.0.1:{context.Connection.LocalPort}";
}
