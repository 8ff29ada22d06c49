/*
 * Answers location lookups through the pipeline under the Geo route, echoing the caller's address.
 */
using HouseAdServer.Answers;

namespace HouseAdServer.Geo;

/// <summary>GET "/json/": the IP-geolocation answer.</summary>
public static class GeoEndpoint
{
    public static void Map(IEndpointRouteBuilder app, ServerParts server) =>
        app.MapGet("/json/", context => server.Pipeline.Serve(context, Routes.Geo, Handle));

    /// <summary>
    /// A connection without a remote address is reported as 127.0.0.1.
    /// </summary>
    private static Task<Answer> Handle(HttpContext context) =>
        Task.FromResult(Answer.FromJson(GeoAnswer.Build(context.Connection.RemoteIpAddress?.ToString() ?? "127.0.0.1")));
}
