/*
 * Checks how `SettingsStore` opens, saves and recovers the player's settings, and how
 * `PlayerSettings` takes and refuses values as text. Opening reads settings.json; a file that
 * cannot be read is renamed aside and the last good copy or the defaults take over, while a single
 * bad value is put back alone. The tests prepare a temporary folder, open a store on it, and then
 * check three things: the values, the messages and the names left in the folder. Where messages
 * are counted, a `HeadlessHost` is made before the store opens, since its diagnostics receive
 * them. `FixedTime` makes the name of a file set aside predictable.
 */
using System.Text;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.Tests.Storage;

namespace Tarnwick.Engine.Tests.Settings;

public sealed class SettingsStoreTests
{
    [Fact]
    public void Settings_AreSavedSafely_AndReadBack_BesideTheProgressFile()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path);
        Assert.Null(store.OpenMessage);
        // There is no file yet, and that is not a fault: the message is null and the values are
        // the defaults.
        Assert.Equal("100", store.Values.Get(PlayerSettings.MasterVolumeName)); // defaults on a first run
        store.Values.MasterVolume = 40;
        store.Values.FrameCap = 144;
        // The channels are written as two hex digits each: 0.5 of 255 is 127.5, which is rounded
        // to 128, or 80 in hex, giving "#FF8000" below.
        store.Values.CrosshairColour = new Color(1f, 0.5f, 0f);
        store.Values.InvertY = true;
        Assert.Equal(AntiAliasing.Automatic, store.Values.AntiAliasing); // smooth edges as the renderer affords by default
        store.Values.AntiAliasing = AntiAliasing.Off;
        Assert.Equal("standard", store.Values.Get(PlayerSettings.PaletteName));
        Assert.False(store.Values.Captions); // captions are off until asked for
        Assert.True(store.Values.TrySet(PlayerSettings.PaletteName, "tritanopia", out _));
        store.Values.Captions = true;
        store.Save();
        // This change is in the second save alone. Finding 20 later shows that the store read
        // settings.json and not the .bak, which holds the first save.
        store.Values.Shake = 20;
        store.Save(); // the first file is kept as the last good copy

        // The exact list also shows that no temporary file is left after two saves.
        Assert.Equal(["settings.json", "settings.json.bak"], dir.Names());
        var again = new SettingsStore(dir.Path);
        Assert.Equal(40, again.Values.MasterVolume);
        Assert.Equal(144, again.Values.FrameCap);
        Assert.Equal("#FF8000", again.Values.Get(PlayerSettings.CrosshairColourName));
        Assert.True(again.Values.InvertY);
        Assert.Equal(AntiAliasing.Off, again.Values.AntiAliasing);
        again.Values.AntiAliasing = AntiAliasing.Automatic;
        again.Save();
        Assert.Contains("\"msaa\": \"auto\"", File.ReadAllText(Path.Combine(dir.Path, "settings.json")), StringComparison.Ordinal);
        // "auto" is what the file says for `Automatic`; a third store reads it back, so the word
        // works in both directions.
        Assert.Equal(AntiAliasing.Automatic, new SettingsStore(dir.Path).Values.AntiAliasing);
        Assert.Equal(20, again.Values.Shake);
        // The palette was set by name, "tritanopia", and is read here by its position, 3.
        Assert.Equal(3, again.Values.PaletteIndex);
        Assert.True(again.Values.Captions);
        Assert.False(again.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("a named pipe", "a named pipe (FIFO), not a regular file")]
    [InlineData("a link to /dev/zero", "a character device, not a regular file")]
    [InlineData("a file over 1 MB", "larger than 1 MB")]
    public void ASpecialOrHugeFile_IsNeverWaitedOnOrReadWhole_AndIsSetAside(string what, string why)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the impostors are made with mkfifo and a link to /dev/zero, and what is checked is what the settings' Linux file checks (statx) say of them");

        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        string path = dir.File(SettingsStore.FileName);
        switch (what)
        {
            case "a named pipe":
                // Opening a named pipe for reading waits until something writes to it, and here
                // nothing does, so a store that simply opened the file would hang.
                using (var mk = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { path } })!)
                {
                    mk.WaitForExit();
                }

                break;
            case "a link to /dev/zero":
                // This device gives bytes without end, so reading to the end of the file would not
                // finish. The store must look through the link at what it leads to.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // The text is valid JSON padded with 1,048,576 blanks. With the 13 characters in
                // front it is 1,048,589 bytes long, just over the limit, so its size is the one
                // reason to refuse it.
                File.WriteAllText(path, "{\"version\":1}" + new string(' ', 1 << 20));
                break;
        }

        using var host = new HeadlessHost();

        var store = OpenWithoutHanging(dir.Path);

        Assert.Equal(100, store.Values.MasterVolume);
        Assert.Contains(why, Assert.Single(host.Context.Diagnostics.Lines).Text, StringComparison.Ordinal);
        // The impostor itself is renamed and no new settings.json is written at opening.
        Assert.Equal(["settings.json.corrupt-" + FixedTime.Stamp], dir.Names());
    }

    /// <summary>
    /// The column in the message counts from 1: in the fourth case 36 characters come before the
    /// bad byte, which makes it column 37. A lone surrogate is valid as a JSON escape but no valid
    /// text, and it is refused in a value as well as in a name.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("", "the file is empty")]
    [InlineData("{\"version\":1,\"crosshair_colour\":\"#FF\u00FF00\"}", "not valid UTF-8 text (line 1, column 37)")]
    [InlineData("{\"version\":1,\"crosshair_colour\":\"\\ud800\"}", "half of a surrogate pair")]
    [InlineData("{\"version\":1,\"\\udc00\":1}", "half of a surrogate pair")]
    public void ADamagedFile_FallsBackWithOneMessage_AndIsSetAside(string text, string why)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        // \u00FF stands for the one byte 0xFF, which no UTF-8 text holds.
        byte[] bytes = text.Contains('\u00FF', StringComparison.Ordinal) ? Encoding.Latin1.GetBytes(text) : Encoding.UTF8.GetBytes(text);
        // Bytes are written and not text, because encoding the text again would turn the bad byte
        // into valid UTF-8.
        File.WriteAllBytes(dir.File(SettingsStore.FileName), bytes);
        using var host = new HeadlessHost();

        var store = new SettingsStore(dir.Path, new FixedTime());

        Assert.Equal(100, store.Values.MasterVolume);
        Assert.Contains(why, Assert.Single(host.Context.Diagnostics.Lines).Text, StringComparison.Ordinal);
        Assert.Contains("could not be read", store.OpenMessage, StringComparison.Ordinal);
        Assert.Equal(["settings.json.corrupt-" + FixedTime.Stamp], dir.Names());
        // The file set aside holds the same bytes as before, so nothing the player had in it is
        // lost.
        Assert.Equal(bytes, File.ReadAllBytes(dir.File("settings.json.corrupt-" + FixedTime.Stamp)));
    }

    /// <summary>
    /// The cases are a number that is not among the choices, a text where a number belongs, a
    /// number out of range and a list where a name belongs.
    /// </summary>
    [Theory]
    [InlineData("\"frame_cap\":75", "frame_cap")]
    [InlineData("\"master_volume\":\"loud\"", "master_volume")]
    [InlineData("\"shake\":1000", "shake")]
    [InlineData("\"window_mode\":[1]", "window_mode")]
    public void AValueTheGameCannotTake_IsPutBackAlone_WithOneMessageNamingIt(string bad, string name)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        // The bad value stands between two good ones, so the test shows that reading goes on after
        // it.
        File.WriteAllText(dir.File(SettingsStore.FileName), "{\"version\":1,\"music_volume\":30," + bad + ",\"invert_y\":true}");
        using var host = new HeadlessHost();

        var store = new SettingsStore(dir.Path, new FixedTime());

        string message = Assert.Single(host.Context.Diagnostics.Lines).Text;
        Assert.Contains($"\"{name}\"", message, StringComparison.Ordinal);
        Assert.Contains("put back to its default", message, StringComparison.Ordinal);
        // The expected default comes from fresh settings, so this check holds when a default is
        // changed.
        Assert.Equal(new PlayerSettings().Get(name), store.Values.Get(name));
        Assert.Equal(30, store.Values.MusicVolume); // the others are kept
        Assert.True(store.Values.InvertY);
        Assert.Equal(["settings.json"], dir.Names()); // nothing set aside
        store.Save(); // the file is written anew with the default in place
        // Null and an empty message both count as none here. The count below is still one, so the
        // second opening added no line.
        Assert.Empty(new SettingsStore(dir.Path, new FixedTime()).OpenMessage ?? string.Empty);
        Assert.Single(host.Context.Diagnostics.Lines);
    }

    [Fact]
    public void TempFilesOfASaveCutShort_AreRemovedAtStart_OnlyWhenTheRunSaves()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        // These are leftovers of both files a save writes, the settings and their .bak. The
        // progress file's leftover has a different owner and must stay in both runs.
        string[] left = ["settings.json.0a1b.tmp", "settings.json.bak.2c3d.tmp"];
        foreach (var name in left)
        {
            File.WriteAllText(dir.File(name), "half");
        }

        File.WriteAllText(dir.File("progress.json.9f.tmp"), "not the settings' own");

        // Giving a reason in `withoutSaving` makes a run that does not write, and such a run may
        // not delete either: the files could belong to a run that is saving.
        _ = new SettingsStore(dir.Path, new FixedTime(), withoutSaving: "the lock cannot be taken");
        Assert.Equal(["progress.json.9f.tmp", .. left], dir.Names());

        // Opening is enough to clear the leftovers; no save is needed, and none is made, as no
        // settings.json appears.
        _ = new SettingsStore(dir.Path, new FixedTime());
        Assert.Equal(["progress.json.9f.tmp"], dir.Names());
    }

    [Fact]
    public void ASaveThatFails_IsShownUntilOneWorks_AndIsTheRunsProblem()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost();
        var store = new SettingsStore(dir.Path, new FixedTime());
        // The folder is made after the store has opened, so opening meets no trouble and the
        // failure belongs to the saves.
        Directory.CreateDirectory(dir.File(SettingsStore.FileName)); // nothing can be renamed over a folder
        store.Values.MasterVolume = 40;

        store.Save();
        store.Values.MasterVolume = 41;
        store.Save();

        // Two saves fail but one line is logged, so repeated failures do not fill the diagnostics;
        // `FailedSaves` counts both.
        Assert.Contains("could not be saved", Assert.Single(host.Context.Diagnostics.Lines).Text, StringComparison.Ordinal);
        Assert.StartsWith("Settings are not being saved: ", host.Context.Notices.Find(SettingsStore.SaveNoticeKey)?.Text, StringComparison.Ordinal);
        Assert.Equal(2, store.FailedSaves);
        Assert.Contains("the latest changes are not on disk", store.RunProblem, StringComparison.Ordinal);

        Directory.Delete(dir.File(SettingsStore.FileName));
        // Nothing was changed since the last failure, yet this save writes: a failed save leaves
        // its changes pending.
        store.Save();

        Assert.Null(store.RunProblem);
        // The notice is found under the same key as the failure, so the good news takes its place
        // and does not stand beside it.
        Assert.Equal("Settings are saved again.", host.Context.Notices.Find(SettingsStore.SaveNoticeKey)?.Text);
        // The file holds 41, the latest value, and not the 40 of the first failed save.
        Assert.Equal(41, new SettingsStore(dir.Path).Values.MasterVolume);
    }

    [Fact]
    public void WithoutSaving_TheFileIsReadButNeverWrittenOrSetAside()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(dir.File(SettingsStore.FileName), "{\"version\":1,\"music_volume\":30}");
        var store = new SettingsStore(dir.Path, new FixedTime(), withoutSaving: "the lock cannot be taken");
        store.Values.MusicVolume = 70;

        // The call is allowed and does nothing to the file; the 70 lives in memory until the run
        // ends.
        store.Save();

        Assert.Equal("{\"version\":1,\"music_volume\":30}", File.ReadAllText(dir.File(SettingsStore.FileName)));
        Assert.Contains("kept in memory only: the lock cannot be taken", store.RunProblem, StringComparison.Ordinal);
        // Even a damaged file is left in place in such a run, since renaming it aside would be a
        // write as well.
        File.WriteAllText(dir.File(SettingsStore.FileName), "damaged");
        Assert.Contains("left as it is", new SettingsStore(dir.Path, new FixedTime(), withoutSaving: "x").OpenMessage, StringComparison.Ordinal);
        Assert.Equal(["settings.json"], dir.Names());
    }

    [Fact]
    public void ADamagedFile_GoesOnFromTheLastGoodCopy_AndAnOlderFileKeepsTheDefaultsItDoesNotName()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(dir.File("settings.json"), "garbage");
        // The copy also has a name the settings do not know. It is passed over, and the volume
        // beside it is still taken.
        File.WriteAllText(dir.File("settings.json.bak"), "{\"version\":1,\"music_volume\":30,\"some_future_setting\":true}");
        using var host = new HeadlessHost();

        var store = new SettingsStore(dir.Path, new FixedTime());

        Assert.Equal(30, store.Values.MusicVolume);
        // The copy does not mention the frame cap, so it keeps its default of 60.
        Assert.Equal(60, store.Values.FrameCap);
        Assert.Contains("last good copy", store.OpenMessage, StringComparison.Ordinal);
    }

    /// <summary>
    /// The volumes are tried just outside their range, at 101 and -1. Names are compared with case,
    /// so "Protanopia" fails; shake takes no fraction; switches take neither "yes" nor "on"; "NaN"
    /// parses as a number but is no sensitivity; and "brightness" is not a setting.
    /// </summary>
    [Theory]
    [InlineData("master_volume", "101")]
    [InlineData("effects_volume", "-1")]
    [InlineData("mouse_sensitivity", "0")]
    [InlineData("scope_sensitivity", "NaN")]
    [InlineData("invert_y", "yes")]
    [InlineData("msaa", "4")]
    [InlineData("frame_cap", "90")]
    [InlineData("shake", "50.5")]
    [InlineData("crosshair_colour", "red")]
    [InlineData("crosshair_colour", "#12345")]
    [InlineData("palette", "Protanopia")]
    [InlineData("palette", "")]
    [InlineData("captions", "on")]
    [InlineData("brightness", "1")]
    public void TrySet_RefusesWhatASettingDoesNotTake_AndChangesNothing(string name, string value)
    {
        var s = new PlayerSettings();
        int version = s.Version;

        Assert.False(s.TrySet(name, value, out string? problem));
        Assert.Contains(name, problem, StringComparison.Ordinal);
        Assert.Equal(version, s.Version);
    }

    [Fact]
    public void Serialize_WritesEveryNameOnce_InTheirOrder()
    {
        string json = Encoding.UTF8.GetString(SettingsStore.Serialize(new PlayerSettings()));
        // Starting at 0 works because the JSON opens with a brace, so the first name is found
        // further on.
        int at = 0;
        foreach (var name in PlayerSettings.Names)
        {
            int i = json.IndexOf("\"" + name + "\"", StringComparison.Ordinal);
            // A name that is missing gives -1 and fails here too, with the name as the message.
            Assert.True(i > at, name);
            at = i;
        }

        Assert.Contains("\"crosshair_colour\": \"#FFFFFF\"", json, StringComparison.Ordinal);
        Assert.Contains("\"palette\": \"standard\"", json, StringComparison.Ordinal);
        Assert.Contains("\"captions\": false", json, StringComparison.Ordinal);
    }

    /// <summary>Opens the settings on a worker, so a store that blocks fails the test instead of hanging the run.</summary>
    private static SettingsStore OpenWithoutHanging(string dir)
    {
        // `Task.Run` is needed because a constructor blocked on a pipe cannot be given a time
        // limit on the test's own thread.
        var opening = Task.Run(() => new SettingsStore(dir, new FixedTime()));
        // `Wait` returns false after 20 seconds, which fails the test; if the constructor throws,
        // `Wait` throws as well. Past this line the result is ready, so reading it does not block.
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the settings blocked");
        return opening.Result;
    }
}
