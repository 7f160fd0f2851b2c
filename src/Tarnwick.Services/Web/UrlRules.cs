namespace Tarnwick.Services.Web;

/// <summary>
/// Which web addresses the game may hand to the desktop's opener: absolute https URLs with a host, no
/// control characters or blanks, at most <see cref="MaxLength"/> characters. Anything else is refused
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

    /// <summary>The URL as a log line may show it: control characters escaped, cut to 200 characters.</summary>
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

            if (char.IsControl(ch))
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
