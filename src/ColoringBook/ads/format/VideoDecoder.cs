using System.Collections.Concurrent;
using System.Globalization;
using Engine;

namespace Brix.Ads.Format;

/// <summary>One decoded picture of a video: straight RGBA8 rows, top row first, and its place in the video.</summary>
internal sealed class VideoFrame
{
    public VideoFrame(byte[] pixels) { Pixels = pixels; }
    public byte[] Pixels { get; }
    public int Index { get; set; }
}

/// <summary>What the probe found out about a video file, and the size its pictures are decoded at.</summary>
internal sealed record VideoInfo(int SourceWidth, int SourceHeight, int Width, int Height, double FrameRate, double Duration, bool HasAudio);

/// <summary>
/// Decodes one video file through the system's ffmpeg on worker threads: a probe, the whole sound as mono PCM,
/// and the pictures, at most <see cref="VideoPlayer.MaxDecodeWidth"/> pixels wide. Everything the workers find reaches
/// the main thread through the runtime's queue, where it lands in a small ring of frames the player takes from; the
/// ring's free slots hold the decoder back, so it never runs more than a few frames ahead. Every failure ends the
/// decoding with <see cref="Error"/> set; nothing here throws to the caller. What the members show changes on the main
/// thread only.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    public const int AudioSampleRate = 44100;

    /// <summary>How long the decoder waits for a free slot before asking whether it is still wanted.</summary>
    private const int SlotWaitMs = 500;

    private readonly string path;
    private readonly string toolsFolder;
    private readonly CancellationTokenSource cancel = new();
    private readonly MainThreadQueue queue;
    private readonly Queue<VideoFrame> ready = new();
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly SemaphoreSlim slots;
    private string? error;
    private bool finished;
    private bool disposed;
    private VideoInfo? info;
    private float[]? audio;

    private readonly Func<bool> wanted;

    /// <param name="wanted">Asked while the ring is full: false (its player is gone, or its engine ended) stops decoding.</param>
    public VideoDecoder(string path, string ffmpegFolder, int ringSize, Func<bool> wanted)
    {
        this.path = path;
        this.wanted = wanted;
        queue = Runtime.Current.Queue;
        toolsFolder = ffmpegFolder ?? "";
        slots = new SemaphoreSlim(ringSize, ringSize);
    }

    public VideoInfo? Info => info;
    /// <summary>The whole sound as mono samples once decoded (empty for a video without sound); null until then.</summary>
    public float[]? Audio => audio;
    public string? Error => error;

    /// <summary>The pictures have all been decoded (or decoding stopped); what is in the ring is all there is.</summary>
    public bool Finished => finished;

    public int Buffered => ready.Count;

    /// <summary>Runs <paramref name="apply"/> on the main thread unless the decoder has been let go of by then.</summary>
    private void Deliver(Action apply) => queue.Post(() =>
    {
        if (!disposed) apply();
    }, "the video decoder");

    /// <summary>Probes the file and decodes its sound, then starts on its pictures.</summary>
    public void Start() => Task.Run(Run);

    private async Task Run()
    {
        string? failure = null;
        try
        {
            var token = cancel.Token;
            var probe = await MediaTools.ProbeAsync(toolsFolder, path, token).ConfigureAwait(false);
            if (probe is not { Width: > 0, Height: > 0 }) throw new InvalidDataException("the file holds no picture stream");
            int srcW = probe.Width, srcH = probe.Height;
            int w = Math.Min(srcW, VideoPlayer.MaxDecodeWidth) & ~1;
            int h = Math.Max(2, (int)Math.Round(w * (double)srcH / srcW) & ~1);
            w = Math.Max(2, w);
            double rate = probe.FrameRate is > 0 and < 1000 ? probe.FrameRate : 24;
            double duration = probe.Duration;
            bool hasAudio = probe.HasAudio;
            // The sound and the pictures decode side by side, each through its own ffmpeg.
            var sound = hasAudio ? DecodeAudio(token) : Task.FromResult(Array.Empty<float>());
            var pictures = DecodePictures(w, h, token);
            var found = new VideoInfo(srcW, srcH, w, h, rate, duration, hasAudio);
            Deliver(() => info = found);
            var samples = await sound.ConfigureAwait(false);
            Deliver(() => audio = samples);
            await pictures.ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            failure = e.Message.Length > 0 ? e.Message : e.GetType().Name;
        }
        finally
        {
            Deliver(() =>
            {
                error = failure;
                finished = true;
            });
        }
    }

    private async Task<float[]> DecodeAudio(CancellationToken token)
    {
        using var pcm = new MemoryStream();
        await MediaTools.DecodeAsync(toolsFolder,
            ["-i", path, "-vn", "-ac", "1", "-ar", AudioSampleRate.ToString(CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1"],
            MediaTools.ReadAll(pcm), token).ConfigureAwait(false);
        var bytes = pcm.GetBuffer();
        var samples = new float[pcm.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    private Task DecodePictures(int w, int h, CancellationToken token)
    {
        int frameBytes = w * h * 4;
        // True once the output ended (fewer bytes than a frame come only at its end), false when no longer wanted.
        async Task<bool> Read(Stream output, CancellationToken readToken)
        {
            int index = 0;
            while (true)
            {
                while (!await slots.WaitAsync(SlotWaitMs, readToken).ConfigureAwait(false))
                    if (!wanted()) return false;
                var buffer = spare.TryTake(out var b) ? b : new byte[frameBytes];
                int got = await output.ReadAtLeastAsync(buffer, frameBytes, throwOnEndOfStream: false, readToken).ConfigureAwait(false);
                if (got < frameBytes)
                {
                    slots.Release();
                    return true;
                }
                var frame = new VideoFrame(buffer) { Index = index++ };
                Deliver(() => ready.Enqueue(frame));
            }
        }
        return MediaTools.DecodeAsync(toolsFolder,
            ["-i", path, "-an", "-vf", FormattableString.Invariant($"scale={w}:{h}"), "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"], Read, token);
    }

    /// <summary>The next frame in decoding order without taking it, if one is buffered.</summary>
    public bool TryPeek(out VideoFrame? frame) => ready.TryPeek(out frame);

    /// <summary>Takes the next frame; hand it back with <see cref="Recycle"/> once its pixels are copied.</summary>
    public bool TryTake(out VideoFrame? frame)
    {
        if (!ready.TryDequeue(out frame)) return false;
        return true;
    }

    public void Recycle(VideoFrame frame)
    {
        spare.Add(frame.Pixels);
        try { slots.Release(); }
        catch (SemaphoreFullException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        disposed = true;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}
