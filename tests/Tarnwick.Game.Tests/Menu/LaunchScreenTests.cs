/*
 * Checks which web addresses may be opened, how the desktop opener is found and started, and how
 * the launch scene builds from the shipped content and from a broken copy. The address and
 * launcher tests call their subjects directly, with no game running. The scene tests go through
 * GameFixture, or through a plain HeadlessHost where the build itself has to fail. State that
 * outlives a test, such as the static GameConfig.Current or a file put in the working folder, is
 * restored in a finally block. CopiedContent gives a test its own content tree, which is edited
 * before the game is configured on it.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Services.Web;

namespace Tarnwick.Game.Tests.Menu;

/// <summary>The launch screen as shipped and as it fails: its content check, its backdrop, and the pages it opens.</summary>
public sealed class LaunchScreenTests
{
    /// <summary>
    /// The second value is the whole expected reason, null for an accepted address. Some rows fix a
    /// finer point: the scheme is matched without regard to case, an https scheme without its
    /// slashes is still refused, and of several formatting characters the first one is named
    /// (U+2066, not the U+2069 after it). The row that starts with U+FEFF must get the character's
    /// own message, not the one about the scheme.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/apps/tarnwick", null)]
    [InlineData("HTTPS://store.example.com/a?b=c#d", null)]
    [InlineData("http://store.example.com/apps/tarnwick", "only https addresses are opened")]
    [InlineData("file:///etc/passwd", "only https addresses are opened")]
    [InlineData("javascript:alert(1)", "only https addresses are opened")]
    [InlineData("https://", "it is not an absolute URL")]
    [InlineData("https://[::1/x", "it is not an absolute URL")]
    [InlineData("https:store.example.com", "only https addresses are opened")]
    [InlineData("/apps/tarnwick", "only https addresses are opened")]
    [InlineData("-https://store.example.com/", "only https addresses are opened")]
    [InlineData("", "it is empty")]
    [InlineData(null, "it is empty")]
    [InlineData("https://store.example.com/a\nb", "it holds a control character")]
    [InlineData("https://store.example.com/a b", "it holds a blank")]
    [InlineData("https://store.example.com/$(reboot);x", null)] // no shell reads it: it is one argument
    [InlineData("https://user:pw@store.example.com/", "it carries a user name or password")]
    [InlineData("https://store.example.com/\u202Egpj.exe", "it holds an invisible formatting character (U+202E)")]
    [InlineData("https://store.example.com/\u202Aa", "it holds an invisible formatting character (U+202A)")]
    [InlineData("https://store.\u2066example\u2069.com/", "it holds an invisible formatting character (U+2066)")]
    [InlineData("https://store.example.com/\u2068", "it holds an invisible formatting character (U+2068)")]
    [InlineData("https://sto\u200Bre.example.com/", "it holds an invisible formatting character (U+200B)")]
    [InlineData("https://store.example.com/\u200D", "it holds an invisible formatting character (U+200D)")]
    [InlineData("\uFEFFhttps://store.example.com/", "it holds an invisible formatting character (U+FEFF)")]
    public void UrlRules_AcceptOnlyAbsoluteHttpsWithAHost(string? url, string? why) => Assert.Equal(why, UrlRules.WhyRefused(url));

    [Fact]
    public void UrlRules_LengthLimit_Is2048Characters()
    {
        string head = "https://store.example.com/";
        // The head has 26 characters, so 2022 letters bring the address to exactly 2048, the
        // longest accepted. One letter more gives the 2049 that the message below must name.
        Assert.Null(UrlRules.WhyRefused(head + new string('a', UrlRules.MaxLength - head.Length)));
        Assert.Equal("it is 2049 characters long, more than 2048", UrlRules.WhyRefused(head + new string('a', UrlRules.MaxLength - head.Length + 1)));
    }

    /// <summary>
    /// StartInfo only describes the process, so nothing is started here. The address holds an
    /// ampersand and quotes, which a command line would need escaped; as one element of
    /// ArgumentList it must come through unchanged.
    /// </summary>
    [Fact]
    public void DesktopLauncher_PassesTheUrlAsOneArgument_WithoutAShell()
    {
        const string url = "https://store.example.com/apps/tarnwick?x=1&y=\"2\"";
        var info = DesktopUrlLauncher.StartInfo(url, "/usr/bin/xdg-open");
        Assert.False(info.UseShellExecute);
        Assert.Equal(url, info.ArgumentList[^1]);
        // ProcessStartInfo allows either Arguments or ArgumentList, and starting a process with
        // both filled throws, so the plain string has to stay empty.
        Assert.Equal(string.Empty, info.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("/usr/bin/xdg-open", info.FileName);
            Assert.Single(info.ArgumentList);
        }
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void DesktopLauncher_NeverRunsAnOpenerFromTheWorkingFolder()
    {
        // The platform attribute above only informs the analyser about the Unix file mode calls;
        // this line is what keeps the body from running on another system.
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the opener looked for is xdg-open, the Linux desktop's, and the planted one is a shell script");

        // An executable xdg-open in the working folder (and in a folder named by a relative PATH entry) that
        // leaves a mark when run; the real one sits in an absolute PATH folder.
        string cwd = Environment.CurrentDirectory;
        string planted = Path.Combine(cwd, "xdg-open");
        // The random part of the name keeps a mark left by another run from being taken for this
        // one's.
        string mark = Path.Combine(Path.GetTempPath(), "tarnwick-planted-opener-" + Guid.NewGuid().ToString("N"));
        string real = Directory.CreateTempSubdirectory("tarnwick-path-").FullName;
        // Checked before the try block, because the finally block deletes this path and must not
        // remove a file the test did not write.
        Assert.False(File.Exists(planted), "a stray xdg-open is already in the working folder");
        try
        {
            File.WriteAllText(planted, $"#!/bin/sh\necho ran >'{mark}'\n");
            // C# has no octal literals: 0x1ED is 493, or 7*64 + 5*8 + 5. The execute bits matter,
            // since a script that cannot be run would leave no mark whatever the launcher did.
            File.SetUnixFileMode(planted, (UnixFileMode)0x1ED); // 0755
            File.WriteAllText(Path.Combine(real, "xdg-open"), "#!/bin/sh\nexit 0\n");
            File.SetUnixFileMode(Path.Combine(real, "xdg-open"), (UnixFileMode)0x1ED);

            // The lambda stands in for reading PATH. Its entries are, in order, the dot, an empty
            // entry (by Unix custom also the working folder), an absolute folder that does not
            // exist, and the real one. Resolve has to pass over the first three.
            Assert.Equal(Path.Combine(real, "xdg-open"), DesktopUrlLauncher.Resolve("xdg-open", _ => $".::{cwd}-not-there:{real}"));
            Assert.Null(DesktopUrlLauncher.Resolve("xdg-open", _ => ".::relative/bin"));

            // With only a dot and an empty entry in PATH there is nothing to run, and Launch
            // reports that as its return value instead of throwing.
            string? problem = new DesktopUrlLauncher(_ => ".:").Launch("https://store.example.com/apps/tarnwick");

            Assert.Equal("xdg-open is not installed (it is not in any folder of PATH)", problem);
            Assert.False(File.Exists(mark), "the xdg-open in the working folder was run");
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so the mark can be deleted without
            // asking whether it was ever made.
            File.Delete(planted);
            File.Delete(mark);
            Directory.Delete(real, recursive: true);
        }
    }

    [Fact]
    public void RefusedStorePage_GivesOneLine_AndIsNotRecorded()
    {
        // The refusal is logged as a problem, and without ProblemsExpected the fixture would fail
        // the test when it is disposed.
        using var game = new GameFixture { ProblemsExpected = true };
        var saved = GameConfig.Current;
        // Swapped in only after the fixture is built, because its constructor reads the ad
        // settings from GameConfig.Current.
        GameConfig.Current = new GameConfig { gameStorePage = "http://store.example.com/apps/tarnwick" };
        try
        {
            game.Host.Load(GameBootstrap.LaunchScene);
            MenuPage.instance!.Rate();
        }
        finally
        {
            GameConfig.Current = saved;
        }

        // Assert.Single proves that exactly one problem was logged and hands it over, so its full
        // text can be compared.
        var line = Assert.Single(game.Problems);
        Assert.Equal("The URL \"http://store.example.com/apps/tarnwick\" was not opened: only https addresses are opened.", line.Text);
        Assert.Empty(WebPages.Opener.Opened);
        Assert.False(WebPages.Opener.Launches);
    }

    [Fact]
    public void LaunchScene_HoldsNoMissionComponent_AndItsBackdropPans()
    {
        using var game = new GameFixture();
        var scene = game.Host.Load(GameBootstrap.LaunchScene);
        game.Host.Step(2);

        // Inactive objects are searched too, so a mission component cannot hide in a disabled part
        // of the scene.
        Assert.Empty(Objects.FindObjectsOfType<GameManager>(includeInactive: true));
        Assert.Empty(Objects.FindObjectsOfType<LevelManager>(includeInactive: true));
        Assert.Empty(Objects.FindObjectsOfType<TargetHandler>(includeInactive: true));
        Assert.Empty(Objects.FindObjectsOfType<EnemyShootHandler>(includeInactive: true));
        Assert.True(Log.Enabled); // no mission controller woke to switch the console off

        var backdrop = scene.Find("Backdrop")!.GetComponent<SceneryBackdrop>()!;
        Assert.NotNull(backdrop.Scenery);
        Assert.True(backdrop.Scenery!.Transform.ChildCount > 10);
        var before = backdrop.view!.Rotation;
        game.Host.Advance(5);
        Assert.NotEqual(before, backdrop.view.Rotation);
        Assert.Equal(backdrop.yaw, backdrop.YawAt(0));
        // The pan starts at yaw and is a full swing away after a quarter of the period, as a sine
        // would be. The 3 compares to three decimals, which leaves room for float rounding.
        Assert.Equal(backdrop.yaw + backdrop.swing, backdrop.YawAt(backdrop.period / 4), 3);
    }

    [Fact]
    public void BrokenLaunchScene_IsRefusedWithOneMessage_NamingFileLineObjectAndField()
    {
        // Declared before the host, so it is disposed after it and the files outlive the game that
        // uses them.
        using var folder = new CopiedContent();
        // Three separate faults are planted to show that loading gathers them all instead of
        // stopping at the first. A replacement that matches nothing leaves the text as it was, and
        // Edit notices only when all three miss; a single miss shows up as a missing message
        // below.
        folder.Edit("Scenes/Launch.scene.json", s => s
            .Replace("          { \"ref\": \"Canvas/LevelSelection/Content/Level_42\" }", "          null", StringComparison.Ordinal)
            .Replace("\"tips\": [\"\", \"\", \"\", \"\", \"\"]", "\"tips\": [\"\", \"\"]", StringComparison.Ordinal)
            .Replace("\"soundOnOffTextures\": [{ \"asset\": \"music_off\" }, { \"asset\": \"music_on\" }]", "\"soundOnOffTextures\": [{ \"asset\": \"music_off\" }]", StringComparison.Ordinal));
        var prefs = new MemoryPreferenceStore();
        using var host = new HeadlessHost(prefs);
        var library = GameBootstrap.Configure(host.Context, prefs, folder.Root);

        var message = Assert.Throws<ContentException>(() => library.Build(GameBootstrap.LaunchScene)).Message.Split('\n');

        int Line(string text) => Array.FindIndex(File.ReadAllLines(Path.Combine(folder.Root, "Scenes/Launch.scene.json")), l => l.Contains(text, StringComparison.Ordinal)) + 1;
        // The whole array is compared, so the order of the messages counts as well. The nulled
        // button still counts as an entry, which is why 43 are found with 1 empty, while the
        // shortened lists report fewer.
        Assert.Equal(
            [
                "Scene \"Launch\" cannot be loaded: 3 problems",
                $"Launch.scene.json:{Line("\"soundOnOffTextures\"")}: MenuPage: MenuPage.soundOnOffTextures: expected two pictures (music off, music on), found 1",
                $"Launch.scene.json:{Line("\"levelsButtons\"")}: Canvas/LevelSelection: LevelSelection.levelsButtons: expected 43 level buttons (missions 0 to 42), found 43, 1 of them empty",
                $"Launch.scene.json:{Line("\"tips\"")}: Canvas/LevelSelection: LevelSelection.tips: expected at least 5 tips (the first five are the carousel's own), found 2",
            ],
            message);
        // CheckAll must return the same line that Build threw, worded identically.
        Assert.Contains(message[1], library.CheckAll());
    }

    /// <summary>The shipped content copied to a temporary folder, to be broken on purpose.</summary>
    private sealed class CopiedContent : IDisposable
    {
        public CopiedContent()
        {
            Root = Path.Combine(Path.GetTempPath(), "tarnwick-content-" + Guid.NewGuid().ToString("N"));
            foreach (var file in Directory.GetFiles(GameBootstrap.DefaultContentRoot, "*", SearchOption.AllDirectories))
            {
                // The path relative to the content root is kept, so subfolders such as Scenes end
                // up where the library looks for them.
                var to = Path.Combine(Root, Path.GetRelativePath(GameBootstrap.DefaultContentRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        public string Root { get; }

        public void Edit(string file, Func<string, string> change)
        {
            var path = Path.Combine(Root, file);
            var before = File.ReadAllText(path);
            var after = change(before);
            // Stops a test whose search text no longer occurs in the content, which would
            // otherwise go on with an unbroken file.
            Assert.NotEqual(before, after);
            File.WriteAllText(path, after);
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
