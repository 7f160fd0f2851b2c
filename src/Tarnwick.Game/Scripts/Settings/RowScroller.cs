using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The rows of a tall page (the settings, the controls) when the UI scale leaves no room for all of them:
/// the page's panel shrinks to the rows that fit at the whole scale, so it grows by the scale asked for, and
/// the rest scroll. The wheel scrolls a row a notch; the focus (keys, pad) never rests on the edge row while
/// more lie beyond it, so the next move always has a row to reach. Rows out of view are switched off, so
/// nothing is cut off mid-row and no click lands on a hidden row. A bar at the panel's right edge shows how
/// far down the view is. Nothing is allocated once built.
/// </summary>
internal sealed class RowScroller
{
    private const float BarWidth = 8f;

    private readonly GameObject _panel;
    private readonly GameObject[][] _rows;
    private readonly float[][] _offsets;
    private readonly float _rowHeight;
    private readonly float _header;
    private readonly float _footer;
    private readonly GameObject _bar;
    private readonly GameObject _thumb;
    private float _fittedScale = -1f;

    /// <param name="panel">The page's panel (pinned to the centre).</param>
    /// <param name="rows">The rows, top first, each the panel's widgets side by side within the row's height (each keeps its place up or down within the row as built: a note under a name).</param>
    /// <param name="rowHeight">The height of a row.</param>
    /// <param name="header">The panel's height above the first row.</param>
    /// <param name="footer">The panel's height below the last row.</param>
    public RowScroller(GameObject panel, GameObject[][] rows, float rowHeight, float header, float footer)
    {
        _panel = panel;
        _rows = rows;
        _rowHeight = rowHeight;
        _header = header;
        _footer = footer;
        float width = panel.GetComponent<RectTransform>()!.SizeDelta.X;
        _bar = UiBuild.Panel("ScrollBar", panel, new Vector2((width * 0.5f) - (BarWidth * 0.5f) - 1f, 0), new Vector2(BarWidth, rowHeight), UiBuild.QuietButtonColour);
        _bar.GetComponent<Image>()!.RaycastTarget = false;
        _thumb = UiBuild.Panel("Thumb", _bar, Vector2.Zero, new Vector2(BarWidth, rowHeight), UiBuild.AccentColour);
        _thumb.GetComponent<Image>()!.RaycastTarget = false;
        Shown = rows.Length;
        _offsets = new float[rows.Length][];
        float top = -(PanelHeight * 0.5f) + header + (rowHeight * 0.5f);
        for (int i = 0; i < rows.Length; i++)
        {
            _offsets[i] = new float[rows[i].Length];
            for (int k = 0; k < rows[i].Length; k++)
            {
                _offsets[i][k] = rows[i][k].GetComponent<RectTransform>()!.AnchoredPosition.Y - (top + (i * rowHeight));
            }
        }
    }

    /// <summary>The children of <paramref name="parent"/> from number <paramref name="from"/> on (a row just built).</summary>
    public static GameObject[] ChildrenFrom(GameObject parent, int from)
    {
        var t = parent.Transform;
        var row = new GameObject[t.ChildCount - from];
        for (int i = 0; i < row.Length; i++)
        {
            row[i] = t.GetChild(from + i).GameObject;
        }

        return row;
    }

    /// <summary>The first row in view.</summary>
    public int First { get; private set; }

    /// <summary>How many rows are in view.</summary>
    public int Shown { get; private set; }

    /// <summary>The panel's height now.</summary>
    public float PanelHeight => _header + (Shown * _rowHeight) + _footer;

    /// <summary>True when row <paramref name="row"/> is in view.</summary>
    public bool InView(int row) => row >= First && row < First + Shown;

    /// <summary>
    /// Fits the rows to the UI scale (when it changed), scrolls a wheel's notches, keeps the focused row off
    /// the edge, unless <paramref name="covered"/> (a page over this one takes the wheel and the focus); true
    /// when the panel's height changed (the page moves its header then).
    /// </summary>
    public bool Update(bool covered)
    {
        var ctx = EngineContext.Current;
        var pointer = UiPointer.For(ctx);
        bool refitted = false;
        if (pointer.UiScale != _fittedScale)
        {
            _fittedScale = pointer.UiScale;
            float room = (pointer.LayoutRect.Height / _fittedScale) - _header - _footer;
            Shown = Math.Clamp((int)MathF.Floor((room + 0.01f) / _rowHeight), 1, _rows.Length);
            var rt = _panel.GetComponent<RectTransform>()!;
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, PanelHeight);
            refitted = true;
        }

        float wheel = covered ? 0f : Controls.Wheel;
        int scrolled = wheel > 0f ? -1 : wheel < 0f ? 1 : 0;
        int first = First + scrolled;
        if (scrolled == 0 && !covered && FocusedRow(UiFocus.For(ctx).Target) is int row)
        {
            // One row of room beyond the focus, where there is one.
            if (row <= First && First > 0)
            {
                first = row - 1;
            }
            else if (row >= First + Shown - 1 && First + Shown < _rows.Length)
            {
                first = row - Shown + 2;
            }
        }

        first = Math.Clamp(first, 0, _rows.Length - Shown);
        if (refitted || first != First)
        {
            First = first;
            Place();
        }

        return refitted;
    }

    /// <summary>Scrolls so row <paramref name="row"/> is in view.</summary>
    public void Reveal(int row)
    {
        int first = row < First ? row : row >= First + Shown ? row - Shown + 1 : First;
        First = Math.Clamp(first, 0, _rows.Length - Shown);
        Place();
    }

    private void Place()
    {
        float top = -(PanelHeight * 0.5f) + _header + (_rowHeight * 0.5f);
        for (int i = 0; i < _rows.Length; i++)
        {
            bool inView = InView(i);
            float y = top + ((i - First) * _rowHeight);
            var row = _rows[i];
            for (int k = 0; k < row.Length; k++)
            {
                if (row[k].ActiveSelf != inView)
                {
                    row[k].SetActive(inView);
                }

                var rt = row[k].GetComponent<RectTransform>()!;
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y + _offsets[i][k]);
            }
        }

        bool scrolls = Shown < _rows.Length;
        if (_bar.ActiveSelf != scrolls)
        {
            _bar.SetActive(scrolls);
        }

        float track = Shown * _rowHeight;
        var bar = _bar.GetComponent<RectTransform>()!;
        bar.SizeDelta = new Vector2(BarWidth, track);
        bar.AnchoredPosition = new Vector2(bar.AnchoredPosition.X, top - (_rowHeight * 0.5f) + (track * 0.5f));
        float thumb = track * Shown / _rows.Length;
        var t = _thumb.GetComponent<RectTransform>()!;
        t.SizeDelta = new Vector2(BarWidth, thumb);
        t.AnchoredPosition = new Vector2(0, -(track * 0.5f) + (thumb * 0.5f) + ((track - thumb) * First / Math.Max(1, _rows.Length - Shown)));
    }

    private int? FocusedRow(Component? target)
    {
        if (target == null)
        {
            return null;
        }

        for (var t = target.Transform; t != null; t = t.Parent)
        {
            for (int i = 0; i < _rows.Length; i++)
            {
                if (Array.IndexOf(_rows[i], t.GameObject) >= 0)
                {
                    return i;
                }
            }
        }

        return null;
    }
}
