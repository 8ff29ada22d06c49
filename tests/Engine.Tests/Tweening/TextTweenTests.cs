/*
 * Runs a text tween in a headless host and checks the strings it hands to its setter. The tween
 * adds each string to a list, so an entry's index equals the number of visible characters it
 * should show once the tags are stripped.
 */
using System.Text.RegularExpressions;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TextTweenTests
{
    /// <summary>
    /// A tag needs a letter or # right after the bracket, so the bare "&lt;" in "2 &lt; 3" stays
    /// visible text.
    /// </summary>
    private static readonly Regex Tag = new(@"</?[A-Za-z#][^<>\n]*>");

    [Fact]
    public void Typing_reveals_one_character_at_a_time_and_never_shows_half_a_tag()
    {
        using var host = new HeadlessHost();
        const string source = "Hi <color=#ff0000>red</color> & 2 < 3 <b>bold</b>!";
        const string plain = "Hi red & 2 < 3 bold!";
        var shown = new List<string>();
        var tween = Tweener.ToText(shown.Add, source, 1f);
        host.Step(30);
        Assert.Equal(plain.Length / 2, Tag.Replace(shown[^1], "").Length);
        host.Step(30);

        Assert.True(tween.IsComplete);
        Assert.Equal(source, shown[^1]);
        // Entry 0 is the empty text and entry 20 the full one, so 20 visible characters give 21
        // calls.
        for (int i = 0; i < shown.Count; i++)
        {
            var text = shown[i];
            Assert.Equal(plain[..i], Tag.Replace(text, ""));
            foreach (Match tag in Tag.Matches(text)) Assert.Contains(tag.Value, source);
            Assert.Equal(Count(text, "<color="), Count(text, "</color>"));
            Assert.Equal(Count(text, "<b>"), Count(text, "</b>"));
        }
        Assert.Equal(plain.Length + 1, shown.Count);
    }

    private static int Count(string text, string piece) => Regex.Matches(text, Regex.Escape(piece)).Count;
}
