using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Input;

/// <summary>
/// Where the mouse goes, for the window and for scenarios alike: the host reports what the mouse did
/// (<see cref="MoveTo"/>, <see cref="AddCounts"/>, <see cref="SetLeft"/>, <see cref="SetRight"/>,
/// <see cref="AddWheel"/>, <see cref="Escape"/>, <see cref="SetFocused"/>) in the order it happened, and
/// the router hands it on at once.
/// <para>
/// The cursor rule: the cursor is captured for looking around only while play is running (the game calls
/// <see cref="MarkPlayRunning"/> on every frame of play) and no <see cref="ClickablePage"/> shows, and only
/// after a click into the game view; that click does nothing else, and the trigger answers only once the
/// button has been let go after it. Esc, losing the focus, the end of play or a page coming up frees it.
/// <see cref="Captured"/> is what the game asks the window for; headless runs keep it the same way.
/// </para>
/// <para>
/// With the cursor free the mouse is a finger: it works the on-screen buttons, sliders and joystick
/// through the UI pointer, and a press away from the UI that does not capture is touch 0. While captured,
/// the counts are "Mouse Counts X"/"Mouse Counts Y", the left button "Fire", the right button "Zoom" and
/// the wheel "ZoomWheel". Esc is the "Pause" button for one frame. A press and release between two frames
/// is never lost: the engine's input hands the press to one frame and the release to the next.
/// </para>
/// </summary>
public sealed class MouseRouter
{
    public const string FireButton = "Fire";
    public const string ZoomButton = "Zoom";
    public const string ZoomWheelAxis = "ZoomWheel";
    public const string PauseButton = "Pause";

    /// <summary>A pad's shoulder buttons in menus: the previous and the next page of a carousel.</summary>
    public const string PagePreviousButton = "PagePrevious";
    public const string PageNextButton = "PageNext";
    public const int MouseFinger = 0;

    private readonly EngineContext _ctx;
    private readonly List<ClickablePage> _pages = new();
    private int _playFrame = int.MinValue;
    private bool _leftDown;
    private bool _uiPress;
    private bool _touching;
    private bool _fireArmed;
    private bool _fireDown;
    private bool _zoomDown;
    private bool _defined;

    private MouseRouter(EngineContext ctx) => _ctx = ctx;

