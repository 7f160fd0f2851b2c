using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// How far each part of a UI tree grows at a UI scale above 100 %. The parts are the first nodes pinned to
/// one point of their parent (see <see cref="UiFrame"/>); each grows about its anchor point by the scale
/// asked for, less where it would leave the layout area (if it lies inside at 100 %) or come over another
/// part, or a stretched widget, it stands apart from at 100 %: two parts that would meet both come down a
/// step until they do not (a lone part before a group pinned to one point, the larger growth before the
/// smaller). Parts pinned to the same point grow as one, so what is lined up there stays so. A page that fills the frame already keeps its size; popups, small pages and the
/// corners' widgets grow as far as they have room. Worked out once per frame and layout for each tree,
/// without allocating once its lists have grown.
/// </summary>
internal sealed class TreeGrowth
{
    /// <summary>The step a part's growth comes down by while it would come over another.</summary>
    private const float Step = 0.05f;

    /// <summary>How far (canvas pixels) a part may come over an edge or another part before it counts.</summary>
    private const float Slack = 0.5f;

    private readonly HashSet<Transform> _trees = new();
    private readonly Dictionary<Transform, float> _ofPart = new();
    private readonly List<Part> _parts = new();
    private int _frame = -1;
    private int _version = -1;

    /// <summary>Works the growth of <paramref name="root"/>'s parts out, unless done for this frame and layout.</summary>
    public void Prepare(Transform root, in UiRect area, float scale, int frame, int version)
    {
        if (frame != _frame || version != _version)
        {
            _trees.Clear();
            _ofPart.Clear();
            _frame = frame;
            _version = version;
        }

        if (_trees.Add(root))
        {
            Fit(root, area, scale);
        }
    }

    /// <summary>The growth of a part of a prepared tree (1 for one switched on since).</summary>
    public float OfPart(Transform part) => _ofPart.TryGetValue(part, out float g) ? g : 1f;

    private void Fit(Transform root, in UiRect area, float scale)
    {
        _parts.Clear();
        Collect(root, UiFrame.RootIn(area));
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (p.Grows)
            {
                float g = Inside(p.Box, area) ? MathF.Min(scale, InsideUpTo(p, area)) : scale;
                _parts[i] = p with { Growth = MathF.Max(1f, g) };
            }
        }

        // Parts pinned to the same point grow as one (an icon and its label at a corner stay side by side).
        for (int i = 0; i < _parts.Count; i++)
        {
            if (_parts[i].Grows)
            {
                BringDownWith(i, _parts[i].Growth);
            }
        }

        while (ComeDownWhereTheyMeet())
        {
        }

