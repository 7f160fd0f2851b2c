/*
 * Runs the samples through the same App.Run as the game, with the start-up chosen from the parsed
 * options, and checks which scene opens, what reaches the data folder and what is reported. Each
 * test has its own temporary folder, used for scripts and data or as a content root without
 * scenes. Other tests compare the samples' tables and folders with the game's, so that the two
 * neither drift apart nor mix.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Samples;

namespace Tarnwick.Desktop.Tests.Behavior;

/// <summary>The program started with --sample: the sample's scene, the player's store, and nothing of the game's own.</summary>
public sealed class SampleRunTests : IDisposable
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-sample-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Takes a function and not a finished start-up, so that App.StartupFor itself can be under
    /// test and choose by the options App.Run has parsed.
    /// </summary>
    private int Run(Func<Options, IGameStartup> startup, params string[] args) =>
        App.Run(args, new AppEnvironment(_out, _err, _ => null, CancellationToken.None), startup);

    [Fact]
    public void TimingSample_PlaysAScriptedRound_KeepsItsBestInTheStore_AndStartsNoneOfTheGamesServices()
    {
        string script = Path.Combine(_dir, "round.scenario");
        // Two presses inside the zone score 2, and the third, made outside it, ends the round. The
        // script then checks the stored best and that it was saved.
        File.WriteAllLines(script, ["expect scene Timing", "wait-for-zone", "press-key SPACE", "wait-for-zone", "press-key SPACE", "wait-off-zone", "press-key SPACE", "expect active Canvas/RoundOver true", "expect pref timingBest 2", "expect saved"]);
        // Data goes into a folder of its own, so that the listing below shows what the run made
        // and not the script.
        string data = Path.Combine(_dir, "data");

        int code = Run(App.StartupFor, "--sample", "timing", "--headless", "--script", script, "--data-dir", data);

        // The captured errors are the assertion's message, so a failing script step is named in
        // the test result.
        Assert.True(code == 0, _err.ToString());
        Assert.Contains("passed", _out.ToString(), StringComparison.Ordinal);
        Assert.Contains("\"timingBest\": 2", File.ReadAllText(Path.Combine(data, "progress.json")), StringComparison.Ordinal);

        // No push token or inbox, analytics or reminders (a game's run makes the first two at once): those are
        // the game's services, and a sample starts none of them.
        var files = Directory.GetFileSystemEntries(data).Select(Path.GetFileName).ToArray();
        Assert.Contains("progress.json", files);
        // This is a list of what may be there, not of what must: a missing log passes, while a
        // file of another name fails.
        Assert.Empty(files.Except(["progress.json", "progress.json.bak", "settings.json", "tarnwick.lock", "tarnwick.log"]));
    }

    /// <summary>
    /// The content root is the empty test folder, so the scene is missing. The run must find that
    /// out before it creates the data folder or leaves an engine context installed.
    /// </summary>
    [Fact]
    public void Sample_WhoseSceneIsNotThere_EndsWithOneLineNamingIt_BeforeAnythingIsRead()
    {
        string data = Path.Combine(_dir, "data");
        var platformer = SampleCatalog.Find("platformer")!;

        int code = Run(_ => new SampleStartup(platformer, contentRoot: _dir), "--sample", "platformer", "--headless", "--frames", "3", "--data-dir", data);

        Assert.Equal(ExitCodes.Failure, code);
        var lines = _err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("the sample 'platformer' opens the scene \"Platformer\", which is not there", lines[0], StringComparison.Ordinal);
        Assert.False(Directory.Exists(data));
        Assert.False(EngineContext.HasCurrent);
    }

    [Fact]
    public void StartupFor_PicksTheNamedSample_ElseTheGame()
    {
        var sample = Assert.IsType<SampleStartup>(App.StartupFor(new Options { Sample = "timing" }));
        Assert.Equal("Timing", sample.Sample.Scene);
        Assert.IsType<GameStartup>(App.StartupFor(new Options()));
    }

    [Fact]
    public void ScenarioKeys_PressTheButtonsTheWindowsKeysFeed()
    {
        foreach (var (key, button) in SampleScenarioCommands.Keys)
        {
            var bindings = new Tarnwick.Engine.Settings.ControlBindings();
            // Goes from the button back to the actions that use it, as bindings are looked up by
            // action number. Both binding slots are then gathered and the empty ones dropped.
            var actions = Enumerable.Range(0, InputMap.ActionButtons.Length).Where(a => InputMap.ActionButtons[a] == button);
            var mapped = actions.SelectMany(a => new[] { bindings.Get(a, 0), bindings.Get(a, 1) }).Where(k => k.Length != 0);
            // "Left" is cut from the binding's name and case is ignored, so a binding called
            // LeftControl would match a script key CONTROL. One matching binding is enough.
            Assert.Contains(mapped, k => k.Replace("Left", "", StringComparison.Ordinal).Equals(key, StringComparison.OrdinalIgnoreCase));
        }
    }

    [Fact]
    public void SamplesContent_IsBesideTheProgramInAFolderOfItsOwn_NotInTheGames()
    {
        var sampleScenes = Directory.GetFiles(Path.Combine(SamplesAssembly.DefaultContentRoot, "Scenes")).Select(Path.GetFileName).ToList();
        var gameScenes = Directory.GetFiles(Path.Combine(Tarnwick.Game.GameBootstrap.DefaultContentRoot, "Scenes")).Select(Path.GetFileName).ToList();

        Assert.Contains("Timing.scene.json", sampleScenes);
        // A scene name in both folders would make it unclear which of the two a name opens, so
        // they may share none.
        Assert.Empty(sampleScenes.Intersect(gameScenes));
    }

    [Fact]
    public void TheGamesContentCheck_CoversTheSamples()
    {
        var startup = new GameStartup(samplesRoot: _dir); // a samples folder with none of their scenes

        // The game's own start-up runs the check, and the missing scene is expected in the report
        // on the output writer, not among the errors.
        int code = Run(_ => startup, "--check-content");

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("Scenes/Timing.scene.json: missing; --sample timing opens the scene \"Timing\"", _out.ToString(), StringComparison.Ordinal);
    }
}
