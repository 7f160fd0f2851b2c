/*
 * Turns the notices a ToastBoard reports as showing into drawing calls on a sink. Each Draw
 * refills one reused list from the board and stacks the toasts downwards, slot 0 at the top.
 * Titles, wrapped lines and line counts are kept per slot between frames, so the costly measuring
 * in Wrap runs only when a slot gets a different notice.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the engine's short notices (a push message, a reminder, a one-line popup) as toasts in the top
/// right corner of the window, newest at the top, fading out over their last half second.
/// </summary>
internal sealed class ToastRenderer
{
    private const int Width = 460;
    private const int Margin = 16;
    private const int Pad = 12;
    private const float TitleSize = 22f;
    private const float TextSize = 19f;

    private readonly FontSet _fonts;
    private readonly List<Toast> _showing = new(ToastBoard.MaxShowing);
    private readonly NativeText[] _titles = new NativeText[ToastBoard.MaxShowing];
    private readonly NativeText[] _texts = new NativeText[ToastBoard.MaxShowing * 3];
    private readonly List<string> _wrapped = new(4);
    private readonly double[] _wrappedFor = new double[ToastBoard.MaxShowing];
    private readonly int[] _lineCounts = new int[ToastBoard.MaxShowing];

    public ToastRenderer(FontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
        for (int i = 0; i < _titles.Length; i++)
        {
            _titles[i] = new NativeText();
        }

        for (int i = 0; i < _texts.Length; i++)
        {
            _texts[i] = new NativeText();
        }
    }

    public void Draw(EngineContext ctx, int screenWidth, IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var board = ctx.GetService<ToastBoard>();
        if (board == null)
        {
            return;
        }

        double now = ctx.Clock.UnscaledTime;
        board.Showing(now, _showing);
        float y = Margin;
        var titleFont = _fonts.Get(TitleSize);
        var textFont = _fonts.Get(TextSize);
        // Walks the list from its end while slots count up, so the last notice takes slot 0. A new
        // notice shifts the others down a slot, and they are wrapped again there.
        for (int i = _showing.Count - 1, slot = 0; i >= 0; i--, slot++)
        {
            var n = _showing[i];
            // Opaque until half a second is left, then linear: 0.2 s left gives 0.4.
            float alpha = (float)Math.Clamp((n.Until - now) / 0.5, 0, 1);
            _titles[slot].Set(n.Title);
            // The zero count catches a slot never filled, whose stored time of 0 could equal a
            // real ShownAt.
            if (_wrappedFor[slot] != n.ShownAt || _lineCounts[slot] == 0)
            {
                // Wrapped once per notice and slot, not every frame.
                _wrappedFor[slot] = n.ShownAt;
                _lineCounts[slot] = Wrap(textFont, n.Text, slot);
            }

            int lines = _lineCounts[slot];
            // Two lines give 12 + 22 + 6 + 46 + 12 = 98, so the next toast starts 106 lower.
            float height = Pad + TitleSize + 6 + (lines * (TextSize + 4)) + Pad;
            float x = screenWidth - Width - Margin;
            sink.RoundedRectangle(new Rectangle(x, y, Width, height), 0.15f, 6, Fade(new Color(16, 24, 32, 235), alpha));
            sink.Rectangle(new Rectangle((int)x, (int)y + 6, 5, (int)height - 12), Fade(new Color(0, 153, 255, 255), alpha));
            sink.Text(titleFont, _titles[slot].Bytes, new Vector2(x + Pad + 6, y + Pad), TitleSize, Fade(new Color(255, 210, 74, 255), alpha));
            for (int l = 0; l < lines; l++)
            {
                sink.Text(textFont, _texts[(slot * 3) + l].Bytes, new Vector2(x + Pad + 6, y + Pad + TitleSize + 6 + (l * (TextSize + 4))), TextSize, Fade(Color.RayWhite, alpha));
            }

            y += height + 8;
        }
    }

    /// <summary>Breaks the text into at most three lines that fit the toast; returns how many.</summary>
    private int Wrap(Font font, string text, int slot)
    {
        _wrapped.Clear();
        // 430 wide: text starts 18 from the left edge and ends 12 short of the right.
        float max = Width - (2 * Pad) - 6;
        int start = 0;
        while (start < text.Length && _wrapped.Count < 3)
        {
            int end = text.Length;
            while (end > start && MeasureTextEx(font, text[start..end], TextSize, 0f).X > max)
            {
                // Backs up to the last space after start; with none, drops one character, so a
                // long word is cut.
                int space = text.LastIndexOf(' ', end - 1, end - start);
                end = space > start ? space : end - 1;
            }

            if (end <= start)
            {
                // Takes one character even if it is too wide, or the outer loop would never
                // advance.
                end = Math.Min(text.Length, start + 1);
            }

            _wrapped.Add(text[start..end]);
            start = end;
            while (start < text.Length && text[start] == ' ')
            {
                start++;
            }
        }

        for (int i = 0; i < _wrapped.Count; i++)
        {
            _texts[(slot * 3) + i].Set(_wrapped[i]);
        }

        // At least 1, because Draw reads 0 as not wrapped yet.
        return Math.Max(1, _wrapped.Count);
    }
}
