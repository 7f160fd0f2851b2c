/*
 * Checks the analytics event log against real files in a temporary folder: AnalyticsFileWriter
 * appends events as JSON lines, and AnalyticsSummary reads them back and counts them. Event and
 * Fail build events with one fixed time; a test hands them over with Enqueue, and they reach the
 * disk when it pumps the manual scheduler, save in the allocation test, which uses a real thread
 * and Flush. Line formats an event with the writer's own formatter, so expected lines follow the
 * real format. Messages from the writer gather in _reports. xUnit makes a new instance for each
 * test case, so folder, reports and sequence number start anew.
 */
using System.Text;
using Tarnwick.Services.Analytics;
using Tarnwick.Services.Threading;

namespace Tarnwick.Game.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// Fixed, so whole lines can be compared as text; the 123 ms must come out as ".123Z".
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 24, 7, 24, 20, 123, TimeSpan.Zero);

    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-analytics-").FullName;
    private readonly List<string> _reports = new();

    /// <summary>The writer's worker: it writes when the test pumps it, on the test's thread.</summary>
    private readonly ManualServiceScheduler _workers = new();
    /// <summary>
    /// Raised before use, so the first event gets 1. It does not appear in the written line, so
    /// events that differ only in it have lines of equal length.
    /// </summary>
    private long _seq;

    /// <summary>
    /// Runs after the test method has returned, when writers declared with using are already
    /// disposed. Recursive, because the tests leave files and links behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private AnalyticsEvent Event(string name, params AnalyticsParameter[] parameters) => new(++_seq, At, name, parameters);

    /// <summary>
    /// Only the mission varies: Fail(5) has the level name "Tarnwick 5". Equal missions give equal
    /// lines, which the rotation test needs for its arithmetic.
    /// </summary>
    private AnalyticsEvent Fail(int mission) => Event("level_fail",
        AnalyticsParameter.Of("level_name", "Tarnwick " + mission), AnalyticsParameter.Of("number_of_attempts", 1L),
        AnalyticsParameter.Of("elapsed_time_sec", 1L), AnalyticsParameter.Of("hint_used", 1L));

    [Fact]
    public void Event_IsOneJsonLine_WithUtcTime_Name_AndTypedParametersInOrder()
    {
        using (var writer = new AnalyticsFileWriter(_dir, _reports.Add, _workers))
        {
            writer.Enqueue(Fail(5));
            writer.Enqueue(Event("ad_reward_impression", AnalyticsParameter.Of("ad_unit_id", "rewarded \"main\"\n")));
            Assert.False(File.Exists(writer.FilePath)); // taking an event only hands it over
            _workers.Pump();
        }

        Assert.Equal(
            [
                """{"time":"2026-12-24T07:24:20.123Z","event":"level_fail","params":[{"name":"level_name","type":"string","value":"Tarnwick 5"},{"name":"number_of_attempts","type":"int","value":1},{"name":"elapsed_time_sec","type":"int","value":1},{"name":"hint_used","type":"int","value":1}]}""",
                """{"time":"2026-12-24T07:24:20.123Z","event":"ad_reward_impression","params":[{"name":"ad_unit_id","type":"string","value":"rewarded \u0022main\u0022\n"}]}""",
            ],
            File.ReadAllLines(Path.Combine(_dir, AnalyticsFileWriter.FileName)));
        Assert.Empty(_reports);
    }

    /// <summary>
    /// Takes 20 events to warm up, 600 while counting allocations and 20 more at the end, 640 lines
    /// in all. Only the first and last batches note their expected lines, because formatting those
    /// allocates.
    /// </summary>
    [Fact]
    public void EventsTakenInPlay_MakeNoGarbage_AndTheFileGetsTheirLinesByteForByte()
    {
        var clock = new Tarnwick.Services.Time.ManualWallClock(At);
        var queue = new Tarnwick.Engine.EngineContext(null, 1).MainThread;
        var expected = new List<string>();
        long allocated;
        using (var writer = new AnalyticsFileWriter(_dir, _reports.Add, new ServiceThreads())) // its own thread: only the game's side is counted here
        {
            var client = new AnalyticsClient(clock, queue, writer);
            // Logs 20 events and then waits until the writer has flushed them, so no more than one
            // batch is ever waiting and the room made by the first batch is enough for the later
            // ones.
            void Batch(int mission, bool note)
            {
                for (int i = 0; i < 20; i++)
                {
                    // A span of parameters and constant strings, as an array or a built string for
                    // each event would count as garbage. The quotes and the é make every second
                    // line need escaping or bytes beyond ASCII.
                    ReadOnlySpan<AnalyticsParameter> parameters =
                    [
                        AnalyticsParameter.Of("level_name", i % 2 == 0 ? "Tarnwick 5" : "Tarnwick \"6\" é"),
                        AnalyticsParameter.Of("number_of_attempts", mission + i), AnalyticsParameter.Of("hint_used", 1L),
                    ];
                    client.LogEvent("level_fail", parameters);
                    if (note)
                    {
                        // Noted at once, because the next event of the same name takes its place
                        // as the latest.
                        expected.Add(Line(client.Latest("level_fail")!));
                    }

                    // The half millisecond puts every second event between two whole milliseconds,
                    // so the expected and the written time must also agree on how the fraction is
                    // dropped.
                    clock.Advance(TimeSpan.FromMilliseconds(1234.5));
                }

                Assert.True(writer.Flush(TimeSpan.FromSeconds(5)));
            }

            Batch(0, note: true); // the line buffers and the queue's room made once
            // Counts this thread alone, so what the writer's thread allocates stays out. It must
            // be read after the warm-up batch, or the buffers made there would count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int b = 1; b <= 30; b++)
            {
                Batch(b * 100, note: false);
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Attempts run from 10000 to 10019 here, longer numbers than in the batches before.
            Batch(10_000, note: true);
        }

        Assert.True(allocated == 0, $"600 events taken allocated {allocated} B on the game's thread");
        string[] lines = File.ReadAllLines(Path.Combine(_dir, AnalyticsFileWriter.FileName));
        Assert.Equal(640, lines.Length);
        // The first 20 and the last 20 of the 640 lines, in the order the two noted batches were
        // logged.
        Assert.Equal(expected, [.. lines[..20], .. lines[^20..]]);
        // Line shares its formatter with the writer, so the comparison above would not notice a
        // changed format; this literal does. The first event has 0 attempts, from mission 0 plus
        // index 0.
        Assert.Equal("""{"time":"2026-12-24T07:24:20.123Z","event":"level_fail","params":[{"name":"level_name","type":"string","value":"Tarnwick 5"},{"name":"number_of_attempts","type":"int","value":0},{"name":"hint_used","type":"int","value":1}]}""", lines[0]);
        Assert.Empty(_reports);
    }

    /// <summary>
    /// Writes enough equal lines to fill the file twice and leave ten over, so the file is rotated
    /// twice and the second rotation has to replace the old file made by the first.
    /// </summary>
    [Fact]
    public void FileReachingOneMegabyte_IsRotated_KeepingOneOldFile()
    {
        using var writer = new AnalyticsFileWriter(_dir, _reports.Add, _workers);
        // Measured in bytes, as the limit is, and not in characters.
        int lineLength = Encoding.UTF8.GetByteCount(Line(Fail(3))) + 1; // with its line break
        // Whole lines only: the division drops the part of a line that would go past the limit.
        int perFile = (int)(AnalyticsFileWriter.MaxBytes / lineLength);
        for (int i = 0; i < (perFile * 2) + 10; i++)
        {
            writer.Enqueue(Fail(3));
        }

        _workers.Pump();

        var live = new FileInfo(writer.FilePath);
        var old = new FileInfo(writer.OldFilePath);
        Assert.True(old.Exists);
        // A full file ends less than one line short of the limit, since one more line would have
        // passed it.
        Assert.InRange(old.Length, AnalyticsFileWriter.MaxBytes - lineLength, AnalyticsFileWriter.MaxBytes);
        Assert.Equal(10L * lineLength, live.Length);
        // The live file and one old file; the lines of the first full file are gone.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
        Assert.Empty(_reports);
    }

    /// <summary>
    /// A regular file stands where the data folder should be, so nothing can be created below it,
    /// whatever rights the account has. Both dropped events share one report, and a second report
    /// comes once writing succeeds.
    /// </summary>
    [Fact]
    public void UnwritableFile_DropsTheEvents_WithOneMessage_AndSaysWhenWritingWorksAgain()
    {
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using (var writer = new AnalyticsFileWriter(blocked, _reports.Add, _workers))
        {
            writer.Enqueue(Fail(3));
            writer.Enqueue(Fail(4));
            _workers.Pump();
            Assert.Equal(2, writer.Dropped);
            string report = Assert.Single(_reports);
            Assert.StartsWith($"The analytics event \"level_fail\" could not be written to '{Path.Combine(blocked, AnalyticsFileWriter.FileName)}' and was dropped: ", report, StringComparison.Ordinal);

            // With the obstacle gone, the same writer makes the folder and the file at its next
            // pump; it does not have to be made anew.
            File.Delete(blocked);
            writer.Enqueue(Fail(5));
            _workers.Pump();
            Assert.Equal(1, writer.Written);
        }

        Assert.Equal(2, _reports.Count);
        Assert.Contains("again (2 were dropped", _reports[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Opening a pipe that nobody writes to blocks, and /dev/zero never ends, so both the summary
    /// and the writer must look at the kind of file before they use it. Each runs under a time
    /// limit, so a block fails the test.
    /// </summary>
    [Theory]
    [InlineData("mkfifo", "a named pipe (FIFO), not a regular file")]
    [InlineData("/dev/zero", "a character device, not a regular file")]
    public void SpecialFileInPlaceOfTheEventFile_IsNeverWaitedOn_NeitherByTheWriterNorTheSummary(string what, string why)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), DataFileImpostor.LinuxOnly);

        DataFileImpostor.Make(what, Path.Combine(_dir, AnalyticsFileWriter.FileName));

        // The summary goes by what the link leads to, so for /dev/zero it names the character
        // device, where the writer names the link.
        string shown = DataFileImpostor.WithoutHanging(() => AnalyticsSummary.OfDataDir(_dir).Render(), "the summary");
        Assert.Contains($"was not read: it is {why}.", shown, StringComparison.Ordinal);
        Assert.Contains("No analytics events could be read.", shown, StringComparison.Ordinal);

        using var writer = new AnalyticsFileWriter(_dir, _reports.Add, _workers);
        writer.Enqueue(Fail(3));
        DataFileImpostor.WithoutHanging(_workers.Pump, "the writer");
        Assert.Equal(1, writer.Dropped);
        // The writer never follows the link to see what it leads to.
        Assert.Contains(what == "mkfifo" ? why : "a symbolic link, not a regular file", Assert.Single(_reports), StringComparison.Ordinal);
    }

    /// <summary>
    /// The event file's name is a link to another file. The writer must drop the events, with one
    /// report for both, and leave the link's target as it was.
    /// </summary>
    [Fact]
    public void ALinkInPlaceOfTheEventFile_IsNeverWrittenThrough()
    {
        string target = Path.Combine(_dir, "someone-elses.txt");
        File.WriteAllText(target, "keep\n");
        DataFileImpostor.Link(Path.Combine(_dir, AnalyticsFileWriter.FileName), target);

        using (var writer = new AnalyticsFileWriter(_dir, _reports.Add, _workers))
        {
            writer.Enqueue(Fail(3));
            writer.Enqueue(Fail(4));
            _workers.Pump();
            Assert.Equal(2, writer.Dropped);
        }

        Assert.Equal("keep\n", File.ReadAllText(target));
        Assert.Contains("is a symbolic link, not a regular file", Assert.Single(_reports), StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts from a log whose last line has no line break. Were the new event simply appended, it
    /// would join the torn piece and both would be lost as one damaged line.
    /// </summary>
    [Fact]
    public void ALastLineCutShort_IsEnded_SoTheNextEventKeepsALineOfItsOwn()
    {
        string path = Path.Combine(_dir, AnalyticsFileWriter.FileName);
        // Forty characters reach as far as {"time":"2026-12-24T07:24:20.123Z","even, which is not
        // complete JSON.
        string torn = Line(Fail(3))[..40];
        File.WriteAllText(path, Line(Fail(3)) + "\n" + torn);

        using (var writer = new AnalyticsFileWriter(_dir, _reports.Add, _workers))
        {
            writer.Enqueue(Fail(4));
            _workers.Pump();
        }

        Assert.Equal([Line(Fail(3)), torn, Line(Fail(4))], File.ReadAllLines(path));
        var summary = AnalyticsSummary.OfDataDir(_dir);
        Assert.Equal(2, summary.Events);
        // Lines are numbered from 1; the torn one is the second.
        Assert.Equal(["analytics.jsonl line 2"], summary.DamagedAt);
    }

    public static TheoryData<string, byte[]> UndecodableLines => new()
    {
        { "invalid UTF-8 in the event name", [.. "{\"event\":\"level"u8, 0xFF, .. "\"}"u8] },
        { "a lone surrogate in the event name", "{\"event\":\"\\ud800\"}"u8.ToArray() },
        { "a lone surrogate in a level name", "{\"event\":\"level_fail\",\"params\":[{\"name\":\"level_name\",\"value\":\"\\udc00\"}]}"u8.ToArray() },
        { "invalid UTF-8 outside any text", [.. "{\"event\":\"x\"} "u8, 0xC3] },
    };

    [Theory]
    [MemberData(nameof(UndecodableLines))]
    public void Summary_CountsAnUndecodableLineAsDamaged_WithItsNumber_AndGoesOn(string what, byte[] line)
    {
        byte[] good = Encoding.UTF8.GetBytes(Line(Fail(3)) + "\n");
        // The damaged line lies between two good ones, so a count of 2 shows that reading went on
        // after it.
        File.WriteAllBytes(Path.Combine(_dir, AnalyticsFileWriter.FileName), [.. good, .. line, (byte)'\n', .. good]);

        var summary = AnalyticsSummary.OfDataDir(_dir);

        Assert.Equal(2, summary.Events);
        Assert.Equal(["analytics.jsonl line 2"], summary.DamagedAt);
        Assert.Contains("1 damaged line(s) (cut short, or not events) were left out: analytics.jsonl line 2.", summary.Render(), StringComparison.Ordinal);
        Assert.Empty(summary.Unreadable);
        // The label only names the case in the test output.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Summary_CountsEventsByName_AndMissionsWonAndFailed_LeavingDamagedLinesOut()
    {
        string text = string.Join("\n",
            Line(Event("level_success", AnalyticsParameter.Of("level_name", "Tarnwick 3"))),
            Line(Event("level_success", AnalyticsParameter.Of("level_name", "Tarnwick 3"))),
            Line(Fail(3)),
            Line(Fail(12)),
            "{\"time\":\"2026-12-24T07:30:00.000Z\",\"event\":\"level_fa",
            "not json at all",
            string.Empty,
            Line(Event("ad_reward_impression", AnalyticsParameter.Of("ad_unit_id", "rewarded_main")))) + "\n";
        File.WriteAllText(Path.Combine(_dir, AnalyticsFileWriter.FileName + AnalyticsFileWriter.OldFileSuffix), Line(Fail(12)) + "\n");
        File.WriteAllText(Path.Combine(_dir, AnalyticsFileWriter.FileName), text);

        var summary = AnalyticsSummary.OfDataDir(_dir);

        Assert.Equal(6, summary.Events);
        Assert.Equal(new Dictionary<string, int> { ["ad_reward_impression"] = 1, ["level_fail"] = 3, ["level_success"] = 2 }, summary.ByName);
        // Each pair is (won, failed), keyed by the number in the level name. Mission 12 failed
        // once in each file, which gives (0, 2).
        Assert.Equal(new Dictionary<int, (int, int)> { [3] = (2, 1), [12] = (0, 2) }, summary.Missions);
        Assert.Equal(2, summary.DamagedLines);
        Assert.Equal("analytics.jsonl line 5", summary.FirstDamaged);
        string shown = summary.Render();
        Assert.Contains("2 damaged line(s) (cut short, or not events) were left out: analytics.jsonl line 5, analytics.jsonl line 6.", shown, StringComparison.Ordinal);
        // The same figures as a row of the report: mission, won, failed.
        Assert.Contains("       12        0        2", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void Summary_WithoutAFile_SaysThereAreNoEventsYet() =>
        Assert.StartsWith("No analytics events yet", AnalyticsSummary.OfDataDir(_dir).Render(), StringComparison.Ordinal);

    /// <summary>
    /// Returns the line without its line break, so callers that write files add "\n" themselves.
    /// </summary>
    private static string Line(AnalyticsEvent e)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        AnalyticsFileWriter.Format(e, buffer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
