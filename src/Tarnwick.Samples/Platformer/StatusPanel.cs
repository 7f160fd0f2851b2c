using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// The on-screen status, on the engine's UI: a row of hearts, the level's coins ("12 / 30"), the last
/// checkpoint, a short message line that clears itself, and the "Level complete" panel. Texts change
/// only when what they show changes.
/// </summary>
public sealed class StatusPanel : Component
{
    private double _messageUntil = -1;

    /// <summary>The heart pictures, in order (full hearts are coloured, lost ones dimmed).</summary>
    public List<Image> Hearts { get; set; } = new();

    public Color FullHeart { get; set; } = new(0.9f, 0.15f, 0.2f);

    public Color LostHeart { get; set; } = new(0.25f, 0.25f, 0.3f, 0.6f);

    public Text? Coins { get; set; }

    public Text? Checkpoint { get; set; }

    public Text? Message { get; set; }

    /// <summary>Seconds a message stays up.</summary>
    public float MessageSeconds { get; set; } = 2.5f;

    public GameObject? CompletePanel { get; set; }

    public Text? CompleteTime { get; set; }

    public Text? CompleteCoins { get; set; }

    public string MessageText => Message?.Text ?? string.Empty;

    protected override void Start() => CompletePanel?.SetActive(false);

    protected override void Update()
    {
        if (_messageUntil >= 0 && Time.TimeAsDouble >= _messageUntil)
        {
            _messageUntil = -1;
            if (Message != null)
            {
                Message.Text = string.Empty;
            }
        }
    }

    public void ShowHearts(int hearts, int max)
    {
        for (int i = 0; i < Hearts.Count; i++)
        {
            var h = Hearts[i];
            if (h == null)
            {
                continue;
            }

            h.GameObject.SetActive(i < max);
            h.Color = i < hearts ? FullHeart : LostHeart;
        }
    }

    public void ShowCoins(string text) => SetText(Coins, text);

    public void ShowCheckpoint(string text) => SetText(Checkpoint, text);

    public void ShowMessage(string text)
    {
        SetText(Message, text);
        _messageUntil = Time.TimeAsDouble + MessageSeconds;
    }

    public void ShowComplete(string time, string coins)
    {
        SetText(CompleteTime, time);
        SetText(CompleteCoins, coins);
        CompletePanel?.SetActive(true);
    }

    private static void SetText(Text? widget, string text)
    {
        if (widget != null && !ReferenceEquals(widget.Text, text))
        {
            widget.Text = text;
        }
    }
}
