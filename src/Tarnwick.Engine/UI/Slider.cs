using System.Numerics;

namespace Tarnwick.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the player drags. Whenever the
/// value changes (set, dragged, or re-clamped by a new range) every binding of <see cref="OnValueChanged"/>
/// is called: with the slider itself when its operation takes a Slider, with the value when it takes a
/// float, or with nothing.
/// <para>
/// While the slider is not yet in a live scene (being built from content) the setters only store what they
/// are given, so the order in which a file lists value, minimum and maximum does not matter; the value is
/// clamped to the range as it is read and settled when the slider wakes.
/// </para>
/// </summary>
public sealed class Slider : Component, ISlidable, ICopyAware
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public float MinValue
    {
        get => _min;
        set
        {
            CheckFinite(value, nameof(value), "minimum");
            float before = Value;
            _min = value;
            Settle(before);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            CheckFinite(value, nameof(value), "maximum");
            float before = Value;
            _max = value;
            Settle(before);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            float before = Value;
            _wholeNumbers = value;
            Settle(before);
        }
    }

    /// <summary>The value, always within the range (and whole when <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => Constrain(_value);
        set
        {
            CheckFinite(value, nameof(value), "value");
            float before = Value;
            _value = value;
            Settle(before);
        }
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool Interactable { get; set; } = true;

    public List<UiBinding> OnValueChanged { get; set; } = new();

    /// <summary>Where the value lies in the range, from 0 to 1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(_min, _max);
            float hi = MathF.Max(_min, _max);
            return hi - lo <= 0 ? 0f : (Value - lo) / (hi - lo);
        }

        set
        {
            CheckFinite(value, nameof(value), "normalized value");
            float lo = MathF.Min(_min, _max);
            float hi = MathF.Max(_min, _max);
            Value = lo + ((hi - lo) * Math.Clamp(value, 0f, 1f));
        }
    }

    /// <summary>True when a drag (or <see cref="SlideTo"/>) would move it.</summary>
    public bool CanSlide => Interactable && IsActiveAndEnabled;

    /// <summary>Moves to <paramref name="value"/> as a drag would (nothing happens when it cannot slide).</summary>
    public void SlideTo(float value)
    {
        CheckFinite(value, nameof(value), "value");
        if (CanSlide)
        {
            Value = value;
        }
    }

    /// <summary>The share of the range one <see cref="StepBy"/> moves.</summary>
    public const float StepShare = 0.05f;

    /// <summary>
    /// Moves the value <paramref name="steps"/> steps of a twentieth of the range towards the maximum (back
    /// for a negative count), as a drag would; a whole-number slider moves at least 1 a step.
    /// </summary>
    public void StepBy(int steps)
    {
        float step = (MaxValue - MinValue) * StepShare;
        if (WholeNumbers)
        {
            step = MathF.Max(1f, MathF.Round(step));
        }

        SlideTo(Value + (step * steps));
    }

    /// <summary>The knob's radius as a share of the slider's thickness (across its axis).</summary>
    public const float KnobShare = 0.45f;

    /// <summary>What a slider in <paramref name="rect"/> draws: its rect and the knob past either end.</summary>
    public UiRect DrawnRect(in UiRect rect)
    {
        if (IsHorizontal)
        {
            float r = rect.Height * KnobShare;
            return new UiRect(rect.X - r, rect.Y, rect.Width + (2f * r), rect.Height);
        }

        float v = rect.Width * KnobShare;
        return new UiRect(rect.X, rect.Y - v, rect.Width, rect.Height + (2f * v));
    }

    /// <summary>True when the slider runs left–right (else up–down).</summary>
    public bool IsHorizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    /// <summary>Sets the value from a point on the canvas along the slider's rect and direction (a drag).</summary>
    public void SetFromCanvasPoint(Vector2 canvasPoint)
    {
        if (!CanSlide)
        {
            return;
        }

        var r = UiLayout.CanvasRect(Transform);
        float t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (canvasPoint.X - r.X) / r.Width : 0f,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.Right - canvasPoint.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.Bottom - canvasPoint.Y) / r.Height : 0f,
            _ => r.Height > 0 ? (canvasPoint.Y - r.Y) / r.Height : 0f,
        };

        if (float.IsFinite(t))
        {
            NormalizedValue = t;
        }
    }

    void ICopyAware.OnCopied(Component source, Func<object?, object?> remap)
    {
        var from = (Slider)source;
        _value = from._value; // kept as set: Value gives it held to the range
        OnValueChanged = UiBindings.CopyList(from.OnValueChanged, remap);
    }

    protected internal override void Awake() => _value = Constrain(_value);

    private float Constrain(float v)
    {
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        if (_wholeNumbers)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
            lo = MathF.Ceiling(lo);
            hi = MathF.Max(lo, MathF.Floor(hi));
        }

        return Math.Clamp(v, lo, hi);
    }

    private bool IsLive => IsAttached && IsAlive && GameObject.IsLive;

    /// <summary>Clamps the stored value (once live) and raises the change when the value differs from <paramref name="before"/>.</summary>
    private void Settle(float before)
    {
        if (!IsLive)
        {
            return;
        }

        _value = Constrain(_value);
        if (_value != before)
        {
            Raise();
        }
    }

    private void Raise()
    {
        var list = OnValueChanged;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            list[i]?.Invoke(this, this);
        }
    }

    private static void CheckFinite(float v, string argument, string what)
    {
        if (!float.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(argument, v, $"a slider {what} must be a finite number");
        }
    }
}
