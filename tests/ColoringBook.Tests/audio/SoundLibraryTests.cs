/*
 * Checks rendered sounds for what playback relies on: level, length, quiet edges, clean loop
 * seams, repeatability and fallbacks. Tests of the regular definitions share clips that the class
 * fixture rendered once, so they must only read the sample arrays. Tests of repeatability, names
 * and substitute folders build their own SoundLibrary. Several theories draw names from the
 * library's lists and so pick up a newly listed clip, while the length limits are rows kept by
 * hand.
 */
using ColoringBook.Audio.Synth;

namespace ColoringBook.Tests.Audio;

public sealed class SoundLibraryTests(RenderedClips rendered) : IClassFixture<RenderedClips>
{
    private const double LoudnessToleranceDb = 0.5;

    public static TheoryData<string> AllNames => new(SoundLibrary.AllNames);

    public static TheoryData<string> EffectNames => new(SoundLibrary.EffectNames);

    /// <summary>
    /// Clip_is_audible_finite_and_in_range applies the same naming rule to decide which clips must
    /// report Loop, so a loop with another kind of name needs both places changed.
    /// </summary>
    public static TheoryData<string> LoopNames => new(SoundLibrary.AllNames.Where(n => n == "pencil" || n.StartsWith("music_", StringComparison.Ordinal)));

