/*
 * Checks how JSON sound definitions are accepted, refused and rendered. Refusal happens in two
 * stages: SoundDefinitionReader.Read rejects bad JSON and values out of range, and
 * SoundRenderer.Render rejects definitions that read well but whose tracks cannot be played. Both
 * throw SoundDefinitionException with the definition's name and the place of the problem. The
 * remaining tests render good definitions and inspect the clip's length, ending or loudness.
 */
using SoundAuthoring.Synth;

namespace SoundAuthoring.Tests.Synth;

public sealed class SoundDefinitionTests
{
    /// <summary>
    /// A bare JSON member without outer braces, so that tests can splice it in front of others. It
    /// sets nothing but one sine layer, which leaves the envelope and the rest at their defaults.
    /// </summary>
    private const string Pluck = "\"instruments\": { \"pluck\": { \"layers\": [ { \"wave\": \"sine\" } ] } }";

    /// <summary>
    /// Each row pairs a definition with a piece of the message that locates the error, usually the
    /// JSON path with list positions counted from 0. The word null is well-formed JSON that holds
    /// no definition, so it gets a different message from broken or empty text.
    /// </summary>
    [Theory]
    [InlineData("{", "not a valid definition")]
    [InlineData("", "not a valid definition")]
    [InlineData("null", "is empty")]
    [InlineData("{ \"tempoo\": 100 }", "tempoo")]
    [InlineData("{ \"kind\": \"song\" }", "not a valid definition")]
    [InlineData("{ \"tempo\": 0 }", "tempo must be")]
    [InlineData("{ \"length\": -1 }", "length must be")]
    [InlineData("{ \"kind\": \"music\", \"loop\": true }", "needs \"bars\"")]
    [InlineData("{ \"instruments\": { \"x\": { \"layers\": [] } } }", "instruments.x.layers needs")]
    [InlineData("{ \"instruments\": { \"x\": { \"layers\": [ { \"ratio\": -2 } ] } } }", "instruments.x.layers[0].ratio")]
    [InlineData("{ \"instruments\": { \"x\": { \"layers\": [ {} ], \"envelope\": { \"sustain\": 3 } } } }", "instruments.x.envelope.sustain")]
    [InlineData("{ \"instruments\": { \"x\": { \"layers\": [ {} ], \"filter\": { \"q\": 0 } } } }", "instruments.x.filter.q")]
    [InlineData("{ \"tracks\": [ { \"gain\": 9 } ] }", "tracks[0].gain")]
    [InlineData("{ \"tracks\": [ { \"voice\": { \"size\": 5 } } ] }", "tracks[0].voice.size")]
    [InlineData("{ \"echo\": { \"feedback\": 1.5 } }", "echo.feedback")]
    [InlineData("{ \"speak\": { \"text\": \"--help\" } }", "speak.text")]
    [InlineData("{ \"speak\": { \"text\": \"yay <b>\" } }", "speak.text")]
    [InlineData("{ \"speak\": { \"text\": \"yay\", \"variant\": \"../../x\" } }", "speak.variant")]
    [InlineData("{ \"speak\": { \"text\": \"yay\", \"start\": 0.1 } }", "speak.start must be 0")]
    [InlineData("{ \"speak\": { \"text\": \"yay\", \"chorus\": [ { \"start\": 5 } ] } }", "speak.chorus[0].start")]
    [InlineData("{ \"speak\": { \"text\": \"yay\", \"chorus\": [ { \"pitch\": 120 } ] } }", "speak.chorus[0].pitch")]
    [InlineData("{ \"speak\": { \"text\": \"yay\" }, \"recording\": \"yay.wav\" }", "more than one")]
    [InlineData("{ \"recording\": \"../yay.wav\" }", "must be the name of a .wav file")]
    public void Invalid_definitions_are_rejected_saying_where(string json, string message)
    {
        var error = Assert.Throws<SoundDefinitionException>(() => SoundDefinitionReader.Read(json, "test"));
        // The quoted name is the second argument of Read, which tells an author with many
        // definitions which one failed.
        Assert.Contains("'test'", error.Message);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// These rows are valid JSON with values in range, and their faults show when instruments,
    /// notes, speech and timing are put together. Messages here count tracks from 1 and add the
    /// track's name if it has one, as in "track 1 (tune)", unlike the paths counted from 0 that
    /// Read reports.
    /// </summary>
    [Theory]
    [InlineData("{ " + Pluck + " }", "has no tracks")]
    [InlineData("{ " + Pluck + ", \"tracks\": [ { \"instrument\": \"harp\", \"notes\": \"C4\" } ] }", "instrument 'harp'")]
    [InlineData("{ " + Pluck + ", \"tracks\": [ { \"name\": \"tune\", \"instrument\": \"pluck\", \"notes\": \"C4 Q4\" } ] }", "track 1 (tune): 'Q4'")]
    [InlineData("{ " + Pluck + ", \"tracks\": [ { \"instrument\": \"pluck\" } ] }", "needs \"instrument\" and \"notes\"")]
    [InlineData("{ " + Pluck + ", \"kind\": \"music\", \"loop\": true, \"bars\": 1, \"tracks\": [ { \"instrument\": \"pluck\", \"notes\": \"C4:5\" } ] }", "but the loop is")]
    [InlineData("{ " + Pluck + ", \"loop\": true, \"tracks\": [ { \"instrument\": \"pluck\", \"notes\": \"C4\" } ] }", "needs \"bars\" (music) or \"length\"")]
    [InlineData("{ " + Pluck + ", \"tempo\": 20, \"tracks\": [ { \"instrument\": \"pluck\", \"start\": 9000, \"notes\": \"C4\" } ] }", "the most is 300 s")]
    [InlineData("{ \"tracks\": [ { \"speech\": \"a:0.1\" } ] }", "no \"pitch\"")]
    [InlineData("{ \"tracks\": [ { \"speech\": \"q:0.1\", \"pitch\": \"0:A4\" } ] }", "'q' is not a speech sound")]
    [InlineData("{ \"tracks\": [ { \"speech\": \"a:9\", \"pitch\": \"0:A4\" } ] }", "at most 5 seconds")]
    [InlineData("{ \"tracks\": [ { \"speech\": \"a:0.2\", \"pitch\": \"0.1:A4 0:C5\" } ] }", "time order")]
    [InlineData("{ \"tracks\": [ { \"speech\": \"a:0.2\", \"pitch\": \"0:Z9\" } ] }", "needs a pitch")]
    [InlineData("{ \"tracks\": [ { \"speech\": \"a:0.2\", \"pitch\": \"0:A4\", \"notes\": \"C4\" } ] }", "cannot also have notes")]
    public void Tracks_that_cannot_be_played_are_rejected_at_render(string json, string message)
    {
        // Reading stays outside the Throws check on purpose of the split: if Read began to refuse
        // one of these rows, the test would fail here instead of passing for the wrong stage.
        var definition = SoundDefinitionReader.Read(json, "test");
        var error = Assert.Throws<SoundDefinitionException>(() => SoundRenderer.Render("test", definition));
        Assert.Contains("'test'", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Comments_trailing_commas_and_any_case_are_accepted()
    {
        // Covers a comment line, a comma after the last list item and after the last member, and
        // names whose case differs from the other definitions, such as "Kind" and "Effect".
        const string json = """
            {
              // a tiny test tone
              "Kind": "Effect",
              "instruments": { "pluck": { "layers": [ { "wave": "softSquare" }, ] } },
              "tracks": [ { "instrument": "pluck", "notes": "A4:0.1" } ],
            }
            """;
        var clip = SoundRenderer.Render("test", SoundDefinitionReader.Read(json, "test"));
        // The upper bound leaves room for a short tail after the note.
        Assert.InRange(clip.Seconds, 0.1, 0.25);
    }

    [Fact]
    public void Fixed_length_cuts_a_one_shot_and_fades_it()
    {
        // The note is written far longer than the 0.2 length, so the clip can come out right only
        // if the render is cut.
        var json = "{ " + Pluck + ", \"length\": 0.2, \"tracks\": [ { \"instrument\": \"pluck\", \"notes\": \"A4:2\" } ] }";
        var clip = SoundRenderer.Render("test", SoundDefinitionReader.Read(json, "test"));
        // The expected count is a product of doubles, so it is compared to one decimal place and
        // not exactly.
        Assert.Equal(0.2 * SoundRenderer.SampleRate, clip.Samples.Length, 1);
        // An exact zero at the end shows that the fade reaches silence; a bare cut through a
        // sounding wave would click.
        Assert.Equal(0f, clip.Samples[^1]);
    }

    /// <summary>
    /// The test cases come from the folder itself, so a definition added there is tested without a
    /// change here. The names lose their extension because ClipMaker.Make takes the bare name.
    /// </summary>
    public static TheoryData<string> FormantVoiceAlternatives => new(
        Directory.GetFiles(Path.Combine(RepositoryFolders.Definitions, "formant-voice"), "*.json").Select(Path.GetFileNameWithoutExtension)!);

    [Theory]
    [MemberData(nameof(FormantVoiceAlternatives))]
    public void The_formant_voice_versions_of_the_spoken_words_still_render_at_their_loudness(string name)
    {
        // Kept to compare with the speech engine's words (tools/check-words.sh on a folder of them).
        var maker = new ClipMaker(Path.Combine(RepositoryFolders.Definitions, "formant-voice"), new());
        var clip = maker.Make(name);
        // The window is 1 LU either side of -18 LUFS, measured on the finished clip.
        Assert.InRange(SoundAuthoring.Loudness.LoudnessMeter.IntegratedLufs(clip.Samples, clip.SampleRate), -19, -17);
    }
}
