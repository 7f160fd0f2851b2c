/*
 * Exercises the game's log file in a temporary directory: line format, rollover by size, refusal
 * of a path that is not a regular file, and allocation. Write may be called before Open, and those
 * lines are kept until there is a file for them. When Open returns false, Problem gives the reason
 * and Tail still holds what is written.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests.Behavior;

public sealed class GameLogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-logfile-").FullName;

    private string LogPath => Path.Combine(_dir, GameLogFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Write_LinesBeforeAndAfterOpen_AllReachTheFileInOrderWithTimeAndFrame()
    {
        // A fixed clock gives each line the same stamp, so whole lines can be compared.
        using var log = new GameLogFile(() => new DateTime(2027, 1, 4, 17, 5, 9, 250, DateTimeKind.Utc));
        log.Write(new LogLine(LogLevel.Info, "levelnum3", 1));

        Assert.True(log.Open(_dir));
        log.Write(new LogLine(LogLevel.Warning, "two\nlines", 42));

        var lines = File.ReadAllLines(LogPath);
        // Three lines, not four: the break in "two\nlines" becomes a space. The "started" line
        // comes first, ahead of the line written before Open.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("2027-01-04 17:05:09.250Z " + GameVersion.Line + " started", lines[0], StringComparison.Ordinal);
        Assert.Equal("2027-01-04 17:05:09.250Z frame 1 levelnum3", lines[1]);
        Assert.Equal("2027-01-04 17:05:09.250Z frame 42 warning: two lines", lines[2]);
    }

    [Fact]
    public void Write_PastOneMegabyte_TheFileBecomesTheOneOldFileAndANewOneBegins()
    {
        // An old file is already there, so the rollover has to replace it instead of adding a
        // second one.
        File.WriteAllText(LogPath + GameLogFile.OldFileSuffix, "the oldest\n");
        using var log = new GameLogFile();
        Assert.True(log.Open(_dir));
        string text = new('x', 1000);
        // With the stamp and frame number these lines come to a little over 1.1 million bytes,
        // enough to pass the limit once but not twice.
        for (int i = 0; i < 1100; i++)
        {
            log.Write(new LogLine(LogLevel.Info, text, i));
        }

        long old = new FileInfo(LogPath + GameLogFile.OldFileSuffix).Length;
        // A line here is under 1,100 bytes, so the file must be rolled over less than one line
        // short of the limit and never beyond it.
        Assert.InRange(old, GameLogFile.MaxBytes - 1100, GameLogFile.MaxBytes);
        Assert.InRange(new FileInfo(LogPath).Length, 1, GameLogFile.MaxBytes);
        Assert.DoesNotContain("the oldest", File.ReadAllText(LogPath + GameLogFile.OldFileSuffix), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_dir, GameLogFile.FileName + "*"), f => f.EndsWith(".1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("symlink to a file")]
    [InlineData("named pipe")]
    [InlineData("folder")]
    public void Open_SomethingButARegularFileThere_IsRefusedWithoutTouchingIt(string kind)
    {
        string target = Path.Combine(_dir, "elsewhere.txt");
        // A log that followed the symbolic link would change this text.
        File.WriteAllText(target, "keep me");
        switch (kind)
        {
            case "symlink to a file":
                SymbolicLink.Make(LogPath, target);
                break;
            case "named pipe":
                if (!OperatingSystem.IsLinux())
                {
                    Assert.Skip("the pipe is made with mkfifo, and what is checked is what the log's Linux file checks (statx) say of it");
                }

                using (var mk = System.Diagnostics.Process.Start("mkfifo", LogPath))
                {
                    mk.WaitForExit();
                }

                break;
            default:
                Directory.CreateDirectory(LogPath);
                break;
        }

        using var log = new GameLogFile();
        Assert.False(log.Open(_dir));
        Assert.Contains(LogPath, log.Problem, StringComparison.Ordinal);
        log.Write(new LogLine(LogLevel.Info, "not written", 1));
        Assert.Equal("keep me", File.ReadAllText(target));
        // The refused log still takes the line into its tail, and nothing else is in there.
        Assert.Single(log.Tail());
    }

    [Fact]
    public void Write_InSteadyPlay_AllocatesNothingBeyondTheLineItself()
    {
        using var log = new GameLogFile();
        Assert.True(log.Open(_dir));
        // One line object is reused throughout, so creating it falls outside the measurement.
        var line = new LogLine(LogLevel.Info, "Received a new message from: Tarnwick HQ", 7);
        for (int i = 0; i < 300; i++)
        {
            log.Write(line); // the tail fills, the stream warms up
        }

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            log.Write(line);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
