/*
 * Runs the shipped GunSelection scene in a GameFixture and drives its PlayerSelection through the
 * same public methods the buttons and reward popups use. The first tests look at the turning
 * stand, the next at rewards: GameData.RewardType names the reward, ShowRewardPopUP grants it, and
 * the upgrade burst follows once the popup is closed. The last tests edit a temporary copy of the
 * content folder and expect the load and the content check to report the same problem. RewardType
 * and the stored levels are shared state, so whether a test sets them before or after a load
 * matters.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Progress;

/// <summary>The gun locker as shipped: what it shows, what it stores, and what a broken locker file does.</summary>
public sealed class GunLockerTests
{
    /// <summary>
    /// Yields gun numbers 0 to 12, one theory case for each of the locker's 13 guns.
    /// </summary>
    public static TheoryData<int> Guns()
    {
        var data = new TheoryData<int>();
        for (int g = 0; g < 13; g++)
        {
            data.Add(g);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Stand_ShowsTheModelThePlayerHolds_AndItsShadow(int gun)
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        var locker = PlayerSelection.instance!;
        // A fresh store starts on gun 0 and each click moves on by one, so gun 3 takes three
        // clicks and gun 0 none.
        for (int i = 0; i < gun; i++)
        {
            locker.LeftClick();
        }

        game.Host.Step();
        var shown = locker.guns[gun]!.GetComponent<LockerGunModel>()!.Model!;
        // The expected model is taken from the Player prefab, not from the locker scene, so the
        // locker is measured against what the player really carries.
        var held = LockerGunModel.ModelOf(game.Context.GetService<ContentLibrary>()!.GetPrefab("Player"), gun)!;

        // The same parts, shapes and surfaces as the gun in the player's hand.
        Assert.Equal(held.Name, shown.Name);
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(Parts(held), Parts(shown));
        var shadow = locker.shadows[gun]!.GetComponent<LockerGunModel>()!.Model!;
        Assert.True(shadow.ActiveInHierarchy);
        // Colour is left out because the shadow is drawn translucent, which the alpha check below
        // covers; scale is not compared either.
        Assert.Equal(Parts(held).Select(p => (p.Mesh, p.Position)), Parts(shadow).Select(p => (p.Mesh, p.Position)));
        Assert.All(shadow.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.DrawColor.A < 1f));

        // Only this gun and its shadow are on the stand.
        for (int other = 0; other < 13; other++)
        {
            Assert.Equal(other == gun, locker.guns[other]!.ActiveSelf);
            Assert.Equal(other == gun, locker.shadows[other]!.ActiveSelf);
        }
    }

    [Fact]
    public void Stand_Turns_OnGameTime()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        var table = game.Find("Stand/Turntable").Transform;
        var before = table.Forward;

        game.Host.Advance(1);
        // The angle between the two forward vectors, in degrees. Rounding can push the dot product
        // of two unit vectors just past 1, where Acos gives NaN, hence the clamp.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, table.Forward), -1f, 1f)) * 180f / MathF.PI;

        Assert.InRange(turned, 15f, 21f); // 18 degrees a second: slow enough to look at
        // With the time scale at 0 the host still runs frames but game time stands still, so a
        // turntable driven by real time or by frame count would fail the exact comparison.
        Time.TimeScale = 0;
        var still = table.Forward;
        game.Host.Advance(1);
        Assert.Equal(still, table.Forward);
    }

    [Fact]
    public void IdleFrames_WithTheStandTurning_AllocateNothing()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        PlayerSelection.instance!.LeftClick(); // a browse, then the caption catches up
        game.Host.Step(180); // and the ad requests of the run's start have had their answers

        // The counter covers the current thread alone, so the check depends on Step running the
        // frames on the thread that calls it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The reward is 250 coins: 100 becomes 350, while 2,147,483,600 + 250 would pass the largest
    /// int by 203 and must stop at 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, 2_147_483_647)]
    [InlineData(2_147_483_647, 2_147_483_647)]
    [InlineData(100, 350)]
    public void CoinReward_StopsAtTheLargestBalance_InsteadOfWrapping(int balance, int expected)
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        GameData.SetCurrentCoins(balance);
        GameData.RewardType = "coins";

        PlayerSelection.instance!.ShowRewardPopUP();

        Assert.Equal(expected, GameData.GetCurrentCoins());
    }

    [Fact]
    public void AnUpgradeReward_LightsItsNewMarkerAtOnce_WhileThePopupIsStillUp()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        // Gun 0 is selected and its damage level is 3, so marker 4 in row 1 is still dark. The
        // reward raises the level to 4, which must light that marker and leave marker 5 dark.
        GameData.SetDamage(0, 3);
        GameData.RewardType = "damage";
        var locker = PlayerSelection.instance!;
        Assert.False(locker.mUpGradePoit[1].points[4]!.ActiveSelf);

        locker.ShowRewardPopUP();
        Assert.True(locker.mUpGradePoit[1].points[4]!.ActiveSelf);
        Assert.False(locker.mUpGradePoit[1].points[5]!.ActiveSelf);
        Assert.Null(game.Host.Scene.Find("Canvas/UpgradeEffect(Clone)")); // the burst still waits for the popup to close
    }

    [Fact]
    public void UpgradeEffect_BurstsOnTheNewMarker_UnderTheCanvas_AtScale80_AndAgainOnTheNextVisit()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        GameData.SetReloadSpeed(0, 3);
        GameData.RewardType = "reload";
        var locker = PlayerSelection.instance!;

        locker.ShowRewardPopUP();
        locker.CloseRewardPopUp();
        // The burst has to appear within 1.1 seconds of the popup closing and still be there at
        // that moment; the later one-second advance must be enough for it to disappear.
        game.Host.Advance(1.1);

        Assert.Equal(4, GameData.GetReloadSpeed(0));
        var effect = game.Find("Canvas/UpgradeEffect(Clone)");
        // The reload level went from 3 to 4, and markers are indexed by level, so the new one is
        // points[4] in row 0.
        var marker = locker.mUpGradePoit[0].points[4]!;
        Assert.Same(game.Find("Canvas").Transform, effect.Transform.Parent);
        var centre = marker.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        var at = effect.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        Assert.True(Vector2.Distance(centre, at) < 0.01f, $"the burst is centred on the marker at {centre}, found {at}");
        // Frames have run since the spawn, so only a lower bound is checked here. The exact 80 is
        // asserted in the next test, which reads the scale without stepping.
        Assert.True(effect.Transform.LocalScale.X > 20f, "the burst is grown to many times its unit size");

        // The reward name is not cleared, so the next locker start bursts on the same marker again.
        game.Host.Advance(1);
        Assert.Null(game.Host.Scene.Find("Canvas/UpgradeEffect(Clone)"));
        game.Host.Load("GunSelection");
        Assert.NotNull(game.Host.Scene.Find("Canvas/UpgradeEffect(Clone)"));
    }

    [Fact]
    public void UpgradeEffect_IsSpawnedAtScale80()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        // Set after the load on purpose: a locker that starts with an upgrade name already in
        // RewardType spawns a burst of its own, and the count below would no longer be 1.
        GameData.RewardType = "ZoomIn";

        PlayerSelection.instance!.UpgradePoints();

        var effect = game.Find("Canvas/UpgradeEffect(Clone)");
        Assert.Equal(new Vector3(80, 80, 80), effect.Transform.LocalScale);
        Assert.Equal(1, game.Host.Scene.Find("Canvas")!.Transform.Children.Count(c => c.GameObject.Name == "UpgradeEffect(Clone)"));
    }

    [Fact]
    public void RewardAfterTheLockerIsGone_IsSkipped_AndChangesNothing()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        var gone = PlayerSelection.instance!;
        GameData.RewardType = "damage";
        int damage = GameData.GetDamage(0);

        GameData.SetLevel(3);
        game.Host.Load("Gameplay_Theam_3");

        Assert.Null(PlayerSelection.instance);
        // With instance null this call does nothing. The next line is the harder case: it runs the
        // method on an object whose scene is gone, and that must leave the damage level alone.
        PlayerSelection.instance?.ShowRewardPopUP();
        gone.ShowRewardPopUP(); // a caller that kept the old reference
        game.Host.Step();
        Assert.Equal(damage, GameData.GetDamage(0));
    }

    [Fact]
    public void WatchVideo_WithoutAds_NamesTheRewardAndGrantsNothing()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        GameData.SetCurrentCoins(10);

        PlayerSelection.instance!.WatchVideo("coins");
        // Two seconds leave room for a late answer from the ad side, so a grant that arrives after
        // the call would also be caught.
        game.Host.Advance(2);

        Assert.Equal("coins", GameData.RewardType);
        Assert.Equal(10, GameData.GetCurrentCoins());
        Assert.False(game.Find("Canvas/RewardPopUp").ActiveSelf);
    }

    [Fact]
    public void RewardButtons_CarryTheirRewardNames()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        var names = new Dictionary<string, string>
        {
            ["Canvas/Upgrades/Row_0/Video"] = "reload",
            ["Canvas/Upgrades/Row_1/Video"] = "damage",
            ["Canvas/Upgrades/Row_2/Video"] = "firerate",
            ["Canvas/Upgrades/Row_3/Video"] = "ZoomIn",
            ["Canvas/FreeCoins"] = "coins",
        };

        foreach (var (path, reward) in names)
        {
            // Cleared before each press so that the name left by the previous button cannot pass
            // for this one's.
            GameData.RewardType = null;
            game.Find(path).GetComponent<Button>()!.Press();
            Assert.Equal(reward, GameData.RewardType);
        }
    }

    // Each row: a change to the shipped locker file, and the problem its load reports ("{line}": the changed line).
    public static TheoryData<string, string, string> BrokenLockers => new()
    {
        {
            "\"price\": [0, 500, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 5000, 0, 0, 0]",
            "\"price\": [0, 500, 1000, -1500, 2000, 2500, 3000, 3500, 4000, 5000, 0, 0, 0]",
            "GunSelection.scene.json:{line}: PlayerSelection: PlayerSelection.price[3]: a price is 0 or more coins, found -1500"
        },
        {
            "\"price\": [0, 500, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 5000, 0, 0, 0]",
            "\"price\": [0, 500, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 5000, 0, 0]",
            "GunSelection.scene.json:{line}: PlayerSelection: PlayerSelection.price: a price for every gun: 13 guns, 12 prices"
        },
        {
            "\"damagePoints\": [0, 1, 2, 2, 3, 3, 4, 4, 5, 5]",
            "\"damagePoints\": [0, 1, 2, 2, 3, 3, 4, 4, 5]",
            "GunSelection.scene.json:{line}: PlayerSelection: PlayerSelection.damagePoints: a starting level for each of guns 0 to 9: 10 entries needed, found 9"
        },
        {
            "\"Zoom_InPoints\": [0, 0, 0, 1, 1, 2, 3, 3, 2, 4]",
            "\"Zoom_InPoints\": [0, 0, 0, 1, 1, 2, 3, 3, 2, 10]",
            "GunSelection.scene.json:{line}: PlayerSelection: PlayerSelection.Zoom_InPoints[9]: an upgrade level from 0 to 9, found 10"
        },
        {
            "{ \"ref\": \"Canvas/Upgrades/Row_2/Slot_9/Point\" }\n",
            "\n",
            "PlayerSelection: PlayerSelection.mUpGradePoit[2].points: a marker for each level 0 to 9: 10 needed, found 9"
        },
        {
            "{ \"LockerGunModel\": { \"gun\": 12,",
            "{ \"LockerGunModel\": { \"gun\": 13,",
            "GunSelection.scene.json:{line}: Stand/Turntable/Guns/Gun_12: LockerGunModel.gun: the player rig's gun list (ActiveGun.Guns) has no model for gun 13"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenLockers))]
    public void BrokenLockerFile_FailsToLoadWithOneMessage_NamingFileLineObjectAndField(string find, string replace, string expected)
    {
        // Declared before the game and therefore disposed after it, so the folder outlives the
        // fixture that reads from it.
        using var content = new ContentCopy();
        // The line has to be looked up before the edit, which removes the text being searched for.
        // The edit changes nothing above that text, so the number still holds afterwards. The
        // marker row has no {line} in its message and passes through unchanged.
        expected = expected.Replace("{line}", content.LineOf("Scenes/GunSelection.scene.json", find), StringComparison.Ordinal);
        content.Edit("Scenes/GunSelection.scene.json", find, replace);
        using var game = new GameFixture(contentRoot: content.Root) { ProblemsExpected = true };
        // The mission loads from the same edited copy, which works because only the GunSelection
        // scene is broken. It is the scene that must remain active after the failed load.
        GameData.SetLevel(3);
        game.Host.Load("Gameplay_Theam_3");

        Scenes.Load("GunSelection");
        game.Host.Step(2);

        // The player stays in the mission, nothing of the progress is touched, and one message says why.
        Assert.Equal("Gameplay_Theam_3", Scenes.ActiveName);
        // Single also fails on a second entry, so one broken value may not set off a chain of
        // follow-up messages.
        var problem = Assert.Single(game.Problems).Text;
        Assert.StartsWith("Scene \"GunSelection\" cannot be loaded: 1 problem\n", problem, StringComparison.Ordinal);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        // The flag still reads 0, so the rejected scene did not get as far as writing it.
        Assert.Equal(0, GameData.GetOnce_inLifeTime());

        // The content check lists the same problem.
        Assert.Contains(new ContentLibrary(content.Root).CheckAll(), line => line.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ShippedContent_PassesTheContentCheck()
    {
        using var game = new GameFixture();
        Assert.Empty(game.Context.GetService<ContentLibrary>()!.CheckAll());
    }

    /// <summary>
    /// Lists a model's parts as value tuples, inactive ones included. Positions and scales are
    /// local, so the turning stand does not affect them, but the order is that of the hierarchy and
    /// two models match only if their parts come in the same order.
    /// </summary>
    private static List<(PrimitiveMesh Mesh, Color Color, Vector3 Position, Vector3 Scale)> Parts(GameObject model) =>
        model.GetComponentsInChildren<MeshRenderer>(true)
            .Select(r => (r.Mesh, r.DrawColor, r.Transform.LocalPosition, r.Transform.LocalScale))
            .ToList();

    /// <summary>A copy of the shipped content folder that a test may break.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public ContentCopy()
        {
            Root = Path.Combine(Path.GetTempPath(), "tarnwick-locker-" + Guid.NewGuid().ToString("N"));
            foreach (var file in Directory.GetFiles(GameBootstrap.DefaultContentRoot, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Root, Path.GetRelativePath(GameBootstrap.DefaultContentRoot, file));
                // File.Copy does not create folders, so the target folder is made first; repeating
                // this for a folder that already exists does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        public string Root { get; }

        /// <summary>
        /// Replaces the first exact occurrence only. A missing text fails the test, so when the
        /// shipped file changes, a row cannot quietly run against unbroken content.
        /// </summary>
        public void Edit(string file, string find, string replace)
        {
            var path = Path.Combine(Root, file);
            var text = File.ReadAllText(path);
            int at = text.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, $"'{find}' is not in {file}");
            File.WriteAllText(path, string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length)));
        }

        /// <summary>The line (from 1) on which <paramref name="find"/> starts in the file.</summary>
        public string LineOf(string file, string find)
        {
            var text = File.ReadAllText(Path.Combine(Root, file));
            int at = text.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, $"'{find}' is not in {file}");
            return (text.AsSpan(0, at).Count('\n') + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
