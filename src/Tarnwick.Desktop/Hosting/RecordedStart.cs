using System.Globalization;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.Storage;
using Tarnwick.Services.Ads;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// The start of a recorded play, as its file's <c>recorded</c> lines give it: the seed, the mission (or the
/// menu), the ad fill, whether the window reported each button change, and the progress the play began
/// with. A recording is played back from exactly that start, in a data directory of its own.
/// </summary>
internal sealed record RecordedStart(int Seed, int? Mission, IReadOnlyCollection<AdUnit> AdFill, bool ReportsChanges, IReadOnlyDictionary<string, PrefValue> Progress)
{
    /// <summary>
    /// The start a scenario file's <c>recorded</c> lines give; null when it has none (a hand-written scenario).
    /// <paramref name="problem"/> ("FILE:LINE: …") says what is wrong with them.
    /// </summary>
    public static RecordedStart? Read(string fileName, string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(text);
        problem = null;
        var lines = text.Split('\n');
        bool seenHeader = false;
        bool seenOther = false;
        int seed = App.DefaultSeed;
        int? mission = null;
        IReadOnlyCollection<AdUnit> fill = Array.Empty<AdUnit>();
        bool changes = true;
        var progress = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var words = Words(line);
            if (words[0] != PlayRecorder.HeaderCommand)
            {
                seenOther = true;
                continue;
            }

            string where = string.Create(CultureInfo.InvariantCulture, $"{fileName}:{n + 1}");
            if (seenOther)
            {
                problem = $"{where}: the {PlayRecorder.HeaderCommand} lines come before every other line";
                return null;
            }

            if (words.Count == 4 && words[1] is "pref" or "pref-float")
            {
                if (words[1] == "pref" && int.TryParse(words[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                {
                    progress[words[2]] = PrefValue.Of(i);
                    continue;
                }

                if (words[1] == "pref-float" && float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                {
                    progress[words[2]] = PrefValue.Of(f);
                    continue;
                }

                problem = $"{where}: {words[1]} {words[2]} needs a {(words[1] == "pref" ? "whole number" : "number")}, found '{words[3]}'";
                return null;
            }

            if (seenHeader)
            {
                problem = $"{where}: {PlayRecorder.HeaderCommand} takes \"pref KEY INT\" or \"pref-float KEY NUMBER\" after its first line";
                return null;
            }

            seenHeader = true;
            for (int w = 1; w < words.Count; w++)
            {
                int eq = words[w].IndexOf('=', StringComparison.Ordinal);
                string name = eq > 0 ? words[w][..eq] : words[w];
                string value = eq > 0 ? words[w][(eq + 1)..] : string.Empty;
                switch (name)
                {
                    case "version":
                        break;
                    case "seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s):
                        seed = s;
                        break;
                    case "mission" when value == "menu":
                        mission = null;
                        break;
                    case "mission" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m <= CommandLine.LastMission:
                        mission = m;
                        break;
                    case "ad-fill" when AdStandIns.ParseFill(value, out _) is { } units:
                        fill = units;
                        break;
                    case "button-changes" when value is "0" or "1":
                        changes = value == "1";
                        break;
                    default:
                        problem = $"{where}: {PlayRecorder.HeaderCommand}: bad or unknown '{words[w]}' (version=, seed=N, mission=N|menu, ad-fill=UNITS, button-changes=0|1)";
                        return null;
                }
            }
        }

        return seenHeader ? new RecordedStart(seed, mission, fill, changes, progress) : null;
    }

    /// <summary>The options of the play as recorded (its seed, mission and ad fill), over those typed.</summary>
    public Options Apply(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options with { Seed = Seed, Mission = Mission, AdFill = AdFill };
    }

    /// <summary>Puts the recorded progress into <paramref name="dataDir"/>'s progress file before the game opens it.</summary>
    public void WriteProgress(string dataDir)
    {
        var store = new JsonFilePreferenceStore(dataDir);
        store.DeleteAll();
        foreach (var (key, value) in Progress)
        {
            if (value.IsFloat)
            {
                store.SetFloat(key, value.Float);
            }
            else
            {
                store.SetInt(key, value.Int);
            }
        }
    }

    /// <summary>What a recording of a run with <paramref name="options"/> starts from, taken before the first scene loads.</summary>
    public static RecordedStart Of(EngineContext ctx, Options options, bool reportsChanges)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        var fill = options.AdFill ?? (options.Headless ? Array.Empty<AdUnit>() : AdStandIns.AllUnits);
        return new RecordedStart(options.Seed ?? App.DefaultSeed, options.Mission, fill, reportsChanges, ctx.Prefs.Snapshot());
    }

    /// <summary>Every setting by name with its value, as <c>setting NAME VALUE</c> lines take them.</summary>
    public static IReadOnlyList<(string Name, string Value)> SettingsOf(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var settings = PlayerSettings.For(ctx);
        var named = new List<(string, string)>();
        foreach (var name in PlayerSettings.Names)
        {
            named.Add((name, settings.Get(name)));
        }

        foreach (var name in PlayerSettings.BindingNames())
        {
            named.Add((name, settings.Get(name)));
        }

        return named;
    }

    /// <summary>A line's words, a word in double quotes kept whole.</summary>
    private static List<string> Words(string line)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            if (i >= line.Length)
            {
                break;
            }

            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                end = end < 0 ? line.Length : end;
                words.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }

            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            words.Add(line[start..i]);
        }

        return words;
    }
}
