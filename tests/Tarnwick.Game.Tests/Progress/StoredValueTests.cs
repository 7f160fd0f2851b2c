/*
 * Feeds the progress store values outside the ranges the game keeps and checks that
 * ProgressCheck.Repair resets only the offending key and reports it once. Some tests use an
 * in-memory store; others write progress.json by hand in a temporary folder and reopen it to see
 * what is really on disk. Further tests pin coin sums to the range from 0 to int.MaxValue and run
 * short scenarios whose "expect saved" step must notice a failed save. For that, Breaker swaps the
 * data folder for a file and later puts it back.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Game.Tests.Progress;

/// <summary>Saved values the game could never have written, coins at the top of the range, and checks that a save reached the disk.</summary>
public sealed class StoredValueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-values-" + Guid.NewGuid().ToString("N"));

    public StoredValueTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string Progress => Path.Combine(_dir, "progress.json");

    /// <summary>
    /// Each row is key, stored value and value after the repair. Several sit one step past a limit
    /// that ReachableValue_IsKept accepts: level 44 against 43, SelectedGun 13 against 12,
    /// imagefiller 4 against 3.
    /// </summary>
    public static TheoryData<string, int, int> Unreachable => new()
    {
        { "level", int.MaxValue, 3 },
        { "level", 44, 3 },
        { "level", -1, 3 },
        { "currentscore", -5, 0 },
        { "currentscore", int.MinValue, 0 },
        { "SelectedGun", 13, 0 },
        { "music", 2, 0 },
        { "gunlock5", 7, 0 },
        { "reloadSpeed3", 12, 0 },
        { "zoom12", -1, 0 },
        { "imagefiller", 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void UnreachableValue_IsResetAlone_WithOneMessageNamingTheKey(string key, int stored, int reset)
    {
        // Repair is handed only the store, yet its message must reach the diagnostics and notices
        // of the current context, so a host is needed although its own Prefs are not used.
        using var host = new HeadlessHost();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(key, stored);
        prefs.SetInt("firstTime", 1);
        prefs.SetInt("tutorial", 1);
        prefs.SetInt("damage4", 9);
        prefs.SetInt("someone-elses-key", -40);

        var messages = ProgressCheck.Repair(prefs);

        Assert.Equal(reset, prefs.GetInt(key));
        string message = Assert.Single(messages);
        Assert.Contains($"\"{key}\"", message, StringComparison.Ordinal);
        // The one message must appear in three places with the same text: the returned list, the
        // diagnostics and a notice filed under the prefix plus the key.
        Assert.Equal(message, Assert.Single(host.Context.Diagnostics.Lines).Text);
        Assert.Equal(message, host.Context.Notices.Find(ProgressCheck.NoticePrefix + key)?.Text);
        Assert.Equal(1, prefs.GetInt("firstTime"));
        Assert.Equal(1, prefs.GetInt("tutorial"));
        Assert.Equal(9, prefs.GetInt("damage4"));
        Assert.Equal(-40, prefs.GetInt("someone-elses-key")); // not the game's: left alone
    }

    [Theory]
    [InlineData("currentscore", "99999999999", "0")]
    [InlineData("level", "-99999999999", "3")]
    [InlineData("level", "7.5", "3")]
    [InlineData("PlayerFillRate", "1e999", "0")]
    [InlineData("someone-elses-key", "1e40", null)]
    public void NumberNoIntOrFloatHolds_InTheFile_CostsOnlyItsKey_WithOneMessage(string key, string stored, string? reset)
    {
        using var host = new HeadlessHost();
        string section = key == "PlayerFillRate" ? "floats" : "ints";
        string others = "\"damage4\":9,\"firstTime\":1,\"level2\":0";
        // The file is written as raw text because SetInt and SetFloat could not take numbers such
        // as 99999999999 or 1e999.
        File.WriteAllText(Progress, section == "ints"
            ? $"{{\"version\":1,\"ints\":{{\"{key}\":{stored},{others}}},\"floats\":{{}}}}"
            : $"{{\"version\":1,\"ints\":{{{others}}},\"floats\":{{\"{key}\":{stored}}}}}");
        var prefs = new JsonFilePreferenceStore(_dir);

        var messages = ProgressCheck.Repair(prefs);

        // One number that does not fit must not make the store treat the file as corrupt, which
        // would cost the player the neighbouring keys as well.
        Assert.Null(prefs.OpenMessage); // not damage: nothing set aside
        Assert.Empty(Directory.GetFiles(_dir, "progress.json.corrupt-*"));
        string message = Assert.Single(messages);
        Assert.Contains($"\"{key}\" holds {stored}", message, StringComparison.Ordinal);
        Assert.Equal(message, Assert.Single(host.Context.Diagnostics.Lines).Text);
        Assert.Equal(9, prefs.GetInt("damage4"));
        Assert.Equal(1, prefs.GetInt("firstTime"));
        if (reset != null)
        {
            // Looked up in the snapshot because GetInt also gives 0 for a missing key; here an
            // absent key would throw.
            Assert.Equal(reset, prefs.Snapshot()[key].ToString());
            Assert.Null(prefs.CheckSaved()); // the value put back is on disk
        }
        else
        {
            // The game has no starting value for a key it does not know, so the unusable number is
            // dropped and nothing is put in its place.
            Assert.False(prefs.HasKey(key));
        }
    }

    [Theory]
    [InlineData("level", 43)] // stored by the advance past the last mission, for the routing to start over
    [InlineData("level", 0)]
    [InlineData("currentscore", int.MaxValue)]
    [InlineData("SelectedGun", 12)]
    [InlineData("reloadSpeed12", 9)]
    [InlineData("imagefiller", 3)]
    [InlineData("countCharacterFill", 4)]
    public void ReachableValue_IsKept(string key, int stored)
    {
        using var host = new HeadlessHost();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(key, stored);

        Assert.Empty(ProgressCheck.Repair(prefs));
        Assert.Equal(stored, prefs.GetInt(key));
    }

    [Fact]
    public void FloatWhereAWholeNumberBelongs_AndAFillOutsideItsRange_AreReset()
    {
        using var host = new HeadlessHost();
        var prefs = new MemoryPreferenceStore();
        // The key holds the wrong type here, not just a wrong value; after the repair GetInt must
        // read 3 from it.
        prefs.SetFloat("level", 7.5f);
        prefs.SetFloat("PlayerFillRate", 3f);

        var messages = ProgressCheck.Repair(prefs);

        Assert.Equal(2, messages.Count);
        Assert.Equal(3, prefs.GetInt("level"));
        Assert.Equal(0f, prefs.GetFloat("PlayerFillRate"));
    }

    [Fact]
    public void StoredMissionAtTheIntLimit_FromAFile_KeepsTheCoins()
    {
        File.WriteAllText(Progress, "{\"version\":1,\"ints\":{\"currentscore\":1234,\"firstTime\":1,\"level\":2147483647},\"floats\":{}}");
        using var host = new HeadlessHost();
        var store = new JsonFilePreferenceStore(_dir);
        GameBootstrap.Configure(host.Context, store);

        string? scene = MissionRouting.ResolveStoredMission(); // as the launch screen's play button routes it

        Assert.Equal("Gameplay_Theam_3", scene);
        Assert.Equal(1234, GameData.GetCurrentCoins()); // no wipe
        Assert.Equal(3, GameData.GetLevel());
        Assert.Contains(host.Context.Diagnostics.Lines, l => l.Text.Contains("\"level\" holds 2147483647", StringComparison.Ordinal));
        // A second store opened on the folder reads the file afresh, so this shows what is on disk
        // and not what the first store holds in memory.
        Assert.Equal(1234, new JsonFilePreferenceStore(_dir).GetInt("currentscore"));
    }

    /// <summary>
    /// Balance, earned and perfect coins are added together: 100 + 100 + 50 gives 250, while
    /// 2,147,483,600 + 1,000 would pass the largest int by 953 and stops there.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, 1_000, 0, int.MaxValue)]
    [InlineData(int.MaxValue, 100, 50, int.MaxValue)]
    [InlineData(100, 100, 50, 250)]
    public void MissionPayout_SaturatesInsteadOfWrapping(int balance, int earned, int perfect, int expected)
    {
        using var game = new GameFixture();
        game.Play(3);
        game.Prefs.SetInt("currentscore", balance);
        var manager = GameManager.instance!;
        manager.m_EarnedCoins = earned;
        manager.m_PerfectShoot = perfect;

        manager.CoinsUpDate();

        Assert.Equal(expected, GameData.GetCurrentCoins());
    }

    /// <summary>
    /// The amount is a long, so the second row would overflow even 64-bit addition. At the other
    /// end, 5 - 10 gives 0 and not -5.
    /// </summary>
    [Theory]
    [InlineData(5, -10, 0)]
    [InlineData(int.MaxValue, long.MaxValue, int.MaxValue)]
    [InlineData(40, -15, 25)]
    public void CoinsAdd_StaysBetweenZeroAndTheTop(int balance, long amount, int expected) =>
        Assert.Equal(expected, Coins.Add(balance, amount));

    [Fact]
    public void ExpectSaved_PassesWhenTheChangeIsOnDisk_AndFailsWhenASaveFailed()
    {
        using var host = new HeadlessHost();
        var store = new JsonFilePreferenceStore(_dir);
        GameBootstrap.Configure(host.Context, store);
        const string Script = "pref currentscore 50\nexpect saved\ncall Breaker.Break\npref currentscore 60\nexpect saved\n";
        Breaker.Folder = _dir;
        host.Context.ScenarioCommands.RegisterStaticType(typeof(Breaker));
        try
        {
            var runner = new ScenarioRunner("saves.scenario", Script, host.Context);
            int code = runner.RunHeadless(host);

            Assert.Equal(1, code);
            Assert.StartsWith("saves.scenario:5: expected the progress saved, found that the latest change is not on disk", runner.Message, StringComparison.Ordinal);
            // The folder was moved aside with its last good file, so that file still holds 50; the
            // 60 never reached it.
            Assert.Equal(50, new JsonFilePreferenceStore(_dir + ".away").GetInt("currentscore"));
        }
        finally
        {
            // Must run before Dispose, whose Directory.Exists check is false for a file and would
            // leave both the file and the moved folder behind.
            Breaker.Mend();
        }
    }

    [Fact]
    public void ExpectSaved_OnAStoreThatKeepsNothingOnDisk_Fails()
    {
        using var game = new GameFixture();
        var runner = new ScenarioRunner("memory.scenario", "pref level 3\nexpect saved\n", game.Context);

        Assert.Equal(1, runner.RunHeadless(game.Host));
        Assert.Equal("memory.scenario:2: expected the progress saved, found a store that keeps nothing on disk", runner.Message);
    }

    [Fact]
    public void AimFailure_NamesFileAndLineOnce()
    {
        using var game = new GameFixture();
        game.Play(3);
        var runner = new ScenarioRunner("aim.scenario", "frames 1\naim target 99\n", game.Context);

        Assert.Equal(1, runner.RunHeadless(game.Host));
        Assert.StartsWith("aim.scenario:2: expected a target number below", runner.Message, StringComparison.Ordinal);
        // The location prefix may occur only once, so an error that already carries file and line
        // must not be given them again.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(runner.Message!, "aim\\.scenario:"));
    }

    /// <summary>Takes the data folder away mid-scenario (a file in its place), so the next save fails.</summary>
    public static class Breaker
    {
        /// <summary>The data folder of the installed run's test (kept on its context, as every run's own state is).</summary>
        public static string Folder
        {
            get => EngineContext.Current.Instances.GetOrAdd<BrokenFolder>().Path;
            set => EngineContext.Current.Instances.GetOrAdd<BrokenFolder>().Path = value;
        }

        public static void Break()
        {
            // The move frees the name, and the file then takes it, so the data folder cannot
            // simply be created again by the next save.
            Directory.Move(Folder, Folder + ".away");
            File.WriteAllText(Folder, "a file where the data folder was");
        }

        public static void Mend()
        {
            // Undoes Break in reverse, since the folder cannot move back while the file holds its
            // name. Both steps are guarded, so this also works when Break never ran or stopped
            // halfway.
            if (File.Exists(Folder))
            {
                File.Delete(Folder);
            }

            if (Directory.Exists(Folder + ".away"))
            {
                Directory.Move(Folder + ".away", Folder);
            }
        }
    }
}

/// <summary>One run's folder behind <see cref="StoredValueTests.Breaker.Folder"/>.</summary>
public sealed class BrokenFolder
{
    public string Path { get; set; } = string.Empty;
}