    [Fact]
    public void Every_clip_loads_without_problems()
    {
        // LoadAll puts silence in place of a clip that fails, so a complete set of names alone
        // would not prove that each one loaded.
        Assert.Empty(rendered.Problems);
        Assert.Equal(SoundLibrary.AllNames.Order(), rendered.Clips.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_is_audible_finite_and_in_range(string name)
    {
        var clip = rendered.Clips[name];
        Assert.Equal(SoundRenderer.SampleRate, clip.SampleRate);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1));
        // The silence that replaces a failed clip is finite and in range too; only this peak check
        // tells it from real sound.
        Assert.True(LoudnessMeter.Peak(clip.Samples) > 0.05f, $"{name} is nearly silent");
        Assert.Equal(name == "pencil" || name.StartsWith("music_", StringComparison.Ordinal), clip.Loop);
    }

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
    [InlineData("howling", 0.5, 2.5)]
    [InlineData("pelaHowling", 0.5, 2.5)]
    [InlineData("hooray", 0.4, 2)]
    [InlineData("pelaHooray", 0.4, 2)]
    [InlineData("happyVoice_1", 0.2, 1.5)]
    [InlineData("happyVoice_2", 0.2, 1.5)]
    [InlineData("happyVoice_3", 0.2, 1.5)]
    [InlineData("beautifulVoice", 0.3, 1.5)]
    [InlineData("music_home", 30, 60)]
    [InlineData("music_gameplay_1", 30, 60)]
    [InlineData("music_gameplay_2", 30, 60)]
    [InlineData("music_gameplay_3", 30, 60)]
    public void Clip_length_fits_its_use(string name, double minSeconds, double maxSeconds)
    {
        var seconds = rendered.Clips[name].Seconds;
        Assert.InRange(seconds, minSeconds, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_sits_at_the_loudness_of_its_kind_under_the_ceiling(string name)
    {
        var clip = rendered.Clips[name];
        var kind = SoundLibrary.MusicNames.Contains(name) ? SoundKind.Music : SoundKind.Effect;
        // Level relative to the target in decibels, where 0 is an exact match. An RMS 5 % above
        // target gives 20 * log10(1.05) = 0.42 and passes; 6 % above gives 0.51 and fails.
        var db = 20 * Math.Log10(LoudnessMeter.Rms(clip.Samples, clip.SampleRate) / LoudnessNormalizer.Target(kind));
        // A clip held down by the peak ceiling would fail here: it is too spiky to match the others.
        Assert.InRange(db, -LoudnessToleranceDb, LoudnessToleranceDb);
        Assert.True(LoudnessMeter.Peak(clip.Samples) <= LoudnessNormalizer.Ceiling(kind) + 1e-4);
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void One_shot_effects_start_and_end_at_silence(string name)
    {
        var clip = rendered.Clips[name];
        // A looping effect may begin and end in mid sound; Loop_seam_has_no_jump_and_no_gap judges
        // its ends instead.
        if (clip.Loop)
        {
            return;
        }
        Assert.True(Math.Abs(clip.Samples[0]) < 0.01f, $"{name} starts with a click");
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends with a click");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loop_seam_has_no_jump_and_no_gap(string name)
    {
        var samples = rendered.Clips[name].Samples;
        // The average step between neighbouring samples serves as the measure of how large a jump
        // is normal for this clip.
        var meanStep = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            meanStep += Math.Abs(samples[i] - samples[i - 1]);
        }
        meanStep /= samples.Length - 1;
        var seam = Math.Abs(samples[0] - samples[^1]);
        // On repeat the last sample is followed by the first, so that step may be at most four
        // typical ones. The floor of 0.005 spares quiet clips: a typical step of 0.001 would
        // otherwise allow only 0.004.
        Assert.True(seam <= Math.Max(4 * meanStep, 0.005), $"{name}: seam step {seam:0.0000}, typical step {meanStep:0.0000}");

        // Neither side of the seam may fall silent: that would be heard as a gap on every repeat.
        var window = SoundRenderer.SampleRate / 20;
        var whole = LoudnessMeter.Rms(samples, SoundRenderer.SampleRate);
        // Each window is a twentieth of a second and must hold more than a fifth of the whole
        // clip's level, which is about 14 dB below it.
        Assert.True(RawRms(samples.AsSpan(0, window)) > whole * 0.2, $"{name} starts with a gap");
        Assert.True(RawRms(samples.AsSpan(samples.Length - window)) > whole * 0.2, $"{name} ends with a gap");
    }

    [Fact]
    public void Rendering_is_repeatable()
    {
        var library = new SoundLibrary(SoundFolder.Path);
        // The comparison has no tolerance, so unseeded randomness in these two sounds would fail
        // it. The fixture's clips came through LoadAll, so this also ties LoadAll and Load to the
        // same result.
        Assert.Equal(rendered.Clips["pencil"].Samples, library.Load("pencil").Samples);
        Assert.Equal(rendered.Clips["hooray"].Samples, library.Load("hooray").Samples);
    }

    [Fact]
    public void Unknown_name_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => new SoundLibrary(SoundFolder.Path).Load("kaboom"));
        Assert.Contains("kaboom", error.Message);
    }

    [Fact]
    public void Broken_and_missing_files_fall_back_to_silence_and_are_reported()
    {
        // The folder gets one good definition, one definition that cannot be rendered and one
        // unreadable recording; files for the other names are absent.
        var folder = Directory.CreateTempSubdirectory("sounds-").FullName;
        try
        {
            File.Copy(System.IO.Path.Combine(SoundFolder.Path, "buttonClick.json"), System.IO.Path.Combine(folder, "buttonClick.json"));
            // This is valid JSON, so the failure comes from the unknown instrument and not from
            // parsing.
            File.WriteAllText(System.IO.Path.Combine(folder, "ting.json"), "{ \"tracks\": [ { \"instrument\": \"nope\", \"notes\": \"C5\" } ] }");
            File.WriteAllBytes(System.IO.Path.Combine(folder, "notice.wav"), [1, 2, 3]);

            var problems = new List<SoundLoadProblem>();
            var clips = new SoundLibrary(folder).LoadAll(problems).ToDictionary(c => c.Name);

            Assert.Equal(SoundLibrary.AllNames.Count, clips.Count);
            Assert.True(LoudnessMeter.Peak(clips["buttonClick"].Samples) > 0.05f);
            Assert.All(clips["ting"].Samples, s => Assert.Equal(0f, s));
            // There is no file for music_home here, yet its silent replacement must still be
            // marked as a loop.
            Assert.True(clips["music_home"].Loop);
            Assert.Contains(problems, p => p.Name == "ting" && p.Message.Contains("nope"));
            Assert.Contains(problems, p => p.Name == "notice" && p.Message.Contains("notice.wav"));
            // Each name except buttonClick yields exactly one problem, whether its file is broken
            // or absent.
            Assert.Equal(SoundLibrary.AllNames.Count - 1, problems.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Recorded_clip_is_used_when_there_is_no_definition()
    {
        var folder = Directory.CreateTempSubdirectory("sounds-").FullName;
        try
        {
            // A 44.1 kHz recording is brought to the library rate and loudness.
            var tone = Enumerable.Range(0, 44100 / 2).Select(i => 0.3f * MathF.Sin(i * 2 * MathF.PI * 440 / 44100)).ToArray();
            // 22050 samples at 44100 Hz last half a second. The duration must survive the change
            // of rate, which it would not if the samples were merely relabelled.
            File.WriteAllBytes(System.IO.Path.Combine(folder, "hooray.wav"), WavWriter.Encode(tone, 44100));

            var clip = new SoundLibrary(folder).Load("hooray");

            Assert.Equal(SoundRenderer.SampleRate, clip.SampleRate);
            Assert.InRange(clip.Seconds, 0.49, 0.51);
            // The sine of amplitude 0.3 has an RMS of about 0.3 / 1.414 = 0.21, so a result near
            // 0.1 shows that the recording was turned down.
            Assert.InRange(LoudnessMeter.Rms(clip.Samples, clip.SampleRate), 0.095, 0.105);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Plain root mean square of a short stretch, summed in double to limit rounding over many
    /// samples. An empty span gives NaN, which fails the callers' greater-than checks.
    /// </summary>
    private static double RawRms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }
        return Math.Sqrt(sum / samples.Length);
    }
}
