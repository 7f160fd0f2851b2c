using System.Globalization;
using Tarnwick.Services.Ads;

namespace Tarnwick.Desktop;

/// <summary>What the player (or a script, or CI) asked for on the command line.</summary>
internal sealed record Options
{
    /// <summary>Mission to open straight away (0 = the first one); null opens the start page.</summary>
    public int? Mission { get; init; }

    /// <summary>Run the game loop without a window, at a fixed step.</summary>
    public bool Headless { get; init; }

    /// <summary>Scenario file to play.</summary>
    public string? Script { get; init; }

    /// <summary>Where to save a picture of the window after the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>How many frames to run before exiting; null runs until the window closes (or Ctrl+C).</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Where progress is kept. As parsed it is what the player typed (or null); the host replaces it with
    /// the resolved directory before the game's start-up sees it.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the game's random numbers; null uses the engine's default.</summary>
    public int? Seed { get; init; }

    /// <summary>Check every content file, report the problems and exit.</summary>
    public bool CheckContent { get; init; }

    /// <summary>Check that a picture exists and is not one flat colour, then exit (used by CI's smoke run).</summary>
    public string? CheckImage { get; init; }

    /// <summary>Print a summary of the analytics event file and exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Start as if the player had opened the game from the reminder with this id.</summary>
    public int? FromNotification { get; init; }

    /// <summary>Turn the "Desktop reminders" setting on or off (kept for later starts); null leaves it as it is.</summary>
    public bool? DesktopReminders { get; init; }

    /// <summary>The ad units that fill from the start; null leaves it to the mode (headless none, window all).</summary>
    public IReadOnlyCollection<AdUnit>? AdFill { get; init; }

    /// <summary>The autoplay bot plays the opened mission (the stored one when no --mission is given) and reports.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The bot plays missions 0–42 (or <see cref="AutoplayMissions"/>) headless, each from a fresh store.</summary>
    public bool AutoplayAll { get; init; }

    /// <summary>The missions --autoplay-all plays; null for all of them.</summary>
    public IReadOnlyList<int>? AutoplayMissions { get; init; }

    /// <summary>The bot's aim error in degrees, which selects its older angle model; null for the person model.</summary>
    public double? AimError { get; init; }

    /// <summary>The person model's aim error in pixels of a 1280×720 view; null for its default.</summary>
    public double? AimErrorPixels { get; init; }

    /// <summary>The bot's reaction time in seconds; null for its default.</summary>
    public double? Reaction { get; init; }

    /// <summary>The person model's fastest turn of the unzoomed view, degrees per second; null for its default.</summary>
    public double? TurnSpeed { get; init; }

    /// <summary>The person model's tracking lag in seconds; null for its default.</summary>
    public double? TrackingLag { get; init; }

    /// <summary>The bot plays to lose.</summary>
    public bool PlayBadly { get; init; }

    public bool Help { get; init; }

    /// <summary>Write the game's icon to this PNG file and exit (a desktop install's launcher entry shows it).</summary>
    public string? WriteIcon { get; init; }

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>The game's own console lines go to stdout too (they always go to the log file), and the font in use is named.</summary>
    public bool Verbose { get; init; }

    /// <summary>Where to write the play as a scenario that --script plays back to the same end.</summary>
    public string? Record { get; init; }

    /// <summary>Time this many frames of play in the window beside a bare replay of the same draws, print the figures, exit.</summary>
    public int? BenchWindow { get; init; }

    /// <summary>The sample to start instead of the game (a name of the samples' catalog); null starts the game.</summary>
    public string? Sample { get; init; }
}

/// <summary>The parsed command line, or the one line saying what is wrong with it.</summary>
internal readonly record struct ParseResult(Options? Options, string? Error)
{
    public bool Ok => Options != null;
}

internal static class CommandLine
{
    /// <summary>Frames a screenshot run waits for when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The highest mission number <c>--mission</c> takes.</summary>
    public const int LastMission = Tarnwick.Game.MissionRouting.LastMission;

    /// <summary>Longest piece of the command line echoed back in a message.</summary>
    public const int EchoLimit = 80;

