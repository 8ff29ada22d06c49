namespace Brix.IAP;

/// <summary>The outcome of judging a typed answer.</summary>
public enum GateVerdict
{
    /// <summary>The product: every attempt is back and the gate is shut, for its action to run.</summary>
    Right,

    /// <summary>Not the product, with attempts left: a new question is up.</summary>
    Wrong,

    /// <summary>Not the product, and it was the last attempt: the gate is shut and locked.</summary>
    Locked,
}

/// <summary>
/// The parental gate without its screen: the question, the digit pad and the verdict. Ok with a number typed
/// submits it; until <see cref="Judge"/> every key is ignored, so nothing typed meanwhile changes what is judged.
/// The dialog draws this and spaces the verdict from the press; the guessing measurement drives it directly.
/// </summary>
public sealed class GatePad
{
    /// <summary>Factors are drawn from this range, both ends included.</summary>
    public const int MinFactor = 3, MaxFactor = 9;

    private readonly Func<Random> random;

    /// <param name="random">The generator to draw factors with, asked at each question.</param>
    public GatePad(GateAttempts attempts, Func<Random> random)
    {
        Attempts = attempts;
        this.random = random;
    }

    public GateAttempts Attempts { get; }

    public DigitEntry Entry { get; } = new();

    public int A { get; private set; }
    public int B { get; private set; }
    public int Product => A * B;

    public bool IsOpen { get; private set; }

    /// <summary>True from ok with a number typed until <see cref="Judge"/>.</summary>
    public bool IsJudging { get; private set; }

    /// <summary>Puts a new question up; false, and the gate stays shut, when no attempt is left.</summary>
    public bool Open()
    {
        if (Attempts.Left == 0) return false;
        IsOpen = true;
        IsJudging = false;
        NewQuestion();
        return true;
    }

    /// <summary>Shuts the gate without a verdict; the attempts are unchanged.</summary>
    public void Close()
    {
        IsOpen = false;
        IsJudging = false;
        Entry.Clear();
    }

    public PadResult Press(PadKey key)
    {
        if (!IsOpen || IsJudging) return PadResult.Ignored;
        switch (key)
        {
            case PadKey.Delete:
                return Entry.Delete();
            case PadKey.Ok:
                if (Entry.IsEmpty) return PadResult.Refused;
                IsJudging = true;
                return PadResult.Submitted;
            case >= PadKey.Digit0 and <= PadKey.Digit9:
                return Entry.Type((int)key);
            default:
                throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key of the pad.");
        }
    }

    /// <summary>Judges the submitted number. A miss takes an attempt and puts up a new question, or locks the gate.</summary>
    public GateVerdict Judge()
    {
        if (!IsJudging) throw new InvalidOperationException("No answer was submitted.");
        IsJudging = false;
        if (Entry.Value == Product)
        {
            Attempts.Restore();
            Close();
            return GateVerdict.Right;
        }
        Attempts.Miss();
        if (Attempts.Left == 0)
        {
            Close();
            return GateVerdict.Locked;
        }
        NewQuestion();
        return GateVerdict.Wrong;
    }

    private void NewQuestion()
    {
        var r = random();
        A = r.Next(MinFactor, MaxFactor + 1);
        B = r.Next(MinFactor, MaxFactor + 1);
        Entry.Clear();
    }
}
