/*
 * Checks how actions are bound to keys, mouse buttons and pad buttons, and how those bindings
 * travel through the settings file and through single text settings. `ControlBindings` holds two
 * key slots and one pad button for an action, addressed by action index; `PlayerSettings` carries
 * it as `Bindings`, and `SettingsStore` reads and writes it. The file tests save with one store
 * and open a second on the same folder, so what they compare has been through the disk. `Version`
 * stands as the sign of change: a refused value must leave it as it was.
 */
using System.Text;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.Tests.Storage;

namespace Tarnwick.Engine.Tests.Settings;

public sealed class ControlBindingsTests
{
    /// <summary>
    /// Bindings are addressed by index, so the indexes are looked up by name once and do not depend
    /// on the order of `Actions`.
    /// </summary>
    private static readonly int Jump = ControlBindings.IndexOf(ControlBindings.Jump);
    private static readonly int Reload = ControlBindings.IndexOf(ControlBindings.Reload);
    private static readonly int Fire = ControlBindings.IndexOf(ControlBindings.Fire);

    [Fact]
    public void AnInputBoundTwice_ShowsAsAConflictOnBothActions_UntilOneMoves()
    {
        var b = new ControlBindings();
        Assert.False(b.HasConflict(Jump, 0));

        // The second number is the key slot, 0 or 1. Jump keeps Space in slot 0 and takes R in
        // slot 1, which Reload holds in its slot 0 by default.
        b.Set(Jump, 1, "R"); // R reloads as well

        Assert.True(b.HasConflict(Jump, 1));
        Assert.True(b.HasConflict(Reload, 0));
        // The result is the index of the other action; -1 means no conflict, since 0 is a valid
        // index.
        Assert.Equal(Reload, b.ConflictWith(Jump, 1));
        // A conflict belongs to the slot and not to the action: Jump's Space is still free of one.
        Assert.False(b.HasConflict(Jump, 0));
        b.Set(Reload, 0, "T");
        Assert.False(b.HasConflict(Jump, 1));
        Assert.Equal(-1, b.ConflictWith(Jump, 1));
    }

    [Fact]
    public void Reset_BringsBackTheDefaults_AndEveryDefaultIsFreeOfConflicts()
    {
        var b = new ControlBindings();
        for (int a = 0; a < ControlBindings.Actions.Count; a++)
        {
            // The action's name is passed as the message, so a failure tells which default
            // clashes.
            Assert.False(b.HasConflict(a, 0), ControlBindings.Actions[a]);
            Assert.False(b.HasConflict(a, 1), ControlBindings.Actions[a]);
        }

        b.Set(Fire, 0, "F");
        b.Set(Jump, 0, string.Empty);
        // The version is read after both changes, so the rise checked below can come from the
        // reset alone.
        int version = b.Version;
        b.ResetAll();

        Assert.True(b.Version > version);
        Assert.Equal(InputCodes.MouseLeft, b.Get(Fire, 0));
        Assert.Equal("Space", b.Get(Jump, 0));
    }

    /// <summary>
    /// Codes are compared with case: "space" is refused although "Space" is a valid code. A single
    /// blank is refused too and does not count as clearing the slot.
    /// </summary>
    [Theory]
    [InlineData("Blah")]
    [InlineData("space")]
    [InlineData(" ")]
    public void Set_RefusesAnUnknownInput_AndChangesNothing(string code)
    {
        var b = new ControlBindings();
        int version = b.Version;
        Assert.Throws<ArgumentException>(() => b.Set(Jump, 0, code));
        Assert.Equal(version, b.Version);
    }

