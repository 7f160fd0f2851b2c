using System.Numerics;
using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Routes the pointer (the mouse, or one finger) to the UI. The host calls <see cref="PointerDown"/>,
/// <see cref="PointerMove"/> and <see cref="PointerUp"/> with canvas coordinates, once per change, before
/// the frame runs. One instance lives on each engine context: get it with <see cref="For"/> (it is also
/// registered as a service, so <c>ctx.GetService&lt;UiPointer&gt;()</c> finds it once made).
/// <para>
/// What the pointer hits is the top-most widget under it: canvases by <see cref="Canvas.SortOrder"/> (ties:
/// the one switched on later), within a canvas later siblings over earlier ones and children over parents.
/// Only objects active in the hierarchy count, and a widget whose rect has no area is never hit. Images
/// (unless <see cref="Image.RaycastTarget"/> is off), raw images, buttons, sliders and joysticks take the
/// pointer; texts do not. The hit goes to the nearest button, slider or joystick at or above the widget
/// hit, so a label or icon inside a button clicks the button, and a panel blocks what lies behind it.
/// </para>
/// <para>
/// A button is pressed when the pointer goes down and comes up over that same button; its pointer-down
/// bindings run when the pointer goes down on it and its pointer-up bindings when that press ends, wherever
/// the pointer is released (or when <see cref="Release"/> drops the press). A slider follows the
/// pointer while it is held after going down on it. A joystick is dragged the same way.
/// </para>
/// </summary>
public sealed class UiPointer
{
    private readonly List<Canvas> _canvases = new();
    private long _serial;
    private GameObject? _hit;
    private Button? _pressedButton;
    private Slider? _draggedSlider;
    private Joystick? _draggedJoystick;
    private UiRect _layoutRect = Canvas.FullRect;
    private float _uiScale = 1f;
    private int _layoutVersion;
    private readonly TreeGrowth _growth = new();

