/*
 * Presses the palette and captions buttons of the settings screen in a running mission, and after
 * one frame compares the button's text, the stored setting and, for the palette, the colour of the
 * HUD's health bar. The mission stays loaded behind the screen, so the bar must change without a
 * reload.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Settings;

/// <summary>The settings screen's palette and captions rows: pressed, they change the setting, and the HUD follows at once.</summary>
public sealed class AccessibilityRowsTests
{
    [Fact]
    public void PaletteButton_StepsThroughThePalettes_AndCaptionsButtonFlips_WithTheHudFollowingAtOnce()
    {
        using var g = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        g.Play(5);
        g.Host.Step(2);
        var screen = SettingsScreen.Open();
        g.Host.Step();
        var palette = g.Host.Scene.Find("SettingsScreen/Panel/" + PlayerSettings.PaletteName)!;
        var captions = g.Host.Scene.Find("SettingsScreen/Panel/" + PlayerSettings.CaptionsName)!;
        var s = PlayerSettings.Current;
        Assert.Equal("standard", s.Get(PlayerSettings.PaletteName));
        Assert.Equal("Standard", Face(palette));
        Assert.Equal("Off", Face(captions));

        // The screen opens on Standard, so the fourth press has to wrap round to it. The stored
        // value is the button's text in lower case.
        string[] faces = ["Protanopia", "Deuteranopia", "Tritanopia", "Standard"];
        foreach (var face in faces)
        {
            palette.GetComponent<Button>()!.Press();
            g.Host.Step();
            Assert.Equal(face, Face(palette));
            Assert.Equal(face.ToLowerInvariant(), s.Get(PlayerSettings.PaletteName));
            var bar = GameManager.instance!.health_Bar!.GetComponent<Image>()!;
            // The expected colour is looked up through the current palette index, so this also
            // ties the index to the name just checked.
            Assert.Equal(MarkPalette.All[s.PaletteIndex].HealthFull, bar.Color);
        }

        captions.GetComponent<Button>()!.Press();
        g.Host.Step();
        Assert.True(s.Captions);
        Assert.Equal("On", Face(captions));
        screen.Back();
    }

    private static string Face(GameObject button) => button.GetComponentInChildren<Text>()!.Text;
}
