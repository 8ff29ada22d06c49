using System.Collections;
using System.Text;
using Engine;

namespace Brix.Remote
{
    /// <summary>How a request ended.</summary>
    public enum WebOutcome
    {
        /// <summary>Still under way.</summary>
        Pending,
        /// <summary>The server answered a success status with a body within the size limit.</summary>
        Success,
        /// <summary>No usable answer: refused address, no connection, broken connection, time-out, body too large.</summary>
        ConnectionError,
        /// <summary>The server answered an error status (4xx, 5xx); the body is what it said.</summary>
        ProtocolError,
    }

    /// <summary>
    /// One request under way. The worker's answer reaches it through the runtime's queue, so it changes on the main thread
    /// only; a routine waits for it with <c>yield return request;</c>. <see cref="Error"/> never holds the address, so an
    /// address with a key in it stays out of every log line.
    /// </summary>
    public sealed class WebRequest : WaitForCompletion
    {
        private long received;
        private long expected = -1;
        private int progressPosted;

        public override bool IsDone => isDone;
        private bool isDone;
        public WebOutcome Outcome { get; private set; }
        public byte[] Body { get; private set; } = Array.Empty<byte>();
        public string Error { get; private set; } = "";
        public int Status { get; private set; }

        /// <summary>The body as text (UTF-8, invalid bytes replaced).</summary>
        public string Text => Encoding.UTF8.GetString(Body.AsSpan().StartsWith("\uFEFF"u8) ? Body.AsSpan(3) : Body);

        /// <summary>0 to 1; 0 until the size of the body is known, 1 when done.</summary>
        public float Progress { get; private set; }

        /// <summary>Called by the worker as bytes arrive: at most one progress report waits in the queue at a time.</summary>
        internal void Report(MainThreadQueue queue, long receivedBytes, long expectedBytes)
        {
            Interlocked.Exchange(ref received, receivedBytes);
            Interlocked.Exchange(ref expected, expectedBytes);
            if (Interlocked.Exchange(ref progressPosted, 1) == 1) return;
            queue.Post(() =>
            {
                Volatile.Write(ref progressPosted, 0);
                long total = Interlocked.Read(ref expected);
                if (!IsDone && total > 0) Progress = Math.Clamp(Interlocked.Read(ref received) / (float)total, 0f, 1f);
            }, "download progress");
        }

        internal void Finish(WebAnswer answer)
        {
            Outcome = answer.Outcome;
            Status = answer.Status;
            Body = answer.Body;
            Error = answer.Error;
            Progress = 1f;
            isDone = true;
        }
    }

    /// <summary>What a worker brings back from one exchange.</summary>
    internal readonly record struct WebAnswer(WebOutcome Outcome, int Status, byte[] Body, string Error)
    {
        /// <summary>What a broken but resumable download delivered, and the file's validator.</summary>
        public (byte[] Bytes, string Validator)? Partial { get; init; }

        public static WebAnswer Failed(string error, int status = 0) => new(WebOutcome.ConnectionError, status, Array.Empty<byte>(), error);
    }

    public static partial class WebLib
    {
        /// <summary>
        /// Starts one request on a worker and returns it at once. Only http and https addresses, plain http only to
        /// this machine; redirects are not followed. The body of an error status is kept (within the size limit).
        /// </summary>
        public static WebRequest Send(HttpMethod method, string url, byte[]? body, string? contentType, TextDownloadLimits limits,
            DownloadResume? resume = null)
        {
            var request = new WebRequest();
            if (!IsAllowed(url, out var address, out var refusal))
            {
                request.Finish(WebAnswer.Failed(refusal));
                return request;
            }
            var queue = Runtime.Current.Queue;
            (byte[], string)? resumeFrom = resume is { Held: > 0 } held && held.Url == url ? (held.Bytes, held.Validator) : null;
            queue.Run(_ => Exchange(queue, request, method, address, body, contentType, limits, resumeFrom), done =>
            {
                var answer = done.IsCompletedSuccessfully ? done.Result : WebAnswer.Failed("the request failed");
                // What a broken download delivered is kept for the next try; anything else clears it.
                if (resume != null)
                {
                    if (answer.Partial is { } partial) resume.Keep(url, partial.Bytes, partial.Validator);
                    else resume.Clear();
                }
                request.Finish(answer);
            }, "web request");
            return request;
        }

        /// <summary>
        /// The frame-stepped wait of a request: reports its progress once per frame until it is done, then hands it to
        /// <paramref name="onDone"/> on the main thread.
        /// </summary>
        public static IEnumerator Await(WebRequest request, Action<float>? onProgress, Action<WebRequest> onDone)
        {
            if (onProgress == null) yield return request;
            // The figure comes in through the queue; it is passed on once a frame while the answer is on its way.
            else while (!request.IsDone)
            {
                onProgress(request.Progress);
                yield return null;
            }
            onDone(request);
        }

        /// <summary>Runs on a worker; never throws. Progress goes to <paramref name="progress"/> through the queue.</summary>
        private static async Task<WebAnswer> Exchange(MainThreadQueue queue, WebRequest progress, HttpMethod method, Uri address,
            byte[]? body, string? contentType, TextDownloadLimits limits, (byte[], string)? resumeFrom)
        {
            var result = await Transfer.Run(address, method, body, contentType, limits, resumeFrom,
                (received, expected) => { if (expected > 0) progress.Report(queue, received, expected); }).ConfigureAwait(false);
            if (result.Failure is { } failure)
                return WebAnswer.Failed(failure, result.Status) with { Partial = result.Partial is { } p ? (p, result.Validator) : null };
            int status = result.Status;
            if (status is >= 200 and < 300) return new WebAnswer(WebOutcome.Success, status, result.Bytes, "");
            if (status >= 400) return new WebAnswer(WebOutcome.ProtocolError, status, result.Bytes, $"HTTP/1.1 {status}");
            return WebAnswer.Failed($"the server answered status {status}", status);
        }
    }
}
