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

/// <summary>
/// Decodes one video file through the system's ffmpeg: a probe, then one ffmpeg for the pictures (fitted into a square
/// of <see cref="VideoPlayer.MaxDecodeSide"/>) and, when the file has sound, one for the sound, which streams through
/// <see cref="Sound"/>. Both read the file only as <see cref="VideoInput"/> allows.
/// <para>
/// The main thread asks for pictures one at a time, as many as the ring has free slots; each ask is a read of the
/// next picture from ffmpeg's output, queued behind the one before it, whose result comes back through the runtime's
/// queue (counted as work on its way, so a host can wait for it). ffmpeg is held back by its full output while no
/// slot is free. Every failure ends the decoding with <see cref="Error"/> set; nothing here throws to the caller.
/// What the members show changes on the main thread only.
/// </para>
/// <para>
/// Disposing ends the tool processes at once. A decoder nobody disposes (its player's runtime ended) notices within
/// <see cref="WatchEvery"/> that it is no longer wanted and ends them too.
/// </para>
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const string Source = "the video decoder";
    private static readonly TimeSpan WatchEvery = TimeSpan.FromSeconds(1);

    private readonly string path;
    private readonly string tools;
    private readonly int ringSize;
    private readonly int decodeSide;
    private readonly MainThreadQueue queue;
    private readonly Func<bool> wanted;
    private readonly CancellationTokenSource cancel = new();
    // Tool processes and the sound, ended on disposal or by the watch, from any thread.
    private readonly ConcurrentBag<IDisposable> owned = new();
    private readonly Queue<VideoFrame> ready = new();
    private readonly Stack<byte[]> spare = new();
    private readonly System.Threading.Timer watch;
    private VideoProcess? pictures;
    private Task reading = Task.CompletedTask;
    private int asked, nextIndex;
    private bool picturesEnded, finished, disposed;
    private VideoInfo? info;
    private VideoSound? sound;
    private string? error;

    private sealed record Opened(VideoInfo Info, VideoProcess Pictures, VideoSound? Sound);

    /// <param name="wanted">Asked now and then from another thread: false (its player is gone, or its engine ended) ends decoding.</param>
    public VideoDecoder(string path, string tools, int ringSize, int decodeSide, Func<bool> wanted)
    {
        this.path = path;
        this.tools = tools;
        this.ringSize = ringSize;
        this.decodeSide = decodeSide;
        this.wanted = wanted;
        queue = Runtime.Current.Queue;
        watch = new System.Threading.Timer(_ =>
        {
            if (wanted()) return;
            watch!.Dispose();
            EndProcesses();
        }, null, WatchEvery, WatchEvery);
    }

    public VideoInfo? Info => info;

    /// <summary>The sound as it decodes; null for a video without sound (and until the probe is done).</summary>
    public VideoSound? Sound => sound;

    public string? Error => error;

    /// <summary>The pictures have all been decoded (or decoding stopped); what is in the ring is all there is.</summary>
    public bool Finished => finished;

    public int Buffered => ready.Count;

    /// <summary>Probes the file and starts ffmpeg on its pictures and its sound.</summary>
    public void Start() => queue.Run(Open, OnOpened, Source, cancel.Token);

    private async Task<Opened> Open(CancellationToken token)
    {
        var found = await VideoInput.ProbeAsync(path, tools, decodeSide, token).ConfigureAwait(false);
        string ffmpeg = VideoInput.Tool(tools, "ffmpeg");
        var picturesRun = Own(VideoProcess.Start(ffmpeg, PictureArguments(found)));
        VideoSound? soundRun = null;
        if (found.HasAudio)
        {
            long frames = (long)Math.Ceiling(Math.Min(found.Duration, VideoInput.MaxSeconds) * VideoSound.Rate);
            soundRun = Own(new VideoSound(VideoProcess.Start(ffmpeg, SoundArguments()), frames));
        }
        return new Opened(found, picturesRun, soundRun);
    }

    /// <summary>Keeps <paramref name="run"/> to end with the decoder; ends it at once when the decoder has ended already.</summary>
    private T Own<T>(T run) where T : IDisposable
    {
        owned.Add(run);
        if (cancel.IsCancellationRequested) run.Dispose();
        return run;
    }

    private IEnumerable<string> PictureArguments(VideoInfo found) =>
    [
        "-nostdin", "-hide_banner", "-v", "error", "-threads", "2",
        .. VideoInput.InputArguments(path),
        "-map", "0:v:0", "-an", "-sn", "-dn",
        "-vf", $"scale={found.Width}:{found.Height}",
        "-r", found.FrameRate.ToString("0.###", CultureInfo.InvariantCulture),
        "-pix_fmt", "rgba",
        "-t", VideoInput.MaxSeconds.ToString(CultureInfo.InvariantCulture),
        "-f", "rawvideo", "pipe:1",
    ];

    private IEnumerable<string> SoundArguments() =>
    [
        "-nostdin", "-hide_banner", "-v", "error",
        .. VideoInput.InputArguments(path),
        "-map", "0:a:0", "-vn", "-sn", "-dn",
        "-ac", "1", "-ar", VideoSound.Rate.ToString(CultureInfo.InvariantCulture),
        "-t", VideoInput.MaxSeconds.ToString(CultureInfo.InvariantCulture),
        "-f", "f32le", "pipe:1",
    ];

    private void OnOpened(Task<Opened> done)
    {
        if (disposed) return;
        if (!done.IsCompletedSuccessfully)
        {
            End(Reason(done.Exception));
            return;
        }
        (info, pictures, sound) = done.Result;
        RequestFrames();
    }

    /// <summary>Asks for the next pictures while the ring has free slots.</summary>
    private void RequestFrames()
    {
        if (pictures == null || info == null) return;
        int frameBytes = info.Width * info.Height * 4;
        var output = pictures.Output;
        var token = cancel.Token;
        while (!picturesEnded && !disposed && asked + ready.Count < ringSize)
        {
            asked++;
            var buffer = spare.Count > 0 ? spare.Pop() : new byte[frameBytes];
            // Each read waits for the one before it: pictures come off the pipe in order.
            var read = reading.ContinueWith(_ => ReadFrame(output, buffer, token), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            reading = read;
            queue.Watch(read, OnFrameRead, Source);
        }
    }

    private static async Task<byte[]?> ReadFrame(Stream output, byte[] buffer, CancellationToken token)
    {
        int got = await output.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, token).ConfigureAwait(false);
        return got == buffer.Length ? buffer : null;
    }

    private void OnFrameRead(Task<byte[]?> done)
    {
        asked--;
        if (disposed) return;
        if (done.IsCompletedSuccessfully && done.Result is { } pixels)
        {
            ready.Enqueue(new VideoFrame(pixels) { Index = nextIndex++ });
            return;
        }
        if (picturesEnded) return;
        picturesEnded = true;
        if (done.IsFaulted)
        {
            End(Reason(done.Exception));
            return;
        }
        // The end of the pictures: whether ffmpeg ended well says whether that was the whole video.
        var run = pictures!;
        queue.Run(run.FinishAsync, ended =>
        {
            if (!disposed) End(ended.IsCompletedSuccessfully ? ended.Result : Reason(ended.Exception));
        }, Source, cancel.Token);
    }

    private void End(string? reason)
    {
        error = reason;
        finished = true;
        picturesEnded = true;
    }

    private static string Reason(Exception? e)
    {
        var inner = e is AggregateException all ? all.GetBaseException() : e;
        if (inner == null) return "decoding stopped";
        return inner.Message.Length > 0 ? inner.Message : inner.GetType().Name;
    }

    /// <summary>The next frame in decoding order without taking it, if one is buffered.</summary>
    public bool TryPeek(out VideoFrame? frame) => ready.TryPeek(out frame);

    /// <summary>Takes the next frame; hand it back with <see cref="Recycle"/> once its pixels are copied.</summary>
    public bool TryTake(out VideoFrame? frame) => ready.TryDequeue(out frame);

    /// <summary>Takes back a frame's pixels for a later picture, and asks for the next.</summary>
    public void Recycle(VideoFrame frame)
    {
        if (spare.Count < ringSize) spare.Push(frame.Pixels);
        RequestFrames();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        watch.Dispose();
        EndProcesses();
    }

    /// <summary>Ends the tool processes and the sound; safe from any thread, and to repeat.</summary>
    private void EndProcesses()
    {
        cancel.Cancel();
        foreach (var run in owned) run.Dispose();
    }
}
