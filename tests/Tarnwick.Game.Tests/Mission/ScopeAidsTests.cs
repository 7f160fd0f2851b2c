using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>
/// What helps a person read the scope: the rangefinder under the crosshair reads the distance the game's
/// own bullet then travels, and the cartridges with their count sit in the bottom corner, out of the view's
/// middle.
/// </summary>
public sealed class ScopeAidsTests
{
    private static GameFixture Zoomed(int mission)
    {
        var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(mission);
        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        gm.CloseBriefcasePop();
        game.Host.Advance(1.5);
        gm.mSlider!.GetComponent<Slider>()!.SlideTo(21);
        game.Host.Step();
        return game;
    }

    private static GameObject Target(int mission) =>
        mission is 3 or 4 or 7
            ? LevelManager.instance!.mTarget[0].GameObject
            : GameManager.instance!.enemies[0].Transform.Find("Body")!.GameObject;

    [Theory]
    [InlineData(3)] // bottles on a fence, Gameplay_Theam_3
    [InlineData(7)] // bottles on a wall, Gameplay_Theam_5
    [InlineData(14)] // a guard, Gameplay_Theam_1
    public void Rangefinder_ReadsTheDistanceTheShotThenTravels_AndNothingAtTheSky(int mission)
    {
        using var game = Zoomed(mission);
        var gm = GameManager.instance!;
        var reading = gm.scope!.Transform.Find("Range")!.GameObject.GetComponent<Text>()!;
        var cam = PlayerRig.Camera(SetPlayerPosition.instance!.currentPlayer)!;

        // The reading stands beside the crosshair's lines, clear of the open centre (the canvas's middle).
        var box = reading.GetComponent<RectTransform>()!.GetCanvasRect();
        Assert.True(box.X > 960f + 16f && box.Y > 540f + 16f, $"the reading covers the aim point: {box}");

        cam.LookAt(cam.Transform.Position + new Vector3(0, 1000, -10));
        game.Host.Step();
        Assert.Equal(Rangefinder.NothingInRange, reading.Text);

        Assert.True(GameScenarioCommands.AimPlayerAt(GameScenarioCommands.AimPointOf(Target(mission))));
        game.Host.Step();
        string before = reading.Text;
        gm.Shoot();
        game.Host.Step();
        gm.ShootUp();

        // Where the game's own bullet started and struck.
        var (from, to) = KillCam.instance!.Shot;
        float travelled = Vector3.Distance(from, to);
        Assert.True(travelled > 100f, $"the shot travelled {travelled} units");
        Assert.EndsWith(" m", before);
        int metres = int.Parse(before[..^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(metres, (travelled / Rangefinder.UnitsPerMetre) - 1f, (travelled / Rangefinder.UnitsPerMetre) + 1f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(22)]
    [InlineData(42)]
    public void CartridgesAndTheirCount_SitInTheBottomRightCorner_OutsideTheMiddleThird(int mission)
    {
        using var game = Zoomed(mission);
        var gm = GameManager.instance!;
        var rects = new List<(string Path, UiRect Rect)>();
        var set = gm.bulletsSet[0]!.Transform;
        Assert.True(set.GameObject.ActiveInHierarchy);
        for (int i = 0; i < set.ChildCount; i++)
        {
            var icon = set.GetChild(i).GetChild(0);
            rects.Add((icon.GameObject.Path, icon.GameObject.GetComponent<RectTransform>()!.GetCanvasRect()));
        }

        var count = game.Find("Canvas/HUD/AmmoText");
        Assert.True(count.ActiveInHierarchy);
        rects.Add((count.Path, count.GetComponent<RectTransform>()!.GetCanvasRect()));

        // The canvas is 1920×1080; its middle third runs from x 640 to 1280.
        Assert.All(rects, r =>
        {
            Assert.True(r.Rect.X >= 1280f && r.Rect.Right <= 1920f, $"{r.Path} spans x {r.Rect.X}..{r.Rect.Right}");
            Assert.True(r.Rect.Y >= 990f && r.Rect.Bottom <= 1080f, $"{r.Path} spans y {r.Rect.Y}..{r.Rect.Bottom}");
        });
    }
}
