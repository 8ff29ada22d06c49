using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;

namespace Brix.Remote
{
    public static partial class WebLib
    {
        /// <summary>
        /// What one exchange brought back: the status and the whole body, or why it failed. A failure part-way through
        /// a body the server can resume also carries what arrived and the file's validator.
        /// </summary>
        internal readonly record struct TransferResult(int Status, byte[] Bytes, string? Failure, byte[]? Partial = null, string Validator = "");

        /// <summary>One HTTP exchange on a worker, within <see cref="TextDownloadLimits"/>; never throws.</summary>
        internal static class Transfer
        {
            /// <param name="resumeFrom">Bytes of this address a broken earlier try delivered, with the validator it
            /// had; the rest is asked for with a range request, and a server that no longer has that file sends it whole.</param>
            /// <param name="progress">Told the bytes received and the bytes expected (-1 when unknown) as they come.</param>
            public static async Task<TransferResult> Run(Uri address, HttpMethod method, byte[]? body, string? contentType,
                TextDownloadLimits limits, (byte[] Bytes, string Validator)? resumeFrom, Action<long, long>? progress)
            {
                var clock = Stopwatch.StartNew();
                using var cancel = new CancellationTokenSource(limits.Timeout);
                MemoryStream? held = null;
                string validator = "";
                bool resumable = false;
                int status = 0;
                try
                {
                    using var message = new HttpRequestMessage(method, address);
                    if (body != null)
                    {
                        message.Content = new ByteArrayContent(body);
                        if (contentType != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
                    }
                    var resume = resumeFrom is { Bytes.Length: > 0, Validator.Length: > 0 } r ? r : default((byte[] Bytes, string Validator)?);
                    if (resume is { } from)
                    {
                        message.Headers.Range = new RangeHeaderValue(from.Bytes.Length, null);
                        message.Headers.TryAddWithoutValidation("If-Range", from.Validator);
                    }
                    using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token)
                        .ConfigureAwait(false);
                    status = (int)response.StatusCode;
                    validator = Validator(response);
                    resumable = validator.Length > 0 && response.Headers.AcceptRanges.Contains("bytes");
                    held = new MemoryStream();
                    long start = 0;
                    if (response.StatusCode == HttpStatusCode.PartialContent)
                    {
                        // Only the rest of the very file asked for is added to what is held; anything else starts over.
                        if (resume is not { } from2 || response.Content.Headers.ContentRange is not { From: { } at } || at != from2.Bytes.Length)
                            return new TransferResult(status, Array.Empty<byte>(), "the server sent a part that does not fit what is held");
                        held.Write(from2.Bytes);
                        start = at;
                        resumable = true;
                        status = 200;
                    }
                    long expected = -1;
                    if (response.Content.Headers.ContentLength is long announced)
                    {
                        if (start + announced > limits.MaxBytes)
                            return new TransferResult(status, Array.Empty<byte>(),
                                $"the answer announces {start + announced} bytes, more than the limit of {limits.MaxBytes}");
                        expected = start + announced;
                    }
                    await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                    var chunk = new byte[ChunkBytes];
                    while (true)
                    {
                        var left = limits.Allowed(held.Length) - clock.Elapsed;
                        if (left <= TimeSpan.Zero) throw new TimeoutException(TooSlow(limits, held.Length));
                        cancel.CancelAfter(left < limits.Idle ? left : limits.Idle);
                        int read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false);
                        if (read == 0) break;
                        if (held.Length + read > limits.MaxBytes)
                            return new TransferResult(status, Array.Empty<byte>(), $"the answer is larger than the limit of {limits.MaxBytes} bytes");
                        held.Write(chunk, 0, read);
                        progress?.Invoke(held.Length, expected);
                    }
                    if (expected >= 0 && held.Length < expected)
                        return Broken(status, held, resumable, validator, $"the answer ended after {held.Length} of {expected} bytes");
                    return new TransferResult(status, held.ToArray(), null);
                }
                catch (OperationCanceledException) when (cancel.IsCancellationRequested)
                {
                    if (held == null) return new TransferResult(status, Array.Empty<byte>(), $"no complete answer within {Seconds(limits.Timeout)} s");
                    var why = clock.Elapsed >= limits.Allowed(held.Length) ? TooSlow(limits, held.Length)
                        : $"the answer stopped coming for {Seconds(limits.Idle)} s";
                    return Broken(status, held, resumable, validator, why);
                }
                catch (TimeoutException e)
                {
                    return Broken(status, held!, resumable, validator, e.Message);
                }
                catch (HttpRequestException e)
                {
                    return Broken(status, held, resumable, validator, "the connection failed: " + e.Message);
                }
                catch (IOException e)
                {
                    return Broken(status, held, resumable, validator, "the connection broke: " + e.Message);
                }
                catch (Exception e)
                {
                    // Anything else (a bad header, a disposed client at shutdown) is still an answer the game can go on from.
                    return new TransferResult(status, Array.Empty<byte>(), "the request failed: " + e.Message);
                }
            }

            private static TransferResult Broken(int status, MemoryStream? held, bool resumable, string validator, string why) =>
                new(status, Array.Empty<byte>(), why, resumable && held is { Length: > 0 } ? held.ToArray() : null, validator);

            private static string TooSlow(TextDownloadLimits limits, long received) =>
                $"no complete answer within {Seconds(limits.Allowed(received))} s";

            private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

            /// <summary>The strong validator a range request may name (an entity tag, else the time the file last changed).</summary>
            private static string Validator(HttpResponseMessage response)
            {
                if (response.Headers.ETag is { IsWeak: false } tag) return tag.Tag;
                return response.Content.Headers.LastModified is { } changed ? changed.ToString("R") : "";
            }
        }
    }
}
