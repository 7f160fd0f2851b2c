using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using static Raylib_cs.Raylib;
using EngineCamera = Tarnwick.Engine.Rendering.Camera;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Feeds the mouse, keyboard and gamepad into the engine at the start of every frame.
/// <para>
/// With the cursor free the mouse is a finger: it works the on-screen buttons, sliders and joystick through
/// the UI pointer, and a press away from the UI in a scene with no camera is touch 0. A click on the game
/// view (a camera is drawing and no widget is under the pointer) captures the cursor instead; that click
/// does nothing else. While captured, mouse movement is "Mouse X"/"Mouse Y", the left button "Fire", the
/// right button "Zoom" and the wheel "ZoomWheel". Esc, losing the focus, or the game view going away (no
/// camera, or time stopped for a menu) frees the cursor.
/// </para>
/// <para>
/// Keys and the gamepad feed their named buttons and the "Horizontal"/"Vertical" axes all the time. Every
/// value is handed over only when it changes, so what a scenario or the on-screen joystick sets is not
/// overwritten by an idle keyboard.
/// </para>
/// </summary>
internal sealed class DesktopInputFeeder : IInputFeeder
{
    public const int MouseFinger = 0;

    private readonly EngineContext _ctx;
    private readonly DeviceState _device = new();
    private readonly CursorCapture _capture = new();
    private readonly bool[] _fed = new bool[InputMap.Buttons.Length];
    private readonly bool[] _now = new bool[InputMap.Buttons.Length];
    private readonly int[] _keyButton = new int[InputMap.Keys.Length];
    private readonly int[] _padButton = new int[InputMap.PadButtons.Length];
    private readonly int _fire = InputMap.ButtonIndex(InputMap.Fire);
    private readonly int _zoom = InputMap.ButtonIndex(InputMap.Zoom);
    private float _fedHorizontal;
    private float _fedVertical;
    private bool _fedPointerDown;
    private bool _touching;
    private bool _uiPress;
    private bool _fireArmed;
    private bool _wasFocused = true;
    private bool _defined;
    private Vector2 _look;

    public DesktopInputFeeder(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        _ctx = ctx;
        for (int i = 0; i < _keyButton.Length; i++)
        {
            _keyButton[i] = InputMap.ButtonIndex(InputMap.Keys[i].Button);
        }

        for (int i = 0; i < _padButton.Length; i++)
        {
            _padButton[i] = InputMap.ButtonIndex(InputMap.PadButtons[i].Button);
        }
    }

    /// <summary>True while the cursor is captured for looking around.</summary>
    public bool Captured => _capture.Captured;

    /// <summary>
    /// While true the game hears no mouse, keys or pad (a full-screen ad has them): it is fed a device at
    /// rest and without focus, so whatever was held is let go and the cursor is free.
    /// </summary>
    public bool Held { get; set; }

    private readonly DeviceState _idle = new() { Focused = false };

    public void Feed(InputState input)
    {
        Read(_device);
        var fed = _device;
        if (Held)
        {
            _idle.ScreenWidth = _device.ScreenWidth;
            _idle.ScreenHeight = _device.ScreenHeight;
            _idle.DeltaSeconds = _device.DeltaSeconds;
            _idle.MousePosition = _device.MousePosition;
            fed = _idle;
        }

        var change = Apply(fed, input);
        if (change == CursorChange.Capture)
        {
            DisableCursor();
        }
        else if (change == CursorChange.Release)
        {
            EnableCursor();
        }
    }

    /// <summary>Hands one frame of device readings to the engine; returns what to do with the cursor.</summary>
    internal CursorChange Apply(DeviceState d, InputState input)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(input);
        if (!_defined)
        {
            input.DefineAxis(InputMap.ZoomWheel, perFrame: true);
            _defined = true;
        }

        var pointer = UiPointer.For(_ctx);
        if (d.ScreenWidth > 0 && d.ScreenHeight > 0)
        {
            input.SetScreenSize(d.ScreenWidth, d.ScreenHeight);
            pointer.CanvasViewport = Rendering.CanvasLayout.Fit(d.ScreenWidth, d.ScreenHeight);
        }

