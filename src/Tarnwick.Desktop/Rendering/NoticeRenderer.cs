using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the engine's notices (progress that cannot be saved, a damaged file set aside) as a band at the
/// top of the window, over the scene and the UI of whatever screen is up. The lines are wrapped and
/// encoded again only when the notices or the window width change, so an unchanged band allocates nothing.
/// </summary>
internal sealed class NoticeRenderer
{
    private const float Margin = 12f;
    private const float Padding = 10f;
    private const float MinFontSize = 16f;

    private static readonly RColor ProblemBand = new(150, 28, 24, 225);
    private static readonly RColor InfoBand = new(24, 96, 44, 225);

    private readonly FontSet _fonts;
    private readonly List<Band> _bands = new();
    private readonly List<string> _wrapped = new();
    private int _version = -1;
    private int _width = -1;
    private Font _font;
    private float _size;

    public NoticeRenderer(FontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
    }

    /// <summary>The lines drawn last, band by band (for checks).</summary>
    internal IEnumerable<string> Lines => _bands.SelectMany(b => b.Lines.Select(l => l.Text));

    public void Draw(NoticeBoard board, FrameSize size, IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(sink);
        var notices = board.Current;
        if (notices.Count == 0)
        {
            _bands.Clear();
            _version = board.Version;
            return;
        }

        if (board.Version != _version || size.Width != _width)
        {
            Layout(notices, size);
            _version = board.Version;
            _width = size.Width;
        }

        float y = Margin;
        float side = SideMargin(size);
        float lineHeight = _size * 1.25f;
        foreach (var band in _bands)
        {
            float h = (band.Lines.Count * lineHeight) + (2 * Padding);
            sink.Rectangle(new Rectangle(side, y, size.Width - (2 * side), h), band.Problem ? ProblemBand : InfoBand);
            float ty = y + Padding;
            foreach (var line in band.Lines)
            {
                sink.Text(_font, line.Bytes, new Vector2(side + Padding, ty), _size, RColor.RayWhite);
                ty += lineHeight;
            }

            y += h + 6f;
        }
    }

    private void Layout(IReadOnlyList<Notice> notices, FrameSize size)
    {
        _size = MathF.Max(MinFontSize, size.Height / 36f);
        _font = _fonts.Get(_size);
        float width = size.Width - (2 * (SideMargin(size) + Padding));
        _bands.Clear();
        foreach (var notice in notices)
        {
            _wrapped.Clear();
            TextWrap.Wrap(notice.Text, width, Measure, _wrapped);
            var band = new Band(notice.IsProblem, new List<NativeText>(_wrapped.Count));
            foreach (var line in _wrapped)
            {
                var native = new NativeText();
                native.Set(line);
                band.Lines.Add(native);
            }

            _bands.Add(band);
        }
    }

    /// <summary>The band leaves the corners free, where the screens keep their round buttons.</summary>
    private static float SideMargin(FrameSize size) => MathF.Max(Margin, size.Width * 0.085f);

    private float Measure(string line) => line.Length == 0 ? 0f : MeasureTextEx(_font, line, _size, 0f).X;

    private readonly record struct Band(bool Problem, List<NativeText> Lines);
}
