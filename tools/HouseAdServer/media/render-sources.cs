#:project ../HouseAdServer.csproj
#:project ../../../src/ColoringBook/ColoringBook.csproj

// Writes what make-videos.sh encodes: for every house ad, the video's frames as PNG files and its jingle as a WAV
// file, into OUT/{slug}/. Usage: dotnet run render-sources.cs -- OUT
using ColoringBook.Audio.Synth;
using HouseAdServer.Art;
using HouseAdServer.Inventory;

const int Width = 640, Height = 360, Fps = 24, SampleRate = 44100;
const float Seconds = 4f;

// Each game's tune, as MIDI note numbers; the last note is held.
var tunes = new Dictionary<string, int[]>
{
    ["bubble-fish"] = [72, 76, 79, 76, 84],
    ["rocket-pals"] = [67, 72, 76, 79, 84],
    ["balloon-party"] = [76, 79, 81, 79, 76, 72],
    ["flower-friends"] = [72, 74, 76, 79, 76, 72],
};

var output = args.Length == 1 ? args[0] : throw new ArgumentException("usage: dotnet run render-sources.cs -- OUT");
foreach (var ad in HouseAdCatalog.All)
{
    var folder = Path.Combine(output, ad.Slug);
    Directory.CreateDirectory(folder);
    for (var frame = 0; frame < Seconds * Fps; frame++)
        File.WriteAllBytes(Path.Combine(folder, $"frame-{frame:D3}.png"), ArtRenderer.Scene(ad.Art, Width, Height, frame / (float)Fps));
    File.WriteAllBytes(Path.Combine(folder, "jingle.wav"), WavWriter.Encode(Tune(tunes[ad.Slug]), SampleRate));
}

// A soft bell-like tone per note: a sine with a quieter octave, quick attack and exponential decay.
static float[] Tune(int[] notes)
{
    const float noteLength = 0.28f, lastLength = 1.4f;
    var samples = new float[(int)(Seconds * SampleRate)];
    for (var n = 0; n < notes.Length; n++)
    {
        var start = (int)(n * noteLength * SampleRate);
        var length = (int)((n == notes.Length - 1 ? lastLength : noteLength * 1.6f) * SampleRate);
        var hz = 440f * MathF.Pow(2, (notes[n] - 69) / 12f);
        for (var i = 0; i < length && start + i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var envelope = MathF.Min(1, t / 0.01f) * MathF.Exp(-t * (n == notes.Length - 1 ? 2.5f : 6f));
            samples[start + i] += 0.3f * envelope * (MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(4 * MathF.PI * hz * t));
        }
    }
    return samples;
}
