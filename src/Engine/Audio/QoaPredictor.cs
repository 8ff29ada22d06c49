namespace Engine;

/// <summary>
/// The QOA predictor of one channel: the last four samples and four weights (both stored as int16 in each frame
/// header). A prediction is the weighted sum shifted down by 13 bits; after each sample every weight moves by a
/// sixteenth of the residual, towards the sign of its history sample. Arithmetic wraps like 32-bit C integers,
/// so damaged input decodes to the same (noisy) samples as any other decoder instead of failing.
/// </summary>
public struct QoaPredictor
{
    public int History0, History1, History2, History3;
    public int Weight0, Weight1, Weight2, Weight3;

    /// <summary>State from a frame header's two 64-bit words, oldest sample and first weight in the top bits.</summary>
    public static QoaPredictor FromHeader(ulong history, ulong weights) => new()
    {
        History0 = (short)(history >> 48), History1 = (short)(history >> 32),
        History2 = (short)(history >> 16), History3 = (short)history,
        Weight0 = (short)(weights >> 48), Weight1 = (short)(weights >> 32),
        Weight2 = (short)(weights >> 16), Weight3 = (short)weights,
    };

    public readonly ulong HistoryWord =>
        (ulong)(ushort)History0 << 48 | (ulong)(ushort)History1 << 32 | (ulong)(ushort)History2 << 16 | (ushort)History3;

    public readonly ulong WeightWord =>
        (ulong)(ushort)Weight0 << 48 | (ulong)(ushort)Weight1 << 32 | (ulong)(ushort)Weight2 << 16 | (ushort)Weight3;

    public readonly int Predict() =>
        unchecked(History0 * Weight0 + History1 * Weight1 + History2 * Weight2 + History3 * Weight3) >> 13;

    /// <summary>Takes in the sample just reconstructed and the residual that made it.</summary>
    public void Update(int sample, int residual)
    {
        int delta = residual >> 4;
        unchecked
        {
            Weight0 += History0 < 0 ? -delta : delta;
            Weight1 += History1 < 0 ? -delta : delta;
            Weight2 += History2 < 0 ? -delta : delta;
            Weight3 += History3 < 0 ? -delta : delta;
        }
        History0 = History1;
        History1 = History2;
        History2 = History3;
        History3 = sample;
    }

    public static int Clamp16(int value) => value < short.MinValue ? short.MinValue : value > short.MaxValue ? short.MaxValue : value;
}
