using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Tarnwick.Engine.Color;
using RImage = Tarnwick.Engine.UI.Image;
using Transform = Tarnwick.Engine.Transform;
using UiText = Tarnwick.Engine.UI.Text;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws every canvas over the world, bottom canvas first, scaled from the 1920×1080 reference to the
/// largest centred rectangle of that shape in the window (and tells the pointer where that is, so clicks
/// land where things are drawn). Within a canvas, objects draw depth first in scene order: children over
/// their parent, later siblings over earlier ones; only objects active in the hierarchy. Then the screen
/// overlays (the crosshair) over everything, except while a page that wants clicks shows. On-screen touch controls (<see cref="TouchControl"/>) are
/// drawn small and see-through while the cursor is free and not at all while it is captured for looking
/// around, unless the player keeps the touch buttons on.
/// </summary>
internal sealed unsafe class UiRenderer : IUiRenderer, IDisposable
{
    /// <summary>
    /// Brightness factors for a held button and for a button or slider that can't be used;
    /// DrawImage applies one or the other, never both.
    /// </summary>
    public const float PressedShade = 0.75f;
    public const float DisabledShade = 0.55f;

    /// <summary>Canvases sorted at or above this draw over the screen overlays (the crosshair).</summary>
    public const int PanelSortOrder = 100;

    private const float LineSpacing = 1.15f;
    private const int TextSweepEvery = 300;

    private readonly FontSet _fonts;
    private readonly TextureCache<Texture2D> _textures = new(new RaylibTextureStore());
    private readonly Dictionary<UiText, TextBlock> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _wrapped = new();
    private readonly Texture2D _white;
    private EngineContext? _ctx;
    private IDrawSink _sink = null!;
    private UiRect _viewport;
    private float _scale;
    private long _frame;
    private Font _measureFont;
    private float _measureSize;
    private byte[] _measureBytes = new byte[256];
    private readonly Func<string, float> _measure;
    private bool _disposed;
    private float _opacity = 1f;
    private bool _touchHidden;
    private bool _touchCompact;

    /// <summary>Needs the window open (it makes a texture).</summary>
    public UiRenderer(FontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
        var img = GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = LoadTextureFromImage(img);
        UnloadImage(img);
        _measure = MeasureLine;
    }

    public void Draw(EngineContext ctx, FrameSize size, IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(sink);
        _ctx = ctx;
        _sink = sink;
        _frame++;
        var layout = CanvasLayout.For(ctx, size.Width, size.Height);
        _viewport = layout.Reference;
        var pointer = UiPointer.For(ctx);
        pointer.CanvasViewport = _viewport;
        pointer.LayoutRect = layout.LayoutArea;
        pointer.UiScale = layout.Growth;
        if (_viewport.IsEmpty)
        {
            return;
        }

        // Nothing of the UI reaches the bars beside the frame or the banner's strip (the carousel's far cards, say).
        var clip = layout.World;
        sink.BeginClip((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);

        _scale = CanvasLayout.Scale(_viewport);
        bool captured = MouseRouter.For(ctx).Captured;
        bool keepOn = PlayerSettings.For(ctx).TouchButtons;
        _touchHidden = captured && !keepOn;
        _touchCompact = !captured && !keepOn;
        var canvases = pointer.CanvasesInDrawOrder;
        bool overlaysDrawn = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!overlaysDrawn && c.SortOrder >= PanelSortOrder)
            {
                // Panels over the game (a pause panel, settings, a full-screen ad) cover the crosshair too.
                DrawOverlays(ctx);
                overlaysDrawn = true;
            }

            if (c.IsActiveAndEnabled)
            {
                DrawTree(c.Transform, pointer.RootFrame(c));
            }
        }

        if (!overlaysDrawn)
        {
            DrawOverlays(ctx);
        }

