using System.Globalization;
using System.Text;
using System.Text.Json;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Services.Analytics;

/// <summary>
/// What the event file holds, counted: events by name, and missions won ("level_success") and failed
/// ("level_fail") by the mission number in their level name ("Tarnwick 5" is mission 5). Lines that are not
/// events are counted apart, never guessed at.
/// </summary>
public sealed class AnalyticsSummary
{
    public const string LevelNamePrefix = "Tarnwick ";

    /// <summary>
    /// Property names are kept as UTF-8 bytes so the reader can compare them with the input without
    /// making a string for each property.
    /// </summary>
    private static readonly byte[] EventKey = "event"u8.ToArray();
    private static readonly byte[] ParamsKey = "params"u8.ToArray();
    private static readonly byte[] NameKey = "name"u8.ToArray();
    private static readonly byte[] ValueKey = "value"u8.ToArray();
    private static readonly byte[] TimeKey = "time"u8.ToArray();

    /// <summary>The largest event file read (the live file is started anew at 1 MB).</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>What could not be read, one line each, for the report.</summary>
    public List<string> Unreadable { get; } = new();

    public SortedDictionary<string, int> ByName { get; } = new(StringComparer.Ordinal);

    /// <summary>Mission number → (won, failed).</summary>
    public SortedDictionary<int, (int Won, int Failed)> Missions { get; } = new();

    public int Events { get; private set; }

    public int DamagedLines { get; private set; }

    /// <summary>The first line number (in its file) that could not be read, for the report.</summary>
    public string? FirstDamaged => DamagedAt.Count > 0 ? DamagedAt[0] : null;

    /// <summary>Where the damaged lines are ("analytics.jsonl line 5"), the first <see cref="MaxDamagedListed"/> of them.</summary>
    public List<string> DamagedAt { get; } = new();

    /// <summary>How many damaged lines the report names one by one.</summary>
    public const int MaxDamagedListed = 20;

    public string? FirstTime { get; private set; }

    public string? LastTime { get; private set; }

    public List<string> FilesRead { get; } = new();

    /// <summary>Counts the kept older file (when there is one) and then the live file of <paramref name="dataDir"/>.</summary>
    public static AnalyticsSummary OfDataDir(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        var summary = new AnalyticsSummary();
        string live = Path.Combine(dataDir, AnalyticsFileWriter.FileName);
        foreach (var path in new[] { live + AnalyticsFileWriter.OldFileSuffix, live })
        {
            // Only a regular file of a sane size is read: a named pipe or a link to a device is named, not waited on.
            switch (SafeFile.Read(path, MaxFileBytes, out byte[]? bytes, out string? problem))
            {
                case ReadOutcome.Read:
                    summary.Add(path, bytes);
                    break;
                case ReadOutcome.Missing:
                    break;
                default:
                    summary.Unreadable.Add($"'{path}' was not read: {problem}.");
                    break;
            }
        }

        return summary;
    }

    /// <summary>Counts the lines of one file's bytes.</summary>
    public void Add(string fileName, ReadOnlySpan<byte> bytes)
    {
        FilesRead.Add(fileName);
        int lineNo = 0;
        while (bytes.Length > 0)
        {
            int nl = bytes.IndexOf((byte)'\n');
            var line = nl < 0 ? bytes : bytes[..nl];
            bytes = nl < 0 ? default : bytes[(nl + 1)..];
            lineNo++;
            if (line.Length > 0 && line[^1] == (byte)'\r')
            {
                line = line[..^1];
            }

            if (line.IsEmpty || line.IndexOfAnyExcept((byte)' ', (byte)'\t') < 0)
            {
                continue;
            }

            // A line cut short by a kill or a full disk, or bytes that are not text, is damage: counted and named, never the end of the count.
            if (!System.Text.Unicode.Utf8.IsValid(line) || !TryCount(line))
            {
                DamagedLines++;
                if (DamagedAt.Count < MaxDamagedListed)
                {
                    DamagedAt.Add(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(fileName)} line {lineNo}"));
                }
            }
        }
    }

