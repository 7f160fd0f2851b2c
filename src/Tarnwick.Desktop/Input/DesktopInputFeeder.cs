using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Input;

internal enum CursorChange
{
    None,
    Capture,
    Release,
}

/// <summary>
/// Feeds the mouse, keyboard and gamepad into the engine at the start of every frame.
/// <para>
/// The mouse goes through the engine's <see cref="MouseRouter"/> (the same path a scenario's look and
/// click take), which keeps the cursor rule; the feeder then captures or frees the window's cursor as the
/// router asks. Each press and release of the left button is handed over in order, so a click that is
/// over before the next frame still counts. Around each change of the cursor raylib reports one bogus jump
/// of the mouse (the hidden pointer is moved to the centre, or the real one comes back), so the movement
/// is dropped on the frame of a change and on the frame after it.
/// </para>
/// <para>
/// Keys and the gamepad feed their named buttons and the "Horizontal"/"Vertical" axes all the time. Every
/// value is handed over only when it changes, so what a scenario or the on-screen joystick sets is not
/// overwritten by an idle keyboard; a key tapped and let go within one frame is handed over as a press
/// and a release.
/// </para>
/// </summary>
internal sealed class DesktopInputFeeder : IInputFeeder
{
    public const int MouseFinger = MouseRouter.MouseFinger;

    private readonly EngineContext _ctx;
    private readonly DeviceState _device = new();
    private readonly bool[] _fed = new bool[InputMap.Buttons.Length];
    private readonly bool[] _now = new bool[InputMap.Buttons.Length];
    private readonly int[] _actionButton = new int[BindingTable.ActionCount];
    private readonly BindingTable _table = new();
    private readonly int _fire = InputMap.ButtonIndex(InputMap.Fire);
    private readonly int _zoom = InputMap.ButtonIndex(InputMap.Zoom);
    private float _fedHorizontal;
    private float _fedVertical;
    private bool _windowCaptured;
    private int _ignoreFrames;
    private bool _padFire;
    private bool _padZoom;
    private Vector2 _look;
    private readonly bool[] _padBefore = new bool[InputMap.PadInputCount];
    private int _stickNavX;
    private int _stickNavY;

    public DesktopInputFeeder(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        _ctx = ctx;
        for (int i = 0; i < _actionButton.Length; i++)
        {
            _actionButton[i] = InputMap.ActionButtons[i] is { } button ? InputMap.ButtonIndex(button) : -1;
        }

    }

    /// <summary>True while the cursor is captured for looking around.</summary>
    public bool Captured => MouseRouter.For(_ctx).Captured;

    /// <summary>
    /// While true the game hears no mouse, keys or pad (a full-screen ad has them): it is fed a device at
    /// rest and without focus, so whatever was held is let go and the cursor is free.
    /// </summary>
    public bool Held { get; set; }

    private readonly DeviceState _idle = new() { Focused = false };

    /// <summary>
    /// Asked, with the window position, about every left press while the cursor is free; true keeps that press
    /// and its release from the game (the banner ad has them).
    /// </summary>
    public Func<Vector2, bool>? ClaimsPress { get; set; }

    /// <summary>True from a claimed press until the left button is up again.</summary>
    private bool _pressClaimed;

    /// <summary>This frame's readings of the devices (see <see cref="ReadDevices"/>).</summary>
    public DeviceState Device => _device;

    private bool _readThisFrame;

    /// <summary>
    /// Reads the devices for this frame, before anything else of the frame looks at them (an ad's buttons,
    /// a recording); the feed that follows hands the same readings to the engine.
    /// </summary>
    public void ReadDevices()
    {
        Read(_device);
        _readThisFrame = true;
    }

    public void Feed(InputState input)
    {
        if (!_readThisFrame)
        {
            Read(_device);
        }

        _readThisFrame = false;
        ApplyCursor(Apply(Effective(_device), input));
    }

    /// <summary>What the game is fed of <paramref name="d"/>: the readings, or a device at rest while <see cref="Held"/>.</summary>
    internal DeviceState Effective(DeviceState d)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (!Held)
        {
            return d;
        }

