using HouseAdServer.Answers;

namespace HouseAdServer;

/// <summary>
/// Answers only requests whose Host header names one of the server's host names, so a page on another site cannot
/// reach the server through a name that points at this machine.
/// </summary>
public sealed class HostCheck(IReadOnlyList<string> names)
{
    private readonly HashSet<string> allowed = names.Select(n => n.Trim('[', ']')).ToHashSet(StringComparer.OrdinalIgnoreCase);

    public bool Allows(HostString host) => host.HasValue && allowed.Contains(host.Host.Trim('[', ']'));

    public async Task Invoke(HttpContext context, RequestDelegate next)
    {
        if (Allows(context.Request.Host)) await next(context);
        else await AnswerPipeline.Write(context, Answer.Error(400, "this server does not answer to that host name"), context.RequestAborted);
    }
}
