using Engine;
using SoundAuthoring.Loudness;
using SoundAuthoring.Qoa;
using SoundAuthoring.Synth;
using SoundAuthoring.Voices;

namespace SoundAuthoring;

/// <summary>
/// Makes clips and writes each as NAME.qoa (mono, 44.1 kHz). A clip that cannot be made leaves its old file alone
/// and is reported; so does a spoken clip when espeak-ng is missing. Each written file is decoded again and its
/// loudness checked against the target of its kind.
/// </summary>
public sealed class ClipWriter(ClipMaker maker, TextWriter log)
{
    /// <summary>Writes the clips named in <paramref name="only"/>, or all; returns the process exit code.</summary>
    public int WriteAll(string outputFolder, IReadOnlyList<string>? only = null)
    {
        var names = maker.Names();
        var unknown = (only ?? []).Except(names).ToList();
        if (unknown.Count > 0)
        {
            log.WriteLine($"No definition for {string.Join(", ", unknown)} in {maker.DefinitionsFolder}.");
            return 2;
        }
        var chosen = only ?? names;
        Directory.CreateDirectory(outputFolder);

        // Clips are made in parallel and reported in name order, so the output reads the same on every run.
        var results = new string[chosen.Count];
        var failed = 0;
        Parallel.For(0, chosen.Count, i => results[i] = Write(chosen[i], outputFolder, ref failed));
        log.WriteLine(ClipReport.Header);
        foreach (var line in results)
        {
            log.WriteLine(line);
        }
        return failed > 0 ? 1 : 0;
    }

    private string Write(string name, string outputFolder, ref int failed)
    {
        var path = Path.Combine(outputFolder, name + ".qoa");
        try
        {
            var clip = maker.Make(name);
            var bytes = QoaEncoder.Encode(clip.Samples, 1, clip.SampleRate);
            AtomicFile.WriteAllBytes(path, bytes);
            var kind = maker.Definition(name).Kind;
            var decoded = AudioFiles.LoadClip(bytes, name);
            var line = ClipReport.Line(name, decoded, bytes.Length);
            var off = LoudnessMeter.IntegratedLufs(decoded.Samples, decoded.SampleRate) - LoudnessNormalizer.TargetLufs(kind);
            if (Math.Abs(off) > LoudnessNormalizer.ToleranceLu)
            {
                Interlocked.Increment(ref failed);
                line += $"  {off:+0.0;-0.0} LU off the {kind.ToString().ToLowerInvariant()} target: too spiky for the peak ceiling";
            }
            return line;
        }
        catch (SpeechEngineMissingException e)
        {
            return $"{name,-18} not made: {e.Message}; {Path.GetFileName(path)} is left as it is";
        }
        catch (SoundDefinitionException e)
        {
            Interlocked.Increment(ref failed);
            return $"{name,-18} not made: {e.Message}";
        }
        catch (IOException e)
        {
            Interlocked.Increment(ref failed);
            return $"{name,-18} not written: {e.Message}";
        }
    }
}