        _idle.ScreenWidth = d.ScreenWidth;
        _idle.ScreenHeight = d.ScreenHeight;
        _idle.DeltaSeconds = d.DeltaSeconds;
        _idle.MousePosition = d.MousePosition;
        return _idle;
    }

    /// <summary>Captures or frees the window's cursor when the router's rule changed it after the last feed (a page came up).</summary>
    public void SyncCursor() => ApplyCursor(Sync());

    private static void ApplyCursor(CursorChange change)
    {
        if (change == CursorChange.Capture)
        {
            DisableCursor();
        }
        else if (change == CursorChange.Release)
        {
            EnableCursor();
        }
    }

    /// <summary>Hands one frame of device readings to the engine; returns what to do with the window's cursor.</summary>
    internal CursorChange Apply(DeviceState d, InputState input)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(input);
        var router = MouseRouter.For(_ctx);
        var pointer = UiPointer.For(_ctx);
        if (d.ScreenWidth > 0 && d.ScreenHeight > 0)
        {
            input.SetScreenSize(d.ScreenWidth, d.ScreenHeight);
            var layout = Rendering.CanvasLayout.For(_ctx, d.ScreenWidth, d.ScreenHeight);
            pointer.CanvasViewport = layout.Reference;
            pointer.LayoutRect = layout.LayoutArea;
            pointer.UiScale = layout.Growth;
        }

        // A release by the rule since the last feed: the jump that comes with it is not movement.
        var before = Sync();
        if (_ignoreFrames > 0)
        {
            _ignoreFrames--;
        }

        var settings = PlayerSettings.For(_ctx);
        _table.Update(settings.Bindings);
        router.LeftFires = _table.BoundToMouse(BindingTable.FireAction, KeyTable.MouseLeft);
        router.SetFocused(d.Focused);
        var capture = _ctx.GetService<BindingCapture>();
        if (capture is { Listening: true } && d.Focused)
        {
            // The controls page waits for an input to bind: this frame's presses are its, not the game's.
            Capture(d, capture);
            CapturePad(d, capture);
            KeepPadState(d);
            router.MoveTo(d.MousePosition);
            _table.EndFrame(d);
            return Sync();
        }

        if (d.Focused)
        {
            FeedMouse(d, router);
        }

        Array.Clear(_now);
        _look = Vector2.Zero;
        FeedKeysAndPad(d, input, settings);
        for (int i = 0; i < _now.Length; i++)
        {
            if (_now[i] != _fed[i])
            {
                _fed[i] = _now[i];
                input.SetButton(InputMap.Buttons[i], _now[i]);
            }
        }

        FeedQuickKeys(d, input);
        _table.EndFrame(d);
        NavigateWithPad(d, router);

        // The right stick looks as the mouse does, in counts for this frame.
        if (_look.X != 0f)
        {
            input.AddAxis(InputState.MouseCountsX, _look.X);
        }

        if (_look.Y != 0f)
        {
            input.AddAxis(InputState.MouseCountsY, _look.Y);
        }

        var after = Sync();
        return after != CursorChange.None ? after : before;
    }

    /// <summary>Brings the window's cursor in line with the router; what changed.</summary>
    private CursorChange Sync()
    {
        bool want = MouseRouter.For(_ctx).Captured;
        if (want == _windowCaptured)
        {
            return CursorChange.None;
        }

        _windowCaptured = want;
        _ignoreFrames = 2;
        return want ? CursorChange.Capture : CursorChange.Release;
    }

    private void FeedMouse(DeviceState d, MouseRouter router)
    {
        if (!router.Captured)
        {
            router.MoveTo(d.MousePosition);
        }
        else if (_ignoreFrames == 0 && float.IsFinite(d.MouseDelta.X) && float.IsFinite(d.MouseDelta.Y))
        {
            router.AddCounts(d.MouseDelta);
        }

        if (!router.Captured && !_pressClaimed && !router.LeftDown && PressedThisFrame(d) && ClaimsPress?.Invoke(d.MousePosition) == true)
        {
            _pressClaimed = true;
        }

        if (_pressClaimed)
        {
            _pressClaimed = d.LeftDown;
        }
        else if (d.LeftChangeCount >= 0)
        {
            for (int i = 0; i < d.LeftChangeCount && i < d.LeftChanges.Length; i++)
            {
                router.SetLeft(d.LeftChanges[i]);
            }
        }
        else
        {
            router.SetLeft(d.LeftDown);
        }

        router.SetRight(d.RightDown && _table.BoundToMouse(BindingTable.ZoomAction, KeyTable.MouseRight));
        if (d.Wheel != 0f && float.IsFinite(d.Wheel))
        {
            router.AddWheel(d.Wheel);
        }

        if (_table.Pressed(BindingTable.PauseAction, d))
        {
            router.Escape();
        }
    }

    /// <summary>True when the action's key or mouse button went down since the last feed (the window's own actions: fullscreen, frame figures).</summary>
    public bool ActionPressed(int action, DeviceState d)
    {
        ArgumentNullException.ThrowIfNull(d);
        _table.Update(PlayerSettings.For(_ctx).Bindings);
        return d.Focused && !Held && _ctx.GetService<BindingCapture>() is not { Listening: true } && _table.Pressed(action, d);
    }

    /// <summary>Hands a pad button pressed this frame to the controls page (when no key or mouse button came first); Back gives up.</summary>
    private void CapturePad(DeviceState d, BindingCapture capture)
    {
        if (!d.PadAvailable || !capture.Listening)
        {
            return;
        }

        for (int i = 0; i < InputMap.PadInputCount; i++)
        {
            if (PadPressed(d, i))
            {
                if (KeyTable.PadNameOf(i) is { } name)
                {
                    capture.Hear(name);
                }
                else
                {
                    capture.Cancel();
                }

                return;
            }
        }
    }

    /// <summary>Hands the first key or mouse button pressed this frame to the controls page; Esc gives up.</summary>
    private static void Capture(DeviceState d, BindingCapture capture)
    {
        bool escape = d.EscapePressed;
        for (int i = 0; i < d.PressedKeyCount && i < d.PressedKeys.Length; i++)
        {
            if (d.PressedKeys[i] == KeyboardKey.Escape)
            {
                escape = true;
                break;
            }

            int k = KeyTable.IndexOf(d.PressedKeys[i]);
            if (k >= 0)
            {
                capture.Hear(InputCodes.Keys[k]);
                return;
            }
        }

        if (escape)
        {
            capture.Cancel();
            return;
        }

        if (d.LeftPressedThisFrame)
        {
            capture.Hear(InputCodes.MouseLeft);
            return;
        }

        for (int m = 1; m < KeyTable.Mice.Length; m++)
        {
            if (d.MouseHeld(m))
            {
                capture.Hear(InputCodes.MouseButtons[m]);
                return;
            }
        }
    }

    private static bool PressedThisFrame(DeviceState d)
    {
        if (d.LeftChangeCount > 0)
        {
            return d.LeftChanges[0];
        }

        return d.LeftPressed || (d.LeftChangeCount < 0 && d.LeftDown);
    }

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
        for (int m = 2; m < KeyTable.Mice.Length; m++)
        {
            d.OtherMouseDown[m] = IsMouseButtonDown(KeyTable.Mice[m]);
        }

        d.LeftChangeCount = MouseButtonHook.Installed ? MouseButtonHook.Drain((int)MouseButton.Left, d.LeftChanges) : -1;
        d.PressedKeyCount = 0;

        // raylib's queue of key presses keeps a tap that was over before this frame, which its held state misses.
        bool escape = IsKeyPressed(KeyboardKey.Escape);
        bool enter = IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter);
        int key;
        while ((key = GetKeyPressed()) != 0)
        {
            escape |= key == (int)KeyboardKey.Escape;
            enter |= key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;
            if (d.PressedKeyCount < d.PressedKeys.Length)
            {
                d.PressedKeys[d.PressedKeyCount++] = (KeyboardKey)key;
            }
        }

        d.EscapePressed = escape;
        d.EnterPressed = enter;
        var keys = KeyTable.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            d.Keys[i] = IsKeyDown(keys[i]);
        }

        // The keys' movement comes from the held keys and the bindings; these two carry an older recording's.
        d.KeyHorizontal = 0f;
        d.KeyVertical = 0f;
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

    private void FeedKeysAndPad(DeviceState d, InputState input, PlayerSettings settings)
    {
        for (int a = 0; a < _actionButton.Length; a++)
        {
            int b = _actionButton[a];
            if (b >= 0 && b != _fire && b != _zoom && _table.Held(a, d))
            {
                _now[b] = true;
            }
        }

        // Fire and zoom bound to other inputs than the left and right button, which the router feeds.
        bool captured = MouseRouter.For(_ctx).Captured;
        bool boundFire = d.Focused && (_table.KeyHeld(BindingTable.FireAction, d) || (captured && _table.MouseHeld(BindingTable.FireAction, d, KeyTable.MouseLeft)));
        bool boundZoom = d.Focused && (_table.KeyHeld(BindingTable.ZoomAction, d) || (captured && _table.MouseHeld(BindingTable.ZoomAction, d, KeyTable.MouseRight)));
        float deadZone = settings.PadDeadZone / 100f;

        float padX = 0f;
        float padY = 0f;
        bool padFire = false;
        bool padZoom = false;
        if (d.PadAvailable)
        {
            padX = d.PadLeftX;
            padY = -d.PadLeftY; // raylib's stick reads down positive
            // In play each pad button does what its action's binding says (in menus they walk the focus).
            bool menus = InMenus(MouseRouter.For(_ctx));
            for (int a = 0; a < _actionButton.Length && !menus; a++)
            {
                int b = _actionButton[a];
                if (b >= 0 && b != _fire && b != _zoom && InputMap.PadHeld(_table.PadOf(a), d))
                {
                    _now[b] = true;
                }
            }

            if (d.Focused)
            {
                padFire = InputMap.PadHeld(_table.PadOf(BindingTable.FireAction), d);
                padZoom = InputMap.PadHeld(_table.PadOf(BindingTable.ZoomAction), d);
                float dt = float.IsFinite(d.DeltaSeconds) ? Math.Clamp(d.DeltaSeconds, 0f, 0.1f) : 0f;
                _look += InputMap.LookFromStick(d.PadRightX, d.PadRightY, dt, deadZone, settings.PadSensitivity);
            }
        }

        // The triggers and the other bound inputs share "Fire" and "Zoom" with the mouse, which the router
        // feeds: only their own changes are handed over.
        padFire |= boundFire;
        padZoom |= boundZoom;
        if (padFire != _padFire)
        {
            _padFire = padFire;
            input.SetButton(InputMap.Fire, padFire);
        }

        if (padZoom != _padZoom)
        {
            _padZoom = padZoom;
            input.SetButton(InputMap.Zoom, padZoom);
        }

        float keysX = InputMap.KeyAxis(MoveHeld(BindingTable.LeftAction, d), MoveHeld(BindingTable.RightAction, d)) + d.KeyHorizontal;
        float keysY = InputMap.KeyAxis(MoveHeld(BindingTable.BackAction, d), MoveHeld(BindingTable.ForwardAction, d)) + d.KeyVertical;
        float h = d.Focused ? InputMap.Combine(keysX, padX, deadZone) : 0f;
        float v = d.Focused ? InputMap.Combine(keysY, padY, deadZone) : 0f;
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

        _now[_fire] = false; // the mouse's and the triggers' own
        _now[_zoom] = false;
    }

    /// <summary>Menus, pages and popups: the pad moves a focus between buttons instead of playing.</summary>
    private static bool InMenus(MouseRouter router) => !router.Captured && (!router.PlayRunning || router.IsPageShowing);

    /// <summary>
    /// The pad in menus: the d-pad or the left stick moves the focus, A presses the focused button (the first
    /// press shows the focus), B goes back as Esc does, the shoulder buttons turn a carousel's pages; the pause action's pad button (Start) pauses anywhere. A mouse press takes the focus away.
    /// </summary>
    private void NavigateWithPad(DeviceState d, MouseRouter router)
    {
        var focus = UiFocus.For(_ctx);
        if (router.Captured || d.LeftPressedThisFrame)
        {
            focus.Clear();
        }

        if (!d.PadAvailable || !d.Focused)
        {
            return; // what was held is remembered: a button still held when the pad is heard again is no new press
        }

        int stickX = StickStep(d.PadLeftX);
        int stickY = StickStep(d.PadLeftY);
        bool stickMovedX = stickX != 0 && stickX != _stickNavX;
        bool stickMovedY = stickY != 0 && stickY != _stickNavY;
        _stickNavX = stickX;
        _stickNavY = stickY;
        if (PadPressed(d, _table.PadOf(BindingTable.PauseAction)))
        {
            // Paused, or back, with the keys' pause (see FeedMouse): no menu move besides.
        }
        else if (InMenus(router))
        {
            focus.Update();
            if (PadPressed(d, InputMap.PadUp) || (stickMovedY && stickY < 0))
            {
                focus.Move(new Vector2(0, -1));
            }
            else if (PadPressed(d, InputMap.PadDown) || (stickMovedY && stickY > 0))
            {
                focus.Move(new Vector2(0, 1));
            }
            else if (PadPressed(d, InputMap.PadLeft) || (stickMovedX && stickX < 0))
            {
                focus.Move(new Vector2(-1, 0));
            }
            else if (PadPressed(d, InputMap.PadRight) || (stickMovedX && stickX > 0))
            {
                focus.Move(new Vector2(1, 0));
            }
            else if (PadPressed(d, InputMap.PadA) && !focus.Accept())
            {
                focus.Move(Vector2.Zero);
            }
            else if (PadPressed(d, InputMap.PadB))
            {
                router.Escape();
            }
            else if (PadPressed(d, InputMap.PadPreviousPage))
            {
                Pulse(MouseRouter.PagePreviousButton);
            }
            else if (PadPressed(d, InputMap.PadNextPage))
            {
                Pulse(MouseRouter.PageNextButton);
            }
        }

        KeepPadState(d);
    }

    /// <summary>A move's key or mouse button is held, or its pad button in play (in menus the pad walks the focus).</summary>
    private bool MoveHeld(int action, DeviceState d) => _table.Held(action, d) || (_table.PadHeld(action, d) && !InMenus(MouseRouter.For(_ctx)));

    /// <summary>Keeps this frame's pad inputs, so the next frame tells a press from a hold.</summary>
    private void KeepPadState(DeviceState d)
    {
        for (int i = 0; i < _padBefore.Length; i++)
        {
            _padBefore[i] = InputMap.PadHeld(i, d);
        }
    }

    /// <summary>A press and a release of a named button, which the next frame sees as pressed.</summary>
    private void Pulse(string button)
    {
        _ctx.Input.SetButton(button, true);
        _ctx.Input.SetButton(button, false);
    }

    /// <summary>Pad input <paramref name="input"/> (a row or a trigger; −1: none) went down since the last frame.</summary>
    private bool PadPressed(DeviceState d, int input) => input >= 0 && InputMap.PadHeld(input, d) && !_padBefore[input];

    private static int StickStep(float v) => !float.IsFinite(v) ? 0 : v > InputMap.StickNavThreshold ? 1 : v < -InputMap.StickNavThreshold ? -1 : 0;

    /// <summary>A key pressed and let go since the last frame: its button goes down and up, and the engine hands both to frames.</summary>
    private void FeedQuickKeys(DeviceState d, InputState input)
    {
        if (!d.Focused)
        {
            return;
        }

        for (int k = 0; k < d.PressedKeyCount && k < d.PressedKeys.Length; k++)
        {
            int key = KeyTable.IndexOf(d.PressedKeys[k]);
            for (int a = 0; key >= 0 && a < _actionButton.Length; a++)
            {
                int b = _actionButton[a];
                if (b >= 0 && b != _fire && b != _zoom && _table.HasKey(a, key) && !_fed[b])
                {
                    input.SetButton(InputMap.Buttons[b], true);
                    input.SetButton(InputMap.Buttons[b], false);
                }
            }
        }
    }
}
