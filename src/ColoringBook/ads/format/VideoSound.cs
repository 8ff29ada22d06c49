using Engine;

namespace Brix.Ads.Format;

/// <summary>
/// A video's sound as ffmpeg decodes it, streamed: a worker reads the tool's mono float samples into a ring of
/// <see cref="AheadSeconds"/> seconds, and the mix reads them out, so the sound never sits in memory whole however
/// long it is. The ring has one writer (the worker) and one reader (the mix, on the audio thread); each side only
/// moves its own count, so they share no lock. When the mix is ahead of the decoding it hears silence and the samples
/// it passed are dropped, which keeps the sound in step with the pictures' clock; once the tool ends, or the source
/// is disposed, the rest is silence. Reading never waits and never throws.
/// </summary>
internal sealed class VideoSound : IAudioSampleSource
{
    public const int Rate = 44100;
    public const int AheadSeconds = 2;
    private const int Capacity = Rate * AheadSeconds;

    private readonly VideoProcess process;
    private readonly float[] ring = new float[Capacity];
    private readonly CancellationTokenSource cancel = new();
    private readonly ManualResetEventSlim spaceFreed = new(false);
    // Samples written by the worker, and samples the mix has passed: each written by one side only.
    private long written;
    private long passed;
    // The mix's own read position; behind `passed` only after a seek backwards, when it hears silence.
    private long position;

    /// <param name="process">ffmpeg writing mono 32-bit float samples at <see cref="Rate"/> to its output; owned from here on.</param>
    /// <param name="lengthFrames">The sound's length; the mix stops there whatever the tool gives.</param>
    public VideoSound(VideoProcess process, long lengthFrames)
    {
        this.process = process;
        LengthFrames = Math.Max(0, lengthFrames);
        Feeding = Task.Run(Feed);
    }

    public int SampleRate => Rate;
    public int Channels => 1;
    public long LengthFrames { get; }

    /// <summary>The worker's run; it ends at the end of the tool's output or on disposal.</summary>
    public Task Feeding { get; }

    /// <summary>Samples decoded but not yet heard (at most <see cref="AheadSeconds"/> seconds' worth).</summary>
    public long Buffered => Math.Max(0, Volatile.Read(ref written) - Volatile.Read(ref passed));

    public int Read(Span<float> dest)
    {
        int count = (int)Math.Min(dest.Length, LengthFrames - position);
        if (count <= 0) return 0;
        long from = Volatile.Read(ref passed), to = Volatile.Read(ref written);
        for (int i = 0; i < count; i++)
        {
            long k = position + i;
            dest[i] = k >= from && k < to ? ring[k % Capacity] : 0f;
        }
        position += count;
        if (position > from)
        {
            Volatile.Write(ref passed, position);
            spaceFreed.Set();
        }
        return count;
    }

    public void Seek(long frame) => position = Math.Clamp(frame, 0, LengthFrames);

    public void Dispose()
    {
        cancel.Cancel();
        process.Dispose();
    }

    private async Task Feed()
    {
        var token = cancel.Token;
        var bytes = new byte[16 * 1024];
        var samples = new float[bytes.Length / 4];
        int carried = 0;
        try
        {
            while (true)
            {
                int got = await process.Output.ReadAsync(bytes.AsMemory(carried), token).ConfigureAwait(false);
                if (got == 0) return;
                int total = carried + got, whole = total / 4;
                Buffer.BlockCopy(bytes, 0, samples, 0, whole * 4);
                carried = total - whole * 4;
                if (carried > 0) Buffer.BlockCopy(bytes, whole * 4, bytes, 0, carried);
                Write(samples.AsSpan(0, whole), token);
                if (written >= LengthFrames) return;
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        finally { process.Dispose(); }
    }

    /// <summary>Puts <paramref name="chunk"/> into the ring, waiting for room; samples the mix has passed already are dropped.</summary>
    private void Write(ReadOnlySpan<float> chunk, CancellationToken token)
    {
        long at = written;
        while (chunk.Length > 0)
        {
            long from = Volatile.Read(ref passed);
            if (at < from)
            {
                int late = (int)Math.Min(from - at, chunk.Length);
                chunk = chunk[late..];
                at += late;
                Volatile.Write(ref written, at);
                continue;
            }
            int room = (int)(Capacity - (at - from));
            if (room == 0)
            {
                WaitForRoom(at, token);
                continue;
            }
            int n = Math.Min(room, chunk.Length);
            for (int i = 0; i < n; i++) ring[(at + i) % Capacity] = chunk[i];
            chunk = chunk[n..];
            at += n;
            Volatile.Write(ref written, at);
        }
    }

    private void WaitForRoom(long at, CancellationToken token)
    {
        spaceFreed.Reset();
        if (at - Volatile.Read(ref passed) < Capacity) return;
        spaceFreed.Wait(token);
    }
}