    [Fact]
    public void Bindings_AreKeptInTheSettingsFile_AndReadBack()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path);
        store.Values.Bindings.Set(Jump, 0, "F");
        store.Values.Bindings.Set(Jump, 1, InputCodes.MouseMiddle);
        // A cleared slot has to come back cleared. If the file left it out, Reload would return to
        // its default key on the next start.
        store.Values.Bindings.Set(Reload, 0, string.Empty);
        // The store notices a change made deep in `Values.Bindings`, without being told of it.
        Assert.True(store.HasUnsavedChanges);
        store.Save();

        // A second store on the same folder has nothing in memory from the first, so what follows
        // comes from the file.
        var again = new SettingsStore(dir.Path);

        Assert.Null(again.OpenMessage);
        Assert.Equal("F", again.Values.Bindings.Get(Jump, 0));
        Assert.Equal(InputCodes.MouseMiddle, again.Values.Bindings.Get(Jump, 1));
        Assert.Equal(string.Empty, again.Values.Bindings.Get(Reload, 0));
        Assert.Contains("\"jump\": [", File.ReadAllText(dir.File(SettingsStore.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void PadButtons_AreKeptInTheSettingsFile_ConflictsShow_AndResetBringsThemBack()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path);
        var b = store.Values.Bindings;
        Assert.Equal(InputCodes.PadA, b.GetPad(Jump));
        Assert.Equal(InputCodes.PadRightTrigger, b.GetPad(Fire));
        for (int a = 0; a < ControlBindings.Actions.Count; a++)
        {
            Assert.Equal(-1, b.PadConflictWith(a)); // the defaults do not clash
        }

        b.SetPad(Jump, InputCodes.PadX); // X reloads as well
        // The conflict is reported from both sides, each naming the other action.
        Assert.Equal(Reload, b.PadConflictWith(Jump));
        Assert.Equal(Jump, b.PadConflictWith(Reload));
        // Fire is left without a pad button, which the file must tell apart from a button that was
        // not mentioned.
        b.SetPad(Fire, string.Empty);
        Assert.Throws<ArgumentException>(() => b.SetPad(Jump, "Space"));
        Assert.Throws<ArgumentException>(() => b.Set(Jump, 0, InputCodes.PadB)); // a key slot holds no pad button
        store.Save();
        string json = File.ReadAllText(dir.File(SettingsStore.FileName));
        // Carriage returns are taken out so the text matches whatever line ending the file has.
        // The list goes straight from the first key to the pad button; Jump's unset second key
        // takes no place in it.
        Assert.Contains("\"jump\": [\n      \"Space\",\n      \"PadX\"", json.Replace("\r", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        // An action with no pad button is written as "PadNone", because a list that names none
        // gives the action its default on reading.
        Assert.Contains("\"PadNone\"", json, StringComparison.Ordinal);

        var again = new SettingsStore(dir.Path);
        Assert.Null(again.OpenMessage);
        Assert.Equal(InputCodes.PadX, again.Values.Bindings.GetPad(Jump));
        Assert.Equal(string.Empty, again.Values.Bindings.GetPad(Fire));
        // Reload still holds the X it shares with Jump: a conflict is shown, and reading the file
        // does not settle it.
        Assert.Equal(InputCodes.PadX, again.Values.Bindings.GetPad(Reload));

        again.Values.Bindings.ResetAll();
        Assert.Equal(InputCodes.PadA, again.Values.Bindings.GetPad(Jump));
        Assert.Equal(InputCodes.PadRightTrigger, again.Values.Bindings.GetPad(Fire));
    }

    [Fact]
    public void AFileFromBeforePadButtonsWereBound_KeepsThePadsDefaults()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        // The lists name keys and no pad button. That is a valid file, so it opens with no message
        // and the pad buttons fall to their defaults.
        File.WriteAllText(dir.File(SettingsStore.FileName), "{\"version\":1,\"bindings\":{\"jump\":[\"F\"],\"fire\":[\"MouseLeft\"]}}");
        var store = new SettingsStore(dir.Path);
        Assert.Null(store.OpenMessage);
        Assert.Equal("F", store.Values.Bindings.Get(Jump, 0));
        Assert.Equal(InputCodes.PadA, store.Values.Bindings.GetPad(Jump));
        Assert.Equal(InputCodes.PadRightTrigger, store.Values.Bindings.GetPad(Fire));
    }

    /// <summary>
    /// A list takes up to two keys and one pad button. The cases break this with an unknown code, a
    /// value that is no list, three keys, two pad buttons with one key and with two, and a number
    /// in place of a code.
    /// </summary>
    [Theory]
    [InlineData("\"jump\": [\"NoSuchKey\"]", "\"NoSuchKey\"")]
    [InlineData("\"jump\": \"F\"", "not a list")]
    [InlineData("\"jump\": [\"F\", \"G\", \"H\"]", "not a list")]
    [InlineData("\"jump\": [\"F\", \"PadA\", \"PadB\"]", "not a list")]
    [InlineData("\"jump\": [\"F\", \"G\", \"PadA\", \"PadB\"]", "not a list")]
    [InlineData("\"jump\": [3]", "3 is not")]
    public void ADamagedBinding_GoesBackToItsDefaultAlone_WithOneMessage(string jump, string why)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(dir.File(SettingsStore.FileName), "{\"version\":1,\"music_volume\":30,\"bindings\":{\"reload\":[\"T\"]," + jump + "}}");
        // The store is not handed the host, yet its message is read from the host's diagnostics,
        // so the host has to exist before the store opens.
        using var host = new HeadlessHost();

        var store = new SettingsStore(dir.Path, new FixedTime());

        // The action falls back as a whole: in ["F", "G", "H"] the F alone would be valid, but
        // Jump returns to Space.
        Assert.Equal("Space", store.Values.Bindings.Get(Jump, 0));
        Assert.Equal("T", store.Values.Bindings.Get(Reload, 0)); // the other, sound bindings are kept
        Assert.Equal(30, store.Values.MusicVolume); // and so are the other settings
        string line = Assert.Single(host.Context.Diagnostics.Lines).Text;
        Assert.Contains("jump", line, StringComparison.Ordinal);
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.Equal([SettingsStore.FileName], dir.Names()); // the file is not set aside
    }

    [Fact]
    public void PadSettings_TakeTheirRanges_AndRefuseTheRest()
    {
        var s = new PlayerSettings();
        Assert.True(s.TrySet(PlayerSettings.PadDeadZoneName, "25", out _));
        Assert.True(s.TrySet(PlayerSettings.PadSensitivityName, "2.5", out _));
        Assert.Equal(25, s.PadDeadZone);
        Assert.Equal(2.5f, s.PadSensitivity);
        // 51 and 9 lie outside the ranges that took 25 and 2.5. The JSON below still says 25, so a
        // refused value does not replace the one before it.
        Assert.False(s.TrySet(PlayerSettings.PadDeadZoneName, "51", out _));
        Assert.False(s.TrySet(PlayerSettings.PadSensitivityName, "9", out _));
        string json = Encoding.UTF8.GetString(SettingsStore.Serialize(s));
        Assert.Contains("\"pad_dead_zone\": 25", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// Keys are written back before the pad button, whatever order they came in: "PadX,Space" reads
    /// "Space,PadX". A "-" clears the keys and names no pad button, so Fire reads back its default
    /// "PadRT", while gun_1 has none and reads "-".
    /// </summary>
    [Theory]
    [InlineData("bind.jump", "Space,F", "Space,F,PadA")] // no pad button named: the action keeps its own
    [InlineData("bind.jump", "F", "F,PadA")]
    [InlineData("bind.jump", "PadX,Space", "Space,PadX")]
    [InlineData("bind.jump", "Space,PadNone", "Space,PadNone")] // no pad button where it has one by default
    [InlineData("bind.fire", "-", "PadRT")]
    [InlineData("bind.gun_1", "-", "-")]
    [InlineData("bind.gun_1", "Kp1,PadLB", "Kp1,PadLB")]
    public void ABindingAsOneSetting_ForScenariosAndRecordings_ReadsBackAsWritten(string name, string value, string expected)
    {
        var s = new PlayerSettings();
        Assert.True(s.TrySet(name, value, out _));
        Assert.Equal(expected, s.Get(name));
    }

    /// <summary>
    /// The cases are three keys, two pad buttons, a pad button that cannot be bound, a code that
    /// merely begins like a valid one, an empty text and an action that does not exist.
    /// </summary>
    [Theory]
    [InlineData("bind.jump", "Space,F,G")]
    [InlineData("bind.jump", "Space,PadA,PadB")] // one pad button an action
    [InlineData("bind.jump", "PadBack")] // Back gives up a wait, it binds nothing
    [InlineData("bind.jump", "Spaceship")]
    [InlineData("bind.jump", "")]
    [InlineData("bind.nothing", "F")]
    public void ABindingSetting_RefusesWhatItDoesNotTake(string name, string value)
    {
        var s = new PlayerSettings();
        int version = s.Version;
        Assert.False(s.TrySet(name, value, out string? problem));
        // The message has to name the setting, so that a bad line in a scenario or recording can
        // be found.
        Assert.Contains(name, problem, StringComparison.Ordinal);
        Assert.Equal(version, s.Version);
    }
}
