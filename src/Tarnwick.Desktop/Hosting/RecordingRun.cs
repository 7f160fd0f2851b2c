using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Desktop.Hosting;

/// <summary>--record could not start its file: the run ends with one line saying so, before anything is played.</summary>
internal sealed class RecordingUnavailableException(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// The program's side of recording a play and playing one back: the recorder started before the first
/// scene loads and finished as the run ends, and a recording's start read before the game is set up.
/// </summary>
internal static class RecordingRun
{
    /// <summary>The start a scenario file records (null for a hand-written one); the file was checked before.</summary>
    public static RecordedStart? ReadStart(string path, out string? problem)
    {
        problem = null;
        if (SafeFile.Read(path, App.ScriptMaxBytes, out byte[]? bytes, out _) != ReadOutcome.Read)
        {
            return null;
        }

        return RecordedStart.Read(path, System.Text.Encoding.UTF8.GetString(bytes!), out problem);
    }

    /// <summary>Why a data directory typed for a recording's playback cannot take it (it holds progress of its own); null when it can.</summary>
    public static string? ReplayFolderProblem(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed))
        {
            return null;
        }

        string progress = Path.Combine(typed, PreferenceLocation.FileName);
        return File.Exists(progress) || Directory.Exists(progress)
            ? $"a recorded play starts from its own progress: '{CommandLine.Echo(typed)}' already holds a {PreferenceLocation.FileName}, which it would replace (leave --data-dir out, or give an empty folder)"
            : null;
    }

    public static void TryDeleteFolder(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is no harm.
        }
    }

    /// <summary>
    /// With --record the play is written down from here, before the first scene loads: what it starts from,
    /// then every frame. A headless run is fed its input where the window's enters (a script's frame lines).
    /// </summary>
    public static void Start(EngineContext ctx, Options options, bool reportsChanges)
    {
        if (options.Record == null)
        {
            return;
        }

        try
        {
            ctx.SetService(PlayRecorder.Start(options.Record, RecordedStart.Of(ctx, options, reportsChanges), RecordedStart.SettingsOf(ctx)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordingUnavailableException($"--record: '{CommandLine.Echo(options.Record)}' cannot be written: {ex.Message}", ex);
        }

        if (options.Headless)
        {
            InputReplay.For(ctx);
        }
    }

    /// <summary>The recording ends with the checks of where the play ended; one line says where it is.</summary>
    public static void Finish(EngineContext ctx, TextWriter error)
    {
        if (ctx.GetService<PlayRecorder>() is not { } recorder)
        {
            return;
        }

        try
        {
            recorder.Finish(ctx);
            error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"note: the play ({recorder.Frames} frames) is recorded in '{recorder.FilePath}'; --script plays it back"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: --record: the end of the play could not be written to '{recorder.FilePath}': {ex.Message}");
        }
    }
}
