using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// The on-screen stick. A drag that starts on its rect (or the game's own <see cref="StartOver"/>,
/// <see cref="OnMove"/>, <see cref="StopOver"/>) tilts it: each axis is the finger's offset from the centre of
/// the rect divided by <see cref="Radius"/>, the pair clamped to length 1, with up positive. While it is
/// dragged it writes both axes into the input every frame; when the drag ends they go back to 0.
/// An optional <see cref="Knob"/> object follows the finger within the radius.
/// </summary>
public sealed class Joystick : Component
{
    private float _radius = 120f;

    private bool _dragging;
    private Vector2 _axes;
    private bool _knobHomeKnown;
    private Vector3 _knobHome;

    /// <summary>Full tilt distance in canvas pixels.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a joystick radius must be a positive number of canvas pixels");
    }

    public string HorizontalAxis { get; set; } = "Horizontal";

    public string VerticalAxis { get; set; } = "Vertical";

    /// <summary>The knob drawn on top; it is moved by the offset (within the radius) while dragged.</summary>
    public GameObject? Knob { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>The current tilt: x right, y up, length at most 1.</summary>
    public Vector2 Axes => _axes;

    /// <summary>A drag begins.</summary>
    public void StartOver()
    {
        _dragging = true;
        if (Knob != null && !_knobHomeKnown)
        {
            _knobHome = Knob.Transform.LocalPosition;
            _knobHomeKnown = true;
        }
    }

    /// <summary>The drag ended: the axes go back to 0.</summary>
    public void StopOver()
    {
        _dragging = false;
        _axes = Vector2.Zero;
        MoveKnob(Vector2.Zero);
        WriteAxes();
    }

    /// <summary>The finger is at <paramref name="screenPosition"/> (screen pixels, origin top-left).</summary>
    public void OnMove(Vector2 screenPosition)
    {
        var input = EngineContext.Current.Input;
        var pointer = UiPointer.For(EngineContext.Current);
        MoveToCanvasPoint(pointer.ScreenToCanvas(screenPosition, input));
    }

    /// <summary>The finger is at <paramref name="canvasPoint"/> on the canvas.</summary>
    public void MoveToCanvasPoint(Vector2 canvasPoint)
    {
        if (!float.IsFinite(canvasPoint.X) || !float.IsFinite(canvasPoint.Y))
        {
            return;
        }

        var centre = UiLayout.CanvasRect(Transform).Center;
        var offset = canvasPoint - centre;
        var tilt = new Vector2(offset.X, -offset.Y) / _radius;
        float len = tilt.Length();
        if (len > 1f)
        {
            tilt /= len;
            offset *= 1f / len;
        }

        _axes = tilt;
        MoveKnob(offset);
        if (_dragging)
        {
            WriteAxes();
        }
    }

    protected internal override void Update()
    {
        if (_dragging)
        {
            WriteAxes();
        }
    }

    protected internal override void OnDisable()
    {
        if (_dragging)
        {
            StopOver();
        }
    }

    private void WriteAxes()
    {
        var input = EngineContext.Current.Input;
        input.SetAxis(HorizontalAxis, _axes.X);
        input.SetAxis(VerticalAxis, _axes.Y);
    }

    private void MoveKnob(Vector2 canvasOffset)
    {
        if (Knob == null || !_knobHomeKnown || Knob.IsDestroyed)
        {
            return;
        }

        // The knob's local position is in its parent's frame: undo the parent's scale so it tracks the finger.
        var parentScale = Knob.Transform.Parent?.LossyScale ?? Vector3.One;
        float sx = parentScale.X == 0 ? 0 : canvasOffset.X / parentScale.X;
        float sy = parentScale.Y == 0 ? 0 : canvasOffset.Y / parentScale.Y;
        Knob.Transform.LocalPosition = _knobHome + new Vector3(sx, sy, 0);
    }
}
