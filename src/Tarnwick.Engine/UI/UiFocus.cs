using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Moving between buttons and sliders and using them without a pointer (a gamepad's d-pad or stick and its A
/// button). Only a widget the pointer could reach now takes the focus: one on the top-most page, not under a
/// popup, switched on and pressable (or slidable). The focused widget wears a ring (<see cref="RingColour"/>)
/// drawn just outside its edges, so the player sees where the focus is. Nothing is focused until the first
/// move. A move along a focused slider's own axis sets it a step (<see cref="Slider.StepBy"/>) instead.
/// </summary>
public sealed class UiFocus
{
    public const float RingWidth = 6f;
    public static readonly Color RingColour = new(1f, 0.85f, 0.2f);

    private const float OffSidePenalty = 1e6f;

    /// <summary>tan 75°: a button further off the direction than this is not in that direction.</summary>
    private const float MaxOffSide = 3.732f;

    private readonly EngineContext _ctx;
    private readonly List<Component> _candidates = new();
    private GameObject? _ring;

    private UiFocus(EngineContext ctx) => _ctx = ctx;

    /// <summary>The focused button, or null (a slider may have the focus instead, see <see cref="Target"/>).</summary>
    public Button? Focused => Target as Button;

    /// <summary>The focused button or slider, or null.</summary>
    public Component? Target { get; private set; }

    public static UiFocus For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static c => new UiFocus(c));
    }

    /// <summary>
    /// Moves the focus to the nearest reachable button in <paramref name="direction"/> (canvas axes: x right,
    /// y down). Without a reachable focus yet, the top-left reachable button takes it.
    /// </summary>
    public void Move(Vector2 direction)
    {
        if (Target is Slider slider && Reachable(slider) && Along(slider, direction) is int steps and not 0)
        {
            slider.StepBy(steps);
            return;
        }

        Collect();
        if (_candidates.Count == 0)
        {
            Clear();
            return;
        }

        var current = Target;
        if (current == null || !_candidates.Contains(current))
        {
            SetFocus(TopLeft());
            return;
        }

        var from = Centre(current);
        Component? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            if (b == current)
            {
                continue;
            }

            var d = Centre(b) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Nearest first, the ones straight ahead (within 60° of the direction) before the ones off to a side;
            // one nearly square to the direction (more than 75° off, the far side of the locker from its
            // arrows) is no move that way at all.
            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            if (across > along * MaxOffSide)
            {
                continue;
            }

            float score = along + (2.5f * across) + (across > along * 1.732f ? OffSidePenalty : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best != null)
        {
            SetFocus(best);
        }
    }

    /// <summary>
    /// Steps a slider moved along its own axis: right or up towards its maximum (down or left for the
    /// sliders that run the other way); 0 for a move across it.
    /// </summary>
    private static int Along(Slider slider, Vector2 direction)
    {
        float d = slider.IsHorizontal ? direction.X : -direction.Y;
        if (MathF.Abs(d) < 0.5f)
        {
            return 0;
        }

        int steps = d > 0 ? 1 : -1;
        return slider.Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? -steps : steps;
    }

    /// <summary>Presses the focused button as a click would; false when nothing reachable is focused (or a slider is).</summary>
    public bool Accept()
    {
        if (Target is not Button b || !b.IsAlive || !Reachable(b))
        {
            return false;
        }

        b.Run(b.OnPointerDown);
        b.Press();
        b.Run(b.OnPointerUp);
        return true;
    }

    /// <summary>Takes the focus and its ring away (the mouse is back in use).</summary>
    public void Clear()
    {
        Target = null;
        if (_ring is { IsLive: true })
        {
            _ring.SetActive(false);
        }
    }

    /// <summary>Drops a focus whose button went away or is covered now (call once a frame).</summary>
    public void Update()
    {
        if (Target is { } b && (!b.IsAlive || !Reachable(b)))
        {
            Clear();
        }
    }

    private void SetFocus(Component b)
    {
        Target = b;
        if (_ring is not { IsLive: true })
        {
            _ring = BuildRing();
        }

        _ring.Transform.SetParent(b.Transform, false);
        _ring.SetActive(true);
    }

    private Component TopLeft()
    {
        var best = _candidates[0];
        float bestKey = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = Centre(_candidates[i]);
            float key = c.Y + (c.X * 0.25f);
            if (key < bestKey)
            {
                bestKey = key;
                best = _candidates[i];
            }
        }

        return best;
    }

    private static Vector2 Centre(Component b) => UiLayout.CanvasRect(b.Transform).Center;

    private bool Reachable(Component b)
    {
        bool usable = b switch
        {
            Button button => button.CanPress,
            Slider slider => slider.CanSlide,
            _ => false,
        };
        if (!usable || !b.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        var rect = UiLayout.CanvasRect(b.Transform);
        if (rect.IsEmpty)
        {
            return false;
        }

        var hit = UiPointer.For(_ctx).FindTopMost(rect.Center);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t == b.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private void Collect()
    {
        _candidates.Clear();
        var canvases = UiPointer.For(_ctx).CanvasesInDrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled)
            {
                Walk(canvases[i].Transform);
            }
        }
    }

    private void Walk(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed || go == _ring)
        {
            return;
        }

        if (go.GetComponent<Button>() is { } b && Reachable(b))
        {
            _candidates.Add(b);
        }
        else if (go.GetComponent<Slider>() is { } s && Reachable(s))
        {
            _candidates.Add(s);
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i]);
        }
    }

    /// <summary>Four bars just outside the button's edges (they take no clicks).</summary>
    private static GameObject BuildRing()
    {
        var ring = new GameObject("FocusRing");
        ring.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(RingWidth * 2f, RingWidth * 2f) });
        Bar(ring, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, RingWidth), new Vector2(0.5f, 1f));
        Bar(ring, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, RingWidth), new Vector2(0.5f, 0f));
        Bar(ring, new Vector2(0, 0), new Vector2(0, 1), new Vector2(RingWidth, 0), new Vector2(0f, 0.5f));
        Bar(ring, new Vector2(1, 0), new Vector2(1, 1), new Vector2(RingWidth, 0), new Vector2(1f, 0.5f));
        return ring;
    }

    private static void Bar(GameObject ring, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pivot)
    {
        var bar = new GameObject("Bar");
        bar.AddComponent(new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, SizeDelta = size, Pivot = pivot });
        bar.AddComponent(new Image { Color = RingColour, RaycastTarget = false });
        bar.Transform.SetParent(ring.Transform, false);
    }
}
