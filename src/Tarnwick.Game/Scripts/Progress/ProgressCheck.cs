using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Looks over the saved progress when the game starts: a value the game can neither store nor reach (a
/// negative balance, a mission past the one that starts the game over, an upgrade step of 12, a gun index
/// no gun has) is put back to its starting value on its own, with one message naming the key; every other
/// value is kept as it is. A hand-edited or damaged file thus costs the player one setting, never the rest.
/// </summary>
public static class ProgressCheck
{
    /// <summary>The notice key under which a reset value is shown (one per key).</summary>
    public const string NoticePrefix = "progress-value-";

    /// <summary>The last gun index (the trial guns 10 to 12 included).</summary>
    public const int LastGun = 12;

    /// <summary>The highest upgrade step; rewards stop adding at 9.</summary>
    public const int TopUpgradeStep = 9;

    private static readonly string[] GunPrefixes = ["reloadSpeed", "damage", "fireRate", "zoom"];

    /// <summary>A key's reachable range and the value it goes back to.</summary>
    public readonly record struct Rule(long Min, long Max, int Reset);

    /// <summary>
    /// Puts every unreachable value in <paramref name="prefs"/> back to its starting value; returns one
    /// message per key that was reset (also written to the diagnostics and put up as a notice).
    /// </summary>
    public static IReadOnlyList<string> Repair(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var messages = new List<string>();

        // A number in the file that no int or float holds (coins of 99999999999) was left out when it was read.
        if (prefs is ISavedStore saved)
        {
            foreach (var (key, isFloat, text) in saved.UnstorableValues)
            {
                if (key == "PlayerFillRate")
                {
                    prefs.SetFloat(key, 0f);
                    messages.Add(Report(key, text, "a fill fraction from 0 to 1", "0"));
                }
                else if (RuleFor(key) is { } rule)
                {
                    prefs.SetInt(key, rule.Reset);
                    messages.Add(Report(key, text, string.Create(CultureInfo.InvariantCulture, $"{rule.Min} to {rule.Max}"), rule.Reset.ToString(CultureInfo.InvariantCulture)));
                }
                else
                {
                    string what = isFloat ? "a float" : "a whole number in the int range";
                    messages.Add(Report(key, text, $"it is not {what}", reset: null));
                }
            }
        }

        foreach (var (key, value) in prefs.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (key == "PlayerFillRate")
            {
                if (value.IsFloat && value.Float is >= 0f and <= 1f)
                {
                    continue;
                }

                prefs.SetFloat(key, 0f);
                messages.Add(Report(key, value.ToString(), "a fill fraction from 0 to 1", "0"));
                continue;
            }

            if (RuleFor(key) is not { } rule)
            {
                continue; // not a key of the game's: left alone
            }

            if (!value.IsFloat && value.Int >= rule.Min && value.Int <= rule.Max)
            {
                continue;
            }

            prefs.SetInt(key, rule.Reset);
            string range = value.IsFloat
                ? "a whole number"
                : string.Create(CultureInfo.InvariantCulture, $"{rule.Min} to {rule.Max}");
            messages.Add(Report(key, value.ToString(), range, rule.Reset.ToString(CultureInfo.InvariantCulture)));
        }

        return messages;
    }

    /// <summary>The range of a key the game keeps; null for a key that is not one of the game's.</summary>
    public static Rule? RuleFor(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        switch (key)
        {
            // 43 is reached for a moment: the advance past the last mission stores it, and routing it
            // starts the game over. Anything above can only come from outside the game.
            case "level":
                return new Rule(0, MissionRouting.LastMission + 1, MissionRouting.FirstPlayableMission);
            case "currentscore":
                return new Rule(0, int.MaxValue, 0);
            case "SelectedGun":
                return new Rule(0, LastGun, 0);
            case "music" or "sound" or "onceInLifeTime" or "firstTime" or "tutorial":
                return new Rule(0, 1, 0);
            case "imagefiller":
                return new Rule(0, 3, 0); // 3 lasts until the meter next wakes and puts it back to 0
            case "countCharacterFill":
                return new Rule(0, int.MaxValue, 0);
        }

        if (GunIndex(key, "gunlock") is { } locked)
        {
            return locked is >= 1 and <= LastGun ? new Rule(0, 1, 0) : null;
        }

        foreach (var prefix in GunPrefixes)
        {
            if (GunIndex(key, prefix) is { } gun)
            {
                return gun <= LastGun ? new Rule(0, TopUpgradeStep, 0) : null;
            }
        }

        return null;
    }

    /// <summary>The gun index after <paramref name="prefix"/> in plain decimal, or null when the key is not of that form.</summary>
    private static int? GunIndex(string key, string prefix)
    {
        if (!key.StartsWith(prefix, StringComparison.Ordinal) || key.Length == prefix.Length)
        {
            return null;
        }

        var digits = key.AsSpan(prefix.Length);
        if (digits.Length > 1 && digits[0] == '0')
        {
            return null; // "zoom03" is not a key the game writes
        }

        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>One message for one key put back (or, with no <paramref name="reset"/>, a key not the game's that was left out).</summary>
    private static string Report(string key, string value, string range, string? reset)
    {
        string message = reset != null
            ? $"The saved \"{key}\" holds {value}, which the game cannot reach ({range}); it was put back to {reset} and the rest of the progress is kept."
            : $"The saved \"{key}\" holds {value}, which cannot be kept ({range}); it was left out and the rest of the progress is kept.";
        if (EngineContext.HasCurrent)
        {
            Diagnostics.Report(message);
        }

        Notices.Post(NoticePrefix + key, message, NoticeBoard.DefaultSeconds * 2);
        return message;
    }
}
