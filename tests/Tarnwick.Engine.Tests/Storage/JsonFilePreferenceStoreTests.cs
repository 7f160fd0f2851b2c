/*
 * Checks that the progress store keeps its values across runs, through crashes, damaged files and
 * failed saves. A test usually seeds files or sets values, then calls Open again on the same
 * folder; the second store has only the disk to go by and so plays the next run of the game. Each
 * change is written at once to progress.json, with the previous version kept as progress.json.bak,
 * and damaged files are moved to a name that ends in a time stamp. FixedTime makes that name
 * predictable, TempFolder gives each test its own place, and SimulatedCrash cuts a save short at a
 * chosen step.
 */
using System.Text;
using System.Text.Json;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Engine.Tests.Storage;

/// <summary>A clock fixed at one moment, so set-aside names are known in advance.</summary>
internal sealed class FixedTime : TimeProvider
{
    /// <summary>
    /// The offset is zero because GetUtcNow has to return UTC.
    /// </summary>
    public static readonly DateTimeOffset Moment = new(2031, 4, 5, 6, 7, 8, TimeSpan.Zero);

    /// <summary>
    /// Moment written as year, month and day, a dash, then hour, minute and second. Change the two
    /// together, or the expected set-aside names no longer match.
    /// </summary>
    public const string Stamp = "20310405-060708";

    public override DateTimeOffset GetUtcNow() => Moment;
}

/// <summary>
/// A type of its own, so Assert.Throws cannot be satisfied by some other failure. It passes out
/// through SetInt, unlike a real failed save, which the store records and survives.
/// </summary>
internal sealed class SimulatedCrash : Exception
{
    public SimulatedCrash(string point)
        : base("crash at " + point)
    {
    }
}

/// <summary>A fresh folder for each test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Only picks a path and creates nothing, so tests can see the store make the folder itself.
    /// The new Guid keeps tests that run side by side apart. Path and File are members of this
    /// class, hence the full System.IO names.
    /// </summary>
    public TempFolder() => Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnwick-store-" + Guid.NewGuid().ToString("N"));

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Lists the files directly in the folder, without subfolders, in character-code order. It
    /// throws if the folder does not exist.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A test may never have created the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}

