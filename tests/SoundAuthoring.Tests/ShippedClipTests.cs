/*
 * Holds the shipped sound clips to their definitions: the set of files, loudness, length, clean
 * edges and loop seams, the shape of the howls, and the samples themselves. The ShippedClips
 * fixture supplies the decoded clips, the definitions and a maker that renders a definition again,
 * and is shared by the tests of the class. Most theories run once for each definition name.
 * WindowLevels and Rms do the measuring for the tests on shape and seams.
 */
using Engine;
using SoundAuthoring.Loudness;
using SoundAuthoring.Synth;

namespace SoundAuthoring.Tests;

/// <summary>The clips in the game's Resources/Sounds, decoded as the game decodes them, against what they are made for.</summary>
public sealed class ShippedClipTests(ShippedClips shipped) : IClassFixture<ShippedClips>
{
    // QOA's rounding noise may lift a peak a little over the ceiling the clip was normalised to.
    private const double PeakMarginDb = 0.5;

    /// <summary>
    /// Theory data is static and cannot reach the fixture, so the names come from a ClipMaker of
    /// its own.
    /// </summary>
    public static TheoryData<string> Names => new(new ClipMaker(RepositoryFolders.Definitions, new()).Names());

    [Fact]
    public void Every_definition_has_a_shipped_clip_and_nothing_else_is_shipped()
    {
        // Both sides are sorted because only the sets of names matter; a missing clip and a
        // surplus one both fail.
        Assert.Equal(shipped.Definitions.Keys.Order(), shipped.Clips.Keys.Order());
        // A recording dropped in as NAME.wav replaces that clip in the game; anything else is a stray file.
        Assert.All(Directory.GetFiles(RepositoryFolders.Sounds), f => Assert.True(
            f.EndsWith(".qoa", StringComparison.Ordinal)
            || (f.EndsWith(".wav", StringComparison.Ordinal) && shipped.Definitions.ContainsKey(Path.GetFileNameWithoutExtension(f))),
            $"{Path.GetFileName(f)} is not a clip of the game"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_sits_at_the_loudness_of_its_kind_under_its_ceiling(string name)
    {
        var clip = shipped.Clips[name];
        var kind = shipped.Definitions[name].Kind;
        Assert.Equal(SoundRenderer.SampleRate, clip.SampleRate);
        var lufs = LoudnessMeter.IntegratedLufs(clip.Samples, clip.SampleRate);
        Assert.InRange(lufs, LoudnessNormalizer.TargetLufs(kind) - LoudnessNormalizer.ToleranceLu,
            LoudnessNormalizer.TargetLufs(kind) + LoudnessNormalizer.ToleranceLu);
        var peak = LoudnessMeter.Decibels(LoudnessMeter.Peak(clip.Samples));
        Assert.True(peak <= LoudnessNormalizer.CeilingDb(kind) + PeakMarginDb, $"{name} peaks at {peak:0.0} dBFS");
    }

    /// <summary>
    /// The bounds are in seconds and inclusive. The names are listed by hand, so a new clip has no
    /// length check until it gets a row here.
    /// </summary>
    [Theory]
    [InlineData("buttonClick", 0.02, 0.15)]
    [InlineData("notice", 0.2, 1.2)]
    [InlineData("success_1", 0.3, 1.2)]
    [InlineData("success_2", 0.3, 1.2)]
    [InlineData("success_3", 0.3, 1.2)]
    [InlineData("ting", 0.1, 0.8)]
    [InlineData("popUp", 0.05, 0.5)]
    [InlineData("pencil", 1, 2)]
    [InlineData("win", 2, 3)]
    [InlineData("howling", 0.8, 2.5)]
    [InlineData("pelaHowling", 0.8, 2.5)]
    [InlineData("hooray", 0.4, 2)]
    [InlineData("pelaHooray", 0.4, 2)]
    [InlineData("happyVoice_1", 0.2, 1.5)]
    [InlineData("happyVoice_2", 0.2, 1.5)]
    [InlineData("happyVoice_3", 0.2, 1.5)]
    [InlineData("beautifulVoice", 0.3, 1.5)]
    [InlineData("askGrownUp", 0.8, 2.5)]
    [InlineData("adComing", 0.3, 1.0)]
    [InlineData("music_home", 30, 60)]
    [InlineData("music_gameplay_1", 30, 60)]
    [InlineData("music_gameplay_2", 30, 60)]
    [InlineData("music_gameplay_3", 30, 60)]
    public void Clip_length_fits_its_use(string name, double minSeconds, double maxSeconds) =>
        Assert.InRange(shipped.Clips[name].Length, minSeconds, maxSeconds);

    [Theory]
    [MemberData(nameof(Names))]
    public void One_shots_start_and_end_at_silence_and_loops_run_on_without_a_jump_or_a_gap(string name)
    {
        var samples = shipped.Clips[name].Samples;
        if (!shipped.Definitions[name].Loop)
        {
            // A limit of 0.01 lies 40 dB below a sample value of 1.
            Assert.True(Math.Abs(samples[0]) < 0.01f, $"{name} starts with a click");
            Assert.True(Math.Abs(samples[^1]) < 0.01f, $"{name} ends with a click");
            return;
        }
        // The average step between neighbouring samples is the measure of how large a jump is
        // normal for this clip.
        var meanStep = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            meanStep += Math.Abs(samples[i] - samples[i - 1]);
        }
        meanStep /= samples.Length - 1;
        // On repeat the last sample is followed by the first, so this is the step heard at the
        // seam.
        var seam = Math.Abs(samples[0] - samples[^1]);
        // The fixed 0.005 keeps quiet, smooth clips from failing over tiny steps: a mean step of
        // 0.001 allows 0.005, while 0.003 allows 0.012.
        Assert.True(seam <= Math.Max(4 * meanStep, 0.005), $"{name}: seam step {seam:0.0000}, typical step {meanStep:0.0000}");

        // Neither side of the seam may fall silent: that would be heard as a gap on every repeat.
        var window = SoundRenderer.SampleRate / 20;
        // The window is a twentieth of a second, and a fifth of the whole clip's level is about 14
        // dB below it.
        var whole = Rms(samples);
        Assert.True(Rms(samples.AsSpan(0, window)) > whole * 0.2, $"{name} starts with a gap");
        Assert.True(Rms(samples.AsSpan(samples.Length - window)) > whole * 0.2, $"{name} ends with a gap");
    }

    [Theory]
    [InlineData("howling")]
    [InlineData("pelaHowling")]
    public void A_howl_swells_and_carries_instead_of_falling_away_after_its_attack(string name)
    {
        var clip = shipped.Clips[name];
        var levels = WindowLevels(clip, 0.1);
        var loudest = Array.IndexOf(levels, levels.Max());
        // Whole-number division: with 23 windows the limit is 4, so the loudest window may start
        // at 0.4 s at the earliest.
        Assert.True(loudest >= levels.Length / 5, $"{name} is loudest in its first fifth ({loudest * 0.1:0.0} s)");
        // Most of the howl stays within 6 dB of its loudest moment.
        var carrying = levels.Count(l => l >= levels.Max() - 6);
        Assert.True(carrying >= levels.Length / 2, $"{name}: only {carrying} of {levels.Length} tenths are within 6 dB of the peak");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Shipped_clip_is_what_its_definition_makes(string name)
    {
        // Spoken clips depend on the installed speech engine, so only their loudness and shape are checked.
        if (shipped.Definitions[name].Speak is not null)
        {
            return;
        }
        var made = shipped.Maker.Make(name).Samples;
        var clip = shipped.Clips[name].Samples;
        // Has to come first, since the loop below indexes both arrays by the length of one.
        Assert.Equal(made.Length, clip.Length);
        double error = 0, signal = 0;
        for (var i = 0; i < made.Length; i++)
        {
            // Widened to double before multiplying, so the squares are not rounded to float before
            // they are summed.
            error += (made[i] - clip[i]) * (double)(made[i] - clip[i]);
            signal += made[i] * (double)made[i];
        }
        // QOA is lossy, so the samples cannot be compared for equality. More than 20 dB means the
        // error holds less than a hundredth of the signal's energy. Identical samples divide by
        // zero, which gives infinity and passes.
        var snr = 10 * Math.Log10(signal / error);
        Assert.True(snr > 20, $"{name} differs from its definition ({snr:0.0} dB); make the sounds again");
    }

    /// <summary>K-weighted level of each whole window, in dB.</summary>
    internal static double[] WindowLevels(AudioClip clip, double seconds)
    {
        // The filter runs over the whole clip before it is cut up, so that it does not start
        // afresh in each window.
        var weighted = new KWeighting(clip.SampleRate).Apply(clip.Samples);
        var size = (int)(seconds * clip.SampleRate);
        // A remainder shorter than a window is dropped: 1050 samples in windows of 100 give 10
        // levels, and the last 50 are not measured.
        var levels = new double[weighted.Length / size];
        for (var w = 0; w < levels.Length; w++)
        {
            var sum = 0.0;
            for (var i = w * size; i < (w + 1) * size; i++)
            {
                sum += weighted[i] * weighted[i];
            }
            // The small addend keeps the logarithm finite: a silent window comes out at -120 dB
            // instead of minus infinity.
            levels[w] = 10 * Math.Log10(sum / size + 1e-12);
        }
        return levels;
    }

    /// <summary>
    /// Root of the mean square, on the same linear scale as the samples. An empty span gives NaN,
    /// which fails the comparisons made with it.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }
        return Math.Sqrt(sum / samples.Length);
    }
}
