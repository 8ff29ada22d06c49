/*
 * Decodes each shipped clip both with the engine's loader and with Raylib, then compares channel
 * count, rate, length and every sample. The clip names come from the sound folder next to the
 * tests, so a newly shipped clip is compared without a change here.
 */
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Tests.Audio;

/// <summary>Our QOA decoder against Raylib's own, on every clip the game ships (no window or audio device needed).</summary>
public sealed class QoaCompatibilityTests
{
    public static TheoryData<string> Clips => new(ShippedClips.Names);

    /// <summary>
    /// An empty folder would give the comparison below no cases, so it is checked on its own.
    /// </summary>
    [Fact]
    public void The_game_ships_clips_to_compare() => Assert.NotEmpty(Clips);

    [Theory]
    [MemberData(nameof(Clips))]
    public unsafe void Our_decoder_agrees_with_raylib_sample_for_sample(string name)
    {
        var bytes = ShippedClips.Bytes(name);
        var ours = AudioFiles.LoadClip(bytes, name);

        var wave = RaylibApi.LoadWaveFromMemory(".qoa", bytes);
        try
        {
            Assert.True(wave.SampleCount > 0, "Raylib could not decode the file");
            Assert.Equal(1u, wave.Channels);
            Assert.Equal((uint)ours.SampleRate, wave.SampleRate);
            Assert.Equal((uint)ours.Samples.Length, wave.SampleCount);
            // Raylib allocates these samples outside the garbage collector, so they are freed in a
            // finally block even when an assertion throws.
            float* theirs = RaylibApi.LoadWaveSamples(wave);
            try
            {
                for (int i = 0; i < ours.Samples.Length; i++)
                {
                    // One 16-bit step is about 3e-5, so a difference of even a single step fails.
                    if (Math.Abs(ours.Samples[i] - theirs[i]) > 1e-6f)
                        Assert.Fail($"{name}: sample {i} is {ours.Samples[i]} here and {theirs[i]} in Raylib");
                }
            }
            finally
            {
                RaylibApi.UnloadWaveSamples(theirs);
            }
        }
        finally
        {
            RaylibApi.UnloadWave(wave);
        }
    }
}
