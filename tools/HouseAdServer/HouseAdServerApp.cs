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
    public static async Task<HouseAdServerHandle> StartAsync(HouseAdServerOptions options, CancellationToken cancel = default)
    {
        var token = new AccessToken(options.AccessToken);
        var dataDir = MakeDataDir(options.DataDir);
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
        // Warnings and errors only, to standard error: standard output carries the one "listening on" line, and
        // request lines would show the access token of every address.
        // A failure to start is rethrown below and reported in one line, so the host's own report with its stack trace is left out.
        builder.Logging.AddConsole(console => console.LogToStandardErrorThreshold = LogLevel.Trace).SetMinimumLevel(LogLevel.Warning)
            .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        var app = builder.Build();

        var switches = new SwitchBoard(options.Switches);
        var stopping = app.Lifetime.ApplicationStopping;
        var server = new ServerParts(options with { DataDir = dataDir }, token, switches,
            new AnswerPipeline(switches, options.Clock, stopping), new RecordStore(dataDir, options.Clock), new RemoteSettings(dataDir));
        CommandEndpoints.Map(app, server);
        AssetEndpoints.Map(app, server);
        GeoEndpoint.Map(app, server);
        SettingsEndpoint.Map(app, server);
        ControlEndpoint.Map(app, server);
        app.MapFallback(context => AnswerPipeline.Write(context, Answer.Error(404, "no such address"), context.RequestAborted));

        try
        {
            await app.StartAsync(cancel);
        }
        catch (IOException e) when (e.InnerException is AddressInUseException)
        {
            await app.DisposeAsync();
            throw new ServerStartException($"port {options.Port} on 127.0.0.1 is already in use; choose another with --port, or 0 for a free one", e);
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new HouseAdServerHandle(app, new Uri(address).Port, dataDir, switches);
    }

    private static string MakeDataDir(string path)
    {
        try
        {
            return Directory.CreateDirectory(Path.GetFullPath(path)).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ServerStartException($"the data folder '{path}' cannot be made: {e.Message}", e);
        }
    }
}
