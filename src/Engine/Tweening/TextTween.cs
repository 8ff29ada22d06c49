namespace Engine.Tweening;

/// <summary>
/// Types a text out: the shown text grows from empty to the whole text one character at a time
/// (linear unless an ease is set), keeping rich-text tags whole. The setter runs only when the shown
/// text changes.
/// </summary>
public sealed class TextTween : Tween
{
    private readonly Action<string> setter;
    private readonly RichTextReveal reveal;
    private int shown = -1;

    internal TextTween(TweenRunner runner, Action<string> setter, string? text, float duration, bool richText, ScrambleMode scramble)
        : base(runner, duration, Ease.Linear)
    {
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        Text = text ?? "";
        Scramble = scramble;
        reveal = new RichTextReveal(Text, richText);
    }

    /// <summary>The whole text being typed.</summary>
    public string Text { get; }
    public ScrambleMode Scramble { get; }

    private protected override void CaptureStart() { }

    private protected override void Render(int cycle, double local, bool fire, int outerIncrement)
    {
        double eased = EasedProgress(cycle, local);
        // The small bias keeps a character from appearing one frame late to float rounding.
        int count = eased >= 1 ? reveal.VisibleCount : (int)Math.Floor(Math.Clamp(eased, 0, 1) * reveal.VisibleCount + 1e-5);
        if (count == shown) return;
        shown = count;
        setter(reveal.Prefix(count));
    }
}
