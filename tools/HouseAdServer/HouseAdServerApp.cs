using System.Net;
using HouseAdServer.Answers;
using HouseAdServer.Assets;
using HouseAdServer.Control;
using HouseAdServer.Geo;
using HouseAdServer.Protocol;
using HouseAdServer.Records;
using HouseAdServer.Settings;
using HouseAdServer.Switches;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace HouseAdServer;

/// <summary>Builds and starts a server in this process; the command line and the tests both start it here.</summary>
public static class HouseAdServerApp
{
    private static readonly TimeSpan SweepEvery = TimeSpan.FromHours(1);

    public static async Task<HouseAdServerHandle> StartAsync(HouseAdServerOptions options, CancellationToken cancel = default)
    {
        var token = new AccessToken(options.AccessToken);
        var controlToken = options.ControlKey is null ? token : new AccessToken(options.ControlKey);
        var dataDir = DataFolder.Make(options.DataDir);
        // The empty builder reads no configuration files, environment variables or arguments: nothing outside
        // these options can move the server off the loopback address.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = dataDir });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = RequestBody.MaxReadBytes;
        });
        builder.Services.AddRoutingCore();
        // Warnings and errors only, one line each, to standard error: standard output carries the one "listening on"
        // line, and request lines would show the access token of every address.
        // A failure to start is rethrown below and reported in one line, so the host's own report with its stack trace is left out.
        if (options.Log is { } provider) builder.Logging.AddProvider(provider);
        else builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None).SetMinimumLevel(LogLevel.Warning);
        builder.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(
            console => console.LogToStandardErrorThreshold = LogLevel.Trace);
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("HouseAdServer");

        Database database = options.Database is { } connection
            ? new PostgresDatabase(connection)
            : new SqliteDatabase(dataDir, options.DatabaseTimeout);
        var records = new RecordStore(database, dataDir, options.Clock,
            new EventRules(options.EventsPerDevicePerMinute, options.KeepEventsDays), options.KeepFileCopies);
        var switches = new SwitchBoard(options.Switches);
        var stopping = app.Lifetime.ApplicationStopping;
        var server = new ServerParts(options with { DataDir = dataDir }, token, controlToken, switches,
            new AnswerPipeline(switches, options.Clock, stopping), records, new RemoteSettings(dataDir), log);
        app.Use(new HostCheck(options.HostNames).Invoke);
        CommandEndpoints.Map(app, server);
        AssetEndpoints.Map(app, server);
        GeoEndpoint.Map(app, server);
        SettingsEndpoint.Map(app, server);
        OperatorEndpoints.Map(app, server);
        if (options.TestSwitches) ControlEndpoint.Map(app, server);
        app.MapFallback(context => AnswerPipeline.Write(context, Answer.Error(404, "no such address"), context.RequestAborted));

        try
        {
            await records.Open();
        }
        catch (StoreUnavailableException e)
        {
            log.LogWarning("the record store is unavailable; requests that need it answer 503 until it is back: {Reason}", e.Message);
        }
        try
        {
            await app.StartAsync(cancel);
        }
        catch (IOException e) when (e.InnerException is AddressInUseException)
        {
            await app.DisposeAsync();
            await records.DisposeAsync();
            throw new ServerStartException($"port {options.Port} on 127.0.0.1 is already in use; choose another with --port, or 0 for a free one", e);
        }
        var sweeping = options.KeepEventsDays > 0 ? Task.Run(() => SweepOldEvents(records, options.Clock, log, stopping)) : Task.CompletedTask;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new HouseAdServerHandle(app, new Uri(address).Port, dataDir, switches, records, sweeping);
    }

    /// <summary>Deletes the events past their keeping time now and then every hour, until the server stops.</summary>
    private static async Task SweepOldEvents(RecordStore records, TimeProvider clock, ILogger log, CancellationToken stopping)
    {
        try
        {
            while (true)
            {
                try
                {
                    await records.DeleteOldEvents();
                }
                catch (StoreUnavailableException e)
                {
                    log.LogWarning("old events were not deleted: {Reason}", e.Message);
                }
                await Task.Delay(SweepEvery, clock, stopping);
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }
}
