using System.Text;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Services.Push;

/// <summary>A push message as it arrives: who sent it, an optional heading, and its text.</summary>
public sealed record PushMessage(string From, string Title, string Text);

/// <summary>The push messaging client, as the game reaches it. Both events are raised on the main thread.</summary>
public interface IPushMessaging
{
    /// <summary>The install's registration token (raised once for each subscriber, a frame after it subscribes).</summary>
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;
}

/// <summary>Where a message source (the inbox folder, a scenario) hands a message in. Safe from any thread.</summary>
public interface IPushDelivery
{
    void Deliver(PushMessage message);
}

/// <summary>Makes outside text safe to show and to log: control characters removed, at most a given length.</summary>
public static class PushText
{
    public const int MaxSenderLength = 64;

    public const int MaxTextLength = 200;

    public static string Clean(string? text, int maxLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(Math.Min(text.Length, maxLength));
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (Rune.IsControl(rune) || category is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
            {
                continue;
            }

            if (sb.Length + rune.Utf16SequenceLength > maxLength)
            {
                break;
            }

            sb.Append(rune.ToString());
        }

        return sb.ToString();
    }
}

/// <summary>
/// The desktop's push client. The install's token comes from <c>tokenSource</c> (read once, never logged);
/// a delivered message is handed to the main thread, shown as a short notice in the window and raised to
/// the game. The sender and text are cleaned of control characters and cut to length on the way in.
/// </summary>
public sealed class PushClient : IPushMessaging, IPushDelivery
{
    private readonly MainThreadQueue _mainThread;
    private readonly ToastBoard _notices;
    private readonly Func<string> _tokenSource;
    private readonly Action<PushMessage> _raise;
    private Action<string>? _tokenReceived;
    private string? _token;

    public PushClient(MainThreadQueue mainThread, ToastBoard notices, Func<string> tokenSource)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(notices);
        ArgumentNullException.ThrowIfNull(tokenSource);
        _mainThread = mainThread;
        _notices = notices;
        _tokenSource = tokenSource;
        _raise = Raise;
    }

    public event Action<string>? TokenReceived
    {
        add
        {
            if (value == null)
            {
                return;
            }

            _tokenReceived += value;
            _mainThread.Post(() =>
            {
                if (_tokenReceived != null && Array.IndexOf(_tokenReceived.GetInvocationList(), value) >= 0)
                {
                    value(Token);
                }
            });
        }

        remove => _tokenReceived -= value;
    }

    public event Action<PushMessage>? MessageReceived;

    /// <summary>Messages delivered to the game in this run.</summary>
    public int Delivered { get; private set; }

    /// <summary>The install's token (read on first use).</summary>
    internal string Token => _token ??= _tokenSource();

    public void Deliver(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var clean = new PushMessage(
            PushText.Clean(message.From, PushText.MaxSenderLength),
            PushText.Clean(message.Title, PushText.MaxSenderLength),
            PushText.Clean(message.Text, PushText.MaxTextLength));
        _mainThread.Post(() => _raise(clean));
    }

    private void Raise(PushMessage message)
    {
        Delivered++;
        string heading = message.Title.Length > 0 ? message.Title : "Message from " + message.From;
        _notices.Show(heading, message.Text);
        MessageReceived?.Invoke(message);
    }
}
