namespace Engine;

/// <summary>
/// The layout of a QOA file ("Quite OK Audio", big-endian throughout): an 8-byte header ("qoaf" and the samples
/// per channel), then frames of up to 256 slices of 20 samples per channel. A frame starts with an 8-byte header
/// (channels, sample rate, samples per channel in the frame, frame bytes) and each channel's predictor state;
/// every slice is 64 bits: a 4-bit scale factor and twenty 3-bit quantised residuals.
/// Shared by the decoder here and the encoder of the sound authoring tool, so both read one description.
/// </summary>
public static class QoaFormat
{
    public static ReadOnlySpan<byte> Magic => "qoaf"u8;

    public const int FileHeaderBytes = 8;
    public const int FrameHeaderBytes = 8;
    public const int LmsBytesPerChannel = 16;
    public const int SliceBytes = 8;
    public const int SliceSamples = 20;
    public const int SlicesPerFrame = 256;
    public const int FrameSamples = SliceSamples * SlicesPerFrame;
    public const int MaxSampleRate = (1 << 24) - 1;

    /// <summary>Residual of quantised value q (0..7) at scale factor s (0..15), at index s * 8 + q.</summary>
    public static ReadOnlySpan<int> Dequantized => dequantized;

    private static readonly int[] dequantized = BuildDequantized();

    /// <summary>Bytes of a frame holding <paramref name="samples"/> samples per channel.</summary>
    public static int FrameBytes(int channels, int samples) =>
        FrameHeaderBytes + LmsBytesPerChannel * channels + (samples + SliceSamples - 1) / SliceSamples * SliceBytes * channels;

    /// <summary>
    /// Scale factor s is round((s + 1) ^ 2.75); the eight quantised values stand for ±0.75, ±2.5, ±4.5 and ±7
    /// scale factors, rounded half away from zero.
    /// </summary>
    private static int[] BuildDequantized()
    {
        ReadOnlySpan<double> steps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];
        var table = new int[16 * 8];
        for (int s = 0; s < 16; s++)
        {
            double scale = Math.Round(Math.Pow(s + 1, 2.75), MidpointRounding.AwayFromZero);
            for (int q = 0; q < 8; q++)
                table[s * 8 + q] = (int)Math.Round(scale * steps[q], MidpointRounding.AwayFromZero);
        }
        return table;
    }
}
