using System.Globalization;
using System.Text;
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Services.Ads;
using Tarnwick.Shooter;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// <c>--record FILE</c>: writes a play down as a scenario that <c>--script FILE</c> plays back to the same
/// end. The file begins with what the play starts from (<c>recorded</c> lines: the seed, the mission, the
/// ad fill, the progress; <c>setting</c> lines), then has one <c>frame</c> line a frame (its length and the
/// device readings, see <see cref="DeviceLine"/>), taken where the desktop's input enters the game, and
/// ends with checks of where the play ended: the scene, the progress, the mission's result, the player's
/// health, position and view, each enemy's health and position. Frames are written as they come (a crash
/// leaves the play up to its last second) from buffers made once: a frame costs no garbage.
/// </summary>
internal sealed class PlayRecorder : IDisposable
{
    public const string HeaderCommand = "recorded";

    /// <summary>How far a replayed number may stray from the recorded one (positions in units, angles in degrees, health).</summary>
    public const double Tolerance = 1e-3;

    /// <summary>Frames between two hand-overs of the written frames to the system.</summary>
    public const int FlushEvery = 60;

    private readonly FileStream _file;
    private readonly DeviceState _before = new();
    private readonly char[] _chars = new char[DeviceLine.MaxChars];
    private readonly byte[] _bytes = new byte[(DeviceLine.MaxChars * 3) + 1];
    private bool _first = true;
    private bool _finished;

