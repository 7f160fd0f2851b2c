/*
 * Checks how push messages and the registration token are handled, with a service rig for the path
 * from delivery to log and notice, and with real files in a temporary folder for the rest.
 * PushTokenFile.LoadOrCreate must return the stored token, or set an unusable file aside and keep
 * a new token. PushInbox.Poll must deliver and remove good message files, rename damaged ones and
 * go on with the next. Tests call Poll themselves and gather deliveries through Collect and
 * complaints in a list, where one message for each problem is the rule.
 */
using System.Text;
using Tarnwick.Services.Push;
using Tarnwick.Services.Threading;
using Tarnwick.Services.Time;

namespace Tarnwick.Game.Tests.Services;

public sealed class PushTests : IDisposable
{
    /// <summary>
    /// One folder for each test case, as xUnit makes a new instance each time; it holds the token
    /// file and the inbox folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-push-").FullName;

    /// <summary>The inbox's worker, never pumped: the tests look at the folder themselves (<see cref="PushInbox.Poll"/>).</summary>
    private readonly ManualServiceScheduler _workers = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The sender carries a bell, a line break and an escape character, which could forge a log
    /// line or colour a terminal. After cleaning, 11 + 9 + 4 characters and 80 x's are left, 104 in
    /// all, and the cut to 64 keeps 40 of the x's.
    /// </summary>
    [Fact]
    public void Message_IsLoggedWithItsCleanSender_ShownAsANotice_AndTheTokenIsNeverLogged()
    {
        using var rig = new ServiceRig();
        rig.Start();
        rig.Game.Host.Step();
        string sender = "Tarnwick HQ\u0007\r\nFAKE LINE\u001b[31m" + new string('x', 80);

        rig.Push.Deliver(new PushMessage(sender, "New orders", "Mission 5 is waiting"));
        Assert.DoesNotContain(rig.LogTexts, t => t.StartsWith("Received a new message", StringComparison.Ordinal)); // handed over on the next frame
        // Messages pass to the game in a frame, so neither the log line nor the notice can be
        // checked before this step.
        rig.Game.Host.Step();

        string line = Assert.Single(rig.LogTexts, t => t.StartsWith("Received a new message from: ", StringComparison.Ordinal));
        string logged = line["Received a new message from: ".Length..];
        Assert.Equal(64, logged.Length);
        Assert.StartsWith("Tarnwick HQFAKE LINE[31mxxx", logged, StringComparison.Ordinal);
        Assert.DoesNotContain(logged, char.IsControl);
        Assert.Equal("New orders", rig.Notices.Latest!.Value.Title);
        Assert.Equal("Mission 5 is waiting", rig.Notices.Latest!.Value.Text);

        Assert.Contains("Received a registration token.", rig.LogTexts);
        // The log says that a token came but must not show it, so its value is searched for in
        // both the log and the diagnostics.
        string token = rig.Push.Token;
        Assert.DoesNotContain(rig.LogTexts, t => t.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Context.Diagnostics.Lines, l => l.Text.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// A pipe would block the reader and /dev/zero would never end. The file must be set aside with
    /// one message, unread, and a new token stored in its place.
    /// </summary>
    [Theory]
    [InlineData("mkfifo", "a named pipe (FIFO), not a regular file")]
    [InlineData("/dev/zero", "a character device, not a regular file")]
    public void TokenFileThatIsASpecialFile_IsNeverWaitedOnOrRead_AndANewTokenIsKept(string what, string why)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), DataFileImpostor.LinuxOnly);

        string path = Path.Combine(_dir, PushTokenFile.FileName);
        DataFileImpostor.Make(what, path);
        var clock = new ManualWallClock(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        var messages = new List<string>();

        string token = DataFileImpostor.WithoutHanging(() => PushTokenFile.LoadOrCreate(_dir, clock, messages.Add), "reading the token");

        Assert.Contains(what == "mkfifo" ? why : "a symbolic link, not a regular file", Assert.Single(messages), StringComparison.Ordinal);
        // Set aside under a new name, not deleted.
        Assert.Single(Directory.GetFileSystemEntries(_dir, PushTokenFile.FileName + ".corrupt-*"));
        Assert.Equal(token, PushTokenFile.LoadOrCreate(_dir, clock, messages.Add)); // the new one was kept
    }

