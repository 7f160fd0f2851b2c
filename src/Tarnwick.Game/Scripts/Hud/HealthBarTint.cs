using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// Colours the player's health bar from the palette: its own colour while there is health to spare, the
/// palette's low colour at <see cref="MarkPalette.LowHealth"/> or less, and then a steady pulse as well, so low
/// health reads by the bar's length and its beat, not by its colour alone.
/// </summary>
public sealed class HealthBarTint : Component
{
    /// <summary>The low bar's beats a second.</summary>
    public const float PulseRate = 2.5f;

    /// <summary>True while the bar shows low health (its low colour and the pulse).</summary>
    public bool Low { get; private set; }

    protected override void LateUpdate()
    {
        var fill = GameManager.instance?.health_Bar?.GetComponent<Image>();
        if (fill == null)
        {
            return;
        }

        // By the bar's own length, so its colour and what it shows always agree.
        float health = fill.FillAmount;
        Low = health <= MarkPalette.LowHealth;
        var colour = MarkPalette.Current.HealthAt(health);
        if (Low)
        {
            float beat = 0.5f + (0.5f * MathF.Sin(Time.GameTime * PulseRate * MathF.Tau));
            colour = colour with { A = 0.55f + (0.45f * beat) };
        }

        if (fill.Color != colour)
        {
            fill.Color = colour;
        }
    }
}
