namespace Engine;

/// <summary>
/// A voice's view of a streamed clip: a short run of decoded mono samples around the read position, refilled
/// from the clip's reader as playback moves on. Reading straight on costs one decode per run; a jump (a loop
/// back to the start) seeks. Stereo files are averaged to mono.
/// </summary>
internal sealed class StreamWindow
{
    private const int RunFrames = 2048;

    private readonly IAudioSampleSource source;
    private readonly float[] mono = new float[RunFrames];
    private readonly float[] interleaved;
    private long first;
    private int count;
    private long readerAt;

    public StreamWindow(IAudioSampleSource source)
    {
        this.source = source;
        interleaved = source.Channels == 1 ? mono : new float[RunFrames * source.Channels];
    }

    public long Length => source.LengthFrames;

    /// <summary>The sample at <paramref name="frame"/>, which must lie in the clip.</summary>
    public float this[long frame]
    {
        get
        {
            if (frame < first || frame >= first + count) Fill(frame);
            return mono[frame - first];
        }
    }

    private void Fill(long from)
    {
        if (readerAt != from) source.Seek(from);
        int channels = source.Channels;
        int got = source.Read(interleaved.AsSpan(0, RunFrames * channels));
        if (channels == 2)
        {
            for (int i = 0; i < got; i++) mono[i] = (interleaved[2 * i] + interleaved[2 * i + 1]) * 0.5f;
        }
        readerAt = from + got;
        first = from;
        count = got;
        if (got == 0)
        {
            // Only past the end, which callers never ask for; silence is the harmless answer.
            mono[0] = 0f;
            count = 1;
        }
    }
}