        if (!d.Focused && _wasFocused)
        {
            LetGo(input, pointer);
        }

        _wasFocused = d.Focused;
        var canvasPoint = pointer.ScreenToCanvas(d.MousePosition, input);
        bool gameView = HasGameView();
        bool clickOnGameView = !_capture.Captured && gameView && d.LeftPressed && !_uiPress && !_touching
            && !pointer.IsOverUi(canvasPoint);
        var change = _capture.Update(d.Focused && (gameView || !_capture.Captured), d.EscapePressed, clickOnGameView);
        if (change == CursorChange.Capture)
        {
            // The capturing click is spent: it neither fires nor reaches the UI.
            _fireArmed = false;
            pointer.Release();
            _uiPress = false;
        }

        Array.Clear(_now);
        _look = Vector2.Zero;
        if (_capture.Captured)
        {
            FeedCaptured(d, input);
        }
        else if (d.Focused)
        {
            FeedFree(d, input, pointer, canvasPoint);
        }

        FeedKeysAndPad(d, input);
        for (int i = 0; i < _now.Length; i++)
        {
            if (_now[i] != _fed[i])
            {
                _fed[i] = _now[i];
                input.SetButton(InputMap.Buttons[i], _now[i]);
            }
        }

        // Look axes and the wheel count for this frame only: set when there is movement, 0 otherwise.
        if (_look.X != 0f)
        {
            input.SetAxis(InputState.MouseX, _look.X);
        }

        if (_look.Y != 0f)
        {
            input.SetAxis(InputState.MouseY, _look.Y);
        }

        if (d.Wheel != 0f && float.IsFinite(d.Wheel))
        {
            input.Wheel = d.Wheel;
        }

