using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Progress;

/// <summary>The skin meter on the level-complete page: what one won mission adds, shows, plays and stores.</summary>
public sealed class SkinMeterTests
{
    private const string Meter = "Canvas/LevelComplete/SkinMeter/Fill";

    /// <summary>Stored fill before a win, then the label and the stored fill when the meter has stopped.</summary>
    [Theory]
    [InlineData(0f, "25%", 0.25f)]
    [InlineData(0.25f, "50%", 0.5f)]
    [InlineData(0.5f, "75%", 0.75f)]
    [InlineData(0.75f, "100%", 0f)]
    [InlineData(0.9f, "15%", 0.15f)]
    [InlineData(0.6f, "85%", 0.85f)]
    public void OneWin_AddsAQuarter_FromTheStoredFill(float stored, string label, float storedAfter)
    {
        using var game = new GameFixture();
        Prefs.SetFloat(CharacterFill.FillRateKey, stored);
        Prefs.SetInt("countCharacterFill", 2);
        ShowPage(game, 3);
        game.Host.Advance(1.0);

        Assert.Equal(label, Label(game).Text);
        Assert.Equal(storedAfter, Prefs.GetFloat(CharacterFill.FillRateKey), 4);
        Assert.Equal(3, Prefs.GetInt("countCharacterFill"));
        Assert.Equal(label == "100%" ? 1f : storedAfter, Picture(game).FillAmount, 4);
    }

    [Fact]
    public void FourWins_FromAFreshStore_Show25_50_75_100_AndCountFour()
    {
        using var game = new GameFixture();
        var shown = new List<(string, float, int)>();
        foreach (int mission in new[] { 3, 4, 5, 6 })
        {
            ShowPage(game, mission);
            game.Host.Advance(1.0);
            shown.Add((Label(game).Text, Prefs.GetFloat(CharacterFill.FillRateKey), GameData.GetCountCharacterFill()));
        }

        Assert.Equal(new[] { ("25%", 0.25f, 1), ("50%", 0.5f, 2), ("75%", 0.75f, 3), ("100%", 0f, 4) }, shown.Select(s => (s.Item1, MathF.Round(s.Item2, 4), s.Item3)));
    }

    /// <summary>From 0.9 the meter is full after ten steps, stores 0 there and counts the other fifteen from empty.</summary>
    [Fact]
    public void StepByStep_OnePercentEvery30ms_FullAtTheTenthStep_ThenFromEmpty()
    {
        using var game = new GameFixture();
        Prefs.SetFloat(CharacterFill.FillRateKey, 0.9f);
        ShowPage(game, 3);
        var labels = new List<string>();
        var storedAtFull = float.NaN;
        var fillAtFull = float.NaN;
        var tick = game.Find(Meter).GetComponent<AudioSource>()!;
        tick.Loop = true;
        bool loopMidway = false;
        double started = game.Context.Clock.Time;
        for (int frame = 0; frame < 120; frame++)
        {
            game.Host.Step();
            string text = Label(game).Text;
            if (labels.Count == 0 || labels[^1] != text)
            {
                labels.Add(text);
                if (text == "100%")
                {
                    storedAtFull = Prefs.GetFloat(CharacterFill.FillRateKey);
                    fillAtFull = Picture(game).FillAmount;
                }

                if (labels.Count == 12)
                {
                    loopMidway = tick.Loop;
                }
            }
        }

        var expected = Enumerable.Range(91, 10).Concat(Enumerable.Range(1, 15)).Select(p => p + "%");
        Assert.Equal(new[] { "0%" }.Concat(expected), labels); // the page's label before the first step
        Assert.Equal(0f, storedAtFull);
        Assert.Equal(1f, fillAtFull, 4);
        Assert.True(loopMidway);
        Assert.False(tick.Loop); // looping is switched off when the 25th step ends the fill
        Assert.True(game.Context.Clock.Time - started > 25 * 0.03);
    }

    [Fact]
    public void Wakeup_CountsTheFillAtOnce_BeforeItRuns_AndPulsesTheScale()
    {
        using var game = new GameFixture();
        ShowPage(game, 3);
        Assert.Equal(1, GameData.GetCountCharacterFill());
        Assert.True(CharacterFill.instance!.mFillRate < 0.05f);

        var meter = game.Find(Meter);
        var scales = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            game.Host.Step();
            scales.Add(meter.Transform.LocalScale.X);
        }