    /// <summary>The context's pointer router, made on first use.</summary>
    public static UiPointer For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static _ => new UiPointer());
    }

    /// <summary>Where the canvas is drawn on the screen, in screen pixels; null: stretched over the whole screen.</summary>
    public UiRect? CanvasViewport { get; set; }

    /// <summary>
    /// The part of the canvas the root of every UI tree fills, in canvas pixels: the 1920×1080 reference
    /// canvas, or a larger area around it when the window shows the UI smaller than the reference (a UI
    /// scale below 100 %), so widgets anchored to an edge stay at the edge of the view.
    /// </summary>
    public UiRect LayoutRect
    {
        get => _layoutRect;
        set
        {
            _layoutRect = value;
            _layoutVersion++;
        }
    }

    /// <summary>
    /// The UI scale above 100 % (1: none). Each UI tree's parts pinned to a point grow by it about that point
    /// (see <see cref="UiFrame"/>), each as far as it stays inside <see cref="LayoutRect"/> without coming
    /// over a part it stood apart from (<see cref="GrowthOf"/>).
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set
        {
            _uiScale = float.IsFinite(value) && value > 1f ? MathF.Min(value, MaxUiScale) : 1f;
            _layoutVersion++;
        }
    }

    /// <summary>The largest UI scale a tree grows by.</summary>
    public const float MaxUiScale = 2f;

    /// <summary>The pointer's last canvas position.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True while a press that began on the UI is held (a click, a slider or joystick drag).</summary>
    public bool IsCapturing => _pressedButton != null || _draggedSlider != null || _draggedJoystick != null;

    /// <summary>The button that the held pointer went down on, if any.</summary>
    public Button? PressedButton => _pressedButton;

    /// <summary>The enabled canvases in the order they are drawn (bottom first).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>Maps a screen pixel to the canvas, through <see cref="CanvasViewport"/> or the screen size.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen, InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (CanvasViewport is { IsEmpty: false } vp)
        {
            return new Vector2((screen.X - vp.X) * Canvas.ReferenceWidth / vp.Width, (screen.Y - vp.Y) * Canvas.ReferenceHeight / vp.Height);
        }

        return Canvas.ScreenToCanvas(screen, input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>True when the point lies on a widget that takes the pointer (the click does not reach the game view).</summary>
    public bool IsOverUi(Vector2 canvasPoint) => FindTopMost(canvasPoint) != null;

    /// <summary>The top-most object under the point that takes the pointer, or null.</summary>
    public GameObject? FindTopMost(Vector2 canvasPoint)
    {
        _hit = null;
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            var root = c.Transform;
            var frame = RootFrame(c);
            if (TakesPointer(root.GameObject) && frame.ToCanvas().Contains(canvasPoint))
            {
                _hit = root.GameObject;
            }

            Walk(root, frame, canvasPoint);
        }

        var hit = _hit;
        _hit = null;
        return hit;
    }

    /// <summary>The frame <paramref name="canvas"/>'s tree is laid out from: the layout area, with its parts' growth.</summary>
    public UiFrame RootFrame(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (_uiScale <= 1f)
        {
            return UiFrame.RootIn(LayoutRect);
        }

        int frame = EngineContext.HasCurrent ? EngineContext.Current.Clock.FrameCount : 0;
        _growth.Prepare(canvas.Transform, _layoutRect, _uiScale, frame, _layoutVersion);
        return UiFrame.RootIn(LayoutRect, _growth);
    }

    /// <summary>
    /// How much <paramref name="part"/> (a widget pinned to a point, in <paramref name="canvas"/>'s tree)
    /// grows now: <see cref="UiScale"/>, or less where it would leave the layout area or come over another
    /// part it stands apart from (worked out once a frame and whenever the layout area or the scale changes).
    /// </summary>
    public float GrowthOf(Canvas canvas, GameObject part)
    {
        ArgumentNullException.ThrowIfNull(part);
        _ = RootFrame(canvas);
        return _uiScale <= 1f ? 1f : _growth.OfPart(part.Transform);
    }

    public void PointerDown(Vector2 canvasPoint)
    {
        Release();
        Position = canvasPoint;
        var handler = Handler(FindTopMost(canvasPoint));
        switch (handler)
        {
            case Button b when b.CanPress:
                _pressedButton = b;
                b.IsPointerDown = true;
                b.Run(b.OnPointerDown);
                break;
            case Slider s when s.CanSlide:
                _draggedSlider = s;
                s.SetFromCanvasPoint(canvasPoint);
                break;
            case Joystick j:
                _draggedJoystick = j;
                j.StartOver();
                j.MoveToCanvasPoint(canvasPoint);
                break;
        }
    }

    public void PointerMove(Vector2 canvasPoint)
    {
        Position = canvasPoint;
        if (_draggedSlider != null)
        {
            if (_draggedSlider.CanSlide)
            {
                _draggedSlider.SetFromCanvasPoint(canvasPoint);
            }
            else
            {
                _draggedSlider = null;
            }
        }

        if (_draggedJoystick != null)
        {
            if (_draggedJoystick.IsActiveAndEnabled && _draggedJoystick.IsDragging)
            {
                _draggedJoystick.MoveToCanvasPoint(canvasPoint);
            }
            else
            {
                _draggedJoystick = null;
            }
        }
    }

    public void PointerUp(Vector2 canvasPoint)
    {
        Position = canvasPoint;
        var pressed = _pressedButton;
        if (pressed != null)
        {
            pressed.IsPointerDown = false;
            _pressedButton = null;
            EndPress(pressed);
            if (pressed.CanPress && Handler(FindTopMost(canvasPoint)) == pressed)
            {
                pressed.Press();
            }
        }

        if (_draggedSlider != null)
        {
            PointerMove(canvasPoint);
        }

        Release();
    }

    /// <summary>Drops whatever the pointer holds without clicking (focus lost, a new scene); a held button still hears its pointer-up.</summary>
    public void Release()
    {
        if (_pressedButton != null)
        {
            var pressed = _pressedButton;
            pressed.IsPointerDown = false;
            _pressedButton = null;
            EndPress(pressed);
        }

        _draggedSlider = null;
        if (_draggedJoystick != null)
        {
            var j = _draggedJoystick;
            _draggedJoystick = null;
            if (j.IsAlive)
            {
                j.StopOver();
            }
        }
    }

    /// <summary>
    /// A press on <paramref name="button"/> is over: its pointer-up bindings run even when it was switched off
    /// or made non-interactable meanwhile (what a press started must be able to stop), but not once destroyed.
    /// </summary>
    private static void EndPress(Button button)
    {
        if (button.IsAlive && button.GameObject.IsLive)
        {
            button.Run(button.OnPointerUp);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableSerial = ++_serial;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The nearest button, slider or joystick (enabled) at or above the hit object, within its canvas.</summary>
    private static Component? Handler(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Enabled && c.IsAlive && c is Button or Slider or Joystick)
                {
                    return c;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    private static bool TakesPointer(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive)
            {
                continue;
            }

            switch (c)
            {
                case Image img when img.RaycastTarget:
                case RawImage raw when raw.RaycastTarget:
                case Button or Slider or Joystick:
                    return true;
            }
        }

        return false;
    }

    private void Walk(Transform parent, in UiFrame parentFrame, Vector2 p)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<Canvas>() != null)
            {
                continue; // a nested canvas is drawn and hit as a root of its own
            }

            var frame = parentFrame.Child(child);
            if (TakesPointer(go) && frame.ToCanvas().Contains(p))
            {
                _hit = go;
            }

            Walk(child, frame, p);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always in order already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSerial < b.EnableSerial);
}