// The store writes its problems to the installed engine's diagnostics, so it shares the engine collection.
public sealed class JsonFilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private JsonFilePreferenceStore Open() => new(_dir.Path, new FixedTime());

    private string Main => _dir.File("progress.json");

    private string Bak => _dir.File("progress.json.bak");

    /// <summary>
    /// Creates the folder first, because a seeded file has to be there before the store is opened.
    /// </summary>
    private void Seed(string name, string text)
    {
        Directory.CreateDirectory(_dir.Path);
        File.WriteAllText(_dir.File(name), text);
    }

    [Fact]
    public void SetValues_Reopened_ReadBackExactly()
    {
        // Hard cases for text: 0.1 and 1/3 have no exact binary form, and Epsilon and MaxValue are
        // the smallest and largest positive floats.
        var floats = new[] { 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -0.25f, 123456.789f };
        var store = Open();
        store.SetInt("level", 3);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        for (int i = 0; i < floats.Length; i++)
        {
            store.SetFloat("f" + i, floats[i]);
        }

        var again = Open();
        Assert.Null(again.OpenMessage);
        Assert.Equal(3, again.GetInt("level"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        for (int i = 0; i < floats.Length; i++)
        {
            // Comparing the bits demands the very same float, with no rounding allowed on the way
            // through the text.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i)));
        }

        Assert.Equal(0, again.GetInt("f0")); // a float key reads 0 as an int, and the other way round
        Assert.Equal(0f, again.GetFloat("level"));
        Assert.False(again.HasKey("absent"));
    }

    [Fact]
    public void File_HasVersionIntsAndFloats()
    {
        var store = Open();
        store.SetInt("level", 3);
        store.SetFloat("PlayerFillRate", 0.25f);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(Main));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("ints").GetProperty("level").GetInt32());
        // 0.25 is exact in binary, so the float that was stored and the double read here are equal
        // without a margin.
        Assert.Equal(0.25, doc.RootElement.GetProperty("floats").GetProperty("PlayerFillRate").GetDouble());
    }

    [Fact]
    public void SecondWrite_KeepsPreviousVersionAsBackup()
    {
        var store = Open();
        store.SetInt("level", 1);
        Assert.False(File.Exists(Bak)); // nothing to keep before the first file
        store.SetInt("level", 2);

        // The first save leaves one file. The second puts level 2 in the live file and keeps level
        // 1 as the backup, and no temp file remains.
        using var bak = JsonDocument.Parse(File.ReadAllBytes(Bak));
        Assert.Equal(1, bak.RootElement.GetProperty("ints").GetProperty("level").GetInt32());
        Assert.Equal(new[] { "progress.json", "progress.json.bak" }, _dir.Names());
    }

    /// <summary>
    /// Clearing writes a file with two empty groups and does not delete it. If the live file were
    /// gone, the next open would take the values back from the backup, as it does for any missing
    /// file.
    /// </summary>
    [Fact]
    public void DeleteAll_WritesEmptyFile_AndReopensEmpty()
    {
        var store = Open();
        store.SetInt("level", 4);
        store.SetFloat("PlayerFillRate", 0.5f);
        store.DeleteAll();

        using (var doc = JsonDocument.Parse(File.ReadAllBytes(Main)))
        {
            Assert.Empty(doc.RootElement.GetProperty("ints").EnumerateObject());
            Assert.Empty(doc.RootElement.GetProperty("floats").EnumerateObject());
        }

        var again = Open();
        Assert.Null(again.OpenMessage);
        Assert.Empty(again.Snapshot());
    }

    /// <summary>
    /// All three points come before the new text takes the live name. The live file therefore still
    /// holds level 2, the last completed write, and level 3 is lost whole, never half written.
    /// </summary>
    [Theory]
    [InlineData("temp-written")]
    [InlineData("backup-written")]
    [InlineData("before-rename")]
    public void CrashDuringWrite_Reopened_LoadsLastCompletedWrite(string point)
    {
        var store = Open();
        store.SetInt("level", 1);
        store.SetInt("level", 2);
        // The store calls this with the name of each step it reaches; throwing at one of them ends
        // the save there, as a crash would.
        store.FaultPoint = p =>
        {
            if (p == point)
            {
                throw new SimulatedCrash(p);
            }
        };

        Assert.Throws<SimulatedCrash>(() => store.SetInt("level", 3));

        var again = Open();
        Assert.Null(again.OpenMessage);
        Assert.Equal(2, again.GetInt("level"));
        Assert.Equal(new[] { "progress.json", "progress.json.bak" }, _dir.Names()); // the cut-short temp files are cleared
    }

    [Fact]
    public void Open_MissingFolder_CreatesItAndStartsEmpty()
    {
        // The temporary folder does not exist either, so the store has to create the whole chain
        // above "b" too.
        var store = new JsonFilePreferenceStore(Path.Combine(_dir.Path, "a", "b"));
        Assert.True(Directory.Exists(Path.Combine(_dir.Path, "a", "b")));
        Assert.Null(store.OpenMessage);
        Assert.Empty(store.Snapshot());
        Assert.False(store.IsInMemoryOnly);
    }

    /// <summary>
    /// Each row pairs a file's text with a piece of the message it must cause. A version other than
    /// 1, an unknown entry and a wrong type count as damage just like broken JSON. Keys are shared
    /// by both groups, so "a" under "ints" and again under "floats" appears twice.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{\"version\":1,\"ints\":{\"level\":3", "not valid JSON" },
        { "", "empty" },
        { "\u0000\u0001garbage", "not valid JSON" },
        { "[1,2,3]", "a list" },
        { "{\"ints\":{}}", "no \"version\"" },
        { "{\"version\":2,\"ints\":{},\"floats\":{}}", "version is 2" },
        { "{\"version\":1,\"ints\":{\"level\":\"three\"},\"floats\":{}}", "\"ints\".\"level\" holds a text" },
        { "{\"version\":1,\"ints\":[],\"floats\":{}}", "\"ints\" holds a list" },
        { "{\"version\":1,\"ints\":{\"a\":1},\"floats\":{\"a\":1.5}}", "appears twice" },
        { "{\"version\":1,\"ints\":{},\"floats\":{},\"extra\":0}", "unknown entry \"extra\"" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_WithGoodBackup_GoesOnFromBackup_AndSetsDamagedFileAside(string damaged, string why)
    {
        Seed("progress.json.bak", "{\"version\":1,\"ints\":{\"level\":7},\"floats\":{\"PlayerFillRate\":0.75}}");
        Seed("progress.json", damaged);

        var store = Open();

        Assert.Equal(7, store.GetInt("level"));
        Assert.Equal(0.75f, store.GetFloat("PlayerFillRate"));
        Assert.NotNull(store.OpenMessage);
        Assert.Contains(Main, store.OpenMessage, StringComparison.Ordinal);
        Assert.Contains(why, store.OpenMessage, StringComparison.Ordinal);
        Assert.Contains("last good copy", store.OpenMessage, StringComparison.Ordinal);
        // The whole recovery gives one message, which names the live file, the reason, the backup
        // and the new name.
        Assert.Equal(new[] { store.OpenMessage }, store.Problems);

        string aside = _dir.File("progress.json.corrupt-" + FixedTime.Stamp);
        Assert.Equal(damaged, File.ReadAllText(aside)); // kept byte for byte
        Assert.Contains(aside, store.OpenMessage, StringComparison.Ordinal);

        var again = Open(); // the recovered values are the live file again
        Assert.Null(again.OpenMessage);
        Assert.Equal(7, again.GetInt("level"));
    }

    [Fact]
    public void DamagedFile_WithoutBackup_StartsEmpty_AndSetsFileAside()
    {
        Seed("progress.json", "{\"version\":1,\"ints\":{\"level\":");

        var store = Open();

        Assert.Empty(store.Snapshot());
        Assert.Contains("starts anew", store.OpenMessage, StringComparison.Ordinal);
        // Opening writes no empty progress file; the folder holds only the set-aside one until the
        // first value is set.
        Assert.Equal(new[] { "progress.json.corrupt-" + FixedTime.Stamp }, _dir.Names());

        store.SetInt("level", 1);
        Assert.Equal(1, Open().GetInt("level"));
    }

    [Fact]
    public void DamagedFileAndBackup_BothSetAside_StartsEmpty()
    {
        Seed("progress.json", "garbage");
        Seed("progress.json.bak", "more garbage");

        var store = Open();

        Assert.Empty(store.Snapshot());
        Assert.Contains("could not be read either", store.OpenMessage, StringComparison.Ordinal);
        // The backup gets a set-aside name of its own, built on its own file name, so the two
        // damaged files cannot collide.
        Assert.Equal(new[] { "progress.json.bak.corrupt-" + FixedTime.Stamp, "progress.json.corrupt-" + FixedTime.Stamp }, _dir.Names());
    }

    /// <summary>
    /// Two files damaged within the same second would get the same stamp. The second gets "-2"
    /// added, and the first keeps its content.
    /// </summary>
    [Fact]
    public void DamagedFile_EarlierSetAsideCopyExists_NeverOverwritten()
    {
        string earlier = "progress.json.corrupt-" + FixedTime.Stamp;
        Seed(earlier, "first damaged file");
        Seed("progress.json", "second damaged file");

        var store = Open();

        Assert.Equal("first damaged file", File.ReadAllText(_dir.File(earlier)));
        Assert.Equal("second damaged file", File.ReadAllText(_dir.File(earlier + "-2")));
        Assert.Contains(earlier + "-2", store.OpenMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFile_WithGoodBackup_Recovers()
    {
        Seed("progress.json.bak", "{\"version\":1,\"ints\":{\"level\":5},\"floats\":{}}");

        var store = Open();

        Assert.Equal(5, store.GetInt("level"));
        Assert.Contains("was missing", store.OpenMessage, StringComparison.Ordinal);
        // The recovered values are written back during the opening, before anything is set.
        Assert.True(File.Exists(Main));
    }

    [Fact]
    public void DamagedFile_WithEngineInstalled_ReportsToDiagnostics()
    {
        // Created before the store, so that its context is in place when the opening reports.
        using var host = new HeadlessHost();
        Seed("progress.json", "nonsense");

        var store = Open();

        var line = Assert.Single(host.Context.Diagnostics.Lines);
        Assert.Equal(store.OpenMessage, line.Text);
    }

    /// <summary>
    /// With no usable folder, both changes are still kept and read back as 3, yet Problems holds
    /// one entry, not one per change.
    /// </summary>
    [Fact]
    public void FolderCannotBeCreated_KeepsWorkingInMemory_ReportsOnce()
    {
        Seed("blocker", "a file where the folder should be");

        var store = new JsonFilePreferenceStore(Path.Combine(_dir.File("blocker"), "Tarnwick"));
        store.SetInt("level", 2);
        store.SetInt("level", 3);

        Assert.True(store.IsInMemoryOnly);
        Assert.Equal(3, store.GetInt("level"));
        Assert.Contains("kept in memory", Assert.Single(store.Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void SaveFails_ValueKeptInMemory_ReportedOnce_SavedWithNextChangeOnceItWorks()
    {
        using var host = new HeadlessHost();
        var store = Open();
        store.SetInt("level", 1);
        string moved = _dir.Path + ".away";
        // Moves the data away and puts a file in its place, so each save fails on its path
        // whatever rights the user has, while the good progress file stays intact elsewhere.
        Directory.Move(_dir.Path, moved);
        File.WriteAllText(_dir.Path, "a file where the data folder was"); // nothing can be written in it now
        try
        {
            store.SetInt("level", 2);
            store.SetInt("coins", 10);

            Assert.Equal(2, store.GetInt("level"));
            Assert.Contains("could not be saved", Assert.Single(store.Problems), StringComparison.Ordinal);
            // Both changes tried to save and both failed, so the count is 2 although only one
            // problem was listed.
            Assert.Equal(2, store.FailedSaves);
            Assert.True(store.HasUnsavedChanges);
            Assert.Contains("not on disk", store.CheckSaved(), StringComparison.Ordinal);
            Assert.Contains("latest changes are not on disk", store.RunProblem, StringComparison.Ordinal);
            var failing = host.Context.Notices.Find(JsonFilePreferenceStore.SaveNoticeKey);
            Assert.StartsWith("Progress is not being saved", failing?.Text, StringComparison.Ordinal);
            host.Step(60 * 60); // it stays up while saves fail, however long that is
            Assert.NotNull(host.Context.Notices.Find(JsonFilePreferenceStore.SaveNoticeKey));
        }
        finally
        {
            // The blocking file must go before the folder can take its name back. It happens in
            // finally so that Dispose finds a folder to remove even after a failed assertion.
            File.Delete(_dir.Path);
            Directory.Move(moved, _dir.Path);
        }

        Assert.Equal(1, Open().GetInt("level")); // the live file is still the last good one
        // Setting an unchanged value has to write while earlier changes are unsaved. The save
        // covers all values, so coins reaches the disk along with level.
        store.SetInt("level", 2); // same value, but not yet on disk: written now
        var again = Open();
        Assert.Equal(2, again.GetInt("level"));
        Assert.Equal(10, again.GetInt("coins"));
        // Null means that everything is on disk.
        Assert.Null(store.CheckSaved());
        Assert.Equal("Progress is saved again.", host.Context.Notices.Find(JsonFilePreferenceStore.SaveNoticeKey)?.Text);
        Assert.Contains("a later save worked", store.RunProblem, StringComparison.Ordinal); // the run still says saves failed
    }

    /// <summary>
    /// The backup is an extra: failing to keep it is listed once, but it neither stops the save nor
    /// counts as a failed one. CheckSaved and RunProblem both stay null.
    /// </summary>
    [Fact]
    public void BackupCannotBeWritten_MainSaveStillGoesThrough()
    {
        var store = Open();
        store.SetInt("level", 1);
        Directory.CreateDirectory(Bak); // a folder where the last good copy belongs

        store.SetInt("level", 2);
        store.SetInt("level", 3);

        Assert.Equal(3, Open().GetInt("level"));
        Assert.Null(store.CheckSaved());
        Assert.Null(store.RunProblem);
        Assert.Contains("could not be kept", Assert.Single(store.Problems), StringComparison.Ordinal);
        Assert.True(Directory.Exists(Bak));
    }

    /// <summary>
    /// JSON has no number for NaN or infinity, so the value could never be read back. This throws
    /// at the caller, where a failed save is only recorded.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void SetFloat_NotFinite_Throws(float value)
    {
        var store = Open();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("rate", value));
        Assert.Equal("value", ex.ParamName);
    }
}
