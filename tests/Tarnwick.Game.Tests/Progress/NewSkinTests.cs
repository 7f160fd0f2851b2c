using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Progress;

/// <summary>The mission advance that opens the new-skin page, and the page itself: the skin shown, the reward asked for, the way on.</summary>
public sealed class NewSkinTests
{
    /// <summary>
    /// Four fills or more open the page (five: a mission won again after a detour through the gun locker);
    /// fewer route the next mission. Both advances behave alike, and the mission number is advanced first.
    /// </summary>
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(5, false, true)]
    [InlineData(3, true, false)]
    [InlineData(4, true, true)]
    [InlineData(5, true, true)]
    public void Advance_OpensTheNewSkinPage_AtFourFillsOrMore(int fills, bool rewardOk, bool opens)
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(8);
        GameData.SetCountcharacterFill(fills);
        if (rewardOk)
        {
            GameManager.instance!.After_GetReward_OK_Button();
        }
        else
        {
            LevelManager.instance!.OnClcickNextLevel();
        }

        game.Host.Advance(0.6);
        Assert.Equal(9, GameData.GetLevel());
        Assert.Equal(opens ? "NewSkin" : MissionRouting.SceneFor(9), game.Host.Scene.Name);
        Assert.Equal(opens ? 0 : fills, GameData.GetCountCharacterFill());
    }

    /// <summary>The page shows skin "imagefiller" as its turning 3D model, stores the next skin and asks for "gun" + that number.</summary>
    [Theory]
    [InlineData(0, "gun1")]
    [InlineData(1, "gun2")]
    [InlineData(2, "gun3")]
    public void Page_ShowsTheTrialGun_AdvancesTheSkin_AndCollectAsksForItsReward(int imagefiller, string reward)
    {
        using var game = new GameFixture();
        ADs_Handler.instance!.flag = 0;
        GameData.SetImageFiller(imagefiller);
        GameData.SetLevel(12);
        Time.TimeScale = 0;
        game.Host.Load("NewSkin");
        game.Host.Step();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(imagefiller + 1, GameData.GetImageFiller());
        var page = Objects.FindObjectOfType<NewSkin>()!;
        for (int skin = 0; skin < 3; skin++)
        {
            Assert.Equal(skin == imagefiller, page.newSkinGuns[skin]!.ActiveInHierarchy);
        }

        // The model the player holds, turning on the stand.
        var shown = page.newSkinGuns[imagefiller]!.GetComponent<LockerGunModel>()!;
        Assert.Equal(10 + imagefiller, shown.gun);
        Assert.NotNull(shown.Model);
        var before = shown.Model!.Transform.Rotation;
        game.Host.Advance(0.5);
        Assert.NotEqual(before, shown.Model.Transform.Rotation);

        page.Collect();
        Assert.Equal(reward, GameData.RewardType);
        Assert.Equal(1, ADs_Handler.instance!.flag); // the facade was asked for the video
        Assert.Equal("NewSkin", game.Host.Scene.Name); // the page stays until the video grants the gun
    }

    /// <summary>The third skin's page stores 3, and the next meter wake-up folds it back to the first skin.</summary>
    [Fact]
    public void ThirdSkin_ThenTheNextWin_ShowsTheFirstSkinAgain()
    {
        using var game = new GameFixture();
        GameData.SetImageFiller(2);
        game.Host.Load("NewSkin");
        game.Host.Step();
        Assert.Equal(3, GameData.GetImageFiller());

        Prefs.SetInt("tutorial", 1);
        game.Play(12);
        GameManager.instance!.DelayLevelComplete_Page();
        Assert.Equal(0, GameData.GetImageFiller());
        Assert.Equal("skin_0", CharacterFill.instance!.GetComponent<Tarnwick.Engine.UI.Image>()!.Sprite!.Key);
    }

    [Fact]
    public void NoThanks_PlaysTheStoredMission_WithTheGunUnchanged()
    {
        using var game = new GameFixture();
        GameData.SetLevel(12);
        GameData.SetSelectedGun(4);
        game.Host.Load("NewSkin");
        game.Host.Step();
        Objects.FindObjectOfType<NewSkin>()!.NoThanks();
        game.Host.Step();
        Assert.Equal(MissionRouting.SceneFor(12), game.Host.Scene.Name);
        Assert.Equal(12, GameData.GetLevel());
        Assert.Equal(4, GameData.GetSelectedGun());
    }
}
