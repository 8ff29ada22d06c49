using System.Text;

namespace Engine.Tweening;

/// <summary>
/// Splits a text into visible characters and rich-text tags (<c>&lt;color=#ff0000&gt;</c>, <c>&lt;/b&gt;</c>...)
/// and builds the text with only its first n visible characters: tags are kept whole, never cut,
/// and every tag left open at the cut is closed so the partial text is as well formed as the whole.
/// A surrogate pair counts as one character.
/// </summary>
internal sealed class RichTextReveal
{
    private readonly string text;
    private readonly List<Token> tokens = new();

    public RichTextReveal(string text, bool richText)
    {
        this.text = text;
        Tokenize(richText);
        PairTags();
        VisibleCount = tokens.Count(t => t.Kind == TokenKind.Visible);
    }

    public int VisibleCount { get; }

    /// <summary>The text showing its first <paramref name="count"/> visible characters.</summary>
    public string Prefix(int count)
    {
        if (count >= VisibleCount) return text;
        if (count <= 0) return "";
        var sb = new StringBuilder();
        var open = new List<int>();
        int shown = 0;
        for (int i = 0; i < tokens.Count && shown < count; i++)
        {
            var token = tokens[i];
            sb.Append(text, token.Start, token.Length);
            if (token.Kind == TokenKind.Visible) shown++;
            else if (token.Kind == TokenKind.Open && token.Partner >= 0) open.Add(i);
            else if (token.Kind == TokenKind.Close && token.Partner >= 0) open.Remove(token.Partner);
        }
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var closer = tokens[tokens[open[i]].Partner];
            sb.Append(text, closer.Start, closer.Length);
        }
        return sb.ToString();
    }

    private void Tokenize(bool richText)
    {
        int i = 0;
        while (i < text.Length)
        {
            int tagLength = richText ? TagLength(i) : 0;
            if (tagLength > 0)
            {
                var kind = text[i + 1] == '/' ? TokenKind.Close : TokenKind.Open;
                tokens.Add(new Token(kind, i, tagLength, TagName(i, tagLength)));
                i += tagLength;
                continue;
            }
            int length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            tokens.Add(new Token(TokenKind.Visible, i, length, ""));
            i += length;
        }
    }

    /// <summary>Length of the tag starting at <paramref name="at"/>, or 0 when the '&lt;' there is plain text.</summary>
    private int TagLength(int at)
    {
        if (text[at] != '<' || at + 1 >= text.Length) return 0;
        int nameStart = text[at + 1] == '/' ? at + 2 : at + 1;
        if (nameStart >= text.Length) return 0;
        char first = text[nameStart];
        if (!char.IsLetter(first) && first != '#') return 0;
        for (int j = nameStart; j < text.Length; j++)
        {
            char c = text[j];
            if (c == '>') return j - at + 1;
            if (c == '<' || c == '\n') return 0;
        }
        return 0;
    }

    private string TagName(int at, int length)
    {
        int start = text[at + 1] == '/' ? at + 2 : at + 1;
        int end = start;
        while (end < at + length - 1 && text[end] != '=' && text[end] != ' ') end++;
        // A color shorthand (<#ff0000>) is closed by </color>.
        return text[start] == '#' ? "color" : text[start..end].ToLowerInvariant();
    }

    /// <summary>Matches each closing tag with the nearest open tag of the same name.</summary>
    private void PairTags()
    {
        var stack = new List<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (token.Kind == TokenKind.Open) { stack.Add(i); continue; }
            if (token.Kind != TokenKind.Close) continue;
            int match = stack.FindLastIndex(j => tokens[j].Name == token.Name);
            if (match < 0) continue;
            int openIndex = stack[match];
            stack.RemoveRange(match, stack.Count - match);
            tokens[openIndex] = tokens[openIndex] with { Partner = i };
            tokens[i] = token with { Partner = openIndex };
        }
    }

    private enum TokenKind { Visible, Open, Close }

    private readonly record struct Token(TokenKind Kind, int Start, int Length, string Name)
    {
        /// <summary>Index of the matching open or close tag, -1 when unmatched.</summary>
        public int Partner { get; init; } = -1;
    }
}