        sink.EndClip();
        _textures.EndFrame();
        SweepTexts();
        _ctx = null;
        _sink = null!;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _textures.Dispose();
        UnloadTexture(_white);
    }

    private void DrawTree(Transform node, in UiFrame layout)
    {
        var touch = node.GameObject.GetComponent<TouchControl>();
        if (touch != null && touch.Enabled && (_touchHidden || _touchCompact))
        {
            if (_touchHidden)
            {
                // Returning here leaves out the whole subtree, not just the control's own widgets.
                return;
            }

            // Compact: the same control at a smaller size about its centre, see-through.
            var rect = layout.ToCanvas();
            float k = TouchControl.CompactScale;
            var centre = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
            // Shrinks the mapping about the centre: a point that would land at c now lands at
            // centre + k × (c − centre). With k 0.5 and centre 100, a point at 140 moves to 120.
            // The node's own rect is unchanged, so children lay out as before and shrink along
            // with it.
            var compact = new UiFrame(layout.Rect, (centre * (1f - k)) + (layout.Offset * k), layout.Scale * k);
            float was = _opacity;
            // Multiplied rather than set, so a control nested in another fades by both factors;
            // the old value is put back once the subtree is drawn.
            _opacity = was * TouchControl.CompactOpacity;
            DrawNode(node, compact);
            _opacity = was;
            return;
        }

        DrawNode(node, layout);
    }

    private void DrawNode(Transform node, in UiFrame layout)
    {
        // Own widgets come before the children so that the children cover them. The absolute value
        // keeps the text size positive when a node is mirrored by a negative scale.
        DrawWidgets(node.GameObject, layout.ToCanvas(), MathF.Abs(layout.Scale.Y));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            // ActiveSelf is enough here: the canvas was checked in Draw and every ancestor below
            // it was checked on the way down.
            if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<Canvas>() != null)
            {
                continue; // a nested canvas draws as a root of its own, in its own turn
            }

            DrawTree(child, layout.Child(child));
        }
    }

    private void DrawWidgets(GameObject go, UiRect rect, float scale)
    {
        // Skips only this node's own widgets; DrawNode still visits the children, which may have a
        // size of their own.
        if (rect.IsEmpty)
        {
            return;
        }

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive)
            {
                continue;
            }

            // Widgets on the same object paint in component order, later ones on top; other
            // component types draw nothing.
            switch (c)
            {
                case RImage image:
                    DrawImage(image, rect);
                    break;
                case RawImage raw:
                    DrawRaw(raw, rect);
                    break;
                case UiText text:
                    DrawText(text, rect, scale);
                    break;
                case Slider slider:
                    DrawSlider(slider, rect);
                    break;
            }
        }
    }

    private void DrawImage(RImage image, in UiRect rect)
    {
        var color = image.Color;
        var button = image.GameObject.GetComponent<Button>();
        if (button != null && button.Enabled)
        {
            if (!button.Interactable)
            {
                color = RenderMath.Shade(color, DisabledShade);
            }
            else if (button.IsPointerDown)
            {
                color = RenderMath.Shade(color, PressedShade);
            }
        }

        if (!(color.A > 0f))
        {
            return;
        }

        var dest = CanvasLayout.ToScreen(rect, _viewport);
        Texture2D tex = _white;
        var src = new Rectangle(0, 0, 1, 1);
        if (image.Sprite is Sprite sprite)
        {
            tex = _textures.Get(sprite);
            src = new Rectangle(0, 0, sprite.Width, sprite.Height);
            if (image.PreserveAspect)
            {
                dest = FitAspect(dest, sprite.Width, sprite.Height);
            }
        }

        var tint = RenderMath.ToRaylib(Faded(color));
        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                if (fill <= 0f)
                {
                    return;
                }

                src.Width *= fill;
                dest.Width *= fill;
                break;
            case FillMethod.Vertical:
                if (fill <= 0f)
                {
                    return;
                }

                // Filled from the bottom up.
                src.Y += src.Height * (1f - fill);
                src.Height *= fill;
                dest.Y += dest.Height * (1f - fill);
                dest.Height *= fill;
                break;
            case FillMethod.Radial360:
                if (fill <= 0f)
                {
                    return;
                }

                if (fill < 1f)
                {
                    _sink.RadialPicture(tex, src, dest, tint, fill);
                    return;
                }

                break;
        }

        float turn = image.Rotation;
        if (turn != 0f && image.FillMethod == FillMethod.None)
        {
            // Turned about the rect's centre: raylib places the origin at the destination's corner.
            var origin = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
            var centred = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
            _sink.Picture(tex, src, centred, origin, turn, tint);
            return;
        }

        Picture(tex, src, dest, tint);
    }

    private void DrawRaw(RawImage raw, in UiRect rect)
    {
        if (!(raw.Color.A > 0f))
        {
            return;
        }

        var dest = CanvasLayout.ToScreen(rect, _viewport);
        var tint = RenderMath.ToRaylib(Faded(raw.Color));
        // A video frame for this object takes precedence over the raw texture, which shows when
        // there is no player or no frame yet. _ctx is set for the length of the tree walk, hence
        // the null-forgiving mark.
        var picture = VideoPlayer.ShowingOn(_ctx!, raw.GameObject)?.GetFrame() ?? raw.Texture;
        if (picture is Sprite sprite)
        {
            Picture(_textures.Get(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height), dest, tint);
        }
        else
        {
            Box(dest, tint);
        }
    }

    /// <summary>The eight directions an outline is drawn in, one step each.</summary>
    private static readonly Vector2[] Around =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    /// <summary>
    /// Draws a text in its rect. The text grows and shrinks with the scale of its widgets (a panel scaling in
    /// carries its texts along); it is laid out at full size, so a scale animation never wraps it anew.
    /// </summary>
    private void DrawText(UiText text, in UiRect rect, float scale)
    {
        if (text.Text.Length == 0 || !(text.Color.A > 0f) || !(scale > 0f))
        {
            return;
        }

        float fullSize = text.FontSize * _scale;
        float size = fullSize * scale;
        if (size < 1f)
        {
            return;
        }

        var dest = CanvasLayout.ToScreen(rect, _viewport);
        var font = _fonts.Get(size);
        var block = Layout(text, _fonts.Get(fullSize), fullSize, dest.Width / scale);
        float lineHeight = size * LineSpacing;
        float y = dest.Y + ((dest.Height - (lineHeight * block.Count)) * 0.5f) + ((lineHeight - size) * 0.5f);
        var color = RenderMath.ToRaylib(Faded(text.Color));
        float bold = MathF.Max(1f, size / 28f);
        bool outlined = text.Outline is { A: > 0f };
        var edge = outlined ? RenderMath.ToRaylib(Faded(text.Outline!.Value)) : color;
        float reach = MathF.Max(1f, MathF.Round(size / 20f));
        for (int i = 0; i < block.Count; i++)
        {
            float w = block.Widths[i] * scale;
            float x = text.Alignment switch
            {
                TextAlign.Left => dest.X,
                TextAlign.Right => dest.X + dest.Width - w,
                _ => dest.X + ((dest.Width - w) * 0.5f),
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            var bytes = block.Lines[i].Bytes;
            if (outlined && OutlinedText.Fits(font, size, reach))
            {
                _sink.OutlinedText(font, bytes, pos, size, color, edge, reach);
            }
            else
            {
                if (outlined)
                {
                    for (int k = 0; k < Around.Length; k++)
                    {
                        Words(font, bytes, pos + (Around[k] * reach), size, edge);
                    }
                }

                Words(font, bytes, pos, size, color);
            }

            if (text.Bold)
            {
                Words(font, bytes, pos + new Vector2(bold, 0), size, color);
            }

            y += lineHeight;
        }
    }

    private void DrawSlider(Slider slider, in UiRect rect)
    {
        var dest = CanvasLayout.ToScreen(rect, _viewport);
        float t = slider.NormalizedValue;
        bool across = slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float thick = (across ? dest.Height : dest.Width) * 0.35f;
        Rectangle track = across
            ? new Rectangle(dest.X, dest.Y + ((dest.Height - thick) * 0.5f), dest.Width, thick)
            : new Rectangle(dest.X + ((dest.Width - thick) * 0.5f), dest.Y, thick, dest.Height);
        Rectangle fill = slider.Direction switch
        {
            SliderDirection.LeftToRight => new Rectangle(track.X, track.Y, track.Width * t, track.Height),
            SliderDirection.RightToLeft => new Rectangle(track.X + (track.Width * (1f - t)), track.Y, track.Width * t, track.Height),
            SliderDirection.BottomToTop => new Rectangle(track.X, track.Y + (track.Height * (1f - t)), track.Width, track.Height * t),
            _ => new Rectangle(track.X, track.Y, track.Width, track.Height * t),
        };
        var handle = slider.Direction switch
        {
            SliderDirection.LeftToRight => new Vector2(fill.X + fill.Width, track.Y + (thick * 0.5f)),
            SliderDirection.RightToLeft => new Vector2(fill.X, track.Y + (thick * 0.5f)),
            SliderDirection.BottomToTop => new Vector2(track.X + (thick * 0.5f), fill.Y),
            _ => new Vector2(track.X + (thick * 0.5f), fill.Y + fill.Height),
        };
        float shade = slider.Interactable ? 1f : DisabledShade;
        Rounded(track, RenderMath.ToRaylib(RenderMath.Shade(new EngineColor(0.12f, 0.12f, 0.14f, 0.85f), shade)));
        if (t > 0f)
        {
            Rounded(fill, RenderMath.ToRaylib(RenderMath.Shade(new EngineColor(0.95f, 0.72f, 0.2f), shade)));
        }

        float radius = (across ? dest.Height : dest.Width) * Slider.KnobShare;
        Dot(handle, radius, RenderMath.ToRaylib(RenderMath.Shade(EngineColor.White, shade)));
        _sink.CircleOutline(handle, radius, RenderMath.ToRaylib(new EngineColor(0f, 0f, 0f, 0.5f)));
    }

    private void DrawOverlays(EngineContext ctx)
    {
        if (MouseRouter.For(ctx).IsPageShowing)
        {
            return; // a page that wants clicks is up: nothing is being aimed at
        }

        if (RenderRegistry.Of(ctx).OverlaysCovered)
        {
            return; // the scope's reticle is the aim mark: a crosshair on its centre would hide the target
        }

        var overlays = ScreenOverlay.All(ctx);
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (!o.IsActiveAndEnabled || o.Picture is not Sprite sprite || !(o.Size > 0f) || !(o.Color.A > 0f))
            {
                continue;
            }

            var dest = CanvasLayout.ToScreen(o.CanvasRect, _viewport);
            Picture(_textures.Get(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height), dest, RenderMath.ToRaylib(o.Color));
        }
    }

    /// <summary>
    /// Scales alpha only, leaving the colour itself as it is.
    /// </summary>
    private EngineColor Faded(EngineColor c) => _opacity >= 1f ? c : c with { A = c.A * _opacity };

    private void Picture(Texture2D tex, Rectangle src, Rectangle dest, Raylib_cs.Color tint)
    {
        _sink.Picture(tex, src, dest, Vector2.Zero, 0f, tint);
    }

    private void Box(Rectangle dest, Raylib_cs.Color tint)
    {
        _sink.Rectangle(dest, tint);
    }

    private void Rounded(Rectangle dest, Raylib_cs.Color tint)
    {
        _sink.RoundedRectangle(dest, 0.5f, 8, tint);
    }

    private void Dot(Vector2 centre, float radius, Raylib_cs.Color tint)
    {
        _sink.Circle(centre, radius, tint);
    }

    private void Words(Font font, byte[] zeroTerminated, Vector2 pos, float size, Raylib_cs.Color color) =>
        _sink.Text(font, zeroTerminated, pos, size, color);

    /// <summary>The largest rectangle of the picture's shape centred in <paramref name="box"/>.</summary>
    internal static Rectangle FitAspect(Rectangle box, int width, int height)
    {
        // The smaller ratio makes both sides fit: a 50 by 50 sprite in a 200 by 100 box scales by
        // 2, not 4, and ends up 100 by 100 with 50 free on either side.
        float scale = MathF.Min(box.Width / width, box.Height / height);
        float w = width * scale;
        float h = height * scale;
        return new Rectangle(box.X + ((box.Width - w) * 0.5f), box.Y + ((box.Height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// The text's lines for this font, size and width, worked out again only when one of them (or the text)
    /// changed to something not laid out lately: a text that goes back and forth between a few values (the
    /// launch screen's tips, a label that says one thing or another) finds its earlier layout kept, and
    /// wraps, which makes strings, only the first time.
    /// </summary>
    private TextLayout Layout(UiText text, Font font, float size, float width)
    {
        if (!_texts.TryGetValue(text, out var block))
        {
            block = new TextBlock();
            _texts.Add(text, block);
        }

        block.LastUsed = _frame;
        string s = text.Text;
        if (block.Find(s, size, width, font.Texture.Id) is { } kept)
        {
            return kept;
        }

        _measureFont = font;
        _measureSize = size;

        // A text of one line that fits (a counter, a timer) is laid out again in place, which makes
        // nothing; only a text that wraps keeps its earlier layouts.
        bool oneLine = s.AsSpan().IndexOfAny('\n', '\r') < 0 && (width <= 0 || MeasureLine(s) <= width);
        var layout = block.Take(_frame, reuseLatest: oneLine);
        layout.Source = s;
        layout.Size = size;
        layout.Width = width;
        layout.FontId = font.Texture.Id;
        _wrapped.Clear();
        TextWrap.Wrap(s, width, _measure, _wrapped);
        layout.SetLines(_wrapped, _measure);
        return layout;
    }

    /// <summary>The width of one line at the font and size being laid out, measured from a kept byte buffer (no garbage).</summary>
    private float MeasureLine(string line)
    {
        if (line.Length == 0)
        {
            return 0f;
        }

        // An upper bound on the UTF-8 size plus one byte for the ending zero. The buffer only
        // grows, and its old content needn't be kept.
        int need = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_measureBytes.Length < need)
        {
            _measureBytes = new byte[need];
        }

        int n = System.Text.Encoding.UTF8.GetBytes(line, _measureBytes);
        _measureBytes[n] = 0;
        fixed (byte* bytes = _measureBytes)
        {
            // Uses the same zero letter spacing as Words; if the two differed, wrapping and
            // alignment would be off.
            return MeasureTextEx(_measureFont, (sbyte*)bytes, _measureSize, 0f).X;
        }
    }

    private void SweepTexts()
    {
        if (_frame % TextSweepEvery != 0)
        {
            return;
        }

        // Removing while walking the texts is allowed and makes no garbage.
        foreach (var pair in _texts)
        {
            if (_frame - pair.Value.LastUsed > TextSweepEvery)
            {
                _texts.Remove(pair.Key);
            }
        }
    }

    /// <summary>The few layouts one text had lately, the one in use first.</summary>
    private sealed class TextBlock
    {
        /// <summary>Layouts kept for one text: enough for a carousel's tips.</summary>
        public const int Kept = 8;

        private readonly List<TextLayout> _layouts = new(Kept);

        public long LastUsed { get; set; }

        /// <summary>The layout of <paramref name="source"/> at this size, width and font, if one is kept.</summary>
        public TextLayout? Find(string source, float size, float width, uint fontId)
        {
            for (int i = 0; i < _layouts.Count; i++)
            {
                var l = _layouts[i];
                if (l.Size == size && l.FontId == fontId && MathF.Abs(l.Width - width) < 0.5f && string.Equals(l.Source, source, StringComparison.Ordinal))
                {
                    l.LastUsed = LastUsed;
                    return l;
                }
            }

            return null;
        }

        /// <summary>
        /// A layout to fill: with <paramref name="reuseLatest"/> the one used last (when there is one); else a
        /// new one while fewer than <see cref="Kept"/> are kept, else the one unused longest.
        /// </summary>
        public TextLayout Take(long frame, bool reuseLatest)
        {
            TextLayout taken;
            if (reuseLatest && _layouts.Count > 0)
            {
                taken = _layouts[0];
                for (int i = 1; i < _layouts.Count; i++)
                {
                    if (_layouts[i].LastUsed > taken.LastUsed)
                    {
                        taken = _layouts[i];
                    }
                }
            }
            else if (_layouts.Count < Kept)
            {
                taken = new TextLayout();
                _layouts.Add(taken);
            }
            else
            {
                taken = _layouts[0];
                for (int i = 1; i < _layouts.Count; i++)
                {
                    if (_layouts[i].LastUsed < taken.LastUsed)
                    {
                        taken = _layouts[i];
                    }
                }
            }

            taken.LastUsed = frame;
            return taken;
        }
    }

    /// <summary>A text's wrapped lines, ready for raylib, with their widths.</summary>
    private sealed class TextLayout
    {
        private readonly List<NativeText> _lines = new();
        private float[] _widths = new float[4];

        public string? Source { get; set; }

        public float Size { get; set; }

        public float Width { get; set; }

        public uint FontId { get; set; }

        public long LastUsed { get; set; }

        public int Count { get; private set; }

        public IReadOnlyList<NativeText> Lines => _lines;

        /// <summary>
        /// May be longer than Count, with old values at the end, so read only the first Count
        /// entries.
        /// </summary>
        public float[] Widths => _widths;

        /// <summary>
        /// Reuses line buffers and grows them only when needed. Going from five lines to two sets
        /// Count to 2 and leaves three spare buffers for later. The measure delegate must already
        /// be set up for this block's font and size.
        /// </summary>
        public void SetLines(List<string> lines, Func<string, float> measure)
        {
            Count = lines.Count;
            while (_lines.Count < Count)
            {
                _lines.Add(new NativeText());
            }

            if (_widths.Length < Count)
            {
                _widths = new float[Count];
            }

            for (int i = 0; i < Count; i++)
            {
                _lines[i].Set(lines[i]);
                _widths[i] = measure(lines[i]);
            }
        }
    }
}
