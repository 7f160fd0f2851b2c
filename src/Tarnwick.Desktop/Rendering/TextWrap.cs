namespace Tarnwick.Desktop.Rendering;

/// <summary>Breaks a text into lines no wider than a width: at spaces, and always at line breaks.</summary>
internal static class TextWrap
{
    /// <summary>
    /// Adds the lines of <paramref name="text"/> to <paramref name="lines"/>. A word wider than the width
    /// keeps a line of its own (it overflows rather than being cut); a width of 0 or less never wraps.
    /// </summary>
    public static void Wrap(string text, float width, Func<string, float> measure, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(lines);

        // One line that fits (a counter, a label): kept as it is, with nothing made on the way.
        if (text.AsSpan().IndexOfAny('\n', '\r') < 0 && (width <= 0 || measure(text) <= width))
        {
            lines.Add(text);
            return;
        }

        foreach (var raw in text.Split('\n'))
        {
            string paragraph = raw.TrimEnd('\r');
            if (width <= 0 || measure(paragraph) <= width)
            {
                lines.Add(paragraph);
                continue;
            }

            string current = string.Empty;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length == 0 || measure(candidate) <= width)
                {
                    current = candidate;
                }
                else
                {
                    lines.Add(current);
                    current = word;
                }
            }

            lines.Add(current);
        }
    }
}
