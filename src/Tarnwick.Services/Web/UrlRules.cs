namespace Tarnwick.Services.Web;

/// <summary>
/// Which web addresses the game may hand to the desktop's opener: absolute https URLs with a host, no
/// control characters, blanks or invisible formatting characters (bidi overrides and isolates such as
/// U+202E, zero-width characters such as U+200B and U+FEFF: they make an address read as another), at most
/// <see cref="MaxLength"/> characters. Anything else is refused
/// before any program is asked, so no text from content or configuration can turn into a command.
/// </summary>
public static class UrlRules
{
    public const int MaxLength = 2048;

    /// <summary>Null when <paramref name="url"/> may be opened, else why it may not (one short clause).</summary>
    public static string? WhyRefused(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return "it is empty";
        }

        if (url.Length > MaxLength)
        {
            return $"it is {url.Length} characters long, more than {MaxLength}";
        }

        foreach (char ch in url)
        {
            if (char.IsControl(ch))
            {
                return "it holds a control character";
            }

            if (char.IsWhiteSpace(ch))
            {
                return "it holds a blank";
            }

            if (IsInvisibleFormatting(ch))
            {
                return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it holds an invisible formatting character (U+{(int)ch:X4})");
            }
        }

        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return "only https addresses are opened";
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !string.Equals(uri.Scheme, Uri.UriSchemeHttps, StringComparison.Ordinal))
        {
            return "it is not an absolute URL";
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            return "it names no host";
        }

        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            return "it carries a user name or password";
        }

        return null;
    }

    /// <summary>
    /// A character that shows nothing yet changes how the text around it reads: the bidi embeddings,
    /// overrides and isolates, the zero-width space and joiners, the byte-order mark (every Unicode format character).
    /// </summary>
    public static bool IsInvisibleFormatting(char ch) =>
        char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.Format;

    /// <summary>The URL as a log line may show it: control and invisible formatting characters escaped, cut to 200 characters.</summary>
    public static string Printable(string? url)
    {
        if (url == null)
        {
            return "(none)";
        }

        var sb = new System.Text.StringBuilder(Math.Min(url.Length, 200) + 8);
        foreach (char ch in url)
        {
            if (sb.Length >= 200)
            {
                sb.Append('…');
                break;
            }

            if (char.IsControl(ch) || IsInvisibleFormatting(ch))
            {
                sb.Append("\\u").Append(((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(ch);
            }
        }

        return sb.ToString();
    }
}
