namespace Brix.IAP;

/// <summary>A key of the parental gate's pad. The digit keys come first, so <c>(PadKey)d</c> is the key of digit d.</summary>
public enum PadKey
{
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Delete,
    Ok,
}

/// <summary>What a key press did.</summary>
public enum PadResult
{
    /// <summary>Nothing: the gate is shut or an answer is being judged.</summary>
    Ignored,

    /// <summary>The key cannot act now (a leading zero, delete or ok on an empty entry); the entry is unchanged.</summary>
    Refused,

    Typed,
    Deleted,

    /// <summary>A digit beyond <see cref="DigitEntry.MaxDigits"/> emptied the entry, to be typed again.</summary>
    Cleared,

    /// <summary>Ok with a number typed: the number goes to be judged.</summary>
    Submitted,
}

/// <summary>
/// The number typed on the gate's pad, as a grown-up types it: at most <see cref="MaxDigits"/> digits, because the
/// largest product is 81, and never a leading zero, because no product starts with one. A digit typed into a full
/// entry empties it: three digits are a slip, and starting again is clearer than a digit silently dropped. It also
/// makes a random tapper's entry much less often a full two-digit number when ok comes.
/// </summary>
public sealed class DigitEntry
{
    public const int MaxDigits = 2;

    /// <summary>The digits typed so far; empty when nothing is.</summary>
    public string Text { get; private set; } = "";

    public bool IsEmpty => Text.Length == 0;

    /// <summary>The typed number, or null when nothing is typed.</summary>
    public int? Value => IsEmpty ? null : int.Parse(Text, System.Globalization.CultureInfo.InvariantCulture);

    public PadResult Type(int digit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(digit);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(digit, 9);
        if (IsEmpty && digit == 0) return PadResult.Refused;
        if (Text.Length == MaxDigits)
        {
            Text = "";
            return PadResult.Cleared;
        }
        Text += (char)('0' + digit);
        return PadResult.Typed;
    }

    public PadResult Delete()
    {
        if (IsEmpty) return PadResult.Refused;
        Text = Text[..^1];
        return PadResult.Deleted;
    }

    public void Clear() => Text = "";
}
