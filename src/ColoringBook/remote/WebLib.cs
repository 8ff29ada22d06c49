using System.Collections;
using System.Text;
using Engine;

namespace Brix.Remote
{
    /// <summary>
    /// How long a download may take and how large its body may be. The answer must begin within <see cref="Timeout"/>;
    /// after that a slow but steady line is given more time in proportion to what it delivers (one more second for every
    /// <see cref="MinBytesPerSecond"/> bytes received), while a line that goes quiet for <see cref="IdleTimeout"/> is given up.
    /// </summary>
    public readonly record struct TextDownloadLimits(TimeSpan Timeout, long MaxBytes)
    {
        /// <summary>Ten seconds and 256 KiB: far more than a settings text needs.</summary>
        public static TextDownloadLimits Default { get; } = new(TimeSpan.FromSeconds(10), 256 * 1024);

        /// <summary>The slowest delivery that still earns more time.</summary>
        public long MinBytesPerSecond { get; init; } = 1024;

        /// <summary>The longest quiet spell once the answer has begun; none means <see cref="Timeout"/>.</summary>
        public TimeSpan? IdleTimeout { get; init; }

        internal TimeSpan Idle => IdleTimeout is { } idle && idle > TimeSpan.Zero ? idle : Timeout;

        /// <summary>How long a transfer that has delivered <paramref name="received"/> bytes may have taken.</summary>
        internal TimeSpan Allowed(long received) =>
            Timeout + TimeSpan.FromSeconds(received / (double)Math.Max(1, MinBytesPerSecond));
    }

    /// <summary>
    /// What a broken download delivered before it broke, kept by the caller between tries so the next try asks only for
    /// the rest (a range request, honoured when the server still has the same file). Read and changed on the main thread.
    /// </summary>
    public sealed class DownloadResume
    {
        internal byte[] Bytes { get; private set; } = Array.Empty<byte>();
        internal string Validator { get; private set; } = "";

        /// <summary>Bytes held for the next try.</summary>
        public int Held => Bytes.Length;

        /// <summary>The address the bytes came from: a resume of another address starts over.</summary>
        internal string Url { get; private set; } = "";

        internal void Keep(string url, byte[] bytes, string validator)
        {
            Url = url;
            Bytes = bytes;
            Validator = validator;
        }

        internal void Clear() => Keep("", Array.Empty<byte>(), "");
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
            var body = await Transfer.Run(address, HttpMethod.Get, null, null, limits, null, null).ConfigureAwait(false);
            if (body.Failure is { } failure) return (false, failure);
            // Only a success status carries the settings: a redirect's or an error's body is not them.
            if (body.Status is < 200 or >= 300) return (false, $"the server answered status {body.Status}");
            return Decode(body.Bytes);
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
