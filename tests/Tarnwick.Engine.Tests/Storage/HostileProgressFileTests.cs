/*
 * Puts broken or unusual things where the progress file or the folder's lock file belongs, and
 * checks that opening neither hangs nor loses what was there. The store tests write to Main, open
 * a JsonFilePreferenceStore, read its message and look for the original under the Aside name,
 * which is known in advance because the clock is fixed. Several then save a value and open a
 * second store, to show that play goes on. The lock tests call DataDirectoryLock.Acquire on the
 * same temporary folder and check who gets the lock and what is left on disk.
 */
using System.Diagnostics;
using System.Text;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Engine.Tests.Storage;

/// <summary>Progress files that are not what they should be: bad text, special files, huge files, a second game.</summary>
public sealed class HostileProgressFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no two of them
    /// share this folder.
    /// </summary>
    private readonly TempFolder _dir = new();

    /// <summary>
    /// TempFolder only picks a path. The folder must exist before a test can put its own file in
    /// it, which happens before the store is opened.
    /// </summary>
    public HostileProgressFileTests() => Directory.CreateDirectory(_dir.Path);

    public void Dispose() => _dir.Dispose();

    private string Main => _dir.File("progress.json");

    /// <summary>
    /// The store names a set-aside file by its clock, so this matches only for stores opened with
    /// FixedTime.
    /// </summary>
    private string Aside => _dir.File("progress.json.corrupt-" + FixedTime.Stamp);

    private JsonFilePreferenceStore Open() => new(_dir.Path, new FixedTime());

    /// <summary>Opens the store on a worker, so a store that blocks fails the test instead of hanging the run.</summary>
    private JsonFilePreferenceStore OpenWithoutHanging()
    {
        // Wait gives up after 20 seconds and returns false, which fails the assertion. The stuck
        // worker is a pool thread and does not keep the process alive.
        var opening = Task.Run(Open);
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the store blocked");
        return opening.Result;
    }

    public static TheoryData<string, byte[], string> BadText => new()
    {
        { "invalid UTF-8 in a key", Bytes("{\"version\":1,\"ints\":{\"le"u8, [0xFF], "vel\":3},\"floats\":{}}"u8), "not valid UTF-8 text (line 1, column 25)" },
        { "a cut-off UTF-8 sequence on line 2", Bytes("{\"version\":1,\n\"ints\":{\"a"u8, [0xE2, 0x82], "\":3},\"floats\":{}}"u8), "line 2, column 11" },
        { "a lone high surrogate", Encoding.ASCII.GetBytes("{\"version\":1,\"ints\":{\"\\ud800\":3},\"floats\":{}}"), "half of a surrogate pair" },
        { "a lone low surrogate in a float key", Encoding.ASCII.GetBytes("{\"version\":1,\"ints\":{},\"floats\":{\"x\\udc00\":0.5}}"), "half of a surrogate pair" },
        { "a lone surrogate in an entry name", Encoding.ASCII.GetBytes("{\"version\":1,\"\\ud801\":{}}"), "half of a surrogate pair" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void TextThatIsNotUnicode_IsDamage_SetAsideStartsFreshOneMessage(string what, byte[] content, string why)
    {
        File.WriteAllBytes(Main, content);

        var store = Open();

        Assert.Empty(store.Snapshot());
        string message = Assert.Single(store.Problems);
        Assert.Contains(why, message, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(Aside)); // kept byte for byte
        // The damaged file is out of the way by now, so a save can take the live name and the next
        // store reads it.
        store.SetInt("level", 3);
        Assert.Equal(3, Open().GetInt("level"));
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// A number that does not fit costs only its own key, unlike damage, which costs the whole
    /// file. 99999999999 is above int.MaxValue (2147483647), 0.5 is no whole number and 1e60 is
    /// above float.MaxValue (about 3.4e38). Each is listed with its text as written and a flag that
    /// is true for the entry from "floats".
    /// </summary>
    [Fact]
    public void NumbersNoIntOrFloatHolds_AreLeftOutAndListed_TheRestIsRead()
    {
        File.WriteAllText(Main, "{\"version\":1,\"ints\":{\"coins\":99999999999,\"half\":0.5,\"level\":9},\"floats\":{\"far\":1e60,\"rate\":0.25}}");

        var store = Open();

        Assert.Null(store.OpenMessage);
        Assert.Equal(["level", "rate"], store.Snapshot().Keys.Order(StringComparer.Ordinal));
        Assert.Equal(9, store.GetInt("level"));
        Assert.Equal(
            [new UnstorableValue("coins", false, "99999999999"), new UnstorableValue("half", false, "0.5"), new UnstorableValue("far", true, "1e60")],
            store.UnstorableValues);
        Assert.False(File.Exists(Aside));
    }

    [Fact]
    public void ByteOrderMark_IsAccepted()
    {
        // These three bytes are the UTF-8 byte order mark, which some editors put before the text.
        // It must not count as damage.
        File.WriteAllBytes(Main, Bytes([0xEF, 0xBB, 0xBF], "{\"version\":1,\"ints\":{\"level\":9},\"floats\":{}}"u8));

        var store = Open();

        Assert.Null(store.OpenMessage);
        Assert.Equal(9, store.GetInt("level"));
    }

    /// <summary>
    /// Opening a pipe for reading waits until something opens it for writing, and here nothing
    /// does. The store therefore has to find out what the path is before it opens it, and the test
    /// opens the store on a worker.
    /// </summary>
    [Fact]
    public void NamedPipeInPlaceOfTheFile_NeverBlocks_IsSetAside()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the pipe is made with mkfifo, and what is checked is what the store's Linux file checks (statx) say of it");

        Run("mkfifo", Main);

        var store = OpenWithoutHanging();

        Assert.Contains("named pipe (FIFO), not a regular file", store.OpenMessage, StringComparison.Ordinal);
        Assert.Empty(store.Snapshot());
        store.SetInt("level", 4);
        Assert.Equal(4, Open().GetInt("level"));
        Assert.True(File.Exists(Aside));
    }

    /// <summary>
    /// Reading such a device never reaches an end. The message names what the link leads to, a
    /// character device, while the thing set aside is the link.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "a character device")]
    [InlineData("/dev/urandom", "a character device")]
    public void LinkToAnEndlessDevice_IsNotRead_IsSetAside(string device, string why)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "what is checked is what the store's Linux file checks (statx) say of a link to a device");

        File.CreateSymbolicLink(Main, device);

        var store = OpenWithoutHanging();

        Assert.Contains(why, store.OpenMessage, StringComparison.Ordinal);
        Assert.Equal(device, new FileInfo(Aside).LinkTarget); // the link itself was moved, the device untouched
    }

    [Fact]
    public void FileOverOneMegabyte_IsDamaged_SaysSo()
    {
        // One byte over the limit, so the test also fixes where the limit lies. Spaces are valid
        // UTF-8, which leaves the size as what the message must name.
        var big = new byte[SafeFile.ProgressMaxBytes + 1];
        big.AsSpan().Fill((byte)' ');
        File.WriteAllBytes(Main, big);

        var store = Open();

        Assert.Contains("larger than 1 MB", store.OpenMessage, StringComparison.Ordinal);
        Assert.Equal(big.Length, new FileInfo(Aside).Length);
    }

    [Fact]
    public void FolderInPlaceOfTheFile_IsSetAside()
    {
        Directory.CreateDirectory(Main);

        var store = Open();

        Assert.Contains("a folder", store.OpenMessage, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Aside));
        // A folder left under the live name would block this save, so the second open proves that
        // it was moved.
        store.SetInt("level", 5);
        Assert.Equal(5, Open().GetInt("level"));
    }

    [Fact]
    public void DamagedFile_IsPutUpAsANotice()
    {
        // The host must exist before the store opens, because the notice is put up in the host's
        // context during the opening.
        using var host = new HeadlessHost();
        File.WriteAllText(Main, "not json");

        var store = Open();

        Assert.Equal(store.OpenMessage, host.Context.Notices.Find(JsonFilePreferenceStore.OpenNoticeKey)?.Text);
    }

    /// <summary>
    /// An ordinary open would set the damaged file aside and clear leftover temp files. Here
    /// another game may be using the folder, so all three files must stay as they are, and the new
    /// value lives in memory only. Both RunProblem and CheckSaved repeat the reason handed in.
    /// </summary>
    [Fact]
    public void WithoutSaving_ProgressIsRead_ButNothingIsWrittenOrSetAside()
    {
        File.WriteAllText(Main, "not json");
        File.WriteAllText(Main + ".bak", "{\"version\":1,\"ints\":{\"level\":9},\"floats\":{}}");
        File.WriteAllText(Main + ".0a1b.tmp", "another game's save in progress");

        var store = JsonFilePreferenceStore.OpenWithoutSaving(_dir.Path, "the lock cannot be taken", new FixedTime());
        store.SetInt("level", 10);

        Assert.Equal(10, store.GetInt("level"));
        Assert.Equal("not json", File.ReadAllText(Main));
        // Names sorts by character code, so ".0a1b.tmp" comes before ".bak".
        Assert.Equal(["progress.json", "progress.json.0a1b.tmp", "progress.json.bak"], _dir.Names());
        Assert.Contains("kept in memory only: the lock cannot be taken", store.RunProblem, StringComparison.Ordinal);
        Assert.Contains("the lock cannot be taken", store.CheckSaved(), StringComparison.Ordinal);
    }

    [Fact]
    public void SecondLock_OnTheSameFolder_IsRefused_UntilTheFirstLetsGo()
    {
        using (var first = DataDirectoryLock.Acquire(_dir.Path))
        {
            Assert.NotNull(first);
            // This overload throws when the lock is held, even by the same process. Leaving the
            // using block releases it, and the next Acquire succeeds.
            var ex = Assert.Throws<DataDirectoryInUseException>(() => DataDirectoryLock.Acquire(_dir.Path));
            Assert.Contains("already running with the data directory '" + _dir.Path + "'", ex.Message, StringComparison.Ordinal);
        }

        using (var again = DataDirectoryLock.Acquire(_dir.Path))
        {
            Assert.NotNull(again);
        }

        // The lock file stays behind with the process id after release, so its presence alone does
        // not mean that the folder is in use.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(_dir.File(DataDirectoryLock.FileName)).Trim());
    }

    /// <summary>
    /// Here the path itself is judged, not what it leads to: a link to /dev/null is reported as a
    /// symbolic link. Following a link would write into the progress file or create "nothing-here",
    /// and the last two assertions catch that.
    /// </summary>
    [Theory]
    [InlineData("a link to the progress file", "a symbolic link")]
    [InlineData("a link to nowhere", "a symbolic link")]
    [InlineData("a named pipe", "a named pipe (FIFO)")]
    [InlineData("a link to /dev/null", "a symbolic link")]
    [InlineData("a folder", "a folder")]
    public async Task Lock_ThatIsNoRegularFile_IsNotTaken_AndNothingIsWrittenThroughIt(string what, string named)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the impostors are made with mkfifo and links to devices, and what is checked is what the lock's Linux checks (O_NOFOLLOW, statx) say of them");

        const string Progress = "{\"version\":1,\"ints\":{\"currentscore\":1234},\"floats\":{}}\n";
        File.WriteAllText(Main, Progress);
        string lockPath = _dir.File(DataDirectoryLock.FileName);
        switch (what)
        {
            case "a link to the progress file":
                File.CreateSymbolicLink(lockPath, Main);
                break;
            case "a link to nowhere":
                File.CreateSymbolicLink(lockPath, _dir.File("nothing-here"));
                break;
            case "a named pipe":
                Run("mkfifo", lockPath);
                break;
            case "a link to /dev/null":
                File.CreateSymbolicLink(lockPath, "/dev/null");
                break;
            // The one row left is "a folder".
            default:
                Directory.CreateDirectory(lockPath);
                break;
        }

        // A wait on the pipe would hang here; the time limit turns that into a failure.
        var (hold, why) = await Task.Run(() => (DataDirectoryLock.Acquire(_dir.Path, out string? problem), problem)).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

        Assert.Null(hold);
        Assert.Contains($"is {named}, not a regular file", why, StringComparison.Ordinal);
        Assert.Equal(Progress, File.ReadAllText(Main)); // the link's target is untouched
        Assert.False(File.Exists(_dir.File("nothing-here")));
    }

    [Fact]
    public void Lock_ThatCannotBeCreatedOnAFullDisk_IsNotTaken_AndLeavesNothing()
    {
        // A small disk of its own, filled to the last byte; mounting one needs root on Linux.
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the full disk is a 64 KB tmpfs mounted for the test, which is Linux's");
        Assert.SkipUnless(Environment.UserName == "root", "mounting the small full disk needs root");

        string disk = _dir.File("disk");
        Directory.CreateDirectory(disk);
        using (var mount = Process.Start(new ProcessStartInfo("mount") { ArgumentList = { "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk }, RedirectStandardError = true })!)
        {
            mount.WaitForExit();
            // A failed mount skips the test before the try block is entered, so umount never runs
            // on a disk that was not mounted.
            Assert.SkipWhen(mount.ExitCode != 0, "this machine allows no mounts (a container without the right to mount)");
        }

        try
        {
            try
            {
                // 1 << 20 is 1048576 bytes, 16 times what the 64 KB disk holds, so the write fails
                // partway and leaves the disk full.
                File.WriteAllBytes(Path.Combine(disk, "filler"), new byte[1 << 20]);
            }
            catch (IOException)
            {
                // full now
            }

            var hold = DataDirectoryLock.Acquire(disk, out string? problem);

            Assert.Null(hold);
            Assert.Contains("cannot be created: the disk holding", problem, StringComparison.Ordinal);
            Assert.Contains("is full", problem, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(disk, DataDirectoryLock.FileName)));
        }
        finally
        {
            // The disk has to be unmounted before Dispose runs, since a folder with something
            // mounted on it cannot be deleted.
            Run("umount", disk);
        }
    }

    [Fact]
    public void Lock_OnAFolderThatCannotBeMade_IsNone()
    {
        File.WriteAllText(_dir.File("blocker"), "a file where the folder should be");

        // A path below an ordinary file can never become a folder, so this fails for root as well,
        // where mere permissions would not stop it.
        Assert.Null(DataDirectoryLock.Acquire(Path.Combine(_dir.File("blocker"), "Tarnwick"), out string? problem));
        Assert.Contains("cannot be made", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Joins text with raw bytes. A u8 literal cannot hold a lone 0xFF, as it always encodes whole
    /// characters.
    /// </summary>
    private static byte[] Bytes(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ReadOnlySpan<byte> c) => [.. a, .. b, .. c];

    private static byte[] Bytes(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => [.. a, .. b];

    /// <summary>
    /// ArgumentList hands the path over as one argument, so spaces in it need no quoting. A
    /// non-zero exit code fails the test at once, before a missing pipe could mislead it.
    /// </summary>
    private static void Run(string program, string argument)
    {
        using var p = Process.Start(new ProcessStartInfo(program) { ArgumentList = { argument } })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
