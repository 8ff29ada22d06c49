/*
 * Compares clips that are decoded while they play with the same bytes decoded whole, by rendering
 * both through identical mixers and expecting equal output. Wav makes the test files and Render
 * plays a clip from its start in blocks of a chosen size. The later tests cover voices that share
 * one streamed clip, files refused on creation, and deferred clips, whose sound arrives through a
 * task that may still be running or may fail.
 */
namespace Engine.Tests.Audio;

/// <summary>A streamed clip must sound exactly like the same file decoded whole, wherever its reads fall.</summary>
public sealed class StreamedClipTests
{
    /// <summary>
    /// Both clips are read from these bytes, so the rounding done on writing is the same for each
    /// and the comparison can be exact.
    /// </summary>
    private static byte[] Wav(float[] samples, int rate)
    {
        using var stream = new MemoryStream();
        AudioFiles.WriteWav(stream, new AudioClip("source", samples, rate));
        return stream.ToArray();
    }

    /// <summary>
    /// Each call makes its own mixer and voice, so no position carries over between the two
    /// renders. With 5050 frames and 3 blocks the size is 1683 + 7 = 1690, and the last block gets
    /// the remaining 1670.
    /// </summary>
    private static float[] Render(AudioClip clip, int outputRate, int frames, bool loop, int blocks)
    {
        var mixer = new VoiceMixer(outputRate);
        var voice = mixer.CreateVoice(clip);
        voice.Loop = loop;
        voice.Play();
        var output = new float[frames];
        // Mixed in uneven blocks, as an audio device asks for them.
        for (int at = 0, size = frames / blocks + 7; at < frames; at += size) mixer.Mix(output.AsSpan(at, Math.Min(size, frames - at)));
        return output;
    }

    [Theory]
    [InlineData(22050, false, 3)]   // same rate, read straight through many windows
    [InlineData(48000, false, 11)]  // resampled: reads land between samples
    [InlineData(22050, true, 5)]    // looping: back to the start again and again
    [InlineData(16000, true, 2)]
    public void Plays_the_same_samples_as_the_whole_clip(int outputRate, bool loop, int blocks)
    {
        // A sine multiplied by a ramp that restarts every 97 samples, so a read from the wrong
        // place gives visibly different values.
        var samples = Enumerable.Range(0, 5000).Select(i => MathF.Sin(i * 0.013f) * (i % 97) / 97f).ToArray();
        var bytes = Wav(samples, 22050);
        var whole = AudioFiles.LoadClip(bytes, "whole");
        var streamed = AudioClip.Streamed("streamed", bytes);

        Assert.True(streamed.IsStreamed);
        Assert.Empty(streamed.Samples);
        Assert.Equal(whole.Length, streamed.Length);
        // Looping runs cover three clip lengths, the others go 50 frames past the end to include
        // the silence. Multiplying before dividing keeps the integer loss below one frame: 5000 *
        // 48000 / 22050 gives 10884.
        int frames = loop ? 3 * 5000 * outputRate / 22050 : 5000 * outputRate / 22050 + 50;
        Assert.Equal(Render(whole, outputRate, frames, loop, blocks), Render(streamed, outputRate, frames, loop, blocks));
    }

    [Fact]
    public void A_shipped_music_track_streams_like_its_whole_decode()
    {
        var bytes = ShippedClips.Bytes("music_home");
        var whole = AudioFiles.LoadClip(bytes, "whole");
        var streamed = AudioClip.Streamed("music_home", bytes);
        Assert.Equal(Render(whole, 48000, 48000 * 3, loop: true, blocks: 140), Render(streamed, 48000, 48000 * 3, loop: true, blocks: 140));
    }

    [Fact]
    public void Each_voice_of_a_streamed_clip_keeps_its_own_place()
    {
        var samples = Enumerable.Range(0, 3000).Select(i => i / 3000f).ToArray();
        var clip = AudioClip.Streamed("ramp", Wav(samples, 8000));
        var mixer = new VoiceMixer(8000);
        var first = mixer.CreateVoice(clip);
        first.Play();
        // Takes the first voice to sample 2500 before the second one starts at 0, so that the two
        // read far apart in the same clip.
        var skipped = new float[2500];
        mixer.Mix(skipped);
        var second = mixer.CreateVoice(clip);
        second.Play();

        var both = new float[3];
        mixer.Mix(both);
        // The sums stay near 0.83, below the mixer's clamp at 1, so both voices can be read from
        // them. The tolerance covers the 16-bit rounding of the file.
        Assert.Equal(samples[2500] + samples[0], both[0], 1e-4f);
        Assert.Equal(samples[2502] + samples[2], both[2], 1e-4f);
    }

    [Fact]
    public void An_unreadable_file_is_refused_when_the_clip_is_made()
    {
        // The data ends right after its header. The error has to come from Streamed itself, before
        // any voice reads the clip.
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.Streamed("broken", "qoaf\0\0\0\x10"u8.ToArray()));
        Assert.Contains("'broken'", error.Message);
    }

    [Fact]
    public void A_deferred_clip_plays_nothing_until_made_and_takes_on_the_made_sound()
    {
        // The completion source lets the test choose the moment at which the clip is made.
        var making = new TaskCompletionSource<AudioClip?>();
        var clip = AudioClip.Deferred("later", making.Task);
        Assert.Equal(AudioClipLoadState.Loading, clip.LoadState);
        Assert.Equal(0f, clip.Length);
        Assert.Throws<ArgumentException>(() => new VoiceMixer(8000).CreateVoice(clip));

        making.SetResult(new AudioClip("made", [0.5f, 0.25f], 8000));
        Assert.True(clip.IsReady);
        Assert.Equal("later", clip.Name);
        // Two samples at 8000 a second last 0.00025 s. Length and samples come from the made clip,
        // while the name stays that of the deferred one.
        Assert.Equal(0.25f / 1000, clip.Length, 6);
        Assert.Equal([0.5f, 0.25f], clip.Samples);
    }

    /// <summary>
    /// The tasks are already complete when the clip receives them, so the failed state must show on
    /// the first read. In the last row the inner clip has failed itself, because its own making
    /// gave null.
    /// </summary>
    public static TheoryData<string, Task<AudioClip?>> FailedMakings => new()
    {
        { "gave nothing", Task.FromResult<AudioClip?>(null) },
        { "threw", Task.FromException<AudioClip?>(new InvalidDataException("bad")) },
        { "gave a failed clip", Task.FromResult<AudioClip?>(AudioClip.Deferred("inner", Task.FromResult<AudioClip?>(null))) },
    };

    [Theory]
    [MemberData(nameof(FailedMakings))]
    public void A_deferred_clip_whose_making_fails_is_failed_for_good(string what, Task<AudioClip?> making)
    {
        var clip = AudioClip.Deferred(what, making);
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Equal(0f, clip.Length);
        Assert.Empty(clip.Samples);
    }
}
