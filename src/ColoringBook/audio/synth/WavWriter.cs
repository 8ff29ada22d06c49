/*
 * Packs float samples into a complete WAV image in memory, a 44-byte header followed by one 16-bit
 * value per sample, which Write then saves in a single call.
 */
using System.Buffers.Binary;

namespace ColoringBook.Audio.Synth;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
public static class WavWriter
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The size leaves out the tag and this field, 8 bytes in all: 3 samples make a 50-byte
        // file and store 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);          // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);         // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // NaN turns into silence because Clamp would pass it through; infinities end up at 1
            // or -1.
            var value = float.IsNaN(samples[i]) ? 0 : Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends within a short: 1 gives 32767 and -1 gives -32767.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)MathF.Round(value * short.MaxValue));
        }
        return bytes;
    }

    public static void Write(string path, SynthClip clip) => File.WriteAllBytes(path, Encode(clip.Samples, clip.SampleRate));
}
