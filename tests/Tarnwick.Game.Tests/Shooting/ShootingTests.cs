/*
 * Checks the player's gun controls: zoom and scope, weapon switching, the run toggle, upgrades,
 * gun models, skins and the floating joystick. Most tests use Started to bring mission 12 into
 * play, then call the HUD, the slider or GameManager and read the result from the player's rig.
 * The gun setup tests write GameData before the scene loads, because the rig takes its values from
 * there. The skin test needs no mission and builds a small scene of its own on a bare
 * HeadlessHost.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Shooting;

public sealed class ShootingTests
{
    /// <summary>
    /// Preference and gun are set before Play so that the mission loads with them, and 90 frames
    /// then let it settle. The caller disposes the fixture.
    /// </summary>
    private static GameFixture Started(int mission, int gun = 0)
    {
        var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        GameData.SetSelectedGun(gun);
        game.Play(mission);
        GameManager.instance!.TapToPlay();
        game.Host.Step(90);
        return game;
    }

    private static GameObject Player => SetPlayerPosition.instance!.currentPlayer!;

    /// <summary>
    /// At 60 the scope is off and the gun model shows. At 50 and 21 it is the other way round, and
    /// in all three cases the field of view equals the slider's value.
    /// </summary>
    [Theory]
    [InlineData(60f, false, true, 60f)]
    [InlineData(50f, true, false, 50f)]
    [InlineData(21f, true, false, 21f)]
    public void ZoomScope_ScopeAndModelAndFieldOfView(float value, bool scope, bool model, float fov)
    {
        using var game = Started(12);
        var slider = GameManager.instance!.mSlider!.GetComponent<Slider>()!;
        slider.SlideTo(value);
        Assert.Equal(scope, GameManager.instance.scope!.ActiveSelf);
        Assert.Equal(model, PlayerRig.Gun(Player)!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(fov, PlayerRig.EngineCamera(Player)!.FieldOfView);
    }

    [Fact]
    public void ZoomScope_AtTheNarrowest_LeavesTheFieldOfViewAsItWas()
    {
        using var game = Started(12);
        var slider = GameManager.instance!.mSlider!.GetComponent<Slider>()!;
        slider.SlideTo(45);
        // The slider stops at 20, but the camera keeps the 45 from the step before: the lowest
        // value moves the slider without being written to the field of view. At 21, in the test
        // above, it is still written.
        slider.SlideTo(10); // clamped to the gun's narrowest step-0 value, 20
        Assert.Equal(20, slider.MinValue);
        Assert.Equal(20, slider.Value);
        Assert.Equal(45, PlayerRig.EngineCamera(Player)!.FieldOfView);
    }

    [Fact]
    public void GunButton_CyclesWeaponsOneToLengthMinusOne_AndIgnoresQuickPresses()
    {
        using var game = Started(12);
        var hud = UIManagerInGame.instance!;
        var seen = new List<int>();
        // Each round presses twice but may advance only once. The wait of 0.4 s clears the 0.35 s
        // limit for the next round. After 3 the index returns to 1, so 0 does not appear.
        for (int i = 0; i < 5; i++)
        {
            hud.SwitchGun();
            seen.Add(hud.gunIndex);
            hud.SwitchGun(); // under 0.35 s later: ignored
            game.Host.Advance(0.4);
        }

        Assert.Equal(new[] { 1, 2, 3, 1, 2 }, seen);
    }

    [Fact]
    public void RunButton_IsAToggle_AndStopRunKeepsTheToggle()
    {
        using var game = Started(12);
        var hud = UIManagerInGame.instance!;
        var input = Player.GetComponent<FpsInput>()!;
        hud.OnRun();
        Assert.True(input.Run.Active);
        // Stops the running but leaves isRuning true. The next OnRun therefore flips it to false
        // and the player stays still, and only the one after that starts running again.
        hud.OnStopRun();
        Assert.False(input.Run.Active);
        Assert.True(hud.isRuning);
        hud.OnRun(); // the toggle still reads on: this press stops
        Assert.False(input.Run.Active);
        hud.OnRun();
        Assert.True(input.Run.Active);
    }

    [Fact]
    public void SwitchGun_OneToThreeSwitchEntriesOn_OthersChangeNothing()
    {
        using var game = Started(12);
        var gun2 = PlayerRig.Gun(Player, 1)!;
        Assert.False(gun2.ActiveSelf);
        // Numbers start at 1 and the rig's guns at 0: 2 switches on gun 1, and 4 has no entry.
        // Switching on does not switch the others off, so gun 0 is still active at the end.
        GameManager.instance!.SwitchGun(4);
        Assert.False(gun2.ActiveSelf);
        GameManager.instance.SwitchGun(2);
        Assert.True(gun2.ActiveSelf);
        Assert.True(PlayerRig.Gun(Player, 0)!.ActiveSelf);
    }

    [Fact]
    public void DeadPlayer_CannotFire()
    {
        using var game = Started(12);
        var shooter = PlayerRig.GunShooter(Player)!;
        int before = shooter.ShotsFired;
        // Set by hand to stand for a lost mission, without having to kill the player.
        GameManager.instance!.levelfailBool = true;
        GameManager.instance.Shoot();
        game.Host.Step(2);
        Assert.Equal(before, shooter.ShotsFired);
    }

    [Theory]
    [InlineData("Gameplay_Theam_3", 12, 3, 1.3f)]
    [InlineData("BonusLevel", 15, 3, 1.0f)]
    public void GunSetUp_TakesTheUpgradeSteps_ButTheBonusSceneKeepsTheTemplatesReload(string scene, int mission, int reloadStep, float expectedReload)
    {
        // The scene is loaded by name instead of through Play, so the level has to be stored
        // first. The upgrades also go in before Load, as the gun is set up from them.
        using var game = new GameFixture();
        GameData.SetSelectedGun(4);
        GameData.SetReloadSpeed(4, reloadStep);
        GameData.SetFireRate(4, 2);
        GameData.SetLevel(mission);
        game.Host.Load(scene);
        var shooter = PlayerRig.GunShooter(Player)!;
        Assert.Equal("gun_4", GameAssetKey(shooter.FireSound));
        Assert.Same(shooter.FireSound, shooter.DryFireSound);
        Assert.Equal(expectedReload, PlayerRig.GunReloader(Player)!.ReloadDuration, 3);
        // Reload time is already right after loading, but the tap rate is read only after this
        // wait. Fire rate step 2 picks taprate[2], while the bonus scene stays at 0.3.
        game.Host.Advance(1.2);
        float tap = scene == "BonusLevel" ? 0.3f : SetPlayerPosition.instance!.taprate[2];
        Assert.Equal(tap, shooter.ProjectileTapFiringRate, 3);
    }

    [Fact]
    public void ActiveGun_ShowsTheSelectedGunsModel()
    {
        using var game = new GameFixture();
        GameData.SetSelectedGun(7);
        game.Play(12);
        var model = PlayerRig.Gun(Player)!.Transform.GetChild(0);
        // The model holds a child for each of these guns, and only the selected one may be active.
        Assert.True(model.Find("Gun_7")!.GameObject.ActiveSelf);
        Assert.False(model.Find("Gun_6")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SetRenderer_PutsTheChosenMaterialOnEveryListedRenderer()
    {
        using var host = new HeadlessHost();
        var scene = new Scene("s");
        var go = new GameObject("Pistol");
        var skins = new PistolSkinHandler();
        go.AddComponent(skins);
        scene.Add(go);
        for (int i = 0; i < 3; i++)
        {
            skins.mat.Add(new Material("skin" + i));
        }

        // Four renderers against three materials, so the index passed to SetRenderer can only be
        // choosing the material.
        for (int i = 0; i < 4; i++)
        {
            var part = new GameObject("Part" + i);
            var r = new MeshRenderer();
            part.AddComponent(r);
            r.SharedMaterials.Add(new Material("plain"));
            part.Transform.SetParent(go.Transform, false);
            skins.pistolRen.Add(r);
        }

        host.Load(scene);
        skins.SetRenderer(2);
        // The suffix is removed because a renderer may hold its own instance of the material,
        // named after the shared one.
        Assert.All(skins.pistolRen, r => Assert.Equal("skin2", r!.SharedMaterials[0]!.Name.Replace(" (Instance)", string.Empty, StringComparison.Ordinal)));
    }

    [Fact]
    public void FloatingJoystick_StartsOnlyForTouchesOnTheRightHalf()
    {
        using var game = Started(12);
        var go = new GameObject("JoystickArea");
        go.AddComponent(new RectTransform());
        var area = new MoveAbleJoystic();
        go.AddComponent(area);
        var stick = new GameObject("Stick");
        stick.AddComponent(new RectTransform());
        var joystick = new Joystick();
        stick.AddComponent(joystick);
        stick.Transform.SetParent(go.Transform, false);
        // The copy is what takes part in the scene, so the joystick variable is pointed at the
        // copy's component and no longer at the template's.
        var copy = Objects.Instantiate(go);
        joystick = copy.GetComponentInChildren<Joystick>()!;
        var input = game.Context.Input;
        // With a width of 1080 the halves meet at 540: the touch at 500 is on the left and starts
        // nothing, the one at 600 is on the right and starts a drag.
        input.SetScreenSize(1080, 1920);
        game.Host.Step();

        input.SetTouch(0, new Vector2(500, 900), true);
        game.Host.Step();
        Assert.False(joystick.IsDragging);
        input.SetTouch(0, new Vector2(500, 900), false);
        game.Host.Step(2);

        input.SetTouch(1, new Vector2(600, 900), true);
        game.Host.Step();
        Assert.True(joystick.IsDragging);
        input.SetTouch(1, new Vector2(600, 900), false);
        game.Host.Step();
        Assert.False(joystick.IsDragging);
    }

    /// <summary>
    /// Gives null for a missing clip, so the test fails on the comparison instead of throwing.
    /// </summary>
    private static string? GameAssetKey(Tarnwick.Engine.Audio.AudioClip? clip) => clip?.Name;
}
