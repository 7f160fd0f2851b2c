using System.Numerics;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>Writes down which test button was pressed.</summary>
public sealed class PressProbe : Component
{
    public List<int> Presses { get; } = new();

    public void Pressed(int which) => Presses.Add(which);
}

/// <summary>A simulated pad fed through the feeder's Apply: menus, a popup over them, and play.</summary>
public sealed class PadNavigationTests : IDisposable
{
    private const int Left = 0;
    private const int Right = 1;
    private const int Below = 2;
    private const int Close = 3;

    private readonly HeadlessHost _host = new();
    private readonly DeviceState _d = new() { ScreenWidth = 1920, ScreenHeight = 1080, PadAvailable = true };
    private readonly PressProbe _probe = new();
    private readonly List<GameObject> _buttons = new();
    private DesktopInputFeeder _feeder = null!;

    public PadNavigationTests()
    {
        var scene = new Scene("menu");
        var cam = new GameObject("Camera");
        cam.AddComponent(new Camera());
        scene.Add(cam);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(_probe);
        AddButton(canvas, canvas, Left, new Vector2(400, 500));
        AddButton(canvas, canvas, Right, new Vector2(1400, 500));
        AddButton(canvas, canvas, Below, new Vector2(400, 900));
        scene.Add(canvas);
        _host.Load(scene);
        _feeder = new DesktopInputFeeder(_host.Context);
    }

    public void Dispose() => _host.Dispose();

    private InputState Input => _host.Context.Input;

    private UiFocus Focus => UiFocus.For(_host.Context);

