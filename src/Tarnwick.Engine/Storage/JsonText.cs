using System.Text.Json;

namespace Tarnwick.Engine.Storage;

/// <summary>
/// The checks every JSON data file of the game gets before and while it is read: the bytes must be UTF-8
/// text (a byte-order mark is fine), and a text value must be text (an escape holding half of a surrogate
/// pair, "\ud800", is not). A file that fails them is damaged, like a file that is not JSON at all, and is
/// never turned into an exception that stops the start.
/// </summary>
public static class JsonText
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The bytes without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReadOnlyMemory<byte> text = bytes;
        return text.Span.StartsWith(Utf8Bom) ? text[Utf8Bom.Length..] : text;
    }

    /// <summary>Why the bytes cannot be a JSON file ("the file is empty", not UTF-8 at a line and column); null when they can.</summary>
    public static string? Problem(byte[] bytes)
    {
        var text = WithoutBom(bytes).Span;
        if (text.IsEmpty)
        {
            return "the file is empty";
        }

        return Utf8Check.FindInvalid(text) is { } bad ? $"it is not valid UTF-8 text (line {bad.Line}, column {bad.Column})" : null;
    }

    /// <summary>A string value's text; null when it is no string or holds half of a surrogate pair.</summary>
    public static string? StringOf(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        try
        {
            string s = value.GetString()!;
            return HasLoneSurrogate(s) ? null : s;
        }
        catch (InvalidOperationException)
        {
            return null; // System.Text.Json refuses to turn a lone surrogate escape (or bytes that are not UTF-8) into a string
        }
    }

    /// <summary>A property name's text; null when it holds half of a surrogate pair.</summary>
    public static string? NameOf(JsonProperty property)
    {
        try
        {
            string name = property.Name;
            return HasLoneSurrogate(name) ? null : name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The named member's string text; null when it is missing, no string, or not text.</summary>
    public static string? StringOf(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) ? StringOf(v) : null;

    /// <summary>The named member as an int; null when it is missing, not a number, or beyond the int range.</summary>
    public static int? IntOf(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;

    /// <summary>True when <paramref name="s"/> holds half of a surrogate pair, which is no text.</summary>
    public static bool HasLoneSurrogate(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return true;
            }
        }

        return false;
    }
}
