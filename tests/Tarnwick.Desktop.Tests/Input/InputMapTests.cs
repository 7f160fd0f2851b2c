using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Desktop.Tests.Input;

public sealed class InputMapTests
{
    [Fact]
    public void EveryNameABindingCanHold_IsAKeyOrButtonOfTheWindow_AndEveryActionWithAButtonNamesOneTheFeederKnows()
    {
        Assert.Equal(InputCodes.Keys.Count, KeyTable.Keys.Length);
        Assert.Equal(InputCodes.Keys.Count, KeyTable.Keys.Distinct().Count());
        Assert.Equal(InputCodes.MouseButtons.Count, KeyTable.Mice.Length);
        Assert.Equal(ControlBindings.Actions.Count, InputMap.ActionButtons.Length);
        Assert.All(InputMap.ActionButtons, b => Assert.True(b == null || InputMap.ButtonIndex(b) >= 0, b));
        Assert.All(InputMap.PadButtons, p => Assert.True(p.Button.Length == 0 || InputMap.ButtonIndex(p.Button) >= 0, p.Button)); // "": the menus' own
        Assert.Equal(InputMap.Buttons.Length, InputMap.Buttons.Distinct().Count());
    }

    [Theory]
    [InlineData(0.3f, 0.25f, 0.0667f)] // a wider dead zone eats more of the travel
    [InlineData(0.2f, 0f, 0.2f)]
    [InlineData(-0.2f, 0.5f, 0f)]
    public void Stick_TakesThePlayersDeadZone(float v, float deadZone, float expected)
    {
        Assert.Equal(expected, InputMap.Stick(v, deadZone), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0.1f, 0f)] // inside the dead zone
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, -0.575f, -0.5f)] // the rest of the travel is stretched back to 0 … 1
    [InlineData(1f, 0.5f, 1f)] // key and stick together stay within ±1
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0f, float.NaN, 0f)] // a broken reading is centred
    public void Combine_KeysAndStick(float keys, float stick, float expected)
    {
        Assert.Equal(expected, InputMap.Combine(keys, stick), 1e-5f);
    }

    [Fact]
    public void Look_TheStickGivesMouseCounts_RightPositive_UpNegative()
    {
        var stick = InputMap.LookFromStick(1f, -1f, 0.5f); // right stick right and up (raylib: up is negative)
        Assert.Equal(InputMap.StickLookSpeed * 0.5f, stick.X, 1e-4f);
        Assert.Equal(-InputMap.StickLookSpeed * 0.5f, stick.Y, 1e-4f);
        Assert.Equal(InputMap.StickLookSpeed, InputMap.LookFromStick(1f, 0f, 0.5f, 0.15f, 2f).X, 1e-3f); // twice the sensitivity
    }
}
