using HouseAdServer.Inventory;
using HouseAdServer.Protocol;
using HouseAdServer.Switches;

namespace HouseAdServer;

/// <summary>Everything a server is started with.</summary>
public sealed record HouseAdServerOptions
{
    public static readonly IReadOnlyList<string> LoopbackHostNames = ["127.0.0.1", "localhost", "::1"];

    /// <summary>
    /// The folder of the remote settings texts ("GameConfigs/{package}.txt") and, without <see cref="Database"/>, of the
    /// SQLite file that keeps what the server received. Only the server's user may read it.
    /// </summary>
    public required string DataDir { get; init; }

    /// <summary>A PostgreSQL connection string ("Host=...;Database=..."); none keeps the records in an SQLite file in <see cref="DataDir"/>.</summary>
    public string? Database { get; init; }

    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    public string AccessToken { get; init; } = Protocol.AccessToken.DevelopmentKey;

    /// <summary>The key of the "/_control" routes; none means <see cref="AccessToken"/>.</summary>
    public string? ControlKey { get; init; }

    /// <summary>The host names (from the Host header) the server answers to; any other is refused.</summary>
    public IReadOnlyList<string> HostNames { get; init; } = LoopbackHostNames;

    /// <summary>The "ad_count" of the inventory: how many house ads one device is to be shown over its lifetime.</summary>
    public int AdCount { get; init; } = 10;

    /// <summary>How many of the house ads the inventory offers, from the first.</summary>
    public int InventorySize { get; init; } = HouseAdCatalog.All.Count;

    /// <summary>
    /// Tracking posts one device may make in a minute; more are answered 429. 0: no limit, the default of servers
    /// started in process, whose games run faster than time; the command line's default is
    /// <see cref="CommandLine.DefaultEventsPerMinute"/>.
    /// </summary>
    public int EventsPerDevicePerMinute { get; init; }

    /// <summary>Tracking posts older than this many days are deleted, checked hourly. 0: kept for ever.</summary>
    public int KeepEventsDays { get; init; }

    /// <summary>How long a request waits for a database that another process holds, before it is answered 503.</summary>
    public TimeSpan DatabaseTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Whether "/_control" shows and replaces the switches over HTTP. The switches of a server started in process are
    /// always in reach of its starter through <see cref="HouseAdServerHandle.Switches"/>.
    /// </summary>
    public bool TestSwitches { get; init; }

    /// <summary>The switches in force from the start.</summary>
    public SwitchSet Switches { get; init; } = SwitchSet.Empty;

    /// <summary>
    /// Whether the data folder also gets plain-file copies of the devices and events, for tests that read them
    /// (see <see cref="Records.FileCopies"/>). Servers started in process keep them; the command line does not.
    /// </summary>
    public bool KeepFileCopies { get; init; } = true;

    /// <summary>Where warnings and errors go, one line each; none writes them to standard error.</summary>
    public ILoggerProvider? Log { get; init; }

    /// <summary>The clock of delays and record times; tests pass a manual one.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
