using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace ColoringBook.Tests.House;

/// <summary>
/// A loopback HTTP server whose every answer the test writes itself: what a hostile or broken server could send that the
/// house-ad server never does (raw bytes, a member twice, a redirect, a line that trickles or stops). Each request is
/// recorded with its method, path and range header.
/// </summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly WebApplication app;

    public ScriptedServer(Func<HttpContext, Task> answer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        app.Run(context =>
        {
            Requests.Enqueue($"{context.Request.Method} {context.Request.Path}{context.Request.QueryString} range={context.Request.Headers.Range}");
            return answer(context);
        });
        app.StartAsync().GetAwaiter().GetResult();
        BaseAddress = app.Urls.First().TrimEnd('/');
    }

    public string BaseAddress { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Answers <paramref name="body"/> with <paramref name="status"/> as JSON.</summary>
    public static Func<HttpContext, Task> Text(string body, int status = 200, string contentType = "application/json") => async context =>
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        await context.Response.WriteAsync(body);
    };

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }
}
