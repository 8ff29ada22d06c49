using System.Text;
using HouseAdServer.Protocol;
using HouseAdServer.Switches;

namespace HouseAdServer.Answers;

/// <summary>
/// Serves one request on a switched route: check its key where the route needs one, count it, wait the switch's delay, then either answer in place of the
/// route (error status, HTML, huge body, no answer at all) or let the route handle the request and spoil or cut
/// its answer. A request without the key is refused before any switch acts, and uses none up. Faults that replace
/// the answer leave nothing recorded; faults that spoil it come after the
/// route has handled and recorded the request, as a server that fails on the way back would.
/// </summary>
/// <summary>Handles a request the way the route does when nothing is switched.</summary>
public delegate Task<Answer> AnswerHandler(HttpContext context);

public sealed class AnswerPipeline(SwitchBoard board, TimeProvider clock, CancellationToken stopping)
{
    private const int ChunkSize = 64 * 1024;
    private static readonly TimeSpan DropGrace = TimeSpan.FromMilliseconds(100);
    private static readonly byte[] Filler = Enumerable.Repeat((byte)'a', ChunkSize).ToArray();
    private static readonly byte[] Zeros = new byte[ChunkSize];

    public async Task Serve(HttpContext context, string route, AnswerHandler handle, AccessToken? key = null)
    {
        if (key is not null && !key.Accepts(context.Request))
        {
            board.Count(route);
            await Write(context, AccessToken.Refusal(), context.RequestAborted);
            return;
        }
        var s = board.Take(route) ?? new RouteSwitch();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        var cancel = linked.Token;
        try
        {
            if (s.DelayMs > 0) await Task.Delay(TimeSpan.FromMilliseconds(s.DelayMs), clock, cancel);
            switch (s.Fault)
            {
                case Fault.Hang:
                    await Task.Delay(Timeout.InfiniteTimeSpan, cancel);
                    return;
                case Fault.Huge:
                    await WriteHuge(context, route, s.Bytes, cancel);
                    return;
            }
            var answer = FaultyAnswers.Replacement(s) ?? FaultyAnswers.Spoil(await handle(context), s);
            if (s.Fault == Fault.Drop && answer.IsSuccess) await WriteHalfAndDrop(context, answer, cancel);
            else await Write(context, answer, cancel);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            context.Abort();
        }
    }

    public static async Task Write(HttpContext context, Answer answer, CancellationToken cancel)
    {
        var body = answer.Body();
        context.Response.StatusCode = answer.Status;
        context.Response.ContentType = answer.ContentType;
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, cancel);
    }

    private static async Task WriteHalfAndDrop(HttpContext context, Answer answer, CancellationToken cancel)
    {
        var body = answer.Body();
        context.Response.StatusCode = answer.Status;
        context.Response.ContentType = answer.ContentType;
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), cancel);
        await context.Response.Body.FlushAsync(cancel);
        // Aborting resets the connection, and a client that has not read the half yet loses it with the reset; the
        // pause lets it arrive first, so the client sees the answer break off rather than never begin.
        await Task.Delay(DropGrace, cancel);
        context.Abort();
    }

    /// <summary>
    /// Streams <paramref name="length"/> bytes from one reused buffer, without a length header, so a client learns
    /// the size only by reading: JSON routes get one endless string member, the others zeros.
    /// </summary>
    private static async Task WriteHuge(HttpContext context, string route, long length, CancellationToken cancel)
    {
        var json = Routes.AnswersWithJson(route);
        var head = json ? Encoding.ASCII.GetBytes("{\"code\":200,\"padding\":\"") : [];
        var tail = json ? Encoding.ASCII.GetBytes("\"}") : [];
        context.Response.StatusCode = 200;
        context.Response.ContentType = json ? Answer.JsonType : "application/octet-stream";
        var fill = json ? Filler : Zeros;
        var middle = Math.Max(0, length - head.Length - tail.Length);
        await context.Response.Body.WriteAsync(head, cancel);
        for (long sent = 0; sent < middle; sent += ChunkSize)
            await context.Response.Body.WriteAsync(fill.AsMemory(0, (int)Math.Min(ChunkSize, middle - sent)), cancel);
        await context.Response.Body.WriteAsync(tail, cancel);
    }
}
