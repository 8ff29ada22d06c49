using System.Collections;
using System.Net.Http.Headers;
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
    /// One request under way: the worker fills it in, the main thread reads it once <see cref="IsDone"/> holds.
    /// <see cref="Error"/> never holds the address, so an address with a key in it stays out of every log line.
    /// </summary>
    public sealed class WebRequest
    {
        private volatile bool isDone;
        private long received;
        private long expected = -1;

        public bool IsDone => isDone;
        public WebOutcome Outcome { get; private set; }
        public byte[] Body { get; private set; } = Array.Empty<byte>();
        public string Error { get; private set; } = "";
        public int Status { get; private set; }

        /// <summary>The body as text (UTF-8, invalid bytes replaced).</summary>
        public string Text => Encoding.UTF8.GetString(Body.AsSpan().StartsWith("\uFEFF"u8) ? Body.AsSpan(3) : Body);

        /// <summary>0 to 1; 0 until the size of the body is known, 1 when done.</summary>
        public float Progress
        {
            get
            {
                if (isDone) return 1f;
                long total = Interlocked.Read(ref expected);
                return total > 0 ? Math.Clamp(Interlocked.Read(ref received) / (float)total, 0f, 1f) : 0f;
            }
        }

        internal void Expect(long bytes) => Interlocked.Exchange(ref expected, bytes);
        internal void Received(long bytes) => Interlocked.Exchange(ref received, bytes);

        internal void Finish(WebOutcome outcome, int status, byte[] body, string error)
        {
            Outcome = outcome;
            Status = status;
            Body = body;
            Error = error;
            isDone = true;
        }
    }

    public static partial class WebLib
    {
        /// <summary>
        /// Starts one request on a worker and returns it at once. Only http and https addresses, plain http only to
        /// this machine; redirects are not followed. The body of an error status is kept (within the size limit).
        /// </summary>
        public static WebRequest Send(HttpMethod method, string url, byte[]? body, string? contentType, TextDownloadLimits limits)
        {
            var request = new WebRequest();
            if (!IsAllowed(url, out var address, out var refusal))
            {
                request.Finish(WebOutcome.ConnectionError, 0, Array.Empty<byte>(), refusal);
                return request;
            }
            _ = Task.Run(() => Exchange(request, method, address, body, contentType, limits));
            return request;
        }

        /// <summary>
        /// The frame-stepped wait of a request: reports its progress once per frame until it is done, then hands it to
        /// <paramref name="onDone"/> on the main thread.
        /// </summary>
        public static IEnumerator Await(WebRequest request, Action<float>? onProgress, Action<WebRequest> onDone)
        {
            while (!request.IsDone)
            {
                onProgress?.Invoke(request.Progress);
                yield return null;
            }
            onDone(request);
        }

        /// <summary>Runs on a worker; never throws.</summary>
        private static async Task Exchange(WebRequest into, HttpMethod method, Uri address, byte[]? body, string? contentType,
            TextDownloadLimits limits)
        {
            using var timeout = new CancellationTokenSource(limits.Timeout);
            try
            {
                using var message = new HttpRequestMessage(method, address);
                if (body != null)
                {
                    message.Content = new ByteArrayContent(body);
                    if (contentType != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
                }
                using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
                int status = (int)response.StatusCode;
                if (response.Content.Headers.ContentLength is long announced)
                {
                    if (announced > limits.MaxBytes)
                    {
                        into.Finish(WebOutcome.ConnectionError, status, Array.Empty<byte>(),
                            $"the answer announces {announced} bytes, more than the limit of {limits.MaxBytes}");
                        return;
                    }
                    into.Expect(announced);
                }
                await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token);
                using var held = new MemoryStream();
                var chunk = new byte[ChunkBytes];
                int read;
                while ((read = await stream.ReadAsync(chunk, timeout.Token)) > 0)
                {
                    if (held.Length + read > limits.MaxBytes)
                    {
                        into.Finish(WebOutcome.ConnectionError, status, Array.Empty<byte>(),
                            $"the answer is larger than the limit of {limits.MaxBytes} bytes");
                        return;
                    }
                    held.Write(chunk, 0, read);
                    into.Received(held.Length);
                }
                if (status is >= 200 and < 300) into.Finish(WebOutcome.Success, status, held.ToArray(), "");
                else if (status >= 400) into.Finish(WebOutcome.ProtocolError, status, held.ToArray(), $"HTTP/1.1 {status}");
                else into.Finish(WebOutcome.ConnectionError, status, Array.Empty<byte>(), $"the server answered status {status}");
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                into.Finish(WebOutcome.ConnectionError, 0, Array.Empty<byte>(), $"no complete answer within {limits.Timeout.TotalSeconds:0.###} s");
            }
            catch (HttpRequestException e)
            {
                into.Finish(WebOutcome.ConnectionError, 0, Array.Empty<byte>(), "the connection failed: " + e.Message);
            }
            catch (IOException e)
            {
                into.Finish(WebOutcome.ConnectionError, 0, Array.Empty<byte>(), "the connection broke: " + e.Message);
            }
            catch (Exception e)
            {
                // Anything else (a bad header, a disposed client at shutdown) is still an answer the game can go on from.
                into.Finish(WebOutcome.ConnectionError, 0, Array.Empty<byte>(), "the request failed: " + e.Message);
            }
        }
    }
}