    /// <summary>
    /// The first two cases cannot be decoded as text. The third is valid JSON, but its token is a
    /// number where a string is needed.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedTokenFiles => new()
    {
        { "invalid UTF-8", [.. "{ \"token\": \"abcdefghijklmnop"u8, 0xFF, .. "\" }"u8] },
        { "a lone surrogate", "{ \"token\": \"abcdefghijklmnop\\ud800\" }"u8.ToArray() },
        { "a number for the token", "{ \"token\": 12345678901234567890 }"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedTokenFiles))]
    public void TokenFileThatIsNoText_IsSetAside_AndANewTokenIsMadeAndKept(string what, byte[] content)
    {
        string path = Path.Combine(_dir, PushTokenFile.FileName);
        File.WriteAllBytes(path, content);
        var clock = new ManualWallClock(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        var messages = new List<string>();

        string token = PushTokenFile.LoadOrCreate(_dir, clock, messages.Add);

        Assert.Contains("could not be used", Assert.Single(messages), StringComparison.Ordinal);
        // The suffix comes from the manual clock, 2026-12-24 08:00:00, and the damaged bytes are
        // kept unchanged.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt-20261224-080000"));
        // The second call reads the file that the first one made, so it gives the same token and
        // adds no message.
        Assert.Equal(token, PushTokenFile.LoadOrCreate(_dir, clock, messages.Add));
        Assert.Single(messages);
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// A readable token file is kept and its mode narrowed from 0644 to 0600. When a link takes its
    /// place, the link is set aside and a new token made, while the file it led to keeps its mode.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TokenFileOthersMayRead_IsMadeTheAccountsOnly_AndALinkIsNeverFollowed()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows has no Unix file modes to narrow: the token file there has the rights of the data folder it is made in");

        var clock = new ManualWallClock(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        var messages = new List<string>();
        string path = Path.Combine(_dir, PushTokenFile.FileName);
        File.WriteAllText(path, "{ \"token\": \"abcdefghijklmnopqrstuvwxyz\" }");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal("abcdefghijklmnopqrstuvwxyz", PushTokenFile.LoadOrCreate(_dir, clock, messages.Add));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        // A link to someone's file: neither read as the token nor has its mode changed.
        string elsewhere = Path.Combine(_dir, "elsewhere.json");
        File.Move(path, elsewhere);
        // The move kept the narrowed mode, so it is widened again here; otherwise a mode changed
        // through the link would not show below.
        File.SetUnixFileMode(elsewhere, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        File.CreateSymbolicLink(path, elsewhere);

        Assert.NotEqual("abcdefghijklmnopqrstuvwxyz", PushTokenFile.LoadOrCreate(_dir, clock, messages.Add));
        // A single message also shows that narrowing the mode earlier was done without one.
        Assert.Contains("a symbolic link", Assert.Single(messages), StringComparison.Ordinal);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead, File.GetUnixFileMode(elsewhere));
        // LinkTarget is null for anything that is not a link.
        Assert.Null(new FileInfo(path).LinkTarget); // a new token file of its own
    }

    /// <summary>
    /// Follows one token through its life: made by the first call, returned by the second without a
    /// message, then replaced after the file is damaged.
    /// </summary>
    [Fact]
    public void Token_IsMadeOncePerInstall_KeptForThePlayerOnly_AndADamagedFileIsSetAsideWithOneMessage()
    {
        var clock = new ManualWallClock(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        var messages = new List<string>();
        string first = PushTokenFile.LoadOrCreate(_dir, clock, messages.Add);
        string again = PushTokenFile.LoadOrCreate(_dir, clock, messages.Add);
        Assert.Equal(first, again);
        Assert.True(first.Length >= 40);
        Assert.Empty(messages);
        string path = Path.Combine(_dir, PushTokenFile.FileName);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }

        File.WriteAllText(path, "{ not json");
        string renewed = PushTokenFile.LoadOrCreate(_dir, clock, messages.Add);

        Assert.NotEqual(first, renewed);
        string message = Assert.Single(messages);
        Assert.Contains("could not be used", message, StringComparison.Ordinal);
        // A message must not give the token away, not even one that is no longer in use.
        Assert.DoesNotContain(first, message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_dir, PushTokenFile.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// Each case is damaged in a different field. The title may be left out of a message, but one
    /// that is there and cannot be decoded still makes the file damaged.
    /// </summary>
    public static TheoryData<string, byte[]> UndecodableMessages => new()
    {
        { "invalid UTF-8 in the sender", [.. "{ \"from\": \"HQ"u8, 0xFF, .. "\", \"text\": \"x\" }"u8] },
        { "a lone surrogate in the text", "{ \"from\": \"HQ\", \"text\": \"\\ud800\" }"u8.ToArray() },
        { "a lone surrogate in the title", "{ \"from\": \"HQ\", \"title\": \"\\udc00\", \"text\": \"x\" }"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UndecodableMessages))]
    public void Inbox_SetsAnUndecodableMessageAside_AndGoesOnWithTheNext(string what, byte[] content)
    {
        var delivered = new List<PushMessage>();
        var messages = new List<string>();
        // With a settle time of zero, a file may be taken as soon as it is written, so the test
        // need not wait.
        using var inbox = new PushInbox(_dir, new Collect(delivered), messages.Add, _workers, settle: TimeSpan.Zero);
        Directory.CreateDirectory(inbox.Folder);
        File.WriteAllBytes(Path.Combine(inbox.Folder, "a.json"), content);
        File.WriteAllText(Path.Combine(inbox.Folder, "b.json"), """{ "from": "Tarnwick HQ", "text": "Mission 5" }""");

        // Poll returns how many messages it delivered; the damaged file does not count.
        Assert.Equal(1, inbox.Poll());

        Assert.Equal("Tarnwick HQ", Assert.Single(delivered).From);
        Assert.Contains("set aside as 'a.json.damaged'", Assert.Single(messages), StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(inbox.Folder, "a.json.damaged")));
        // The renamed file no longer counts as a message, so a second look neither delivers nor
        // reports anything.
        Assert.Equal(0, inbox.Poll());
        Assert.Single(messages);
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Four files cover the outcomes: a.json is delivered and removed, b.json lacks its sender and
    /// c.json is not JSON, so both are renamed, and notes.txt is left alone because it is not a
    /// .json file.
    /// </summary>
    [Fact]
    public void Inbox_DeliversAndRemovesAMessageFile_SetsADamagedOneAsideWithOneMessage_AndLeavesOtherFilesAlone()
    {
        var delivered = new List<PushMessage>();
        var messages = new List<string>();
        using var inbox = new PushInbox(_dir, new Collect(delivered), messages.Add, _workers, settle: TimeSpan.Zero);
        Directory.CreateDirectory(inbox.Folder);
        File.WriteAllText(Path.Combine(inbox.Folder, "a.json"), """{ "from": "Tarnwick HQ", "title": "New orders", "text": "Mission 5" }""");
        File.WriteAllText(Path.Combine(inbox.Folder, "b.json"), "{ \"text\": \"no sender\" }");
        File.WriteAllText(Path.Combine(inbox.Folder, "c.json"), "\u0000\u0001 not json");
        File.WriteAllText(Path.Combine(inbox.Folder, "notes.txt"), "not a message");

        Assert.Equal(1, inbox.Poll());
        Assert.Equal(0, inbox.Poll()); // nothing is delivered twice, nothing damaged reported twice

        Assert.Equal([new PushMessage("Tarnwick HQ", "New orders", "Mission 5")], delivered);
        Assert.Equal(2, messages.Count);
        Assert.Contains(messages, m => m.Contains("b.json", StringComparison.Ordinal) && m.Contains("no \"from\"", StringComparison.Ordinal));
        Assert.Contains(messages, m => m.Contains("c.json", StringComparison.Ordinal) && m.Contains("not JSON", StringComparison.Ordinal));
        Assert.Equal(["b.json.damaged", "c.json.damaged", "notes.txt"], Directory.GetFiles(inbox.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A pipe or device among the messages must not block the inbox. It is renamed like any damaged
    /// message, and b.json is still delivered in the same look.
    /// </summary>
    [Theory]
    [InlineData("mkfifo", "a named pipe (FIFO), not a regular file")]
    [InlineData("/dev/zero", "a character device, not a regular file")]
    public void Inbox_ASpecialFileAmongTheMessages_IsSetAside_AndTheNextMessageStillArrives(string what, string why)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), DataFileImpostor.LinuxOnly);

        var delivered = new List<PushMessage>();
        var messages = new List<string>();
        using var inbox = new PushInbox(_dir, new Collect(delivered), messages.Add, _workers, settle: TimeSpan.Zero);
        Directory.CreateDirectory(inbox.Folder);
        DataFileImpostor.Make(what, Path.Combine(inbox.Folder, "a.json"));
        File.WriteAllText(Path.Combine(inbox.Folder, "b.json"), """{ "from": "Tarnwick HQ", "text": "Mission 5" }""");

        Assert.Equal(1, DataFileImpostor.WithoutHanging(inbox.Poll, "the inbox"));

        Assert.Equal("Mission 5", Assert.Single(delivered).Text);
        // Unlike the token file, the inbox names what the link leads to, so the reason for
        // /dev/zero is the character device and not the link.
        Assert.Contains(why, Assert.Single(messages), StringComparison.Ordinal);
        Assert.Equal(["a.json.damaged"], Directory.GetFileSystemEntries(inbox.Folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The file is far younger than the five minutes it must settle, so its half-written JSON is
    /// neither delivered nor set aside as damaged but left for a later look.
    /// </summary>
    [Fact]
    public void Inbox_AFileStillBeingWritten_WaitsForTheNextLook()
    {
        var delivered = new List<PushMessage>();
        using var inbox = new PushInbox(_dir, new Collect(delivered), _ => { }, _workers, settle: TimeSpan.FromMinutes(5));
        Directory.CreateDirectory(inbox.Folder);
        File.WriteAllText(Path.Combine(inbox.Folder, "a.json"), "{ \"from\": \"HQ\", \"te");

        Assert.Equal(0, inbox.Poll());
        Assert.True(File.Exists(Path.Combine(inbox.Folder, "a.json")));
    }

    /// <summary>
    /// Lengths count UTF-16 units. Each emoji takes two, so a limit of 3 would cut the second in
    /// half, and only the first is kept. U+202E, which reverses the direction of text, is a format
    /// character and goes like the control characters.
    /// </summary>
    [Theory]
    [InlineData("plain", 64, "plain")]
    [InlineData("tab\there\r\nand\u0000nul", 64, "tabhereandnul")]
    [InlineData("bidi\u202Eevil", 64, "bidievil")]
    [InlineData("abcdef", 3, "abc")]
    [InlineData("😀😀", 3, "😀")]
    public void Clean_RemovesControlAndFormatCharacters_AndCutsWithoutSplittingACharacter(string text, int max, string expected) =>
        Assert.Equal(expected, PushText.Clean(text, max));

    /// <summary>
    /// Adds to the test's list on whichever thread calls Poll. Where that is a worker, the test
    /// waits for it to finish before it reads the list, so no lock is needed.
    /// </summary>
    private sealed class Collect(List<PushMessage> into) : IPushDelivery
    {
        public void Deliver(PushMessage message) => into.Add(message);
    }
}
