using HouseAdServer.Inventory;
using HouseAdServer.Protocol;
using HouseAdServer.Switches;

namespace HouseAdServer;

/// <summary>Everything a server is started with.</summary>
public sealed record HouseAdServerOptions
{
    /// <summary>The folder that keeps what the server received (and may hold "GameConfigs/{package}.txt").</summary>
    public required string DataDir { get; init; }

    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    public string AccessToken { get; init; } = Protocol.AccessToken.DevelopmentKey;

    /// <summary>The "ad_count" of the inventory: how many house ads one device is to be shown over its lifetime.</summary>
    public int AdCount { get; init; } = 10;

    /// <summary>How many of the house ads the inventory offers, from the first.</summary>
    public int InventorySize { get; init; } = HouseAdCatalog.All.Count;

    /// <summary>The switches in force from the start.</summary>
    public SwitchSet Switches { get; init; } = SwitchSet.Empty;

    /// <summary>The clock of delays and record times; tests pass a manual one.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
