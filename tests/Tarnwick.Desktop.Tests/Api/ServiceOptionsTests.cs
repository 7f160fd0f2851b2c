/*
 * Checks the options for reminders and statistics in two ways: as values returned by
 * CommandLine.Parse, and as a whole --stats run through App.Run. The parsing cases split one
 * string on spaces, so an argument in them cannot itself contain a space. The --stats tests put
 * something at the analytics file's path in a temporary directory before the run, and Dispose
 * deletes that directory. xUnit builds a new instance for each case, so cases do not see each
 * other's files.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Services.Analytics;

namespace Tarnwick.Desktop.Tests.Api;

public sealed class ServiceOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-stats-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A null expectation means the option was not given, which is kept apart from a value: no
    /// --desktop-reminders gives null, while "off" gives false.
    /// </summary>
    [Theory]
    [InlineData("--from-notification 3", 3, null)]
    [InlineData("--desktop-reminders on", null, true)]
    [InlineData("--desktop-reminders=off --from-notification=8", 8, false)]
    public void ServiceOptions_AreRead(string line, int? from, bool? desktop)
    {
        var parsed = CommandLine.Parse(line.Split(' '));
        // Checked first because Options is dereferenced below; a failed parse then shows its own
        // error text.
        Assert.True(parsed.Ok, parsed.Error);
        Assert.Equal(from, parsed.Options!.FromNotification);
        Assert.Equal(desktop, parsed.Options.DesktopReminders);
    }

    [Theory]
    [InlineData("--from-notification 0", "--from-notification expects a reminder id of 1 or more, got '0'")]
    [InlineData("--from-notification x", "--from-notification expects a reminder id of 1 or more, got 'x'")]
    [InlineData("--desktop-reminders yes", "--desktop-reminders expects on or off, got 'yes'")]
    [InlineData("--stats=1", "--stats takes no value")]
    public void BadServiceOptions_SayWhatIsWrong(string line, string error) =>
        Assert.Equal(error, CommandLine.Parse(line.Split(' ')).Error);

    [Fact]
    public void Stats_PrintsTheSummaryOfTheDataDirectorysEvents_AndExitsZero()
    {
        File.WriteAllText(Path.Combine(_dir, AnalyticsFileWriter.FileName),
            """
            {"time":"2026-12-24T07:00:00.000Z","event":"level_success","params":[{"name":"level_name","type":"string","value":"Tarnwick 4"}]}
            {"time":"2026-12-24T07:05:00.000Z","event":"level_fail","params":[{"name":"level_name","type":"string","value":"Tarnwick 5"}]}
            """);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = App.Run(["--stats", "--data-dir", _dir], new AppEnvironment(output, error, _ => null, CancellationToken.None), new EmptyGameStartup());

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error.ToString());
        string text = output.ToString();
        Assert.StartsWith("Analytics: 2 events in analytics.jsonl, from 2026-12-24T07:00:00.000Z to 2026-12-24T07:05:00.000Z (UTC).", text, StringComparison.Ordinal);
        // The columns are level, successes and failures: one level_success for "Tarnwick 4" gives
        // 4, 1, 0, and one level_fail for "Tarnwick 5" gives 5, 0, 1. The spacing is part of the
        // match.
        Assert.Contains("        4        1        0", text, StringComparison.Ordinal);
        Assert.Contains("        5        0        1", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Stats_OverAnEventFileItCannotRead_NamesItAndExitsOne()
    {
        Directory.CreateDirectory(Path.Combine(_dir, AnalyticsFileWriter.FileName)); // a folder where the file should be
        var output = new StringWriter();

        int code = App.Run(["--stats", "--data-dir", _dir], new AppEnvironment(output, new StringWriter(), _ => null, CancellationToken.None), new EmptyGameStartup());

        Assert.Equal(1, code);
        // The reason is looked for on the output writer, where the summary would have gone.
        Assert.Contains(AnalyticsFileWriter.FileName + "' was not read", output.ToString(), StringComparison.Ordinal);
    }
}
