using System.Text;

namespace ColoringBook.Content;

/// <summary>
/// Indents compact JSON in one pass: a line break and deeper indent after an opening bracket, a line
/// break before a closing one and after each comma, a blank after each colon; nothing changes inside
/// strings. A quote ends or starts a string unless an odd number of backslashes stands before it.
/// </summary>
internal static class JsonIndenter
{
    public static string Format(string text, string indent)
    {
        var output = new StringBuilder(text.Length * 2);
        bool inString = false;
        int depth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"')
            {
                output.Append(c);
                if (!IsEscaped(text, i)) inString = !inString;
                continue;
            }
            if (inString)
            {
                output.Append(c);
                continue;
            }
            switch (c)
            {
                case '{' or '[':
                    output.Append(c);
                    NewLine(output, ++depth, indent);
                    break;
                case '}' or ']':
                    NewLine(output, --depth, indent);
                    output.Append(c);
                    break;
                case ',':
                    output.Append(c);
                    NewLine(output, depth, indent);
                    break;
                case ':':
                    output.Append(": ");
                    break;
                default:
                    output.Append(c);
                    break;
            }
        }
        return output.ToString();
    }

    private static bool IsEscaped(string text, int quote)
    {
        int backslashes = 0;
        for (int j = quote - 1; j >= 0 && text[j] == '\\'; j--) backslashes++;
        return backslashes % 2 == 1;
    }

    /// <summary>Unbalanced closing brackets would make the depth negative; they get no indent.</summary>
    private static void NewLine(StringBuilder output, int depth, string indent)
    {
        output.Append('\n');
        for (int i = 0; i < depth; i++) output.Append(indent);
    }
}
