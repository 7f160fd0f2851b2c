using System.Text;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.Tests.Storage;

namespace Tarnwick.Engine.Tests.Settings;

[Collection("engine")]
public sealed class SettingsStoreTests
{
    [Fact]
    public void Settings_AreSavedSafely_AndReadBack_BesideTheProgressFile()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path);
        Assert.Null(store.OpenMessage);
        Assert.Equal("100", store.Values.Get(PlayerSettings.MasterVolumeName)); // defaults on a first run
        store.Values.MasterVolume = 40;
        store.Values.FrameCap = 144;
        store.Values.CrosshairColour = new Color(1f, 0.5f, 0f);
        store.Values.InvertY = true;
        Assert.Equal(AntiAliasing.Automatic, store.Values.AntiAliasing); // smooth edges as the renderer affords by default
        store.Values.AntiAliasing = AntiAliasing.Off;
        store.Save();
        store.Values.Shake = 20;
        store.Save(); // the first file is kept as the last good copy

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
        Assert.Equal(AntiAliasing.Automatic, new SettingsStore(dir.Path).Values.AntiAliasing);
        Assert.Equal(20, again.Values.Shake);
        Assert.False(again.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("a named pipe", "a named pipe (FIFO), not a regular file")]
    [InlineData("a link to /dev/zero", "a character device, not a regular file")]
    [InlineData("a file over 1 MB", "larger than 1 MB")]
    public void ASpecialOrHugeFile_IsNeverWaitedOnOrReadWhole_AndIsSetAside(string what, string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // named pipes and /dev/zero are a Linux matter here
        }

        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        string path = dir.File(SettingsStore.FileName);
        switch (what)
        {
            case "a named pipe":
                using (var mk = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { path } })!)
                {
                    mk.WaitForExit();
                }

                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                File.WriteAllText(path, "{\"version\":1}" + new string(' ', 1 << 20));
                break;
        }

        using var host = new HeadlessHost();

        var store = OpenWithoutHanging(dir.Path);

        Assert.Equal(100, store.Values.MasterVolume);
        Assert.Contains(why, Assert.Single(host.Context.Diagnostics.Lines).Text, StringComparison.Ordinal);
        Assert.Equal(["settings.json.corrupt-" + FixedTime.Stamp], dir.Names());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1,\"frame_cap\":75}")]
    [InlineData("{\"version\":1,\"master_volume\":\"loud\"}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void ADamagedFile_FallsBackWithOneMessage_AndIsSetAside(string text)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(dir.File(SettingsStore.FileName), text);
        using var host = new HeadlessHost();

        var store = new SettingsStore(dir.Path, new FixedTime());

        Assert.Equal(100, store.Values.MasterVolume);
        Assert.Single(host.Context.Diagnostics.Lines);
        Assert.Contains("could not be read", store.OpenMessage, StringComparison.Ordinal);
        Assert.Equal(["settings.json.corrupt-" + FixedTime.Stamp], dir.Names());
        Assert.Equal(text, File.ReadAllText(dir.File("settings.json.corrupt-" + FixedTime.Stamp)));
    }

    [Fact]
    public void ADamagedFile_GoesOnFromTheLastGoodCopy_AndAnOlderFileKeepsTheDefaultsItDoesNotName()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(dir.File("settings.json"), "garbage");
        File.WriteAllText(dir.File("settings.json.bak"), "{\"version\":1,\"music_volume\":30,\"some_future_setting\":true}");
        using var host = new HeadlessHost();

        var store = new SettingsStore(dir.Path, new FixedTime());

        Assert.Equal(30, store.Values.MusicVolume);
        Assert.Equal(60, store.Values.FrameCap);
        Assert.Contains("last good copy", store.OpenMessage, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("master_volume", "101")]
    [InlineData("effects_volume", "-1")]
    [InlineData("mouse_sensitivity", "0")]
    [InlineData("scope_sensitivity", "NaN")]
    [InlineData("invert_y", "yes")]
    [InlineData("msaa", "4")]
    [InlineData("msaa", "automatic")]
    [InlineData("frame_cap", "90")]
    [InlineData("shake", "50.5")]
    [InlineData("crosshair_colour", "red")]
    [InlineData("crosshair_colour", "#12345")]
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
        int at = 0;
        foreach (var name in PlayerSettings.Names)
        {
            int i = json.IndexOf("\"" + name + "\"", StringComparison.Ordinal);
            Assert.True(i > at, name);
            at = i;
        }

        Assert.Contains("\"crosshair_colour\": \"#FFFFFF\"", json, StringComparison.Ordinal);
    }

    /// <summary>Opens the settings on a worker, so a store that blocks fails the test instead of hanging the run.</summary>
    private static SettingsStore OpenWithoutHanging(string dir)
    {
        var opening = Task.Run(() => new SettingsStore(dir, new FixedTime()));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the settings blocked");
        return opening.Result;
    }
}
