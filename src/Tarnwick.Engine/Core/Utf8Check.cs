namespace Tarnwick.Engine;

/// <summary>Finds where a file's bytes stop being UTF-8 text, so a report can name the line and column.</summary>
internal static class Utf8Check
{
    /// <summary>Where the first byte that is not UTF-8 stands (line and column from 1); null when all of it is.</summary>
    public static (int Line, int Column)? FindInvalid(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text))
        {
            return null;
        }

        int at = 0;
        var rest = text;
        while (!rest.IsEmpty)
        {
            var status = System.Text.Rune.DecodeFromUtf8(rest, out _, out int used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                break;
            }

            at += used;
            rest = rest[used..];
        }

        var before = text[..at];
        int line = 1 + before.Count((byte)'\n');
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        int column = 1 + System.Text.Encoding.UTF8.GetCharCount(before[lineStart..]);
        return (line, column);
    }
}
