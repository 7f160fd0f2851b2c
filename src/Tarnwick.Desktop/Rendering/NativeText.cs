using System.Text;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// A line of text kept as zero-terminated UTF-8 for raylib's text calls, rebuilt only when the text
/// changes, so drawing the same line every frame allocates nothing.
/// </summary>
internal sealed class NativeText
{
    private byte[] _bytes = [0];

    public string Text { get; private set; } = string.Empty;

    /// <summary>The bytes to pin and pass to raylib (always zero-terminated).</summary>
    public byte[] Bytes => _bytes;

    /// <summary>True when the text changed (and the bytes were rebuilt).</summary>
    public bool Set(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (ReferenceEquals(text, Text) || string.Equals(text, Text, StringComparison.Ordinal))
        {
            return false;
        }

        Text = text;
        int n = Encoding.UTF8.GetByteCount(text);
        if (_bytes.Length < n + 1)
        {
            _bytes = new byte[n + 1];
        }

        Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[n] = 0;
        return true;
    }
}
