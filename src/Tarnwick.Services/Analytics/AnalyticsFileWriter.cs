using Tarnwick.Engine.Storage;
using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Tarnwick.Services.Threading;

namespace Tarnwick.Services.Analytics;

/// <summary>
/// Appends each event as one JSON line to <c>analytics.jsonl</c> on a worker of its own (a thread of its own
/// in the running game, the test's pump in a test), so taking an event costs the frame only making its line (into a line buffer the writer hands back once written, so it
/// makes no garbage) and a queue hand-over. A line looks like
/// <c>{"time":"2026-12-24T07:24:20.123Z","event":"level_fail","params":[{"name":"level_name","type":"string","value":"Tarnwick 5"},{"name":"hint_used","type":"int","value":1}]}</c>.
/// When the file would grow past <see cref="MaxBytes"/> it is renamed to <c>analytics.jsonl.1</c> (replacing the
/// older one) and a new file is begun. A failed write drops that event and reports once (through
/// <c>report</c>, which the host hands to the main thread) until a write works again.
/// </summary>
public sealed class AnalyticsFileWriter : IAnalyticsSink, IDisposable
{
    public const string FileName = "analytics.jsonl";

    public const string OldFileSuffix = ".1";

    /// <summary>The size at which the file is rotated.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Most events waiting for the disk; past it new events are dropped (a disk that hangs must not fill the memory).</summary>
    public const int MaxWaiting = 10_000;

    /// <summary>Line buffers made with the writer; more are made only while that many events wait.</summary>
    public const int KeptLines = 32;

    /// <summary>A line buffer grown past this (an event with a long text) is let go once written instead of kept.</summary>
    private const int KeptLineBytes = 4096;

    private readonly ConcurrentQueue<PendingLine> _queue = new();
    private readonly ConcurrentQueue<PendingLine> _freeLines = new();
    private readonly Action<string> _report;
    private readonly IServiceWorker _worker;
    private readonly Utf8JsonWriter _json = new(Stream.Null, new JsonWriterOptions { Indented = false });
    private FileStream? _stream;
    private int _overflowReported;
    private volatile bool _stopping;
    private bool _failing;
    private long _written;
    private long _dropped;
    private long _pending;

    /// <param name="dataDir">The data directory the file lives in.</param>
    /// <param name="report">Takes a message about a failed write (called on the writer's thread, or on the sender's when the queue is full).</param>
    /// <param name="scheduler">Gives the writer its worker.</param>
    public AnalyticsFileWriter(string dataDir, Action<string> report, IServiceScheduler scheduler)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(scheduler);
        FilePath = Path.Combine(Path.GetFullPath(dataDir), FileName);
        OldFilePath = FilePath + OldFileSuffix;
        _report = report;
        for (int i = 0; i < KeptLines; i++)
        {
            _freeLines.Enqueue(new PendingLine());
        }

