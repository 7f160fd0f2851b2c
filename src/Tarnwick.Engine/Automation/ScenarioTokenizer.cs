using System.Text;

namespace Tarnwick.Engine.Automation;

/// <summary>One word of a scenario line, and whether it was written in double quotes.</summary>
internal readonly record struct ScenarioToken(string Text, bool Quoted);

/// <summary>
/// Splits scenario lines into words: spaces (or tabs) separate them, "double quotes" hold texts with
/// spaces (\" and \\ inside them stand for a quote and a backslash), and a # at the start of a line or
/// after a space, outside quotes, starts a comment that runs to the end of the line, except in a colour
/// word: # and six hex digits ("#FF8800") is a word.
/// </summary>
internal static class ScenarioTokenizer
{
    /// <summary>True when the text at <paramref name="at"/> is # and six hex digits, then a space or the end.</summary>
    private static bool IsColourWord(string line, int at)
    {
        int end = at + 7;
        if (end > line.Length || (end < line.Length && line[end] != ' ' && line[end] != '\t'))
        {
            return false;
        }

        for (int i = at + 1; i < end; i++)
        {
            if (!char.IsAsciiHexDigit(line[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The words of one line; null with <paramref name="problem"/> set when a quote is left open.</summary>
    public static List<ScenarioToken>? Split(string line, out string? problem)
    {
        var tokens = new List<ScenarioToken>();
        var word = new StringBuilder();
        bool inWord = false;
        bool quoted = false;
        int i = 0;
        while (i < line.Length)
        {
            char ch = line[i];
            if (ch == ' ' || ch == '\t')
            {
                Flush();
                i++;
                continue;
            }

            if (ch == '#' && !inWord && !IsColourWord(line, i))
            {
                break; // comment
            }

            if (ch == '"')
            {
                inWord = true;
                quoted = true;
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i];
                    if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\'))
                    {
                        word.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }

                    i++;
                    if (c == '"')
                    {
                        closed = true;
                        break;
                    }

                    word.Append(c);
                }

                if (!closed)
                {
                    problem = "unclosed quote";
                    return null;
                }

                continue;
            }

            inWord = true;
            word.Append(ch);
            i++;
        }

        Flush();
        problem = null;
        return tokens;

        void Flush()
        {
            if (inWord)
            {
                tokens.Add(new ScenarioToken(word.ToString(), quoted));
                word.Clear();
                inWord = false;
                quoted = false;
            }
        }
    }
}