    private bool TryCount(ReadOnlySpan<byte> line)
    {
        string? name = null;
        string? time = null;
        string? levelName = null;
        try
        {
            var r = new Utf8JsonReader(line);
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals(EventKey))
                {
                    r.Read();
                    name = r.TokenType == JsonTokenType.String ? r.GetString() : null;
                }
                else if (r.ValueTextEquals(TimeKey))
                {
                    r.Read();
                    time = r.TokenType == JsonTokenType.String ? r.GetString() : null;
                }
                else if (r.ValueTextEquals(ParamsKey))
                {
                    r.Read();
                    if (r.TokenType != JsonTokenType.StartArray)
                    {
                        r.Skip();
                        continue;
                    }

                    while (r.Read() && r.TokenType == JsonTokenType.StartObject)
                    {
                        bool isLevelName = false;
                        string? value = null;
                        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                        {
                            if (r.ValueTextEquals(NameKey))
                            {
                                r.Read();
                                isLevelName = r.TokenType == JsonTokenType.String && r.ValueTextEquals(AnalyticsNames.ParameterLevelName);
                            }
                            else if (r.ValueTextEquals(ValueKey))
                            {
                                r.Read();
                                value = r.TokenType == JsonTokenType.String ? r.GetString() : null;
                                if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                                {
                                    r.Skip();
                                }
                            }
                            else
                            {
                                r.Read();
                                r.Skip();
                            }
                        }

                        if (isLevelName)
                        {
                            levelName = value;
                        }
                    }
                }
                else
                {
                    r.Read();
                    r.Skip();
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return false; // not JSON, or a text that is none (half of a surrogate pair)
        }

        if (string.IsNullOrEmpty(name) || JsonText.HasLoneSurrogate(name))
        {
            return false;
        }

        Events++;
        ByName[name] = ByName.TryGetValue(name, out int n) ? n + 1 : 1;
        if (time != null)
        {
            FirstTime ??= time;
            LastTime = time;
        }

        bool won = name == "level_success";
        if ((won || name == "level_fail") && MissionOf(levelName) is int mission)
        {
            Missions.TryGetValue(mission, out var counts);
            Missions[mission] = won ? (counts.Won + 1, counts.Failed) : (counts.Won, counts.Failed + 1);
        }

        return true;
    }

    /// <summary>
    /// The number must follow the prefix directly and fill the rest: "Tarnwick 5" gives 5 and
    /// "Tarnwick -1" gives -1, while "Tarnwick 5b", a trailing space or a number too large for an
    /// int gives null.
    /// </summary>
    private static int? MissionOf(string? levelName) =>
        levelName != null && levelName.StartsWith(LevelNamePrefix, StringComparison.Ordinal)
            && int.TryParse(levelName.AsSpan(LevelNamePrefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : null;

    /// <summary>The summary as the player reads it.</summary>
    public string Render()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        foreach (var line in Unreadable)
        {
            sb.AppendLine(line);
        }

        if (FilesRead.Count == 0)
        {
            sb.AppendLine(Unreadable.Count == 0
                ? "No analytics events yet: there is no analytics.jsonl in the data directory."
                : "No analytics events could be read.");
            return sb.ToString();
        }

        string span = FirstTime != null ? $", from {FirstTime} to {LastTime} (UTC)" : string.Empty;
        sb.AppendLine(inv, $"Analytics: {Events} events in {string.Join(" and ", FilesRead.Select(Path.GetFileName))}{span}.");
        if (DamagedLines > 0)
        {
            string more = DamagedLines > DamagedAt.Count ? $" and {DamagedLines - DamagedAt.Count} more" : string.Empty;
            sb.AppendLine(inv, $"{DamagedLines} damaged line(s) (cut short, or not events) were left out: {string.Join(", ", DamagedAt)}{more}.");
        }

        sb.AppendLine();
        sb.AppendLine("Events by name:");
        if (ByName.Count == 0)
        {
            sb.AppendLine("  (none)");
        }

        int width = Math.Max(12, ByName.Keys.Select(k => k.Length).DefaultIfEmpty(0).Max());
        foreach (var (name, count) in ByName)
        {
            sb.AppendLine(inv, $"  {name.PadRight(width)}  {count,7}");
        }

        sb.AppendLine();
        sb.AppendLine("Missions won and failed, by mission number (the gun locker's opening also counts as a win of the stored mission):");
        if (Missions.Count == 0)
        {
            sb.AppendLine("  (none)");
        }
        else
        {
            sb.AppendLine("  mission      won   failed");
            foreach (var (mission, (won, failed)) in Missions)
            {
                sb.AppendLine(inv, $"  {mission,7}  {won,7}  {failed,7}");
            }
        }

        return sb.ToString();
    }
}
