using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Tests.Input;

public sealed class InputMapTests
{
    [Theory]
    [InlineData(KeyboardKey.LeftShift, "Run")]
    [InlineData(KeyboardKey.RightShift, "Run")]
    [InlineData(KeyboardKey.Space, "Jump")]
    [InlineData(KeyboardKey.Q, "SwitchGun")]
    [InlineData(KeyboardKey.One, "Gun1")]
    [InlineData(KeyboardKey.Two, "Gun2")]
    [InlineData(KeyboardKey.Three, "Gun3")]
    [InlineData(KeyboardKey.R, "Reload")]
    [InlineData(KeyboardKey.Escape, "")] // frees the cursor, holds no button
    [InlineData(KeyboardKey.W, "")] // an axis key, not a button
    public void ButtonsFor_EachKey_HoldsItsNamedButton(KeyboardKey key, string expected)
    {
        var into = new List<string>();

        InputMap.ButtonsFor(key, into);

        Assert.Equal(expected, string.Join(',', into));
    }

    [Fact]
    public void Tables_NameOnlyButtonsTheFeederKnows()
    {
        Assert.All(InputMap.Keys, k => Assert.True(InputMap.ButtonIndex(k.Button) >= 0, k.Button));
        Assert.All(InputMap.PadButtons, p => Assert.True(InputMap.ButtonIndex(p.Button) >= 0, p.Button));
        Assert.Equal(InputMap.Buttons.Length, InputMap.Buttons.Distinct().Count());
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
    }
}
