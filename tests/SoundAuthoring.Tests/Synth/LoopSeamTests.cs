/*
 * Checks the code that lets a loop repeat without an audible seam, at three levels: folding an
 * overlong render back on itself, running an effect round a loop, and rendering a whole
 * definition. The first two use small hand-made sample arrays; the last goes through
 * SoundDefinitionReader and SoundRenderer.
 */
using SoundAuthoring.Loudness;
using SoundAuthoring.Synth;

namespace SoundAuthoring.Tests.Synth;

public sealed class LoopSeamTests
{
    [Fact]
    public void Fold_wraps_everything_past_the_end_onto_the_start()
    {
        // With a length of 4, samples 0, 4 and 8 all land on 0, so 1 + 10 + 100 = 111. A length
        // beyond the render pads it with silence.
        float[] render = [1, 2, 3, 4, 10, 20, 30, 40, 100];
        Assert.Equal([111f, 22, 33, 44], LoopSeam.Fold(render, 4));
        Assert.Equal([1f, 2, 3, 4, 10, 20, 30, 40, 100, 0], LoopSeam.Fold(render, 10));
    }

    [Theory]
    [InlineData(0.05)]   // the effect remembers less than one loop
    [InlineData(0.3)]    // the effect remembers several loops
    public void Circular_processing_matches_a_loop_that_has_been_playing_for_a_while(double delaySeconds)
    {
        const int sampleRate = 1000;
        var loop = Enumerable.Range(0, 100).Select(i => i < 10 ? 1f : 0f).ToArray();

        // The loop lasts 0.1 s, so 40 rounds run the echo for 4 s and its repeats have settled by
        // the last round.
        var steady = new Echo(delaySeconds, 0.6, 0.5, sampleRate);
        var playedLong = Enumerable.Repeat(loop, 40).SelectMany(x => x).ToArray();
        steady.Process(playedLong);
        var lastRound = playedLong[^loop.Length..];

        var circular = (float[])loop.Clone();
        LoopSeam.ProcessCircular(circular, new Echo(delaySeconds, 0.6, 0.5, sampleRate), sampleRate);

        for (var i = 0; i < loop.Length; i++)
        {
            Assert.Equal(lastRound[i], circular[i], 0.002f);
        }
    }

    [Fact]
    public void A_note_ringing_past_the_loop_end_is_heard_at_the_start()
    {
        // At 120 beats a minute the bar lasts 2 s and the note ends exactly there, so its 0.5 s
        // release is the only sound that can reach the opening rest.
        const string json = """
            {
              "kind": "music", "loop": true, "tempo": 120, "beatsPerBar": 4, "bars": 1,
              "instruments": { "pad": { "layers": [ { "wave": "sine" } ], "envelope": { "attack": 0.05, "decay": 0, "sustain": 1, "release": 0.5 } } },
              "tracks": [ { "instrument": "pad", "notes": "r:2 A4:2" } ]
            }
            """;
        var clip = SoundRenderer.Render("test", SoundDefinitionReader.Read(json, "test"));

        Assert.Equal(2 * SoundRenderer.SampleRate, clip.Samples.Length);
        var opening = clip.Samples.AsSpan(0, SoundRenderer.SampleRate / 10);
        Assert.True(LoudnessMeter.Peak(opening) > 0.5f * LoudnessMeter.Peak(clip.Samples), "the release tail was not wrapped onto the start");
        Assert.True(Math.Abs(clip.Samples[0] - clip.Samples[^1]) < 0.05f);
    }
}