    private PlayRecorder(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    public int Frames { get; private set; }

    /// <summary>Starts the file at <paramref name="path"/> (replacing one that is there) with what the play starts from.</summary>
    public static PlayRecorder Start(string path, RecordedStart start, IReadOnlyList<(string Name, string Value)> settings)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(settings);
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new IOException($"'{path}' is a folder");
        }

        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 64 * 1024);
        var recorder = new PlayRecorder(file, full);
        recorder.WriteText(Header(start, settings));
        return recorder;
    }

    /// <summary>The lines before the frames.</summary>
    internal static string Header(RecordedStart start, IReadOnlyList<(string Name, string Value)> settings)
    {
        var text = new StringBuilder();
        var now = DateTime.UtcNow;
        text.Append(CultureInfo.InvariantCulture, $"# A play of {Hosting.GameVersion.Line}, recorded {now:yyyy-MM-dd HH:mm:ss}Z with --record.\n");
        text.Append("# --script FILE (add --headless for no window) plays it back from the same start to the same end.\n");
        string mission = start.Mission is int m ? m.ToString(CultureInfo.InvariantCulture) : "menu";
        var units = start.AdFill;
        string fill = units.Count == 0 ? "none" : units.Count == AdStandIns.AllUnits.Count ? "all" : string.Join(',', units.Select(AdNames.Of));
        text.Append(CultureInfo.InvariantCulture, $"{HeaderCommand} version={Hosting.GameVersion.Text} seed={start.Seed} mission={mission} ad-fill={fill} button-changes={(start.ReportsChanges ? 1 : 0)}\n");
        var keys = new List<string>(start.Progress.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var v = start.Progress[key];
            text.Append(CultureInfo.InvariantCulture, $"{HeaderCommand} {(v.IsFloat ? "pref-float" : "pref")} {Quote(key)} {v}\n");
        }

        foreach (var (name, value) in settings)
        {
            text.Append(CultureInfo.InvariantCulture, $"setting {name} {value}\n");
        }

        return text.ToString();
    }

    /// <summary>Writes one frame: its length and the readings the game is about to be fed.</summary>
    public void Frame(double dt, DeviceState d)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (_finished)
        {
            return;
        }

        int n = DeviceLine.Format(dt, d, _before, _first, _chars);
        _first = false;
        CopyHeld(d, _before);
        int bytes = Encoding.UTF8.GetBytes(_chars.AsSpan(0, n), _bytes);
        _file.Write(_bytes, 0, bytes);
        Frames++;
        if (Frames % FlushEvery == 0)
        {
            _file.Flush(); // a game killed outright still leaves the play up to the last second or so
        }
    }

    /// <summary>Writes the checks of where the play ended and closes the file.</summary>
    public void Finish(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (_finished)
        {
            return;
        }

        _finished = true;
        WriteText(Ending(ctx));
        _file.Flush(flushToDisk: true);
        _file.Dispose();
    }

    /// <summary>The checks of the end of the play: the scene, the progress, the mission, the player and the enemies.</summary>
    internal static string Ending(EngineContext ctx)
    {
        var text = new StringBuilder("# Where the play ended.\n");
        text.Append(CultureInfo.InvariantCulture, $"expect scene {Quote(ctx.Scenes.Active.Name)}\n");
        var prefs = ctx.Prefs.Snapshot();
        var keys = new List<string>(prefs.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var v = prefs[key];
            if (v.IsFloat)
            {
                Between(text, $"pref-float {Quote(key)}", v.Float, exact: false, prefFloat: true);
            }
            else
            {
                text.Append(CultureInfo.InvariantCulture, $"expect pref {Quote(key)} {v.Int}\n");
            }
        }

        if (GameManager.instance is { IsAlive: true } game)
        {
            text.Append(CultureInfo.InvariantCulture, $"expect field GameManager.lvlComplete {Word(game.lvlComplete)}\n");
            text.Append(CultureInfo.InvariantCulture, $"expect field GameManager.levelfailBool {Word(game.levelfailBool)}\n");
            text.Append(CultureInfo.InvariantCulture, $"expect field GameManager.gameStarted {Word(game.gameStarted)}\n");
            text.Append(CultureInfo.InvariantCulture, $"expect field GameManager.m_EarnedCoins {game.m_EarnedCoins}\n");
            text.Append(CultureInfo.InvariantCulture, $"expect field GameManager.shootedBullet {game.shootedBullet}\n");
            Between(text, "GameManager.health", game.health);
            for (int i = 0; i < game.enemies.Count; i++)
            {
                var enemy = game.enemies[i];
                if (enemy == null || !enemy.IsAlive)
                {
                    continue;
                }

                string at = string.Create(CultureInfo.InvariantCulture, $"GameManager.enemies[{i}]");
                Between(text, at + ".health", enemy.health);
                var p = enemy.Transform.Position;
                Between(text, at + ".Transform.Position.X", p.X);
                Between(text, at + ".Transform.Position.Y", p.Y);
                Between(text, at + ".Transform.Position.Z", p.Z);
            }
        }

        if (LevelManager.instance is { IsAlive: true } level)
        {
            text.Append(CultureInfo.InvariantCulture, $"expect field LevelManager.numOfTargetyObj {level.numOfTargetyObj}\n");
        }

        if (ctx.Objects.FindObjectOfType<FpsCamera>() is { } view)
        {
            Between(text, "FpsCamera.Yaw", view.Yaw);
            Between(text, "FpsCamera.Pitch", view.Pitch);
            var p = view.Transform.Position;
            Between(text, "FpsCamera.Transform.Position.X", p.X);
            Between(text, "FpsCamera.Transform.Position.Y", p.Y);
            Between(text, "FpsCamera.Transform.Position.Z", p.Z);
        }

        return text.ToString();
    }

    private static void Between(StringBuilder text, string what, double value, bool exact = false, bool prefFloat = false)
    {
        double slack = exact ? 0 : Tolerance;
        string low = (value - slack).ToString("R", CultureInfo.InvariantCulture);
        string high = (value + slack).ToString("R", CultureInfo.InvariantCulture);
        text.Append(prefFloat ? $"expect {what} {value.ToString("R", CultureInfo.InvariantCulture)}\n" : $"expect between {what} {low} {high}\n");
    }

    private static string Word(bool b) => b ? "true" : "false";

    private static string Quote(string word) =>
        word.Length > 0 && !word.AsSpan().ContainsAny(" \t\"#") ? word : "\"" + word.Replace("\"", "'", StringComparison.Ordinal) + "\"";

    private void WriteText(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        _file.Write(bytes);
        _file.Flush();
    }

    private static void CopyHeld(DeviceState from, DeviceState to)
    {
        to.ScreenWidth = from.ScreenWidth;
        to.ScreenHeight = from.ScreenHeight;
        to.Focused = from.Focused;
        to.MousePosition = from.MousePosition;
        to.LeftDown = from.LeftDown;
        to.RightDown = from.RightDown;
        from.Keys.AsSpan().CopyTo(to.Keys);
        from.OtherMouseDown.AsSpan().CopyTo(to.OtherMouseDown);
        to.KeyHorizontal = from.KeyHorizontal;
        to.KeyVertical = from.KeyVertical;
        to.PadAvailable = from.PadAvailable;
        to.PadLeftX = from.PadLeftX;
        to.PadLeftY = from.PadLeftY;
        to.PadRightX = from.PadRightX;
        to.PadRightY = from.PadRightY;
        to.PadLeftTrigger = from.PadLeftTrigger;
        to.PadRightTrigger = from.PadRightTrigger;
        from.PadButtons.AsSpan().CopyTo(to.PadButtons);
    }

    public void Dispose()
    {
        if (!_finished)
        {
            _finished = true;
            _file.Dispose();
        }
    }
}
