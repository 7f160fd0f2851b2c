using System.Numerics;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>Counts the clicks of the test button.</summary>
public sealed class ClickProbe : Component
{
    public int Clicks { get; private set; }

    public void Clicked() => Clicks++;
}

[Collection("engine")]
public sealed class DesktopInputFeederTests : IDisposable
{
    private static readonly Vector2 OnButton = new(1700, 900);
    private static readonly Vector2 OnGameView = new(600, 400);

    private readonly HeadlessHost _host = new();
    private readonly DeviceState _d = new() { ScreenWidth = 1920, ScreenHeight = 1080 };
    private readonly ClickProbe _probe = new();
    private DesktopInputFeeder _feeder = null!;

    private InputState Input => _host.Context.Input;

    public void Dispose() => _host.Dispose();

    private void Load(bool withCamera)
    {
        var scene = new Scene("play");
        if (withCamera)
        {
            var cam = new GameObject("Camera");
            cam.AddComponent(new Camera());
            scene.Add(cam);
        }

        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());
        var button = new GameObject("Fire");
        button.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new(200, 100) });
        button.Transform.LocalPosition = new Vector3(OnButton, 0);
        button.Transform.SetParent(canvas.Transform, false);
        var b = new Button();
        b.OnClick.Add(new UiBinding(canvas, nameof(ClickProbe), nameof(ClickProbe.Clicked)));
        button.AddComponent(b);
        canvas.AddComponent(_probe);
        scene.Add(canvas);
        _host.Load(scene);
        _feeder = new DesktopInputFeeder(_host.Context);
    }

    /// <summary>One frame: the mouse at <paramref name="at"/>, then the engine runs it.</summary>
    private CursorChange Frame(Vector2 at, bool left, Vector2 delta = default, bool esc = false, bool focused = true)
    {
        _d.LeftPressed = left && !_d.LeftDown;
        _d.LeftReleased = !left && _d.LeftDown;
        _d.LeftDown = left;
        _d.MousePosition = at;
        _d.MouseDelta = delta;
        _d.EscapePressed = esc;
        _d.Focused = focused;
        var change = _feeder.Apply(_d, Input);
        _host.Step(1);
        return change;
    }

    [Fact]
    public void ClickOnTheGameView_CapturesWithoutFiring_ThenTheMouseLooksAndFires_AndEscFrees()
    {
        Load(withCamera: true);

        Assert.Equal(CursorChange.Capture, Frame(OnGameView, left: true));
        Assert.False(Input.GetButton("Fire"));
        Frame(OnGameView, left: true, delta: new Vector2(300, 200)); // raylib's jump after capturing
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Frame(OnGameView, left: false, delta: new Vector2(30, -20));
        Assert.Equal((3f, 2f), (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
        Frame(OnGameView, left: true);
        Assert.True(Input.GetButtonDown("Fire"));

        Assert.Equal(CursorChange.Release, Frame(OnGameView, left: true, esc: true));
        Assert.True(Input.GetButtonUp("Fire"));
        Assert.Equal(0, _probe.Clicks);
    }

    [Fact]
    public void FreeMouse_OnAButton_ClicksItLikeAFinger_AndDoesNotCapture()
    {
        Load(withCamera: true);

        Assert.Equal(CursorChange.None, Frame(OnButton, left: true));
        Assert.True(Input.PointerDown);
        Assert.Equal(CursorChange.None, Frame(OnButton, left: false));

        Assert.Equal(1, _probe.Clicks);
        Assert.False(_feeder.Captured);
        Assert.False(Input.GetButton("Fire"));
    }

    [Fact]
    public void FocusLost_WhileHoldingAButton_DropsThePressWithoutAClick()
    {
        Load(withCamera: true);
        Frame(OnButton, left: true);

        Frame(OnButton, left: true, focused: false);
        Frame(OnButton, left: false, focused: true);

        Assert.Equal(0, _probe.Clicks);
        Assert.Null(UiPointer.For(_host.Context).PressedButton);
    }

    [Fact]
    public void NoCamera_APressAwayFromTheUi_IsTouchZero()
    {
        Load(withCamera: false);

        Assert.Equal(CursorChange.None, Frame(OnGameView, left: true));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Frame(OnGameView + new Vector2(10, 0), left: true);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Frame(OnGameView, left: false);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.Equal(0, Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void IdleKeys_DoNotOverwriteWhatSomethingElseSet_ButAKeyPressIsFed()
    {
        Load(withCamera: true);
        Input.SetAxis("Horizontal", 0.5f); // a scenario or the on-screen stick
        Input.SetButton("Jump", true);

        Frame(OnGameView, left: false);
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetButton("Jump"));

        _d.KeyHorizontal = -1f;
        _d.Keys[Array.FindIndex(InputMap.Keys, k => k.Button == "Reload")] = true;
        Frame(OnGameView, left: false);
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetButtonDown("Reload"));
    }
}