    public const string Usage =
        """
        Usage: Tarnwick [options]

        Options:
          --mission N        open mission N straight away (N = 0 to 42)
          --headless         run the game without a window, at a fixed step of 1/60 s
          --script FILE      play the scenario in FILE; the exit code tells whether every check passed
                             (a --record file plays back from its own start, in a data directory of its own)
          --screenshot FILE  save the window to FILE (PNG) after the last frame, then exit
          --frames N         run N frames (N >= 1), then exit (a screenshot run defaults to 60)
          --data-dir DIR     keep progress in DIR (default: $TARNWICK_DATA_DIR, else
                             $XDG_DATA_HOME/Tarnwick, else ~/.local/share/Tarnwick)
          --seed N           seed the game's random numbers with N
          --ad-fill UNITS    which ad units fill: all, none, or unit names joined by commas
                             (default: none headless, all in a window)
          --check-content    check every content file, print the problems, exit 0 when there are none
          --check-image FILE check that FILE is a picture that is not one flat colour, then exit
          --stats            print a summary of the analytics events (analytics.jsonl) and exit
                             (1 when an event file could not be read; the summary names it)
          --autoplay         let the bot play the mission (--mission N, else the stored one), print how it
                             ended (won or lost, seconds, shots, head shots) and exit
          --autoplay-all     let the bot play missions 0 to 42 headless, each from a fresh store (your
                             progress is not touched): one line per mission and a summary
          --missions LIST    the missions --autoplay-all plays, e.g. 3,8,23
          --aim-error-px PX  the bot's aim error in pixels of a 1280x720 view at the zoom of the moment
                             (default 2; the bot plays as a person: it turns at a limited speed, shoots
                             only what is on the screen and looks about to find it)
          --reaction S       the bot's reaction time to each new threat, seconds (default 0.5)
          --turn-speed DEG   the bot's fastest turn of the unzoomed view, degrees a second (default 150)
          --tracking-lag S   how late the bot's crosshair follows a moving target, seconds (default 0.55)
          --aim-error DEG    play with the older angle model instead: this aim error in degrees at any
                             zoom, every target seen at once, the view turned at once
          --play-badly       the bot plays to lose: it shoots the innocent, or waits for a goal runner
          --from-notification ID
                             start as if opened from reminder ID (as listed in notifications.json)
          --desktop-reminders on|off
                             also hand the reminders to the desktop's own scheduler (kept; default off)
          --bench-window N   time N frames of play in the window (uncapped), then N frames of a bare
                             replay of the same draws, and print the figures (after --script, if given)
          --sample NAME      start a sample beside the game instead of the game: platformer or timing
                             (timing: press Space, click or press A as the marker crosses the zone)
          --record FILE      write the play (mouse, keys, focus, frame times, seed, settings, progress)
                             to FILE as a scenario that --script FILE plays back to the same end
          --verbose          also print the game's own log lines on stdout (they are kept in tarnwick.log)
                             and the font the window draws with
          --version          print the game's version and exit
          --write-icon FILE  write the game's icon to FILE (PNG, 256x256) and exit
          -h, --help         print this help and exit

        Keys: F11 or Alt+Enter toggles fullscreen; Esc frees the mouse cursor (the defaults: the
        controls page in the settings rebinds every key; a gamepad works in menus and missions).
        """;

    public static ParseResult Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Help wins over everything else on the line, mistakes included.
        if (Array.Exists(args, a => a is "-h" or "--help"))
        {
            return new ParseResult(new Options { Help = true }, null);
        }

        if (Array.Exists(args, a => a == "--version"))
        {
            return new ParseResult(new Options { Version = true }, null);
        }

        var o = new Options();
        var seen = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (!IsKnown(name))
            {
                return Fail(arg.StartsWith('-') ? $"unknown option '{Echo(name)}'" : $"unexpected argument '{Echo(arg)}'");
            }

            if (seen.Contains(name))
            {
                return Fail($"{name} is given more than once");
            }

            seen.Add(name);

            if (IsSwitch(name))
            {
                if (inline != null)
                {
                    return Fail($"{name} takes no value");
                }

                o = name switch
                {
                    "--headless" => o with { Headless = true },
                    "--stats" => o with { Stats = true },
                    "--autoplay" => o with { Autoplay = true },
                    "--autoplay-all" => o with { AutoplayAll = true },
                    "--play-badly" => o with { PlayBadly = true },
                    "--verbose" => o with { Verbose = true },
                    _ => o with { CheckContent = true },
                };
                continue;
            }