        Assert.True(scales.Min() < 1f && scales.Max() <= 1f + 1e-4f && scales.Min() >= 0.95f - 1e-4f, $"scale {scales.Min()}..{scales.Max()}");
    }

    /// <summary>"imagefiller" picks the skin; 3 or more folds back to the first and is stored so.</summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 0, 0)]
    [InlineData(7, 0, 0)]
    public void Wakeup_ShowsTheSkinOfImageFiller_OverItsSilhouette(int imagefiller, int skin, int storedAfter)
    {
        using var game = new GameFixture();
        GameData.SetImageFiller(imagefiller);
        ShowPage(game, 3);
        Assert.Equal("skin_" + skin, Picture(game).Sprite!.Key);
        Assert.Equal("skin_empty_" + skin, game.Find("Canvas/LevelComplete/SkinMeter").GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal(storedAfter, GameData.GetImageFiller());
    }

    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.625f, 62)]
    [InlineData(0.875f, 88)]
    [InlineData(0.99999994f, 100)]
    [InlineData(0.254f, 25)]
    public void Percent_RoundsHalvesToEven(float fill, int percent)
    {
        Assert.Equal(percent, CharacterFill.PercentOf(fill));
        Assert.Equal(percent + "%", CharacterFill.PercentLabel(percent));
    }

    /// <summary>A stored fill the meter cannot have written (a hand-edited store) is reported once and the meter starts empty.</summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(-0.2f)]
    [InlineData(1f)]
    public void StoredFillOutOfRange_IsReported_AndTheMeterStartsEmpty(float stored)
    {
        using var game = new GameFixture { ProblemsExpected = true };
        Prefs.SetFloat(CharacterFill.FillRateKey, stored);
        ShowPage(game, 3);
        game.Host.Advance(1.0);
        Assert.Equal("25%", Label(game).Text);
        var problem = Assert.Single(game.Problems);
        Assert.Contains("PlayerFillRate", problem.Text);
    }

    [Fact]
    public void FullSweep_FillsAHundredSteps_WithoutStoringOrPulsing()
    {
        using var game = new GameFixture();
        ShowPage(game, 3);
        game.Host.Advance(2.0); // the win's own fill (25 %) and its last pulse are over
        var meter = CharacterFill.instance!;
        var scale = meter.Transform.LocalScale;
        meter.FillHunderedCharacterToPercent();
        game.Host.Advance(1.0);
        Assert.NotEqual("100%", Label(game).Text);
        game.Host.Advance(2.5); // a step a frame at most: 100 steps of 0.02 s take 100 waits of two 1/60 s frames
        Assert.Equal("125%", Label(game).Text); // a hundred percent on from 25 %
        Assert.Equal(1f, Picture(game).FillAmount);
        Assert.Equal(0.25f, Prefs.GetFloat(CharacterFill.FillRateKey), 4);
        Assert.Equal(scale, meter.Transform.LocalScale);
    }

    [Fact]
    public void FillFrames_OnceWarm_AllocateNothing()
    {
        using var game = new GameFixture();
        ShowPage(game, 3);
        // The win's fill and two more warm the tweens' pool, the tick's voices and the code itself.
        game.Host.Advance(1.0);
        for (int warm = 0; warm < 2; warm++)
        {
            CharacterFill.instance!.StarFillCharcter();
            game.Host.Advance(1.0);
        }

        CharacterFill.instance!.StarFillCharcter();
        game.Host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("96%", Label(game).Text); // 21 steps on from 75 %: the fill was running all along
        Assert.True(allocated == 0, $"40 frames of the meter's fill allocated {allocated} B");
    }

    /// <summary>Loads mission <paramref name="mission"/>'s scene and opens its level-complete page, which wakes the meter.</summary>
    private static void ShowPage(GameFixture game, int mission)
    {
        Prefs.SetInt("tutorial", 1);
        game.Play(mission);
        GameManager.instance!.DelayLevelComplete_Page();
    }

    private static Text Label(GameFixture game) => game.Find(Meter + "/Percent").GetComponent<Text>()!;

    private static Image Picture(GameFixture game) => game.Find(Meter).GetComponent<Image>()!;
}