    /// <summary>The context's router, made on first use.</summary>
    public static MouseRouter For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static c => new MouseRouter(c));
    }

    /// <summary>True while the cursor is captured for looking around: what the window is asked to do.</summary>
    public bool Captured { get; private set; }

    /// <summary>Grows by one at every capture and release (the window compares it to see a change).</summary>
    public int CursorChanges { get; private set; }

    public bool Focused { get; private set; } = true;

    /// <summary>The mouse in screen pixels (its last reported position).</summary>
    public Vector2 Position { get; private set; }

    public bool LeftDown => _leftDown;

    /// <summary>The left button fires while the cursor is captured (false when the player bound fire elsewhere).</summary>
    public bool LeftFires { get; set; } = true;

    /// <summary>True when the game marked play as running on this frame or the one before.</summary>
    public bool PlayRunning => _playFrame >= _ctx.Clock.FrameCount - 1;

    /// <summary>True while a clickable page or popup shows.</summary>
    public bool IsPageShowing
    {
        get
        {
            for (int i = 0; i < _pages.Count; i++)
            {
                if (_pages[i].IsShowing)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True when a click into the game view now would capture the cursor.</summary>
    public bool CanCapture => Focused && PlayRunning && !IsPageShowing;

    /// <summary>The game says play is running on this frame (call it every frame of play).</summary>
    public void MarkPlayRunning() => _playFrame = _ctx.Clock.FrameCount;

    /// <summary>The mouse is now at <paramref name="screen"/> (pixels, origin top-left).</summary>
    public void MoveTo(Vector2 screen)
    {
        CheckFinite(screen);
        Position = screen;
        var input = _ctx.Input;
        if (Captured)
        {
            return;
        }

        var pointer = UiPointer.For(_ctx);
        var canvasPoint = pointer.ScreenToCanvas(screen, input);
        if (_uiPress || !_leftDown)
        {
            pointer.PointerMove(canvasPoint);
        }

        if (_touching)
        {
            input.SetTouch(MouseFinger, screen, true);
        }

        input.SetPointer(screen, _leftDown);
    }

    /// <summary>The mouse moved by <paramref name="counts"/> (x right, y down): looking around while captured, nothing otherwise.</summary>
    public void AddCounts(Vector2 counts)
    {
        if (!Captured || !float.IsFinite(counts.X) || !float.IsFinite(counts.Y))
        {
            return;
        }

        _ctx.Input.AddAxis(InputState.MouseCountsX, counts.X);
        _ctx.Input.AddAxis(InputState.MouseCountsY, counts.Y);
    }

    /// <summary>The left button went down or up at the mouse's position.</summary>
    public void SetLeft(bool down)
    {
        if (down == _leftDown)
        {
            return;
        }

        _leftDown = down;
        var input = _ctx.Input;
        var pointer = UiPointer.For(_ctx);
        var canvasPoint = pointer.ScreenToCanvas(Position, input);
        if (down)
        {
            if (Captured)
            {
                if (_fireArmed && LeftFires)
                {
                    SetFire(true);
                }
            }
            else if (!Focused)
            {
                return;
            }
            else if (pointer.IsOverUi(canvasPoint))
            {
                _uiPress = true;
                pointer.PointerDown(canvasPoint);
            }
            else if (CanCapture)
            {
                // The capturing click is spent: it neither fires nor reaches the UI.
                Captured = true;
                CursorChanges++;
                _fireArmed = false;
                return;
            }
            else
            {
                _touching = true;
                input.SetTouch(MouseFinger, Position, true);
            }

            if (!Captured)
            {
                input.SetPointer(Position, true);
            }

            return;
        }

        if (Captured)
        {
            SetFire(false);
            _fireArmed = true;
        }

        if (_uiPress)
        {
            _uiPress = false;
            pointer.PointerUp(canvasPoint);
        }

        if (_touching)
        {
            _touching = false;
            input.SetTouch(MouseFinger, Position, false);
        }

        input.SetPointer(Position, false);
    }

    /// <summary>The right button (the scope while captured).</summary>
    public void SetRight(bool down)
    {
        bool zoom = down && Captured;
        if (zoom != _zoomDown)
        {
            _zoomDown = zoom;
            _ctx.Input.SetButton(ZoomButton, zoom);
        }
    }

    /// <summary>The wheel turned by <paramref name="notches"/> (up positive).</summary>
    public void AddWheel(float notches)
    {
        if (notches == 0f || !float.IsFinite(notches))
        {
            return;
        }

        DefineAxes();
        _ctx.Input.AddAxis(InputState.MouseScrollWheel, notches);
        if (Captured)
        {
            _ctx.Input.AddAxis(ZoomWheelAxis, notches);
        }
    }

    /// <summary>A press and release of the left button at <paramref name="screen"/>, as a quick click.</summary>
    public void Click(Vector2 screen)
    {
        MoveTo(screen);
        SetLeft(true);
        SetLeft(false);
    }

    /// <summary>Esc: frees the cursor, and the game sees "Pause" pressed on the next frame.</summary>
    public void Escape()
    {
        var input = _ctx.Input;
        input.SetButton(PauseButton, true);
        input.SetButton(PauseButton, false);
        ReleaseCursor();
    }

    /// <summary>The window gained or lost its focus. Losing it lets go of whatever is held (a press on the UI is dropped without a click).</summary>
    public void SetFocused(bool focused)
    {
        if (focused == Focused)
        {
            return;
        }

        Focused = focused;
        if (focused)
        {
            return;
        }

        ReleaseCursor();
        UiPointer.For(_ctx).Release();
        _uiPress = false;
        var input = _ctx.Input;
        if (_touching)
        {
            _touching = false;
            input.CancelTouch(MouseFinger);
        }

        if (_leftDown)
        {
            _leftDown = false;
            input.SetPointer(Position, false);
        }
    }

    /// <summary>Frees the cursor (nothing happens when it is free already); held fire and zoom are let go.</summary>
    public void ReleaseCursor()
    {
        if (!Captured)
        {
            return;
        }

        Captured = false;
        CursorChanges++;
        SetFire(false);
        SetRight(false);
        _fireArmed = false;
    }

    /// <summary>Called at the start of every frame, before input is read: the cursor rule.</summary>
    internal void BeforeInput()
    {
        if (Captured && (!Focused || !PlayRunning || IsPageShowing))
        {
            ReleaseCursor();
        }
    }

    internal void AddPage(ClickablePage page)
    {
        if (!_pages.Contains(page))
        {
            _pages.Add(page);
        }
    }

    internal void RemovePage(ClickablePage page) => _pages.Remove(page);

    private void SetFire(bool down)
    {
        if (down != _fireDown)
        {
            _fireDown = down;
            _ctx.Input.SetButton(FireButton, down);
        }
    }

    private void DefineAxes()
    {
        if (!_defined)
        {
            _ctx.Input.DefineAxis(ZoomWheelAxis, perFrame: true);
            _defined = true;
        }
    }

    private static void CheckFinite(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(v), v, "a screen position must be finite");
        }
    }
}
