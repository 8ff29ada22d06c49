/*
 * Works out, before any audio is made, what each track plays and how long the sound lasts. Create
 * is the only way to get a plan: it finds the loop length, has Plan resolve and parse each track,
 * and extends the sounding time to the latest ending. SoundRenderer.Render then sizes its buffer
 * from SoundingSeconds, renders the Tracks and folds the result to LoopSeconds.
 */
using SoundAuthoring.Loudness;

namespace SoundAuthoring.Synth;

/// <summary>
/// A definition with every track read and checked: instruments resolved, notes and speech parsed,
/// and the lengths worked out. Every problem is reported with the sound and track it belongs to.
/// </summary>
public sealed class SoundPlan
{
    /// <summary>
    /// In seconds. Absorbs rounding when beats are turned into seconds, so a track that exactly
    /// fills the loop is not rejected.
    /// </summary>
    private const double Tolerance = 1e-6;

    /// <summary>Longest sound rendered, so that a slip in a file cannot ask for gigabytes of samples.</summary>
    public const double MaxSeconds = 300;

    private SoundPlan(IReadOnlyList<PlannedTrack> tracks, double soundingSeconds, double loopSeconds)
    {
        Tracks = tracks;
        SoundingSeconds = soundingSeconds;
        LoopSeconds = loopSeconds;
    }

    public IReadOnlyList<PlannedTrack> Tracks { get; }

    /// <summary>Seconds from the start until the last note has fully died away.</summary>
    public double SoundingSeconds { get; }

    /// <summary>Length of one loop in seconds; zero for one-shot sounds.</summary>
    public double LoopSeconds { get; }

    /// <summary>
    /// Takes one of two shapes: Instrument and Notes set, or Speech and Contour set, with the other
    /// pair null. Create and the renderer test Speech first and rely on this when they use "!" on
    /// the rest.
    /// </summary>
    public sealed record PlannedTrack(
        TrackDefinition Track,
        InstrumentDefinition? Instrument,
        NoteSequence? Notes,
        IReadOnlyList<SpeechSegment>? Speech,
        IReadOnlyList<(double Time, double Midi)>? Contour);

    /// <exception cref="SoundDefinitionException">A track is malformed or does not fit the piece.</exception>
    public static SoundPlan Create(string name, SoundDefinition definition)
    {
        if (definition.Tracks.Count == 0)
        {
            throw new SoundDefinitionException($"sound '{name}' has no tracks, recording or words to speak");
        }
        var loopSeconds = 0.0;
        if (definition.Loop)
        {
            // Music with 8 bars of 4 beats at tempo 120 loops after 8 * 4 * 0.5 = 16 seconds.
            // Effects use Length even if bars are given, and music without bars falls back to
            // Length as well.
            loopSeconds = definition.Kind == SoundKind.Music && definition.Bars is { } bars
                ? bars * definition.BeatsPerBar * definition.SecondsPerBeat
                : definition.Length ?? throw new SoundDefinitionException(
                    $"sound '{name}' loops, so it needs \"bars\" (music) or \"length\" in seconds (effect)");
        }

        var planned = new List<PlannedTrack>();
        var sounding = 0.0;
        for (var index = 0; index < definition.Tracks.Count; index++)
        {
            var track = definition.Tracks[index];
            // Counts tracks from 1 and adds the name if there is one, as in "sound 'gate', track 2
            // (bass)".
            var label = $"sound '{name}', track {index + 1}{(track.Name is null ? "" : $" ({track.Name})")}";
            try
            {
                var entry = Plan(definition, track, label);
                var startSeconds = track.Start * definition.SecondsPerBeat;
                if (entry.Speech is { } speech)
                {
                    sounding = Math.Max(sounding, startSeconds + SpeechRenderer.Duration(speech));
                }
                else
                {
                    foreach (var note in entry.Notes!.Notes)
                    {
                        // The held time of the note in seconds. SoundingTime takes it to give how
                        // long the note is heard, which is what SoundingSeconds must cover.
                        var gate = note.Length * definition.SecondsPerBeat * entry.Instrument!.Gate;
                        sounding = Math.Max(sounding, startSeconds + note.Start * definition.SecondsPerBeat + NoteRenderer.SoundingTime(entry.Instrument, gate));
                    }
                    var writtenEnd = startSeconds + entry.Notes.Length * definition.SecondsPerBeat;
                    // Compares the written length, not the sounding time, so the last notes may
                    // ring past the loop point; the renderer folds that overhang back into the
                    // loop.
                    if (definition.Loop && writtenEnd > loopSeconds + Tolerance)
                    {
                        throw new SoundDefinitionException(
                            $"{label} is {writtenEnd:0.###} s long but the loop is {loopSeconds:0.###} s");
                    }
                }
                planned.Add(entry);
            }
            catch (FormatException e)
            {
                // Gives a bare FormatException the sound and track it lacks. A
                // SoundDefinitionException is not a FormatException, so those thrown inside the
                // try pass through with their own message.
                throw new SoundDefinitionException($"{label}: {e.Message}", e);
            }
        }
        // Each value can be within its own range and still multiply up: 512 bars of 16 beats at
        // tempo 20 make 24576 seconds. Checking here stops that before the renderer allocates its
        // buffers.
        if (Math.Max(sounding, loopSeconds) > MaxSeconds)
        {
            throw new SoundDefinitionException(
                $"sound '{name}' would last {Math.Max(sounding, loopSeconds):0} s; the most is {MaxSeconds:0} s");
        }
        return new SoundPlan(planned, sounding, loopSeconds);
    }

    /// <summary>
    /// Speech decides the branch, and mixing the two kinds is an error rather than one being
    /// ignored.
    /// </summary>
    private static PlannedTrack Plan(SoundDefinition definition, TrackDefinition track, string label)
    {
        if (track.Speech is { } speech)
        {
            if (track.Notes is not null || track.Instrument is not null)
            {
                throw new SoundDefinitionException($"{label} has speech, so it cannot also have notes or an instrument");
            }
            var contour = SpeechParser.ParseContour(track.Pitch ?? throw new SoundDefinitionException($"{label} has speech but no \"pitch\""));
            return new PlannedTrack(track, null, null, SpeechParser.ParseSpeech(speech), contour);
        }
        if (track.Notes is null || track.Instrument is null)
        {
            throw new SoundDefinitionException($"{label} needs \"instrument\" and \"notes\", or \"speech\" and \"pitch\"");
        }
        if (!definition.Instruments.TryGetValue(track.Instrument, out var instrument))
        {
            throw new SoundDefinitionException(
                $"{label} plays instrument '{track.Instrument}', which is not defined; defined: {string.Join(", ", definition.Instruments.Keys)}");
        }
        return new PlannedTrack(track, instrument, NoteSequenceParser.Parse(track.Notes, definition.BeatsPerBar), null, null);
    }
}
