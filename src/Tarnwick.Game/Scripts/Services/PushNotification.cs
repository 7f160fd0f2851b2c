/*
 * Attaches two logging handlers to the push service's events in Start and detaches them in
 * OnDestroy, so messages are logged only between those calls.
 */
using Tarnwick.Engine;
using Tarnwick.Services.Push;

namespace Tarnwick.Game;

/// <summary>Registers for push messages at start and logs what arrives (the registration token itself is never written anywhere).</summary>
public sealed class PushNotification : Component
{
    /// <summary>
    /// Non-null only while the handlers are attached; stays null when no push service is
    /// registered.
    /// </summary>
    private IPushMessaging? _messaging;

    protected override void Start()
    {
        _messaging = EngineContext.Current.GetService<IPushMessaging>();
        if (_messaging == null)
        {
            return;
        }

        _messaging.TokenReceived += OnTokenReceived;
        _messaging.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        if (_messaging != null)
        {
            // Uses the kept reference because a new lookup could return another service or none,
            // leaving these handlers attached to the old one.
            _messaging.TokenReceived -= OnTokenReceived;
            _messaging.MessageReceived -= OnMessageReceived;
            _messaging = null;
        }
    }

    public void OnTokenReceived(string token) => Log.Info("Received a registration token.");

    public void OnMessageReceived(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Info("Received a new message from: " + PushText.Clean(message.From, PushText.MaxSenderLength));
    }
}
