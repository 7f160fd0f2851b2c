using Tarnwick.Engine;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Game;

/// <summary>
/// The colours of the HUD's marks in one palette. Every mark also has its own picture (a triangle with a
/// ring, a chevron with metres, short strokes, long strokes with a ring, an arc at the edge), so colour is
/// never the only thing that tells them apart; the palettes keep the colours apart too for players who
/// see fewer of them (<see cref="PlayerSettings.Palettes"/>: standard, protanopia, deuteranopia, tritanopia).
/// </summary>
public sealed class MarkPalette
{
    /// <summary>Health at or below this share of the bar shows as low (its own colour and a pulse).</summary>
    public const float LowHealth = 0.3f;

    // Red and green blindness keep the blue-yellow axis and lightness: blue, yellow, orange, violet and white.
    private static readonly MarkPalette RedGreen = new(
        aim: new Color(1f, 0.8f, 0f), runner: new Color(0.35f, 0.7f, 1f), hit: new Color(1f, 1f, 1f),
        kill: new Color(0.85f, 0.45f, 0f), damage: new Color(0.3f, 0.15f, 0.75f),
        healthFull: new Color(0.35f, 0.7f, 1f), healthLow: new Color(1f, 0.8f, 0f));

    /// <summary>The palettes in the order of <see cref="PlayerSettings.Palettes"/>.</summary>
    public static readonly IReadOnlyList<MarkPalette> All =
    [
        new(
            aim: new Color(1f, 0.72f, 0.1f), runner: new Color(0.3f, 0.85f, 1f), hit: new Color(1f, 1f, 1f),
            kill: new Color(1f, 0.25f, 0.6f), damage: new Color(0.9f, 0.1f, 0.05f),
            healthFull: new Color(0.3f, 0.85f, 0.3f), healthLow: new Color(0.8f, 0.08f, 0.08f)),
        RedGreen,
        RedGreen,

        // Blue-yellow blindness keeps red against cyan and lightness.
        new(
            aim: new Color(1f, 0.4f, 0.4f), runner: new Color(0f, 0.8f, 0.8f), hit: new Color(1f, 1f, 1f),
            kill: new Color(0.8f, 0.1f, 0.95f), damage: new Color(0.55f, 0f, 0f),
            healthFull: new Color(0f, 0.8f, 0.8f), healthLow: new Color(1f, 0.25f, 0.25f)),
    ];

    private MarkPalette(Color aim, Color runner, Color hit, Color kill, Color damage, Color healthFull, Color healthLow)
    {
        Aim = aim;
        Runner = runner;
        Hit = hit;
        Kill = kill;
        Damage = damage;
        HealthFull = healthFull;
        HealthLow = healthLow;
    }

    /// <summary>The palette the player chose.</summary>
    public static MarkPalette Current => All[PlayerSettings.Current.PaletteIndex];

    /// <summary>An enemy aiming at the player (the triangle, its ring and its edge arrow).</summary>
    public Color Aim { get; }

    /// <summary>A character running for its goal (the chevron, its edge arrow and the runner notice).</summary>
    public Color Runner { get; }

    /// <summary>The player's shot hit (the short strokes).</summary>
    public Color Hit { get; }

    /// <summary>The player's shot brought a target down (the long strokes with a ring).</summary>
    public Color Kill { get; }

    /// <summary>The player was hit (the arc at the edge).</summary>
    public Color Damage { get; }

    /// <summary>The health bar's fill above <see cref="LowHealth"/>.</summary>
    public Color HealthFull { get; }

    /// <summary>The health bar's fill at or below <see cref="LowHealth"/>.</summary>
    public Color HealthLow { get; }

    /// <summary>The colour of the health bar's fill at <paramref name="health"/> (1 is full).</summary>
    public Color HealthAt(float health) => health <= LowHealth ? HealthLow : HealthFull;
}
