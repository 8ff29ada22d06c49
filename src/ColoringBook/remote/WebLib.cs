using System.Collections;
using System.Text;
using Engine;

namespace Brix.Remote
{
    /// <summary>How long a text download may take and how large its body may be.</summary>
    public readonly record struct TextDownloadLimits(TimeSpan Timeout, long MaxBytes)
    {
        /// <summary>Ten seconds and 256 KiB: far more than a settings text needs.</summary>
        public static TextDownloadLimits Default { get; } = new(TimeSpan.FromSeconds(10), 256 * 1024);
    }

    /// <summary>
    /// Text downloads. The request runs on a worker; its answer comes back through the runtime's queue to a routine on
    /// the caller's component, which hands it to the callback on the main thread.
    /// </summary>
    public static partial class WebLib
    {
        private const int ChunkBytes = 16 * 1024;

        // One client for every download: connections are pooled and reused. Redirects are not followed, so a
        // download only ever talks to the address it was given.
        private static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };

        /// <summary>
        /// Downloads the text at <paramref name="url"/> with one GET in a routine run by <paramref name="mono"/>, then
        /// calls <paramref name="onDone"/> with (true, body), or with (false, "") when the address is refused, the
        /// connection fails or breaks, the server answers an error status (4xx, 5xx), the answer takes longer than
        /// the time-out, is larger than the size limit or is not UTF-8 text. Nothing is delivered when
        /// <paramref name="mono"/> is destroyed first.
        /// </summary>
        public static Routine? GetTextServer(string url, Component? mono, Action<bool, string>? onDone) =>
            GetTextServer(url, mono, onDone, TextDownloadLimits.Default);

        public static Routine? GetTextServer(string url, Component? mono, Action<bool, string>? onDone, TextDownloadLimits limits)
        {
            if (mono == null)
            {
                Fail(url, "there is no component to run the download on");
                onDone?.Invoke(false, "");
                return null;
            }
            return mono.StartRoutine(Download(url, limits, onDone));
        }

        private static IEnumerator Download(string url, TextDownloadLimits limits, Action<bool, string>? onDone)
        {
            if (!IsAllowed(url, out var address, out var refusal))
            {
                Fail(url, refusal);
                onDone?.Invoke(false, "");
                yield break;
            }
            var fetch = Runtime.Current.Queue.Start((_, _) => Fetch(address, limits), "settings download");
            yield return fetch;
            var (ok, text) = fetch.Succeeded ? fetch.Value : (false, "the download failed");
            if (!ok) Fail(url, text);
            onDone?.Invoke(ok, ok ? text : "");
        }

        /// <summary>
        /// Absolute http and https addresses only; plain http only to this machine, so that an answer that changes
        /// which ads are shown cannot be altered on its way over a network.
        /// </summary>
        internal static bool IsAllowed(string? url, out Uri address, out string refusal)
        {
            refusal = "";
            if (!Uri.TryCreate(url, UriKind.Absolute, out address!) || address.Scheme is not ("http" or "https"))
            {
                refusal = "the address is not an http or https address";
                return false;
            }
            if (address.Scheme == "http" && !address.IsLoopback)
            {
                refusal = "plain http is used only with this machine; other hosts need https";
                return false;
            }
            return true;
        }

        /// <summary>Runs on a worker; never throws: a failure comes back as (false, reason).</summary>
        private static async Task<(bool Ok, string Text)> Fetch(Uri address, TextDownloadLimits limits)
        {
            using var timeout = new CancellationTokenSource(limits.Timeout);
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
                int status = (int)response.StatusCode;
                if (status >= 400) return (false, $"the server answered status {status}");
                if (response.Content.Headers.ContentLength is long announced && announced > limits.MaxBytes)
                    return (false, $"the answer announces {announced} bytes, more than the limit of {limits.MaxBytes}");
                await using var body = await response.Content.ReadAsStreamAsync(timeout.Token);
                using var held = new MemoryStream();
                var chunk = new byte[ChunkBytes];
                int read;
                while ((read = await body.ReadAsync(chunk, timeout.Token)) > 0)
                {
                    if (held.Length + read > limits.MaxBytes)
                        return (false, $"the answer is larger than the limit of {limits.MaxBytes} bytes");
                    held.Write(chunk, 0, read);
                }
                return Decode(held.GetBuffer().AsSpan(0, (int)held.Length));
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                return (false, $"no complete answer within {limits.Timeout.TotalSeconds:0.###} s");
            }
            catch (HttpRequestException e)
            {
                return (false, "the connection failed: " + e.Message);
            }
            catch (IOException e)
            {
                return (false, "the connection broke: " + e.Message);
            }
        }

        private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        private static (bool, string) Decode(ReadOnlySpan<byte> bytes)
        {
            if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            try
            {
                return (true, StrictUtf8.GetString(bytes));
            }
            catch (DecoderFallbackException)
            {
                return (false, "the answer is not UTF-8 text");
            }
        }

        private static void Fail(string url, string reason) => Log.ErrorOnce($"Download of '{url}' failed: {reason}");
    }
}
