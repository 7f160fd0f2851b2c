/*
 * Checks the bindings a button runs on press and on release, and how they relate to its click. A
 * fixture supplies a canvas, a pointer and a script that records the calls made on it, and the
 * tests compare that record in order. A press that began on the button owes exactly one release
 * call however it ends, unless the button is destroyed, while the click needs a release over the
 * button.
 */
using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public sealed class ButtonPointerBindingTests
{
    private static readonly Vector2 Centre = new(400, 300);
    private static readonly Vector2 Away = new(1500, 900);

    /// <summary>
    /// Adds the two pointer bindings to a button that already has a click binding, which shows up
    /// as "Play" in the recorded calls.
    /// </summary>
    private static Button FireButton(UiFixture f)
    {
        var b = f.AddButton("Fire", Centre, new Vector2(200, 200));
        b.OnPointerDown.Add(new UiBinding(f.Manager, nameof(MenuScript), nameof(MenuScript.StartFiring)));
        b.OnPointerUp.Add(new UiBinding(f.Manager, nameof(MenuScript), nameof(MenuScript.StopFiring)));
        return b;
    }

    [Theory]
    [InlineData(false, false, "Down,Up,Play")] // pressed and released on it: the click comes after the release
    [InlineData(false, true, "Down,Up")] // released elsewhere: still stops, no click
    [InlineData(true, false, "")] // went down elsewhere: none of its bindings run
    public void PointerBindings_RunOnPressAndOnReleaseWhereverItIs(bool downAway, bool upAway, string expected)
    {
        using var f = new UiFixture();
        FireButton(f);
        f.Load();

        f.Pointer.PointerDown(downAway ? Away : Centre);
        // The pointer leaves the button in all rows, so the first row also shows that coming back
        // before the release still gives a click.
        f.Pointer.PointerMove(Away);
        f.Pointer.PointerUp(upAway ? Away : Centre);

        Assert.Equal(expected, string.Join(',', f.Script.Calls));
    }

    [Theory]
    [InlineData("release")] // focus lost while held
    [InlineData("notInteractable")] // made unpressable while held
    [InlineData("inactive")] // hidden while held
    public void PointerUp_PressEndedOtherwise_StillRunsOnceWithoutAClick(string how)
    {
        using var f = new UiFixture();
        var b = FireButton(f);
        f.Load();
        f.Pointer.PointerDown(Centre);
        Assert.True(b.IsPointerDown);

        switch (how)
        {
            case "release": f.Pointer.Release(); break;
            case "notInteractable": b.Interactable = false; break;
            case "inactive": b.GameObject.SetActive(false); break;
        }

        // The press is already over, so neither this release nor the next may run the binding a
        // second time, and a release over the button must not click.
        f.Pointer.PointerUp(Centre);
        f.Pointer.Release();

        Assert.Equal("Down,Up", string.Join(',', f.Script.Calls));
        Assert.False(b.IsPointerDown);
    }

    [Fact]
    public void PointerDown_ButtonNotInteractable_RunsNothing()
    {
        using var f = new UiFixture();
        var b = FireButton(f);
        b.Interactable = false;
        f.Load();

        f.Click(Centre);

        Assert.Empty(f.Script.Calls);
    }

    [Fact]
    public void PointerUp_ButtonDestroyedWhileHeld_RunsNothing()
    {
        using var f = new UiFixture();
        var b = FireButton(f);
        f.Load();
        f.Pointer.PointerDown(Centre);
        Objects.Destroy(b.GameObject);
        // A frame passes between Destroy and the release, so the pointer has to cope with a held
        // button that is gone.
        f.Host.Step(1);

        f.Pointer.PointerUp(Centre);

        // Unlike a button that is only hidden, a destroyed one gets no "Up".
        Assert.Equal("Down", string.Join(',', f.Script.Calls));
    }

    [Fact]
    public void Copy_OfAFireButton_KeepsItsPointerBindingsPointingAtTheSameTarget()
    {
        using var f = new UiFixture();
        var b = FireButton(f);
        f.Load();

        var copy = Objects.Instantiate(b.GameObject).GetComponent<Button>()!;

        // The copy has its own list, so changing its bindings leaves the first button alone. The
        // target lies outside the copied object, so both lists refer to the same one.
        Assert.NotSame(b.OnPointerDown, copy.OnPointerDown);
        Assert.Equal(nameof(MenuScript.StartFiring), Assert.Single(copy.OnPointerDown).Operation);
        Assert.Same(f.Manager, copy.OnPointerUp[0].Target);
    }
}
