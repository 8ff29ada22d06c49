
/*
 * Checks how the mixer turns playing voices into output samples, with clips short enough to work
 * out by hand. A test creates a voice from a clip, starts it and mixes a few frames, then compares
 * the buffer with the voice's state and position. Advance is covered as the way to move voices on
 * without a buffer, and the last test ties this to the frames of the headless host.
 */
namespace Engine.Tests.Audio;

public class VoiceMixerTests
{
    /// <summary>
    /// With 8 samples a second one sample lasts 0.125 s, so the expected positions are simple
    /// fractions.
    /// </summary>
    private const int Rate = 8;

    private static AudioClip Clip(params float[] samples) => new("test", samples, Rate);

    private static float[] Mix(VoiceMixer mixer, int frames)
    {
        var output = new float[frames];
        mixer.Mix(output);
        return output;
    }

    [Fact]
    public void A_clip_plays_once_at_its_volume_then_falls_silent_and_stops()
    {
        var mixer = new VoiceMixer(Rate);
        var voice = mixer.CreateVoice(Clip(0.2f, 0.4f, 0.6f));
        voice.Volume = 0.5f;
        voice.Play();

        // Two frames more than the clip holds, to show that the rest of the buffer is silence and
        // that the voice ends within this call.
        var output = Mix(mixer, 5);

        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0f, 0f }, output, new ToleranceComparer(1e-6f));
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, mixer.PlayingCount);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        var mixer = new VoiceMixer(Rate);
        var voice = mixer.CreateVoice(Clip(0.1f, 0.2f, 0.3f));
        voice.Loop = true;
        voice.Play();

        var output = Mix(mixer, 7);

        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f }, output, new ToleranceComparer(1e-6f));
        Assert.True(voice.IsPlaying);
        // Seven frames through a clip of three samples leave the voice one sample into its third
        // round, at 0.125 s.
        Assert.Equal(1.0 / Rate, voice.Position, 9);
    }

    [Fact]
    public void A_clip_at_half_the_output_rate_is_stretched_with_interpolation()
    {
        var mixer = new VoiceMixer(Rate * 2);
        var voice = mixer.CreateVoice(Clip(0f, 1f, 0.5f));
        voice.Play();

        var output = Mix(mixer, 7);

        // Each sample covers two output frames, and every second frame lies halfway to the next
        // sample: (0 + 1) / 2 = 0.5 and (1 + 0.5) / 2 = 0.75. The last sample has no successor, so
        // it is held at 0.5 before silence follows.
        Assert.Equal(new[] { 0f, 0.5f, 1f, 0.75f, 0.5f, 0.5f, 0f }, output, new ToleranceComparer(1e-6f));
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Voices_add_up_and_the_sum_is_clamped()
    {
        var mixer = new VoiceMixer(Rate);
        var a = mixer.CreateVoice(Clip(0.7f, -0.7f, 0.25f));
        var b = mixer.CreateVoice(Clip(0.7f, -0.7f, 0.25f));
        a.Play();
        b.Play();

        // The first two sums, 1.4 and -1.4, are cut to 1 and -1, while 0.25 + 0.25 passes
        // unchanged.
        Assert.Equal(new[] { 1f, -1f, 0.5f }, Mix(mixer, 3), new ToleranceComparer(1e-6f));
    }

    [Fact]
    public void Pause_holds_the_position_resume_continues_and_stop_rewinds()
    {
        var mixer = new VoiceMixer(Rate);
        var voice = mixer.CreateVoice(Clip(0.1f, 0.2f, 0.3f, 0.4f));
        voice.Play();
        Mix(mixer, 2);

        voice.Pause();
        // A paused voice adds nothing and does not move: it still stands at 2 / 8 s and goes on
        // with the third sample.
        Assert.Equal(new float[2], Mix(mixer, 2));
        Assert.True(voice.IsPaused);
        Assert.False(voice.IsPlaying);
        Assert.Equal(2.0 / Rate, voice.Position, 9);

        voice.Resume();
        Assert.Equal(new[] { 0.3f }, Mix(mixer, 1), new ToleranceComparer(1e-6f));

        voice.Stop();
        Assert.Equal(0, voice.Position);
        Assert.False(voice.IsPlaying || voice.IsPaused);
        Assert.Equal(new float[2], Mix(mixer, 2));
    }

    [Fact]
    public void Without_output_time_alone_moves_voices_on_and_ends_them()
    {
        var mixer = new VoiceMixer(Rate);
        var voice = mixer.CreateVoice(Clip(new float[Rate * 2]));
        voice.Play();

        // The clip is 16 samples long, or 2 s. The first call takes the voice to its middle and
        // the second exactly to its end, which must already stop it.
        mixer.Advance(Rate);
        Assert.True(voice.IsPlaying);
        Assert.Equal(1.0, voice.Position, 9);

        mixer.Advance(Rate);
        Assert.False(voice.IsPlaying);
    }

    [Theory]
    [InlineData(0.25, 0.25)]
    [InlineData(-3, 0)]
    [InlineData(99, 0.5)]
    [InlineData(double.NaN, 0)]
    public void Seeking_is_kept_inside_the_clip(double asked, double expected)
    {
        // Four samples make a clip of 0.5 s, so 99 is cut to 0.5, while -3 and NaN both become 0.
        var voice = new VoiceMixer(Rate).CreateVoice(Clip(new float[Rate / 2]));
        voice.Position = asked;
        Assert.Equal(expected, voice.Position, 9);
    }

    [Fact]
    public void Bad_values_fall_back_to_silence_instead_of_breaking_the_mix()
    {
        var mixer = new VoiceMixer(Rate);
        // NaN plus any number is NaN, so a single bad sample would spoil the whole sum unless it
        // counted as 0.
        var nan = mixer.CreateVoice(Clip(float.NaN, 0.5f));
        var empty = mixer.CreateVoice(Clip());
        nan.Play();
        empty.Play();

        Assert.Equal(new[] { 0f, 0.5f }, Mix(mixer, 2));
        // An empty clip has nothing to play, so its voice must be over after the first mix instead
        // of staying active.
        Assert.False(empty.IsPlaying);
        nan.Volume = float.NaN;
        Assert.Equal(0f, nan.Volume);
        Assert.Throws<ArgumentNullException>(() => mixer.CreateVoice(null!));
    }

    [Fact]
    public void The_headless_engine_plays_sound_silently_and_a_clip_ends_after_its_length_in_frames()
    {
        using var host = new HeadlessHost();
        var audio = host.Runtime.Audio;
        Assert.False(audio.IsOutputOpen);
        var voice = audio.CreateVoice(new AudioClip("half second", new float[AudioSystem.SilentRate / 2], AudioSystem.SilentRate));
        voice.Play();

        // Half a second is 30 frames, and the checks stand one frame to either side of it.
        host.Step(29);
        Assert.True(voice.IsPlaying);
        host.Step(2);
        Assert.False(voice.IsPlaying);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, and equal values must have equal hash codes,
        /// so one constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
