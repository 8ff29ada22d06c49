using HouseAdServer.Records;
using HouseAdServer.Switches;

namespace HouseAdServer;

/// <summary>A running server: where it listens, its switches and records, and stopping it.</summary>
public sealed class HouseAdServerHandle(WebApplication app, int port, string dataDir, SwitchBoard switches, RecordStore records, Task sweeping)
    : IAsyncDisposable, IDisposable
{
    public int Port { get; } = port;

    /// <summary>"http://127.0.0.1:{port}", without a trailing slash.</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>The base address of the house-ad commands.</summary>
    public string ApiBase => BaseAddress + "/api/v1";

    public string DataDir { get; } = dataDir;

    /// <summary>The switches in force and the hit counts of this process; the same state the control endpoint shows and changes.</summary>
    public SwitchBoard Switches { get; } = switches;

    public RecordStore Records { get; } = records;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await sweeping;
        await app.DisposeAsync();
        await Records.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
