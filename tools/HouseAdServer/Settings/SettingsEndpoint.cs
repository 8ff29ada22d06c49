/*
 * Serves settings texts by taking the package name out of the requested file name and asking
 * RemoteSettings for its bytes. Requests go through the shared pipeline under the config route, so
 * its switches and hit count apply.
 */
using HouseAdServer.Answers;

namespace HouseAdServer.Settings;

/// <summary>GET "/GameConfigs/{package}.txt": the remote settings text of a package.</summary>
public static class SettingsEndpoint
{
    private const string Suffix = ".txt";

    public static void Map(IEndpointRouteBuilder app, ServerParts server) =>
        app.MapGet("/GameConfigs/{file}", context => Serve(context, server));

    private static Task Serve(HttpContext context, ServerParts server) =>
        server.Pipeline.Serve(context, Routes.Config, c => Handle(c, server.Settings));

    private static Task<Answer> Handle(HttpContext context, RemoteSettings settings)
    {
        var file = (string)context.Request.RouteValues["file"]!;
        var package = file.EndsWith(Suffix, StringComparison.Ordinal) ? file[..^Suffix.Length] : "";
        // Find throws on a malformed identifier, so this check must come first. A malformed name
        // gives 400, a well-formed one without a text 404.
        if (!RemoteSettings.IsPackageIdentifier(package)) return Task.FromResult(Answer.Error(400, "not a package identifier"));
        return Task.FromResult(settings.Find(package) is { } text
            ? Answer.FromBytes(text, "text/plain; charset=utf-8")
            : Answer.Error(404, "unknown package"));
    }
}
