using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

/// <summary>
/// The gameplay canvas at each moment of a mission — the start page, play, the end pages — in every
/// gameplay scene: no two of the things shown together cover each other. The window fits the canvas with
/// its shape kept (bars at the sides or above and below), so what holds on the canvas holds at 1280×720,
/// 1920×1080 and 1024×768 alike.
/// </summary>
[Collection("engine")]
public sealed class CanvasLayoutTests
{
    /// <summary>The HUD and corner widgets, each taken whole (a slider with its zoom icon, the promotion with its parts).</summary>
    private static readonly string[] Hud =
    {
        "Canvas/HUD/FireSlot/Fire", "Canvas/HUD/Jump", "Canvas/HUD/Run", "Canvas/HUD/SwitchGun", "Canvas/HUD/RetryButton",
        "Canvas/HUD/AmmoText", "Canvas/HUD/BulletsSet", "Canvas/HUD/Health", "Canvas/Timer", "Canvas/MusicButton",
        "Canvas/Coins", "Canvas/ZoomSlider", "Canvas/ZoomSlider/Zoom", "Canvas/CrossPromo",
    };

    private static readonly string[] StartPage = { "Canvas/StartPage/Caption", "Canvas/StartPage/Task", "Canvas/StartPage/Picture", "Canvas/StartPage/Play" };

    private static readonly string[] Complete =
    {
        "Canvas/LevelComplete/Title", "Canvas/LevelComplete/Stars", "Canvas/LevelComplete/EarnedCoins", "Canvas/LevelComplete/PerfectShoot",
        "Canvas/LevelComplete/Retry", "Canvas/LevelComplete/Next", "Canvas/LevelComplete/Guns", "Canvas/LevelComplete/DoubleCoins", "Canvas/LevelComplete/SkinMeter",
        "Canvas/LevelComplete/PlayAgain",
    };

    private static readonly string[] Fail = { "Canvas/LevelFail/Title", "Canvas/LevelFail/Text", "Canvas/LevelFail/Retry", "Canvas/LevelFail/Guns", "Canvas/LevelFail/SkipLevel" };

    public static TheoryData<int> OneMissionPerScene() => new() { 2, 22, 3, 4, 6, 15, 42 };

    [Theory]
    [MemberData(nameof(OneMissionPerScene))]
    public void EveryMomentOfAMission_NothingShownTogetherOverlaps(int mission)
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(mission);
        game.Host.Step(5);
        AssertApart(game, $"mission {mission}, start page", Hud, StartPage);

        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        gm.CloseBriefcasePop();
        game.Host.Advance(1.5); // the fire button slides in
        AssertApart(game, $"mission {mission}, playing", Hud);

        gm.levelcompletePage!.SetActive(true);
        game.Host.Step();
        AssertApart(game, $"mission {mission}, mission complete", Hud, Complete);
        gm.levelcompletePage.SetActive(false);
        gm.levelFailPage!.SetActive(true);
        game.Host.Step();
        AssertApart(game, $"mission {mission}, mission failed", Hud, Fail);
    }

    private static void AssertApart(GameFixture game, string moment, params string[][] groups)
    {
        var shown = new List<(string Path, UiRect Rect)>();
        foreach (var group in groups)
        {
            foreach (var path in group)
            {
                var go = game.Host.Scene.Find(path);
                if (go == null || !go.ActiveInHierarchy || go.GetComponent<RectTransform>() is not { } rt || IsBlankText(go))
                {
                    continue;
                }

                var r = rt.GetCanvasRect();
                if (r.Right <= 0 || r.X >= Canvas.ReferenceWidth || r.Bottom <= 0 || r.Y >= Canvas.ReferenceHeight)
                {
                    continue; // parked off the canvas (the fire button before the mission starts)
                }

                Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= Canvas.ReferenceWidth && r.Bottom <= Canvas.ReferenceHeight, $"{moment}: {path} at {r} leaves the canvas");
                shown.Add((path, r));
            }
        }

        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (b, rb) = shown[j];
                if (b.StartsWith(a + "/", StringComparison.Ordinal) || a.StartsWith(b + "/", StringComparison.Ordinal))
                {
                    continue; // a part of a widget taken whole
                }

                float w = MathF.Min(ra.Right, rb.Right) - MathF.Max(ra.X, rb.X);
                float h = MathF.Min(ra.Bottom, rb.Bottom) - MathF.Max(ra.Y, rb.Y);
                Assert.False(w > 0.5f && h > 0.5f, $"{moment}: {a} {ra} overlaps {b} {rb}");
            }
        }
    }

    private static bool IsBlankText(GameObject go) => go.GetComponent<Text>() is { } t && go.GetComponent<Image>() == null && t.Text.Length == 0;
}
