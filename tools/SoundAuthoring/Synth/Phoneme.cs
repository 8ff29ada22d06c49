namespace SoundAuthoring.Synth;

/// <summary>How a speech sound is produced; stops are split into a closure and a burst when rendered.</summary>
public enum PhonemeKind
{
    Vowel,
    Approximant,
    Fricative,
    Stop,
    Silence,
}

/// <summary>
/// Targets of one speech sound for the formant voice: the first three formants in Hz (for consonants the
/// place the neighbouring vowels bend towards), the voiced level, noise through the formants (breathy "h"),
/// and a separate hiss band for fricatives and stop bursts.
/// </summary>
public readonly record struct Phoneme(
    PhonemeKind Kind,
    double F1,
    double F2,
    double F3,
    double Voice,
    double Aspiration,
    double Hiss,
    double HissFrequency,
    double HissQ)
{
    /// <summary>"h" takes its formants from the vowel after it.</summary>
    public bool BorrowsFormants => Kind == PhonemeKind.Fricative && Aspiration > 0 && Hiss == 0;

    /// <summary>Voiced stops keep a faint murmur through their closure and have no aspiration after the burst.</summary>
    public bool IsVoicedStop => Kind == PhonemeKind.Stop && Voice > 0;

    private static readonly Dictionary<string, Phoneme> Table = new(StringComparer.Ordinal)
    {
        // Vowels, with formants of a light, higher voice.
        ["i"] = Vowel(310, 2790, 3310),   // see
        ["I"] = Vowel(430, 2480, 3070),   // sit
        ["e"] = Vowel(480, 2450, 3000),   // say (start)
        ["E"] = Vowel(610, 2330, 2990),   // bed
        ["A"] = Vowel(860, 2050, 2850),   // cat
        ["a"] = Vowel(850, 1220, 2810),   // father
        ["o"] = Vowel(560, 920, 2710),    // go (start)
        ["O"] = Vowel(680, 1000, 2750),   // saw
        ["u"] = Vowel(370, 950, 2670),    // food
        ["U"] = Vowel(470, 1160, 2680),   // book
        ["@"] = Vowel(600, 1400, 2790),   // about

        // Glides and liquids: vowel-like but quieter and more extreme.
        ["w"] = new(PhonemeKind.Approximant, 300, 650, 2500, 0.55, 0, 0, 0, 1),
        ["y"] = new(PhonemeKind.Approximant, 280, 2700, 3350, 0.55, 0, 0, 0, 1),
        ["r"] = new(PhonemeKind.Approximant, 420, 1250, 1700, 0.65, 0, 0, 0, 1),
        ["l"] = new(PhonemeKind.Approximant, 380, 1100, 2900, 0.55, 0, 0, 0, 1),
        ["m"] = new(PhonemeKind.Approximant, 280, 1000, 2500, 0.3, 0, 0, 0, 1),
        ["n"] = new(PhonemeKind.Approximant, 280, 1650, 2600, 0.3, 0, 0, 0, 1),

        // Fricatives.
        ["h"] = new(PhonemeKind.Fricative, 0, 0, 0, 0, 0.6, 0, 0, 1),
        ["f"] = new(PhonemeKind.Fricative, 350, 1100, 2600, 0, 0, 0.12, 5000, 0.7),
        ["v"] = new(PhonemeKind.Fricative, 300, 1100, 2600, 0.35, 0, 0.06, 5000, 0.7),
        ["s"] = new(PhonemeKind.Fricative, 350, 1800, 2800, 0, 0, 0.35, 7000, 2.5),
        ["z"] = new(PhonemeKind.Fricative, 300, 1800, 2800, 0.35, 0, 0.2, 7000, 2.5),

        // Stops: formants are the place of closure, the hiss is the release burst.
        ["p"] = new(PhonemeKind.Stop, 300, 900, 2300, 0, 0.3, 0.25, 1000, 1),
        ["b"] = new(PhonemeKind.Stop, 300, 900, 2300, 0.25, 0, 0.1, 900, 1),
        ["t"] = new(PhonemeKind.Stop, 350, 1800, 2800, 0, 0.3, 0.3, 4000, 1.5),
        ["d"] = new(PhonemeKind.Stop, 350, 1800, 2800, 0.25, 0, 0.12, 4000, 1.5),
        ["k"] = new(PhonemeKind.Stop, 350, 2000, 2600, 0, 0.3, 0.3, 2300, 2),
        ["g"] = new(PhonemeKind.Stop, 350, 2000, 2600, 0.25, 0, 0.12, 2300, 2),

        ["_"] = new(PhonemeKind.Silence, 500, 1500, 2500, 0, 0, 0, 0, 1),
    };

    public static IEnumerable<string> Symbols => Table.Keys;

    public static bool TryGet(string symbol, out Phoneme phoneme) => Table.TryGetValue(symbol, out phoneme);

    private static Phoneme Vowel(double f1, double f2, double f3) => new(PhonemeKind.Vowel, f1, f2, f3, 1, 0, 0, 0, 1);
}