            string? value = inline;
            if (value == null)
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Fail($"{name} needs {ValueName(name)}");
                }

                value = args[++i];
            }

            if (value.Length == 0)
            {
                return Fail($"{name} needs {ValueName(name)}, got an empty value");
            }

            switch (name)
            {
                case "--mission":
                    // Past the last mission the game starts over with a wiped store: no command line may ask for that.
                    if (!TryInt(value, out int mission) || mission < 0 || mission > LastMission)
                    {
                        return Fail($"--mission expects a mission number from 0 to {LastMission}, got '{Echo(value)}'");
                    }

                    o = o with { Mission = mission };
                    break;
                case "--frames":
                    if (!TryInt(value, out int frames) || frames < 1)
                    {
                        return Fail($"--frames expects a number of frames of 1 or more, got '{Echo(value)}'");
                    }

                    o = o with { Frames = frames };
                    break;
                case "--seed":
                    if (!TryInt(value, out int seed))
                    {
                        return Fail($"--seed expects a whole number, got '{Echo(value)}'");
                    }

                    o = o with { Seed = seed };
                    break;
                case "--script":
                    o = o with { Script = value };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = value };
                    break;
                case "--write-icon":
                    o = o with { WriteIcon = value };
                    break;
                case "--record":
                    o = o with { Record = value };
                    break;
                case "--data-dir":
                    o = o with { DataDir = value };
                    break;
                case "--from-notification":
                    if (!TryInt(value, out int id) || id < 1)
                    {
                        return Fail($"--from-notification expects a reminder id of 1 or more, got '{value}'");
                    }

                    o = o with { FromNotification = id };
                    break;
                case "--aim-error":
                    if (!TryReal(value, out double aim) || aim < 0 || aim > 20)
                    {
                        return Fail($"--aim-error expects degrees from 0 to 20, got '{Echo(value)}'");
                    }

                    o = o with { AimError = aim };
                    break;
                case "--reaction":
                    if (!TryReal(value, out double reaction) || reaction < 0 || reaction > 10)
                    {
                        return Fail($"--reaction expects seconds from 0 to 10, got '{Echo(value)}'");
                    }

                    o = o with { Reaction = reaction };
                    break;
                case "--aim-error-px":
                    if (!TryReal(value, out double pixels) || pixels < 0 || pixels > 200)
                    {
                        return Fail($"--aim-error-px expects pixels from 0 to 200, got '{Echo(value)}'");
                    }

                    o = o with { AimErrorPixels = pixels };
                    break;
                case "--turn-speed":
                    if (!TryReal(value, out double turn) || turn < 1 || turn > 3600)
                    {
                        return Fail($"--turn-speed expects degrees a second from 1 to 3600, got '{Echo(value)}'");
                    }

                    o = o with { TurnSpeed = turn };
                    break;
                case "--tracking-lag":
                    if (!TryReal(value, out double lag) || lag < 0 || lag > 2)
                    {
                        return Fail($"--tracking-lag expects seconds from 0 to 2, got '{Echo(value)}'");
                    }

                    o = o with { TrackingLag = lag };
                    break;
                case "--missions":
                    if (!TryMissionList(value, out var missions))
                    {
                        return Fail($"--missions expects mission numbers from 0 to 42 separated by commas, got '{value}'");
                    }

                    o = o with { AutoplayMissions = missions };
                    break;
                case "--bench-window":
                    if (!TryInt(value, out int bench) || bench < 1)
                    {
                        return Fail($"--bench-window expects a number of frames of 1 or more, got '{value}'");
                    }

                    o = o with { BenchWindow = bench };
                    break;
                case "--sample":
                    if (Tarnwick.Samples.SampleCatalog.Find(value) == null)
                    {
                        return Fail($"--sample expects {Tarnwick.Samples.SampleCatalog.NameList}, got '{Echo(value)}'");
                    }

                    o = o with { Sample = value };
                    break;
                case "--desktop-reminders":
                    if (value is not ("on" or "off"))
                    {
                        return Fail($"--desktop-reminders expects on or off, got '{value}'");
                    }

                    o = o with { DesktopReminders = value == "on" };
                    break;
                case "--ad-fill":
                    var fill = AdStandIns.ParseFill(value, out string? problem);
                    if (fill == null)
                    {
                        return Fail($"--ad-fill: {problem}");
                    }

                    o = o with { AdFill = fill };
                    break;
                default:
                    o = o with { CheckImage = value };
                    break;
            }
        }

        if (o.Headless && o.Screenshot != null)
        {
            return Fail("--screenshot needs a window, so it cannot be used with --headless");
        }

        if (o.BenchWindow != null && (o.Headless || o.Frames != null || o.Screenshot != null))
        {
            return Fail("--bench-window times the window itself, so it cannot be used with --headless, --frames or --screenshot");
        }

        if (o.Script != null && o.Frames != null)
        {
            return Fail("--frames cannot be used with --script: the scenario decides how many frames run");
        }

        if (o.Record != null && (o.Autoplay || o.AutoplayAll || o.BenchWindow != null))
        {
            return Fail("--record writes down a play: the bot and --bench-window do not go with it");
        }

        if (o.Autoplay && o.AutoplayAll)
        {
            return Fail("--autoplay and --autoplay-all cannot be used together");
        }

        bool bot = o.Autoplay || o.AutoplayAll;
        bool person = o.AimErrorPixels != null || o.TurnSpeed != null || o.TrackingLag != null;
        if (!bot && (o.AimError != null || o.Reaction != null || person || o.PlayBadly || o.AutoplayMissions != null))
        {
            return Fail("--aim-error, --aim-error-px, --reaction, --turn-speed, --tracking-lag, --play-badly and --missions need --autoplay or --autoplay-all");
        }

        if (o.AimError != null && person)
        {
            return Fail("--aim-error selects the angle model, which has no --aim-error-px, --turn-speed or --tracking-lag");
        }

        if (o.AutoplayMissions != null && !o.AutoplayAll)
        {
            return Fail("--missions needs --autoplay-all (--autoplay plays the one --mission names)");
        }

        if (bot && (o.Script != null || o.Frames != null))
        {
            return Fail("--script and --frames cannot be used with the bot: it plays until the mission ends");
        }

        if (o.AutoplayAll && (o.Mission != null || o.Screenshot != null))
        {
            return Fail("--autoplay-all plays its own missions headless: --mission and --screenshot do not go with it");
        }

        if (o.Sample != null && (o.Mission != null || bot || o.FromNotification != null || o.DesktopReminders != null || o.AdFill != null || o.Stats))
        {
            return Fail("--sample starts a sample on its own: --mission, --autoplay, --autoplay-all, --from-notification, --desktop-reminders, --ad-fill and --stats do not go with it");
        }

        return new ParseResult(o, null);
    }

    private static ParseResult Fail(string message) => new(null, message);

    /// <summary>A value as typed, cut to <see cref="EchoLimit"/> characters so a huge one does not flood the terminal.</summary>
    internal static string Echo(string value) =>
        value.Length <= EchoLimit ? value : string.Create(CultureInfo.InvariantCulture, $"{value[..EchoLimit]}… ({value.Length} characters)");

    private static bool IsSwitch(string name) => name is "--headless" or "--check-content" or "--stats" or "--autoplay" or "--autoplay-all" or "--play-badly" or "--verbose";

    private static bool IsKnown(string name) => IsSwitch(name) || name is "--mission" or "--script" or "--screenshot"
        or "--frames" or "--data-dir" or "--seed" or "--check-image" or "--from-notification" or "--desktop-reminders"
        or "--ad-fill" or "--aim-error" or "--aim-error-px" or "--reaction" or "--turn-speed" or "--tracking-lag" or "--missions" or "--bench-window"
        or "--sample" or "--record" or "--write-icon";

    private static string ValueName(string name) => name switch
    {
        "--mission" => "a mission number",
        "--bench-window" => "a number of frames",
        "--frames" => "a number of frames",
        "--seed" => "a number",
        "--data-dir" => "a directory",
        "--from-notification" => "a reminder id",
        "--desktop-reminders" => "on or off",
        "--ad-fill" => "all, none or a list of ad units",
        "--aim-error" => "degrees",
        "--aim-error-px" => "pixels",
        "--turn-speed" => "degrees a second",
        "--reaction" or "--tracking-lag" => "seconds",
        "--missions" => "a list of missions",
        "--sample" => "a sample's name (" + Tarnwick.Samples.SampleCatalog.NameList + ")",
        _ => "a file",
    };

    private static bool TryReal(string s, out double value) =>
        double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static bool TryMissionList(string s, out IReadOnlyList<int> missions)
    {
        var list = new List<int>();
        missions = list;
        foreach (var part in s.Split(','))
        {
            if (!TryInt(part.Trim(), out int m) || m < 0 || m > 42 || list.Contains(m))
            {
                return false;
            }

            list.Add(m);
        }

        return list.Count > 0;
    }

    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
