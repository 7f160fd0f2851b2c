/*
 * Exercises sliders, buttons, event bindings and the joystick on small scenes built in code. Each
 * test creates a UiFixture, puts widgets under its canvas and drives them through properties,
 * Press, the pointer or direct calls. Slider and button results are read from MenuScript.Calls,
 * which holds one string per operation run, in call order, so comparing the whole list also
 * catches extra or missing calls. Joystick results are read from the input axes, and a dragged
 * stick needs a Host.Step before they change.
 */
using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// Binds the slider to the fixture's MenuScript by operation name. Call it before Load, because
    /// Load hands the finished canvas tree to the scene.
    /// </summary>
    private static Slider MakeSlider(UiFixture f, string operation)
    {
        var go = UiFixture.Widget("Slider", f.CanvasGo, new Vector2(500, 500), new Vector2(200, 20));
        var s = new Slider();
        s.OnValueChanged.Add(new UiBinding(f.Manager, "MenuScript", operation));
        go.AddComponentRaw(s);
        return s;
    }

    [Fact]
    public void Slider_Value_ClampsAndRaisesOnlyOnChange_WithTheSliderAsArgument()
    {
        using var f = new UiFixture();
        var s = MakeSlider(f, "ZoomScope");
        f.Load();
        // Raising the maximum leaves the value alone, so nothing is recorded. Then 4 is recorded
        // once, its repeat is dropped, and 25 is clamped to 10 before it is reported.
        s.MaxValue = 10;
        s.Value = 4;
        s.Value = 4;
        s.Value = 25;
        s.MinValue = 6; // 10 stays within the new range: no change
        s.MaxValue = 8; // re-clamped down to 8
        s.MinValue = 9; // range 8..9 after the swap rule: the value 8 still fits
        Assert.Equal(new[] { "Zoom:4", "Zoom:10", "Zoom:8" }, f.Script.Calls);
        Assert.Equal(8, s.Value);
    }

    [Theory]
    [InlineData("SetVolume", "Volume:0.25")]
    [InlineData("Changed", "Changed")]
    public void Slider_Bindings_GetTheValue_OrNothing_ByWhatTheOperationTakes(string operation, string expected)
    {
        using var f = new UiFixture();
        var s = MakeSlider(f, operation);
        f.Load();
        // SetVolume takes a float and receives 0.25, while Changed takes no argument and is simply
        // called. The binding follows the operation's signature.
        s.SlideTo(0.25f);
        Assert.Equal(new[] { expected }, f.Script.Calls);
    }

    [Fact]
    public void Slider_WholeNumbers_AndContentOrder_DoNotLoseTheValue()
    {
        using var f = new UiFixture();
        var s = MakeSlider(f, "ZoomScope");
        s.Value = 7.4f; // set before the range, as a content file may list it
        s.WholeNumbers = true;
        s.MaxValue = 10;
        f.Load();
        // The early 7.4 must survive until the range and rounding are known, then become 7. The
        // empty call list shows that neither the setup nor the load raises the change event.
        Assert.Equal(7, s.Value);
        Assert.Empty(f.Script.Calls);
        // On the range 0 to 10 this is 2.6, which rounds to 3.
        s.NormalizedValue = 0.26f;
        Assert.Equal(3, s.Value);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Value = float.NaN);
    }

    [Fact]
    public void Binding_Missing_ReportsOnceWithWidgetComponentAndOperation_AndDoesNothing()
    {
        using var f = new UiFixture();
        // The operation name is misspelt on purpose, so this first binding cannot be resolved. The
        // correct second one shows that a bad entry does not stop the list.
        var b = f.AddButton("Play", new Vector2(100, 100), new Vector2(50, 50), "OnClickPaly");
        b.OnClick.Add(new UiBinding(f.Manager, "MenuScript", "OnClickPlay"));
        f.Load();
        b.Press();
        b.Press();

        var line = Assert.Single(f.Host.Context.Diagnostics.Lines);
        Assert.Contains("Canvas/Play", line.Text, StringComparison.Ordinal);
        Assert.Contains("MenuScript", line.Text, StringComparison.Ordinal);
        Assert.Contains("OnClickPaly", line.Text, StringComparison.Ordinal);
        Assert.Equal(new[] { "Play", "Play" }, f.Script.Calls);

        // Validate returns a message for a binding that cannot be resolved and null for one that
        // can.
        Assert.NotNull(UiBinding.Validate(b.OnClick[0], "Canvas/Play"));
        Assert.Null(UiBinding.Validate(b.OnClick[1], "Canvas/Play"));
        Assert.Contains("Missing", UiBinding.Validate(new UiBinding(f.Manager, "Missing", "OnClickPlay"), "Canvas/Play"), StringComparison.Ordinal);
    }

    [Fact]
    public void Binding_OperationThrows_IsLoggedWithThePath_AndTheNextBindingStillRuns()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Play", new Vector2(100, 100), new Vector2(50, 50), "Boom");
        b.OnClick.Add(new UiBinding(f.Manager, "MenuScript", "OnClickPlay"));
        f.Load();
        b.Press();

        var line = Assert.Single(f.Host.Context.Diagnostics.Lines);
        // The ordinal match needs the operation name: the exception's own message is the
        // lower-case "boom".
        Assert.Contains("Boom", line.Text, StringComparison.Ordinal);
        Assert.Contains("Manager", line.Text, StringComparison.Ordinal);
        Assert.Equal(new[] { "Play" }, f.Script.Calls);
    }

    [Fact]
    public void Button_InACopiedTemplate_CallsTheCopysOwnTarget()
    {
        using var f = new UiFixture();
        f.Load();
        var template = new GameObject("LevelCard");
        var script = new MenuScript();
        template.AddComponentRaw(script);
        var button = new Button();
        // The binding targets the template itself. After copying it must point at the copy, so the
        // template's script stays silent and the copy's records the fixed argument 3.
        button.OnClick.Add(new UiBinding(template, "MenuScript", "OnClickLevel", BindingArgument.Of(3)));
        template.AddComponentRaw(button);

        var copy = Objects.Instantiate(template, f.CanvasGo.Transform);
        copy.GetComponent<Button>()!.Press();

        Assert.Empty(script.Calls);
        Assert.Equal(new[] { "Level3" }, copy.GetComponent<MenuScript>()!.Calls);
    }

    [Fact]
    public void Joystick_DraggedByThePointer_WritesAxesEveryFrame_UpPositive_ClampedToOne()
    {
        using var f = new UiFixture();
        var go = UiFixture.Widget("Stick", f.CanvasGo, new Vector2(300, 800), new Vector2(240, 240));
        var stick = new Joystick();
        go.AddComponentRaw(stick);
        f.Load();
        var input = f.Host.Context.Input;

        f.Pointer.PointerDown(new Vector2(300, 800));
        // The widget is 240 wide, so its radius is 120 and a move of 60 gives 0.5.
        f.Pointer.PointerMove(new Vector2(360, 800)); // half the radius to the right
        f.Host.Step();
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, input.GetAxis("Vertical"), 4);

        input.SetAxis("Horizontal", 0); // something else wrote it: the stick writes again next frame
        // Canvas y grows downwards, so 800 to 500 is 300 up; 300 / 120 = 2.5 is clamped to 1.
        f.Pointer.PointerMove(new Vector2(300, 500)); // far up: clamped to 1
        f.Host.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, input.GetAxis("Vertical"), 4);

        f.Pointer.PointerUp(new Vector2(300, 500));
        f.Host.Step();
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Joystick_DrivenByTheGameInScreenPixels_MapsThroughTheScreenSize()
    {
        using var f = new UiFixture();
        var go = UiFixture.Widget("Stick", f.CanvasGo, new Vector2(300, 800), new Vector2(240, 240));
        var stick = new Joystick { Radius = 100, HorizontalAxis = "MoveX", VerticalAxis = "MoveY" };
        go.AddComponentRaw(stick);
        f.Load();
        var input = f.Host.Context.Input;
        input.SetScreenSize(960, 540); // half the canvas: screen (150, 400) is the stick's centre

        stick.StartOver();
        // The screen offset (-30, 40) doubles to (-60, 80) on the canvas. Divided by the radius
        // 100, with down as negative, it gives (-0.6, -0.8).
        stick.OnMove(new Vector2(150 - 30, 400 + 40)); // 60 left, 80 down on the canvas
        f.Host.Step();
        Assert.Equal(new Vector2(-0.6f, -0.8f), new Vector2(input.GetAxis("MoveX"), input.GetAxis("MoveY")));

        stick.StopOver();
        // StopOver clears the axes at once; no frame is stepped before this check.
        Assert.Equal(Vector2.Zero, new Vector2(input.GetAxis("MoveX"), input.GetAxis("MoveY")));
    }
}