        for (int i = 0; i < _parts.Count; i++)
        {
            if (_parts[i].Node is { } node)
            {
                _ofPart[node] = _parts[i].Growth;
            }
        }
    }

    /// <summary>Finds the parts below <paramref name="node"/>: stretched nodes hand on to their children.</summary>
    private void Collect(Transform node, in UiFrame frame)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<Canvas>() != null)
            {
                continue;
            }

            var childFrame = frame.Child(child);
            var rt = go.GetComponent<RectTransform>();
            if (rt != null && UiFrame.IsPinned(rt))
            {
                var box = new UiRect(0, 0, 0, 0);
                Bounds(child, childFrame, ref box);
                if (!box.IsEmpty)
                {
                    _parts.Add(new Part(child, frame.ToCanvas(UiFrame.AnchorPoint(rt, frame.Rect)), box, 1f));
                }
                else
                {
                    _ofPart[child] = 1f;
                }
            }
            else
            {
                // A stretched widget keeps its place and size, but what grows must not come over it.
                if (Draws(go) && childFrame.ToCanvas() is { IsEmpty: false } own)
                {
                    _parts.Add(new Part(null, own.Center, own, 1f));
                }

                Collect(child, childFrame);
            }
        }
    }

    /// <summary>The canvas box around a part: every widget in it, drawn or not (a button's rect is what a click reaches).</summary>
    private static void Bounds(Transform node, in UiFrame frame, ref UiRect box)
    {
        if (node.GameObject.GetComponent<RectTransform>() != null)
        {
            var r = frame.ToCanvas();
            if (node.GameObject.GetComponent<Slider>() is { } slider)
            {
                r = slider.DrawnRect(r); // its knob reaches past its ends
            }

            if (!r.IsEmpty)
            {
                box = box.IsEmpty ? r : Union(box, r);
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (go.ActiveSelf && !go.IsDestroyed && go.GetComponent<Canvas>() == null)
            {
                Bounds(child, frame.Child(child), ref box);
            }
        }
    }

    private static bool Draws(GameObject go) => go.GetComponent<Image>() != null || go.GetComponent<RawImage>() != null || go.GetComponent<TextBase>() != null;

    /// <summary>Brings both parts of each pair that would meet down a step (the larger alone when they differ); false when none meet.</summary>
    private bool ComeDownWhereTheyMeet()
    {
        bool met = false;
        for (int i = 0; i < _parts.Count; i++)
        {
            for (int j = i + 1; j < _parts.Count; j++)
            {
                var a = _parts[i];
                var b = _parts[j];
                if ((a.Growth <= 1f && b.Growth <= 1f) || Overlap(a.Box, b.Box) || !Overlap(a.Grown, b.Grown))
                {
                    continue;
                }

                // The lone widget gives way to a corner's group (a slider between two corners of buttons),
                // the larger growth to the smaller; alike, both come down.
                met = true;
                int ga = a.Grows && a.Growth > 1f ? GroupSize(i) : int.MaxValue;
                int gb = b.Grows && b.Growth > 1f ? GroupSize(j) : int.MaxValue;
                bool downA = ga < gb || (ga == gb && a.Growth >= b.Growth - 1e-4f);
                bool downB = gb < ga || (ga == gb && b.Growth >= a.Growth - 1e-4f);
                if (downA)
                {
                    BringDownWith(i, MathF.Max(1f, a.Growth - Step));
                }

                if (downB)
                {
                    BringDownWith(j, MathF.Max(1f, b.Growth - Step));
                }
            }
        }

        return met;
    }

    /// <summary>How many growing parts are pinned to the point part <paramref name="i"/> is pinned to.</summary>
    private int GroupSize(int i)
    {
        var anchor = _parts[i].Anchor;
        int n = 0;
        for (int k = 0; k < _parts.Count; k++)
        {
            if (_parts[k].Grows && Vector2.DistanceSquared(_parts[k].Anchor, anchor) < Slack * Slack)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Brings part <paramref name="i"/> and every part pinned to the same point down to at most <paramref name="g"/>.</summary>
    private void BringDownWith(int i, float g)
    {
        var anchor = _parts[i].Anchor;
        for (int k = 0; k < _parts.Count; k++)
        {
            var p = _parts[k];
            if (p.Grows && p.Growth > g && Vector2.DistanceSquared(p.Anchor, anchor) < Slack * Slack)
            {
                _parts[k] = p with { Growth = g };
            }
        }
    }

    /// <summary>The largest growth at which the part's box stays in the area.</summary>
    private static float InsideUpTo(in Part p, in UiRect area)
    {
        float g = float.MaxValue;
        g = MathF.Min(g, Limit(p.Anchor.X - area.X, p.Anchor.X - p.Box.X));
        g = MathF.Min(g, Limit(area.Right - p.Anchor.X, p.Box.Right - p.Anchor.X));
        g = MathF.Min(g, Limit(p.Anchor.Y - area.Y, p.Anchor.Y - p.Box.Y));
        g = MathF.Min(g, Limit(area.Bottom - p.Anchor.Y, p.Box.Bottom - p.Anchor.Y));
        return g;
    }

    /// <summary>How far a reach of <paramref name="reach"/> from the anchor may grow within <paramref name="room"/>.</summary>
    private static float Limit(float room, float reach) => reach > Slack ? room / reach : float.MaxValue;

    private static bool Inside(in UiRect r, in UiRect area) =>
        r.X >= area.X - Slack && r.Y >= area.Y - Slack && r.Right <= area.Right + Slack && r.Bottom <= area.Bottom + Slack;

    private static bool Overlap(in UiRect a, in UiRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;

    private static UiRect Union(in UiRect a, in UiRect b)
    {
        float x = MathF.Min(a.X, b.X);
        float y = MathF.Min(a.Y, b.Y);
        return new UiRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    /// <summary>
    /// A part: its node (none for a stretched widget, which does not grow), the point it grows about, the
    /// box of what it draws at 100 % on the canvas, and its growth.
    /// </summary>
    private readonly record struct Part(Transform? Node, Vector2 Anchor, UiRect Box, float Growth)
    {
        public bool Grows => Node != null;

        public UiRect Grown =>
            new(Anchor.X + ((Box.X - Anchor.X) * Growth), Anchor.Y + ((Box.Y - Anchor.Y) * Growth), Box.Width * Growth, Box.Height * Growth);
    }
}