        return change;
    }

    /// <summary>
    /// True while there is a game to look around in: a camera draws and the game is not paused (time
    /// stopped means a menu is up). Without one the cursor is freed, so the menu can be clicked.
    /// </summary>
    private bool HasGameView() => EngineCamera.Current(_ctx) != null && _ctx.Clock.TimeScale > 0f;

    /// <summary>Reads raylib's devices into <paramref name="d"/>.</summary>
    private static void Read(DeviceState d)
    {
        d.ScreenWidth = GetScreenWidth();
        d.ScreenHeight = GetScreenHeight();
        d.Focused = IsWindowFocused();
        d.DeltaSeconds = GetFrameTime();
        d.MousePosition = GetMousePosition();
        d.MouseDelta = GetMouseDelta();
        d.Wheel = GetMouseWheelMove();
        d.LeftPressed = IsMouseButtonPressed(MouseButton.Left);
        d.LeftDown = IsMouseButtonDown(MouseButton.Left);
        d.LeftReleased = IsMouseButtonReleased(MouseButton.Left);
        d.RightDown = IsMouseButtonDown(MouseButton.Right);
        d.EscapePressed = IsKeyPressed(KeyboardKey.Escape);
        var keys = InputMap.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            d.Keys[i] = IsKeyDown(keys[i].Key);
        }

        d.KeyHorizontal = InputMap.KeyAxis(AnyDown(InputMap.Left), AnyDown(InputMap.Right));
        d.KeyVertical = InputMap.KeyAxis(AnyDown(InputMap.Down), AnyDown(InputMap.Up));
        d.PadAvailable = IsGamepadAvailable(0);
        if (!d.PadAvailable)
        {
            return;
        }

        d.PadLeftX = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        d.PadLeftY = GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        d.PadRightX = GetGamepadAxisMovement(0, GamepadAxis.RightX);
        d.PadRightY = GetGamepadAxisMovement(0, GamepadAxis.RightY);
        d.PadLeftTrigger = GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger);
        d.PadRightTrigger = GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
        var pad = InputMap.PadButtons;
        for (int i = 0; i < pad.Length; i++)
        {
            d.PadButtons[i] = IsGamepadButtonDown(0, pad[i].Pad);
        }
    }

    private static bool AnyDown(KeyboardKey[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (IsKeyDown(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void FeedCaptured(DeviceState d, InputState input)
    {
        if (!d.LeftDown)
        {
            _fireArmed = true;
        }

        _now[_fire] = _fireArmed && d.LeftDown;
        _now[_zoom] = d.RightDown;
        if (!_capture.IgnoreDelta && float.IsFinite(d.MouseDelta.X) && float.IsFinite(d.MouseDelta.Y))
        {
            _look += InputMap.LookFromMouse(d.MouseDelta);
        }

        if (d.Wheel != 0f && float.IsFinite(d.Wheel))
        {
            input.SetAxis(InputMap.ZoomWheel, d.Wheel);
        }

        if (_fedPointerDown)
        {
            _fedPointerDown = false;
            input.SetPointer(d.MousePosition, false);
        }
    }

    private void FeedFree(DeviceState d, InputState input, UiPointer pointer, Vector2 canvasPoint)
    {
        if (d.LeftPressed && !_uiPress && !_touching)
        {
            if (pointer.IsOverUi(canvasPoint))
            {
                _uiPress = true;
                pointer.PointerDown(canvasPoint);
            }
            else
            {
                _touching = true;
                input.SetTouch(MouseFinger, d.MousePosition, true);
            }
        }
        else if (d.LeftDown)
        {
            if (_uiPress && canvasPoint != pointer.Position)
            {
                pointer.PointerMove(canvasPoint);
            }

            if (_touching)
            {
                input.SetTouch(MouseFinger, d.MousePosition, true);
            }
        }
        else if (canvasPoint != pointer.Position)
        {
            pointer.PointerMove(canvasPoint);
        }

        if (d.LeftReleased || !d.LeftDown)
        {
            if (_uiPress)
            {
                _uiPress = false;
                pointer.PointerUp(canvasPoint);
            }

            if (_touching)
            {
                _touching = false;
                input.SetTouch(MouseFinger, d.MousePosition, false);
            }
        }

        if (d.LeftDown != _fedPointerDown || d.MousePosition != input.PointerPosition)
        {
            _fedPointerDown = d.LeftDown;
            input.SetPointer(d.MousePosition, d.LeftDown);
        }
    }

    private void FeedKeysAndPad(DeviceState d, InputState input)
    {
        for (int i = 0; i < _keyButton.Length; i++)
        {
            if (d.Keys[i])
            {
                _now[_keyButton[i]] = true;
            }
        }

        float padX = 0f;
        float padY = 0f;
        if (d.PadAvailable)
        {
            padX = d.PadLeftX;
            padY = -d.PadLeftY; // raylib's stick reads down positive
            for (int i = 0; i < _padButton.Length; i++)
            {
                if (d.PadButtons[i])
                {
                    _now[_padButton[i]] = true;
                }
            }

            if (d.Focused)
            {
                _now[_fire] |= InputMap.TriggerPulled(d.PadRightTrigger);
                _now[_zoom] |= InputMap.TriggerPulled(d.PadLeftTrigger);
                float dt = float.IsFinite(d.DeltaSeconds) ? Math.Clamp(d.DeltaSeconds, 0f, 0.1f) : 0f;
                _look += InputMap.LookFromStick(d.PadRightX, d.PadRightY, dt);
            }
        }

        float h = d.Focused ? InputMap.Combine(d.KeyHorizontal, padX) : 0f;
        float v = d.Focused ? InputMap.Combine(d.KeyVertical, padY) : 0f;
        if (h != _fedHorizontal)
        {
            _fedHorizontal = h;
            input.SetAxis(InputState.Horizontal, h);
        }

        if (v != _fedVertical)
        {
            _fedVertical = v;
            input.SetAxis(InputState.Vertical, v);
        }

        if (!d.Focused)
        {
            Array.Clear(_now);
        }
    }

    /// <summary>The window lost its focus: whatever is held is let go (a press on the UI is dropped without a click).</summary>
    private void LetGo(InputState input, UiPointer pointer)
    {
        pointer.Release();
        _uiPress = false;
        if (_touching)
        {
            _touching = false;
            input.CancelTouch(MouseFinger);
        }

        if (_fedPointerDown)
        {
            _fedPointerDown = false;
            input.SetPointer(input.PointerPosition, false);
        }
    }
}
