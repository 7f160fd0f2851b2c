namespace Tarnwick.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One console line as the game wrote it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>
/// The game's console log: plain, warning and error lines, and a switch that silences it. Lines written
/// while it is on are kept (for checks) and passed to the host's sink.
/// </summary>
public sealed class ConsoleLog
{
    /// <summary>Room for the lines of a run's first minutes (the set-up's and the services' answers), so writing them grows nothing.</summary>
    private const int FirstRoom = 256;

    private readonly List<LogLine> _lines = new(FirstRoom);

    /// <summary>When false, lines are dropped. Once switched off, the game never switches it back.</summary>
    public bool Enabled { get; set; } = true;

    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>The host's output for written lines (the terminal, a test's capture).</summary>
    public Action<LogLine>? Sink { get; set; }

    /// <summary>Most lines kept in memory; older ones are dropped first.</summary>
    public int Capacity { get; set; } = 10_000;

    internal int Frame { get; set; }

    public void Write(LogLevel level, string text)
    {
        if (!Enabled)
        {
            return;
        }

        var line = new LogLine(level, text ?? string.Empty, Frame);
        if (_lines.Count >= Capacity)
        {
            _lines.RemoveRange(0, Math.Max(1, Capacity / 10));
        }

        _lines.Add(line);
        Sink?.Invoke(line);
    }

    public void Clear() => _lines.Clear();
}

/// <summary>Static façade over the current engine's console log.</summary>
public static class Log
{
    public static bool Enabled
    {
        get => EngineContext.Current.Log.Enabled;
        set => EngineContext.Current.Log.Enabled = value;
    }

    public static void Info(string text) => EngineContext.Current.Log.Write(LogLevel.Info, text);

    public static void Info(object? value) => EngineContext.Current.Log.Write(LogLevel.Info, value?.ToString() ?? "Null");

    public static void Warning(string text) => EngineContext.Current.Log.Write(LogLevel.Warning, text);

    public static void Error(string text) => EngineContext.Current.Log.Write(LogLevel.Error, text);
}

/// <summary>
/// Problems the player never sees (exceptions in components, content errors). Kept apart from the
/// console log, and never silenced by its switch.
/// </summary>
public static class Diagnostics
{
    public static void Report(string message) => EngineContext.Current.Diagnostics.Write(message);

    public static void Exception(Component c, string step, Exception ex)
    {
        string path = c.IsAttached ? c.GameObject.Path : "(detached)";
        EngineContext.Current.Diagnostics.Write($"{ex.GetType().Name} in {c.GetType().Name}.{step} on '{path}': {ex.Message}", ex);
    }
}

public readonly record struct DiagnosticLine(string Text, Exception? Exception, int Frame);

public sealed class DiagnosticLog
{
    private readonly List<DiagnosticLine> _lines = new();

    public IReadOnlyList<DiagnosticLine> Lines => _lines;

    public Action<DiagnosticLine>? Sink { get; set; }

    internal int Frame { get; set; }

    public void Write(string text, Exception? ex = null)
    {
        var line = new DiagnosticLine(text, ex, Frame);
        if (_lines.Count >= 10_000)
        {
            _lines.RemoveRange(0, 1000);
        }

        _lines.Add(line);
        Sink?.Invoke(line);
    }

    public void Clear() => _lines.Clear();
}
