/*
 * Serves asset downloads: the file name picks the kind, the kind picks the switch route, and the
 * pipeline then runs Handle.
 */
using HouseAdServer.Answers;

namespace HouseAdServer.Assets;

/// <summary>GET "/assets/{slug}/icon.png", "banner.png" and "video.mp4", each on its own switch route.</summary>
public static class AssetEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServerParts server) =>
        app.MapGet("/assets/{slug}/{file}", context => Serve(context, server));

    private static Task Serve(HttpContext context, ServerParts server)
    {
        // An unknown file name belongs to no switch route, so it is answered without the pipeline.
        if (!AssetKinds.TryParse((string)context.Request.RouteValues["file"]!, out var kind))
            return AnswerPipeline.Write(context, Answer.Error(404, "no such asset"), context.RequestAborted);
        return server.Pipeline.Serve(context, AssetKinds.Route(kind), c => Handle(c, kind));
    }

    /// <summary>
    /// The first request for an asset waits here while AssetStore makes it; later ones get the
    /// cached bytes.
    /// </summary>
    private static Task<Answer> Handle(HttpContext context, AssetKind kind) =>
        Task.FromResult(AssetStore.Find((string)context.Request.RouteValues["slug"]!, kind) is { } bytes
            ? Answer.FromBytes(bytes, AssetKinds.ContentType(kind))
            : Answer.Error(404, "no such house ad"));
}