    private void AddButton(GameObject parent, GameObject target, int which, Vector2 at)
    {
        var go = new GameObject("Button" + which);
        go.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new(240, 100) });
        go.AddComponent(new Image());
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.SetParent(parent.Transform, false);
        var b = new Button();
        b.OnClick.Add(new UiBinding(target, nameof(PressProbe), nameof(PressProbe.Pressed), BindingArgument.Of(which)));
        go.AddComponent(b);
        _buttons.Add(go);
    }

    /// <summary>One frame with <paramref name="row"/> of the pad's buttons held (−1: none) and the left stick at <paramref name="stick"/>.</summary>
    private void Frame(int row = -1, Vector2 stick = default, bool play = false)
    {
        if (play)
        {
            MouseRouter.For(_host.Context).MarkPlayRunning();
        }

        Array.Clear(_d.PadButtons);
        if (row >= 0)
        {
            _d.PadButtons[row] = true;
        }

        (_d.PadLeftX, _d.PadLeftY) = (stick.X, stick.Y);
        _feeder.Apply(_d, Input);
        _host.Step(1);
    }

    /// <summary>A press and a release of a pad button over two frames.</summary>
    private void Tap(int row)
    {
        Frame(row);
        Frame();
    }

    private bool Focused(int which) => Focus.Focused?.GameObject == _buttons[which];

    [Fact]
    public void InMenus_TheDPadAndStickMoveAVisibleFocus_APresses_BGoesBack()
    {
        Tap(InputMap.PadA); // the first A shows the focus, top left, and presses nothing
        Assert.True(Focused(Left));
        Assert.Empty(_probe.Presses);
        var ring = _buttons[Left].Transform.Children.Single(c => c.GameObject.Name == "FocusRing").GameObject;
        Assert.True(ring.ActiveInHierarchy);
        Assert.All(ring.GetComponentsInChildren<Image>(), i => Assert.False(i.RaycastTarget));

        Tap(InputMap.PadRight);
        Assert.True(Focused(Right));
        Assert.Same(_buttons[Right].Transform, ring.Transform.Parent); // the ring went along
        Tap(InputMap.PadA);
        Assert.Equal([Right], _probe.Presses);

        Frame(stick: new Vector2(0, 0.9f)); // the stick down: one move, however long it is held
        Assert.True(Focused(Below));
        Frame(stick: new Vector2(0, 0.9f));
        Frame(stick: new Vector2(0.9f, 0));
        Assert.True(Focused(Right));
        Frame(stick: new Vector2(0.2f, 0)); // within the threshold: no move
        Frame(stick: new Vector2(0.9f, 0)); // nothing further right
        Assert.True(Focused(Right));

        Frame(InputMap.PadNextPage); // a carousel's next page
        Assert.True(Input.GetButtonDown(MouseRouter.PageNextButton));
        Frame(InputMap.PadPreviousPage);
        Assert.True(Input.GetButtonDown(MouseRouter.PagePreviousButton));

        Frame(InputMap.PadB);
        Assert.True(Input.GetButtonDown(MouseRouter.PauseButton));
        Frame();
        Assert.False(Input.GetButton("Grab")); // B in menus is back, not the platformer's grab
    }

    [Fact]
    public void APopupOverTheMenu_TakesTheFocus_AndWhatItCoversCannotBeFocused()
    {
        Tap(InputMap.PadA);
        Assert.True(Focused(Left));

        var popup = new GameObject("Popup");
        popup.SetActive(false);
        popup.AddComponent(new Canvas { SortOrder = 100 });
        popup.AddComponent(new Image()); // covers the whole canvas
        AddButton(popup, _buttons[0].Transform.Parent!.GameObject, Close, new Vector2(960, 700));
        Scenes.Active.Add(popup);
        popup.SetActive(true);
        _host.Step(1); // the popup comes up

        Frame(InputMap.PadDown);
        Assert.True(Focused(Close));
        Frame();
        Tap(InputMap.PadLeft); // the menu's buttons lie under the popup
        Assert.True(Focused(Close));
        Tap(InputMap.PadA);
        Assert.Equal([Close], _probe.Presses);
    }

    [Fact]
    public void InPlay_ThePadPlays_AndStartPauses_WithThePlayersDeadZoneAndSensitivity()
    {
        var settings = PlayerSettings.For(_host.Context);
        settings.PadDeadZone = 40;
        settings.PadSensitivity = 2f;
        Frame(InputMap.PadA, play: true);
        Assert.True(Input.GetButtonDown("Jump"));
        Assert.Null(Focus.Focused);
        Assert.Empty(_probe.Presses);

        Frame(stick: new Vector2(0.3f, 0), play: true); // inside a 40 % dead zone
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Frame(stick: new Vector2(1f, 0), play: true);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        _d.DeltaSeconds = 0.05f;
        _d.PadRightX = 1f;
        Frame(play: true);
        Assert.Equal(InputMap.StickLookSpeed * 2f * 0.05f, Input.GetAxis(InputState.MouseCountsX), 1e-2f);

        Frame(InputMap.PadStart, play: true);
        Assert.True(Input.GetButtonDown(MouseRouter.PauseButton));
    }

    [Fact]
    public void AButtonNearlySquareToTheMove_IsNotThatWay()
    {
        // As the locker's left arrow and the upgrade buttons far to its right, a little higher.
        AddButton(_buttons[Left].Transform.Parent!.GameObject, _buttons[Left].Transform.Parent!.GameObject, Close, new Vector2(1700, 380));
        _host.Step(1);
        Tap(InputMap.PadA);
        Assert.True(Focused(Left));
        Tap(InputMap.PadUp); // 85° off up: the focus stays
        Assert.True(Focused(Left));
        Tap(InputMap.PadRight);
        Tap(InputMap.PadUp); // 68° off up, and nothing nearer: it goes
        Assert.True(Focused(Close));
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, true, 0, 100, 50f, 55f, 50f)]
    [InlineData(SliderDirection.RightToLeft, true, 0, 100, 50f, 45f, 50f)]
    [InlineData(SliderDirection.LeftToRight, false, 0.1f, 5f, 1f, 1.245f, 1f)] // a twentieth of the range
    [InlineData(SliderDirection.LeftToRight, true, 0, 10, 10f, 10f, 9f)] // at its end it stays; a whole step is at least 1
    public void AFocusedSlider_TheDPadAlongItSetsItAStep_AcrossItMovesOn(SliderDirection direction, bool whole, float min, float max, float from, float right, float thenLeft)
    {
        var canvas = _buttons[Left].Transform.Parent!.GameObject;
        var go = new GameObject("Slider");
        go.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new(400, 40) });
        go.Transform.LocalPosition = new Vector3(400, 300, 0); // above the left button, the first to take the focus
        var slider = new Slider { MinValue = min, MaxValue = max, WholeNumbers = whole, Direction = direction };
        go.AddComponent(slider);
        go.Transform.SetParent(canvas.Transform, false);
        slider.Value = from;
        _host.Step(1);

        Tap(InputMap.PadA); // the focus shows, on the slider; A does nothing to it
        Assert.Same(slider, Focus.Target);
        Assert.Equal(from, slider.Value, 3);
        Tap(InputMap.PadRight);
        Assert.Equal(right, slider.Value, 3);
        Assert.Same(slider, Focus.Target);
        Frame(stick: new Vector2(-0.9f, 0)); // the stick the other way: a step back
        Frame();
        Assert.Equal(thenLeft, slider.Value, 3);
        Tap(InputMap.PadDown);
        Assert.True(Focused(Left));
        Assert.Empty(_probe.Presses);
    }

    [Fact]
    public void WhileASlotWaits_APadButtonPressIsHeard_BackGivesUp_AndInPlayTheBindingsSayWhatEachDoes()
    {
        var capture = BindingCapture.For(_host.Context);
        Frame(InputMap.PadA); // held before the wait began: no new press
        capture.Listen();
        Frame(InputMap.PadA);
        Assert.True(capture.Listening);
        Frame(InputMap.PadNextPage);
        Assert.True(capture.TryTake(out string heard));
        Assert.Equal("PadRB", heard);

        capture.Listen();
        _d.PadRightTrigger = 1f; // a trigger pulled is a press too
        Frame();
        Assert.True(capture.TryTake(out heard));
        Assert.Equal(InputCodes.PadRightTrigger, heard);
        _d.PadRightTrigger = -1f;
        Frame();

        capture.Listen();
        Frame(InputMap.PadBack);
        Assert.False(capture.Listening);
        Assert.False(capture.TryTake(out _));
        Frame();

        // Jump on Y, pause on B: in play each pad button does what its binding says.
        var bindings = PlayerSettings.For(_host.Context).Bindings;
        bindings.SetPad(ControlBindings.IndexOf(ControlBindings.Jump), InputCodes.PadY);
        bindings.SetPad(ControlBindings.IndexOf(ControlBindings.Pause), InputCodes.PadB);
        bindings.SetPad(ControlBindings.IndexOf(ControlBindings.MoveForward), "PadUp");
        Frame(InputMap.PadA, play: true);
        Assert.False(Input.GetButton("Jump"));
        Frame(2, play: true); // Y
        Assert.True(Input.GetButtonDown("Jump"));
        Frame(InputMap.PadUp, play: true);
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        Frame(play: true);
        Frame(InputMap.PadB, play: true);
        Assert.True(Input.GetButtonDown(MouseRouter.PauseButton));
        Frame(play: true);
        Frame(play: true);
        Assert.False(Input.GetButton(MouseRouter.PauseButton)); // one pause a press
        Frame(InputMap.PadStart, play: true);
        Assert.False(Input.GetButtonDown(MouseRouter.PauseButton));
    }

    [Fact]
    public void AMousePress_TakesTheFocusAway()
    {
        Tap(InputMap.PadA);
        Assert.NotNull(Focus.Focused);
        _d.LeftPressed = true;
        _d.LeftDown = true;
        _d.MousePosition = new Vector2(1000, 50);
        Frame();
        Assert.Null(Focus.Focused);
    }
}