        _worker = scheduler.Start(new ServiceWork("analytics writer", WriteWaiting) { Stopped = CloseStream });
    }

    public string FilePath { get; }

    public string OldFilePath { get; }

    /// <summary>Events written to the file so far.</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <summary>Events dropped because the file could not be written.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Makes the event's line at once (the event is the client's record, filled again later), then hands it to the writer's thread. Called on one thread at a time.</summary>
    public void Enqueue(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_stopping)
        {
            return;
        }

        if (Interlocked.Increment(ref _pending) > MaxWaiting)
        {
            Interlocked.Decrement(ref _pending);
            Interlocked.Increment(ref _dropped);
            if (Interlocked.Exchange(ref _overflowReported, 1) == 0)
            {
                _report($"Analytics events are arriving faster than '{FilePath}' can take them; events past {MaxWaiting} waiting are dropped.");
            }

            return;
        }

        if (!_freeLines.TryDequeue(out var line))
        {
            line = new PendingLine();
        }

        line.Fill(e, _json);
        _queue.Enqueue(line);
        _worker.Wake();
    }

    /// <summary>Waits until every event handed over so far is written or dropped (tests, benchmarks, the end of a run).</summary>
    public bool Flush(TimeSpan timeout) => _worker.CatchUp(timeout);

    public void Dispose()
    {
        if (_stopping)
        {
            return;
        }

        Flush(TimeSpan.FromSeconds(2));
        _stopping = true;
        _worker.Dispose(); // what is still waiting is written first; then the file is closed
        _json.Dispose();
    }

    /// <summary>One event as its line (without the line break), in UTF-8.</summary>
    public static void Format(AnalyticsEvent e, IBufferWriter<byte> into)
    {
        ArgumentNullException.ThrowIfNull(e);
        using var json = new Utf8JsonWriter(into, new JsonWriterOptions { Indented = false });
        Format(e, json);
    }

    /// <summary>One event as its line through <paramref name="json"/> (set to its buffer), flushed; makes no garbage.</summary>
    private static void Format(AnalyticsEvent e, Utf8JsonWriter json)
    {
        Span<byte> time = stackalloc byte[32];
        e.Utc.UtcDateTime.TryFormat(time, out int timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteString("time", time[..timeLength]);
        json.WriteString("event", e.Name);
        json.WriteStartArray("params");
        var parameters = e.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            json.WriteStartObject();
            json.WriteString("name", p.Name);
            if (p.Kind == AnalyticsValueKind.Integer)
            {
                json.WriteString("type", "int");
                json.WriteNumber("value", p.Number);
            }
            else
            {
                json.WriteString("type", "string");
                json.WriteString("value", p.Text);
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>One run of the worker: every line waiting, written and flushed to the file.</summary>
    private void WriteWaiting()
    {
        int batch = 0;
        while (_queue.TryDequeue(out var line))
        {
            Write(line, batch++ == 0);
            if (line.Bytes.Capacity <= KeptLineBytes)
            {
                _freeLines.Enqueue(line);
            }
        }

        FlushStream();
        Interlocked.Add(ref _pending, -batch); // written through to the file (or dropped) only now
    }

    private void Write(PendingLine line, bool firstOfBatch)
    {
        var bytes = line.Bytes;
        try
        {
            if (firstOfBatch && _stream != null && !File.Exists(FilePath))
            {
                CloseStream(); // moved or removed from outside: begin a new file
            }

            if (_stream != null && _stream.Length > 0 && _stream.Length + bytes.WrittenCount > MaxBytes)
            {
                CloseStream();
                File.Move(FilePath, OldFilePath, overwrite: true);
            }

            if (_stream == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                _stream = OpenForAppending(FilePath);
                if (_stream.Length > 0 && _stream.Length + bytes.WrittenCount > MaxBytes)
                {
                    CloseStream();
                    File.Move(FilePath, OldFilePath, overwrite: true);
                    _stream = OpenForAppending(FilePath);
                }
            }

            _stream.Write(bytes.WrittenSpan);
            Interlocked.Increment(ref _written);
            if (_failing)
            {
                _failing = false;
                _report($"Analytics events are written to '{FilePath}' again ({Dropped} were dropped while it could not be written).");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            CloseStream();
            Interlocked.Increment(ref _dropped);
            if (!_failing)
            {
                _failing = true;
                _report($"The analytics event \"{line.Name}\" could not be written to '{FilePath}' and was dropped: {ex.Message} Later events are dropped the same way until the file can be written.");
            }
        }
    }

    /// <summary>
    /// Opens the file to append to without following a link (a link, a named pipe or a device there is
    /// refused, never written through or waited on). A last line cut short (by a kill or a full disk) is
    /// ended first, so the next event starts a line of its own instead of being lost with it.
    /// </summary>
    private static FileStream OpenForAppending(string path)
    {
        var handle = SafeFile.OpenWritableNoFollow(path, append: true);
        try
        {
            long length = RandomAccess.GetLength(handle);
            if (length > 0)
            {
                Span<byte> last = stackalloc byte[1];
                if (RandomAccess.Read(handle, last, length - 1) == 1 && last[0] != (byte)'\n')
                {
                    RandomAccess.Write(handle, "\n"u8, length);
                }
            }

            var stream = new FileStream(handle, FileAccess.Write, 64 * 1024);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private void FlushStream()
    {
        try
        {
            _stream?.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CloseStream();
            if (!_failing)
            {
                _failing = true;
                _report($"Analytics events could not be written to '{FilePath}': {ex.Message} Events are dropped until the file can be written.");
            }
        }
    }

    private void CloseStream()
    {
        var s = _stream;
        _stream = null;
        try
        {
            s?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // What it could not write is reported by the write that follows.
        }
    }

    /// <summary>One event's line on its way to the file, with its name (for the message when it cannot be written).</summary>
    private sealed class PendingLine
    {
        public ArrayBufferWriter<byte> Bytes { get; } = new(512);

        public string Name { get; private set; } = string.Empty;

        public void Fill(AnalyticsEvent e, Utf8JsonWriter json)
        {
            Name = e.Name;
            Bytes.ResetWrittenCount();
            json.Reset(Bytes);
            Format(e, json);

            Bytes.GetSpan(1)[0] = (byte)'\n';
            Bytes.Advance(1);
        }
    }
}
