using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>
/// The ranges a mission's characters and routes must keep to (docs/content-format.md lists them): values
/// outside them cannot make a mission anyone can play (an enemy no number of shots brings down, a character
/// walking backwards, a route point far beyond the valley), so a scene that holds one does not load and the
/// content check names the file, line and field.
/// </summary>
public static class MissionValueRanges
{
    /// <summary>The most health a character may start with: 200 hits of 0.5.</summary>
    public const float MaxHealth = 100f;

    /// <summary>The fastest a character may walk its route, in units a second.</summary>
    public const float MaxMoveSpeed = 100f;

    /// <summary>The longest a character may wait at a route point, in seconds.</summary>
    public const float MaxDelay = 600f;

    /// <summary>The fastest an enemy's projectile may fly, in units a second.</summary>
    public const float MaxBulletSpeed = 10_000f;

    /// <summary>How far from the world's origin (across, and up or down) a route point may stand: well past the scope's reach.</summary>
    public const float WorldHalfSize = 5_000f;

    /// <summary>Reports <paramref name="value"/> as a problem of <paramref name="field"/> unless it is finite and within [<paramref name="low"/>, <paramref name="high"/>] (above <paramref name="low"/> when <paramref name="lowExcluded"/>).</summary>
    public static void Require(ContentCheck check, string field, float value, float low, float high, string unit, bool lowExcluded = false)
    {
        ArgumentNullException.ThrowIfNull(check);
        bool ok = float.IsFinite(value) && (lowExcluded ? value > low : value >= low) && value <= high;
        if (!ok)
        {
            string from = lowExcluded ? $"more than {low.ToString(CultureInfo.InvariantCulture)}" : $"from {low.ToString(CultureInfo.InvariantCulture)}";
            check.Problem(field, string.Create(CultureInfo.InvariantCulture, $"must be {from} to {high} {unit}, found {value}"));
        }
    }

    /// <summary>Reports a place outside the world as a problem of the component (at its own line).</summary>
    public static void RequireInWorld(ContentCheck check, Vector3 at, string what)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (!(MathF.Abs(at.X) <= WorldHalfSize && MathF.Abs(at.Y) <= WorldHalfSize && MathF.Abs(at.Z) <= WorldHalfSize))
        {
            check.Problem(null, string.Create(CultureInfo.InvariantCulture, $"{what} stands at ({at.X:0.#}, {at.Y:0.#}, {at.Z:0.#}), outside the world (at most {WorldHalfSize} units from its origin each way)"));
        }
    }
}
