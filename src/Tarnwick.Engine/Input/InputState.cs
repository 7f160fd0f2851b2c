using System.Numerics;

namespace Tarnwick.Engine.Input;

/// <summary>Where a finger is in its life: down this frame, moving, holding still, lifted, or lost by the system.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen during this frame. Positions are screen pixels, origin top-left, y down.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    public int FingerId { get; }

    public Vector2 Position { get; }

    /// <summary>How far the finger moved since the last frame (zero on the frame it began).</summary>
    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }
}

/// <summary>
/// Touches, named axes and buttons, the pointer and the screen size for one frame. The host feeds what it
/// sees at any time between frames (<see cref="SetTouch"/>, <see cref="SetAxis"/>, <see cref="SetButton"/>,
/// <see cref="SetPointer"/>); <c>BeginFrame</c> turns it into this frame's phases and edges, and components
/// read it during the frame.
/// <para>
/// A press and release that both happen between two frames are not lost: the frame after them sees the
/// press (held for that frame) and the next frame sees the release. Axes set by the host hold until set
/// again; the per-frame axes ("Mouse X", "Mouse Y" and the wheel) fall back to 0 on a frame they were not set for.
/// </para>
/// </summary>
public sealed partial class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    /// <summary>Raw mouse counts this frame while the cursor is captured (x right, y down), summed over the frame.</summary>
    public const string MouseCountsX = "Mouse Counts X";
    public const string MouseCountsY = "Mouse Counts Y";

    private readonly Dictionary<string, AxisSlot> _axes = new(StringComparer.Ordinal);
    private readonly List<AxisSlot> _axisList = new();
    private readonly Dictionary<string, Switch> _buttons = new(StringComparer.Ordinal);
    private readonly List<Switch> _buttonList = new();
    private readonly List<FingerSlot> _fingers = new();
    private readonly AxisSlot _wheel;
    private Touch[] _frameTouches = new Touch[10];
    private int _touchCount;
    private Switch _pointer = new();
    private int _screenWidth = 1920;
    private int _screenHeight = 1080;

    public InputState()
    {
        DefineAxis(Horizontal, perFrame: false);
        DefineAxis(Vertical, perFrame: false);
        DefineAxis(MouseX, perFrame: true);
        DefineAxis(MouseY, perFrame: true);
        _wheel = DefineAxisSlot(MouseScrollWheel, perFrame: true);
        DefineAxis(MouseCountsX, perFrame: true);
        DefineAxis(MouseCountsY, perFrame: true);
    }

    // ---------------- screen ----------------
    public int ScreenWidth
    {
        get => _screenWidth;
        set => _screenWidth = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the screen width must be at least one pixel");
    }

    public int ScreenHeight
    {
        get => _screenHeight;
        set => _screenHeight = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the screen height must be at least one pixel");
    }

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "the screen width must be at least one pixel");
        }

        if (height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "the screen height must be at least one pixel");
        }

        _screenWidth = width;
        _screenHeight = height;
    }

    // ---------------- touches ----------------
    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches this frame");
        }

        return _frameTouches[index];
    }

    /// <summary>The host reports finger <paramref name="fingerId"/> at <paramref name="position"/>, down or lifted.</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down)
    {
        CheckFinite(position, nameof(position));
        var slot = FindFinger(fingerId, create: down);
        if (slot == null)
        {
            return; // lifting a finger that was never down
        }

        slot.HostPosition = position;
        slot.Canceled = false;
        slot.State.Set(down);
    }

    /// <summary>The system took finger <paramref name="fingerId"/> away (focus lost): it ends as Canceled.</summary>
    public void CancelTouch(int fingerId)
    {
        var slot = FindFinger(fingerId, create: false);
        if (slot == null || !slot.State.HostDown)
        {
            return;
        }

        slot.Canceled = true;
        slot.State.Set(false);
    }

    // ---------------- axes ----------------

    /// <summary>Makes an axis known. A per-frame axis (a mouse delta) reads 0 on frames it was not set for.</summary>
    public void DefineAxis(string name, bool perFrame) => DefineAxisSlot(name, perFrame);

    public float GetAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _axes.TryGetValue(name, out var a) ? a.Value : 0f;
    }

    public void SetAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"axis '{name}' must be a finite number");
        }

        if (!_axes.TryGetValue(name, out var a))
        {
            a = DefineAxisSlot(name, perFrame: false);
        }

        a.Value = value;
        a.SetSinceFrame = true;
    }

    /// <summary>
    /// Adds to what the host reported for the coming frame (mouse counts arrive in several pieces between
    /// two frames): the frame sees their sum.
    /// </summary>
    public void AddAxis(string name, float delta)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(delta))
        {
            throw new ArgumentOutOfRangeException(nameof(delta), delta, $"axis '{name}' must be a finite number");
        }

        float sum = _axes.TryGetValue(name, out var a) && a.SetSinceFrame ? a.Value + delta : delta;
        SetAxis(name, sum);
    }

    /// <summary>Scroll wheel movement this frame (notches; up positive). Per frame, like the mouse deltas.</summary>
    public float Wheel
    {
        get => _wheel.Value;
        set => SetAxis(MouseScrollWheel, value);
    }

    // ---------------- buttons ----------------
    public void SetButton(string name, bool down)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_buttons.TryGetValue(name, out var b))
        {
            if (!down)
            {
                return;
            }

            b = new Switch();
            _buttons[name] = b;
            _buttonList.Add(b);
        }

        b.Set(down);
    }

    /// <summary>True while the button is held.</summary>
    public bool GetButton(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _buttons.TryGetValue(name, out var b) && b.Held;
    }

    /// <summary>True on the frame the button went down.</summary>
    public bool GetButtonDown(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _buttons.TryGetValue(name, out var b) && b.WentDown;
    }

    /// <summary>True on the frame the button was released.</summary>
    public bool GetButtonUp(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _buttons.TryGetValue(name, out var b) && b.WentUp;
    }

    // ---------------- pointer (the mouse) ----------------

    /// <summary>The pointer in screen pixels (origin top-left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the main pointer button is held (as seen by this frame).</summary>
    public bool PointerDown => _pointer.Held;

    public bool PointerPressedThisFrame => _pointer.WentDown;

    public bool PointerReleasedThisFrame => _pointer.WentUp;

    public void SetPointer(Vector2 position, bool down)
    {
        CheckFinite(position, nameof(position));
        PointerPosition = position;
        _pointer.Set(down);
    }

    /// <summary>Forgets every touch, button and axis (the window lost focus, a new run).</summary>
    public void ResetAll()
    {
        foreach (var f in _fingers)
        {
            f.Reset();
        }

        foreach (var b in _buttonList)
        {
            b.Reset();
        }

        foreach (var a in _axisList)
        {
            a.Value = 0;
            a.SetSinceFrame = false;
        }

        _pointer.Reset();
        _touchCount = 0;
    }

    private AxisSlot DefineAxisSlot(string name, bool perFrame)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_axes.TryGetValue(name, out var a))
        {
            a.PerFrame = perFrame;
            return a;
        }

        a = new AxisSlot { PerFrame = perFrame };
        _axes[name] = a;
        _axisList.Add(a);
        return a;
    }

    private FingerSlot? FindFinger(int fingerId, bool create)
    {
        FingerSlot? free = null;
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (f.InUse && f.FingerId == fingerId)
            {
                return f;
            }

            if (!f.InUse && free == null)
            {
                free = f;
            }
        }

        if (!create)
        {
            return null;
        }

        if (free == null)
        {
            free = new FingerSlot();
            _fingers.Add(free);
        }

        free.Reset();
        free.InUse = true;
        free.FingerId = fingerId;
        return free;
    }

    private static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            throw new ArgumentOutOfRangeException(name, v, "a screen position must be finite");
        }
    }

    /// <summary>
    /// A held/released input seen two ways: as the host reports it now, and as the current frame sees it.
    /// At most one change is handed to each frame and the changes wait their turn in order, so a quick tap
    /// spans two frames instead of vanishing, and two taps between the same frames are two taps.
    /// </summary>
    private sealed class Switch
    {
        private const int Capacity = 8;

        private readonly bool[] _pending = new bool[Capacity];
        private int _head;
        private int _count;

        public bool HostDown;
        public bool Held;
        public bool WentDown;
        public bool WentUp;

        public void Set(bool down)
        {
            if (down == HostDown)
            {
                return;
            }

            HostDown = down;
            if (_count == Capacity)
            {
                // A long way behind: drop the oldest press and release together, the order stays right.
                _head = (_head + 2) % Capacity;
                _count -= 2;
            }

            _pending[(_head + _count) % Capacity] = down;
            _count++;
        }

        public void Advance()
        {
            WentDown = false;
            WentUp = false;
            if (_count == 0)
            {
                return;
            }

            bool next = _pending[_head];
            _head = (_head + 1) % Capacity;
            _count--;
            if (next != Held)
            {
                Held = next;
                WentDown = Held;
                WentUp = !Held;
            }
        }

        public void Reset()
        {
            HostDown = Held = WentDown = WentUp = false;
            _head = 0;
            _count = 0;
        }
    }

    private sealed class AxisSlot
    {
        public float Value;
        public bool PerFrame;
        public bool SetSinceFrame;
    }

    private sealed class FingerSlot
    {
        public readonly Switch State = new();
        public bool InUse;
        public int FingerId;
        public bool Canceled;
        public Vector2 HostPosition;
        public Vector2 FramePosition;

        public void Reset()
        {
            State.Reset();
            InUse = false;
            Canceled = false;
            HostPosition = FramePosition = Vector2.Zero;
        }
    }
}
