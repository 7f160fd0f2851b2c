/*
 * Drives the timing scene through its one button and checks the round, the screen texts and the
 * stored best together. Open builds a fixture, loads the scene, runs a frame and wraps it in
 * Played, whose TapWhen waits for the marker to be in or out of the zone, so a test chooses a hit
 * or a miss without counting frames. The best reaches the store when a round ends or the loop is
 * paused, not at each hit, and several tests depend on that order.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Storage;
using Tarnwick.Engine.UI;
using Tarnwick.Samples.Timing;

namespace Tarnwick.Samples.Tests.Timing;

/// <summary>The timing game on its scene: what the one button does, what the screen shows, and the best score in the player's store.</summary>
public sealed class TimingGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and no
    /// store file carries over from one to the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-timing-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The sample opened on a store, with the game's component and a look at its texts.</summary>
    private sealed class Played(SampleFixture run) : IDisposable
    {
        public SampleFixture Run { get; } = run;

        /// <summary>
        /// Looked up once, when Played is made, so the scene must already be open.
        /// </summary>
        public TimingGame Game { get; } = run.Find("TimingGame").GetComponent<TimingGame>()!;

        public string Text(string path) => Run.Find(path).GetComponent<Text>()!.Text;

        public bool Shown(string path) => Run.Find(path).ActiveInHierarchy;

        /// <summary>Taps the one button (as Space or the pad's A feed it): the next frame sees it.</summary>
        public void Tap()
        {
            // Both changes happen before any frame runs, so the press counts only if the input
            // keeps it for the next frame.
            Run.Context.Input.SetButton(TimingGame.PressButton, true);
            Run.Context.Input.SetButton(TimingGame.PressButton, false);
            Run.Host.Step(2);
        }

        /// <summary>Runs frames until the marker is inside the zone (or outside), then taps.</summary>
        public void TapWhen(bool inZone)
        {
            // The limit of 600 frames turns a marker that never arrives into a failed test instead
            // of an endless loop.
            Assert.True(Run.Host.Until(() => Game.Round.MarkerInZone == inZone, 600), "the marker never got there");
            Tap();
        }

        public void Dispose() => Run.Dispose();
    }

    private static Played Open(IPreferenceStore? prefs = null, bool problemsExpected = false)
    {
        var run = new SampleFixture(prefs) { ProblemsExpected = problemsExpected };
        run.Open("timing");
        run.Host.Step();
        return new Played(run);
    }

    [Fact]
    public void PressInTheZone_Scores_SpeedsUp_AndShowsIt_PressOutside_EndsTheRoundAndKeepsTheBest()
    {
        using var p = Open();
        Assert.Equal(("0", "0", false), (p.Text("Canvas/Score/Value"), p.Text("Canvas/Best/Value"), p.Shown("Canvas/RoundOver")));

        p.TapWhen(inZone: true);
        Assert.Equal(1, p.Game.Round.Score);
        Assert.Equal(p.Game.StartSpeed * p.Game.SpeedUp, p.Game.Round.Speed, 5);
        p.TapWhen(inZone: true);
        Assert.Equal(("2", "2"), (p.Text("Canvas/Score/Value"), p.Text("Canvas/Best/Value")));
        Assert.False(p.Shown("Canvas/RoundOver"));

        p.TapWhen(inZone: false);

        Assert.True(p.Game.Round.Over);
        Assert.True(p.Shown("Canvas/RoundOver"));
        Assert.Equal("2", p.Text("Canvas/RoundOver/Box/Score"));
        Assert.True(p.Shown("Canvas/RoundOver/Box/NewBest"));
        Assert.Equal(2, p.Run.Prefs.GetInt(TimingGame.BestKey));
    }

    [Fact]
    public void AfterARound_TheButtonStartsTheNextOnlyOnceTheRestartDelayHasPassed_ANewRoundButtonAtOnce()
    {
        using var p = Open();
        p.TapWhen(inZone: false);
        Assert.True(p.Game.Round.Over);

        p.Tap(); // a late press right after the miss
        Assert.True(p.Game.Round.Over);

        p.Run.Host.Advance(p.Game.RestartDelay);
        p.Tap();
        Assert.False(p.Game.Round.Over);
        Assert.False(p.Shown("Canvas/RoundOver"));

        p.TapWhen(inZone: false);
        // Only the tap's two frames have passed since the miss, so the round can start here only
        // because the panel's button does not wait for the restart delay.
        p.Run.Find("Canvas/RoundOver/Box/NewRound").GetComponent<Button>()!.Press();
        Assert.False(p.Game.Round.Over);
        Assert.Equal(2, p.Game.RoundsPlayed);
    }

    [Fact]
    public void ARoundThatDoesNotBeatTheBest_LeavesItAsItIs_OneThatDoes_CelebratesWhileItPlays()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(TimingGame.BestKey, 1);
        using var p = Open(prefs);
        Assert.Equal("1", p.Text("Canvas/Best/Value"));

        p.TapWhen(inZone: false);
        Assert.False(p.Shown("Canvas/RoundOver/Box/NewBest"));
        Assert.True(p.Shown("Canvas/RoundOver/Box/NotBest"));
        Assert.Equal("1", p.Text("Canvas/RoundOver/Box/Best/Value"));
        Assert.Equal(1, prefs.GetInt(TimingGame.BestKey));

        // Called directly, so the restart delay need not be waited out.
        p.Game.NewRound();
        p.TapWhen(inZone: true);
        Assert.False(p.Shown("Canvas/NewBestFlash")); // level with the best is not past it
        p.TapWhen(inZone: true);
        Assert.True(p.Shown("Canvas/NewBestFlash"));
        p.Run.Host.Advance(p.Game.FlashSeconds + 0.1);
        Assert.False(p.Shown("Canvas/NewBestFlash"));
        Assert.Equal(1, prefs.GetInt(TimingGame.BestKey)); // written when the round ends

        p.TapWhen(inZone: false);
        Assert.True(p.Shown("Canvas/RoundOver/Box/NewBest"));
        Assert.False(p.Shown("Canvas/RoundOver/Box/NotBest"));
        Assert.Equal(2, prefs.GetInt(TimingGame.BestKey));
    }

    [Fact]
    public void TheBest_SurvivesARestart_OnTheSameStoreFile()
    {
        // The block disposes the first run before the second opens, and the second has its own
        // store object, so the best of 3 has to come from the file.
        using (var first = Open(new JsonFilePreferenceStore(_dir)))
        {
            first.TapWhen(inZone: true);
            first.TapWhen(inZone: true);
            first.TapWhen(inZone: true);
            first.TapWhen(inZone: false);
        }

        using var again = Open(new JsonFilePreferenceStore(_dir));

        Assert.Equal(3, again.Game.Best);
        Assert.Equal(("0", "3"), (again.Text("Canvas/Score/Value"), again.Text("Canvas/Best/Value")));
    }

    /// <summary>
    /// The first case still shows a best of 7 in its broken text, yet the game must start from 0:
    /// nothing is salvaged from a file that cannot be read whole.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"timingBest\": 7 ")] // cut short while it was written
    [InlineData("\u0000\u0000\u0000\u0000")]                         // zeros where the file was
    public void ADamagedStoreFile_IsSetAside_WithOneMessage_AndTheBestStartsAgainFromNothing(string damaged)
    {
        File.WriteAllText(Path.Combine(_dir, "progress.json"), damaged);
        var store = new JsonFilePreferenceStore(_dir);

        // Without problemsExpected the fixture's Dispose would throw over the logged message.
        using var p = Open(store, problemsExpected: true);

        Assert.Equal(0, p.Game.Best);
        Assert.Equal("0", p.Text("Canvas/Best/Value"));
        var message = Assert.Single(store.Problems);
        Assert.Contains("could not be read", message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_dir, "progress.json.corrupt-*"));

        // Play goes on and the next best is kept in a sound file again.
        p.TapWhen(inZone: true);
        p.TapWhen(inZone: false);
        Assert.Null(store.CheckSaved());
        // A fresh store on the same folder reads the file, so this proves the 1 was written and
        // not just held in memory.
        Assert.Equal(1, new JsonFilePreferenceStore(_dir).GetInt(TimingGame.BestKey));
    }

    [Fact]
    public void ARoundCutShortByTheAppGoingAway_KeepsTheBestItReached()
    {
        using var p = Open();
        p.TapWhen(inZone: true);
        p.TapWhen(inZone: true);
        Assert.Equal(0, p.Run.Prefs.GetInt(TimingGame.BestKey));

        // Pausing the loop plays the part of the app going away: the stored best goes from 0 to 2
        // while the round stays open.
        p.Run.Context.Loop.SetPaused(true);

        Assert.Equal(2, p.Run.Prefs.GetInt(TimingGame.BestKey));
        Assert.False(p.Game.Round.Over);
    }

    /// <summary>
    /// A stored -5 is read as 0, so a single hit is enough to make a new best of 1.
    /// </summary>
    [Fact]
    public void AStoredBestNoRoundCanReach_ReadsAsNone()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(TimingGame.BestKey, -5);
        using var p = Open(prefs);

        Assert.Equal(0, p.Game.Best);
        p.TapWhen(inZone: true);
        p.TapWhen(inZone: false);
        Assert.Equal(1, prefs.GetInt(TimingGame.BestKey));
    }

    [Fact]
    public void AClickOrTouchAnywhere_IsThePressToo()
    {
        using var p = Open();
        Assert.True(p.Run.Host.Until(() => p.Game.Round.MarkerInZone, 600));

        // The click goes in through the mouse router instead of SetButton, and must score exactly
        // one.
        Tarnwick.Engine.Input.MouseRouter.For(p.Run.Context).Click(new System.Numerics.Vector2(200, 900));
        p.Run.Host.Step(2);

        Assert.Equal(1, p.Game.Round.Score);
    }
}
