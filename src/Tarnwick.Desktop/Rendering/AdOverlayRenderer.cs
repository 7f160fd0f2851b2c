using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.UI;
using Tarnwick.Services.Ads;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws what the stand-in ad networks put in front of the player: the full-screen ad (our own house ad
/// for Brambleworth Bridges, a made-up puzzle game of ours) with its countdown and close button, or a
/// video with its progress bar, reward line and Skip button; and the bottom banner. Every text is kept as
/// native bytes, the countdown figures once per value, so a frame with an ad up allocates nothing.
/// </summary>
internal sealed unsafe class AdOverlayRenderer
{
    public const string Product = "Brambleworth Bridges";
    public const string Tagline = "Build it. Load it. Watch it hold. A puzzle game from Tarnwick Games.";
    public const string BannerTagline = "Free bridge puzzles - from Tarnwick Games";

    private static readonly RColor Dim = new(0, 0, 0, 200);
    private static readonly RColor CardColor = new(24, 28, 38, 255);
    private static readonly RColor Gold = new(255, 200, 70, 255);
    private static readonly RColor Ink = new(20, 16, 6, 255);
    private static readonly RColor Soft = new(210, 215, 225, 255);

    private readonly FontSet _fonts;
    private readonly NativeText _product = Text(Product);
    private readonly NativeText _tagline = Text(Tagline);
    private readonly NativeText _bannerTagline = Text(BannerTagline);
    private readonly NativeText _ad = Text("AD");
    private readonly NativeText _close = Text("CLOSE  X");
    private readonly NativeText _skip = Text("SKIP (NO REWARD)");
    private readonly NativeText _play = Text("PLAY");
    private readonly NativeText _earned = Text("Reward earned - you can close the video");
    private readonly NativeText _welcome = Text("WELCOME BACK TO TARNWICK");
    private readonly NativeText _videoOver = Text("Video over - you can close it");
    /// <summary>
    /// One slot for each figure from 0 to 99, filled by Figure on first use. Each array belongs to
    /// one wording, since a slot remembers only its number.
    /// </summary>
    private readonly NativeText[] _closeIn = new NativeText[100];
    private readonly NativeText[] _rewardIn = new NativeText[100];
    private readonly NativeText[] _videoLeft = new NativeText[100];
    /// <summary>
    /// The area in window pixels that canvas rectangles are mapped onto. Draw changes it between
    /// the banner and the full-screen ad, so a helper's result depends on when it is called.
    /// </summary>
    private UiRect _viewport;
    /// <summary>
    /// Null until the first Draw, which sets it before any helper runs.
    /// </summary>
    private IDrawSink _sink = null!;

    public AdOverlayRenderer(FontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
    }

    /// <summary>Draws the banner and the ad up, if any, over everything else.</summary>
    public void Draw(AdStage stage, int width, int height, IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        // The banner has its own strip along the window's bottom edge; a full-screen ad covers the frame.
        _viewport = CanvasLayout.BannerViewport(width, height);
        // An empty banner viewport ends the whole call, so the full-screen ad is not drawn either.
        if (_viewport.IsEmpty)
        {
            return;
        }

        if (stage.BannerShown)
        {
            DrawBanner();
        }

        // From here the helpers map onto the fitted canvas; set any earlier, this would move the
        // banner out of its strip.
        _viewport = CanvasLayout.Fit(width, height);

        if (stage.Screen is { } screen)
        {
            // Window pixels, not canvas units, so the dimming also covers what lies outside the
            // fitted canvas, and the banner drawn before it.
            Rect(0, 0, width, height, Dim);
            DrawScreen(screen);
        }
    }

    private void DrawScreen(AdScreen s)
    {
        Fill(AdOverlayLayout.Card, CardColor);
        // A still ad passes 1, which parks the cart at the far end of the bridge.
        DrawPicture(AdOverlayLayout.Picture, s.IsVideo ? s.Progress : 1f);
        // The badge shares the picture's top left corner (200, 130), so it has to be drawn after
        // the picture.
        Fill(AdOverlayLayout.Badge, Gold);
        Label(_ad, AdOverlayLayout.Badge, 36, Ink, centred: true);
        Label(_product, AdOverlayLayout.Title, 72, Gold, centred: false);
        Label(_tagline, AdOverlayLayout.Tagline, 40, Soft, centred: false);
        if (s.Kind == AdKind.AppOpen)
        {
            // Starts 30 canvas units right of the badge, which ends at 290, and stops at 1420,
            // short of the countdown at 1500.
            Label(_welcome, new UiRect(320, 130, 1100, 50), 40, RColor.White, centred: false);
        }

        if (s.IsVideo)
        {
            var bar = AdOverlayLayout.Progress;
            Fill(bar, new RColor(60, 66, 80, 255));
            // The filled part grows from the left: at a progress of 0.5 it is 550 of the bar's
            // 1100 units wide.
            Fill(bar with { Width = bar.Width * s.Progress }, Gold);
            bool rewarded = s.Kind is AdKind.Rewarded or AdKind.MediationRewarded or AdKind.VideoRewarded;
            if (s.Ended)
            {
                Label(rewarded ? _earned : _videoOver, AdOverlayLayout.Status, 36, Soft, centred: false);
            }
            else
            {
                var line = rewarded ? Figure(_rewardIn, s.SecondsLeft, "Reward in {0} s") : Figure(_videoLeft, s.SecondsLeft, "Video ends in {0} s");
                Label(line, AdOverlayLayout.Status, 36, Soft, centred: false);
            }

            if (s.CanSkip)
            {
                Button(AdOverlayLayout.Skip, _skip, 36, new RColor(80, 86, 100, 255), RColor.White);
            }
        }

        // Close and countdown overlap at the top right, so at most one is drawn. A video that
        // can't be closed yet shows neither, as its status line already tells the seconds left.
        if (s.CanClose)
        {
            Button(AdOverlayLayout.Close, _close, 36, Gold, Ink);
        }
        else if (!s.IsVideo)
        {
            var badge = AdOverlayLayout.Countdown;
            Fill(badge, new RColor(0, 0, 0, 170));
            Label(Figure(_closeIn, s.SecondsLeft, "Close in {0}"), badge, 40, RColor.White, centred: true);
        }
    }

    private void DrawBanner()
    {
        Fill(AdOverlayLayout.Banner, new RColor(250, 246, 236, 255));
        DrawPicture(AdOverlayLayout.BannerIcon, 1f);
        Label(_product, AdOverlayLayout.BannerTitle, 40, Ink, centred: false);
        Label(_bannerTagline, AdOverlayLayout.BannerTagline, 26, new RColor(70, 70, 80, 255), centred: false);
        Button(AdOverlayLayout.BannerButton, _play, 34, new RColor(40, 120, 200, 255), RColor.White);
        // The tag covers the banner's top left corner and overlaps the icon by a few units, so it
        // comes after the icon.
        var ad = new UiRect(AdOverlayLayout.Banner.X, AdOverlayLayout.Banner.Y, 44, 26);
        Fill(ad, Gold);
        Label(_ad, ad, 20, Ink, centred: true);
    }

    /// <summary>The house ad's picture: a river gorge and a bridge, with a cart that crosses as a video plays.</summary>
    private void DrawPicture(in UiRect canvas, float progress)
    {
        var r = CanvasLayout.ToScreen(canvas, _viewport);
        int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        Gradient(x, y, w, h * 6 / 10, new RColor(120, 180, 235, 255), new RColor(220, 235, 245, 255));
        Rect(x, y + (h * 6 / 10), w, h * 4 / 10, new RColor(70, 140, 80, 255));
        Rect(x + (w * 3 / 10), y + (h * 6 / 10), w * 4 / 10, h * 4 / 10, new RColor(50, 110, 170, 255));
        // The deck lies at 55% of the height, just above the ground line at 60%, and runs from 20%
        // to 80% of the width, past both banks of the river (30% to 70%).
        int deck = y + (h * 55 / 100);
        Rect(x + (w * 2 / 10), deck, w * 6 / 10, Math.Max(2, h / 25), new RColor(140, 90, 50, 255));
        // Six triangles, each a tenth of the width, fill the deck exactly: 6 × 10% is its 60%.
        for (int i = 0; i < 6; i++)
        {
            int px = x + (w * 2 / 10) + (i * w / 10);
            Line(new Vector2(px, deck), new Vector2(px + (w / 20), deck - (h / 6)), Math.Max(1, w / 250f), new RColor(90, 60, 35, 255));
            Line(new Vector2(px + (w / 10), deck), new Vector2(px + (w / 20), deck - (h / 6)), Math.Max(1, w / 250f), new RColor(90, 60, 35, 255));
        }

        // The cart's left edge travels 55% of the width, and the cart is 5% wide, so it stops
        // flush with the deck's end. With w = 1520 it goes from 304 to 1140, and its right edge
        // ends at 1216, which is 80%.
        int cart = x + (w * 2 / 10) + (int)(progress * w * 55 / 100);
        Rect(cart, deck - (h / 12), w / 20, h / 12, new RColor(200, 60, 50, 255));
        Dot(cart + (w / 80), deck, Math.Max(2, h / 60f), RColor.DarkGray);
        Dot(cart + (w / 20) - (w / 80), deck, Math.Max(2, h / 60f), RColor.DarkGray);
    }

    private void Button(in UiRect canvas, NativeText text, float size, RColor fill, RColor ink)
    {
        var r = CanvasLayout.ToScreen(canvas, _viewport);
        _sink.RoundedRectangle(r, 0.3f, 6, fill);
        // Passes the canvas rectangle, not r, because Label does the mapping itself; r would be
        // scaled twice.
        Label(text, canvas, size, ink, centred: true);
    }

    private void Fill(in UiRect canvas, RColor color)
    {
        var r = CanvasLayout.ToScreen(canvas, _viewport);
        _sink.Rectangle(r, color);
    }

    private void Rect(int x, int y, int w, int h, RColor color)
    {
        _sink.Rectangle(new Rectangle(x, y, w, h), color);
    }

    private void Gradient(int x, int y, int w, int h, RColor top, RColor bottom)
    {
        _sink.Gradient(new Rectangle(x, y, w, h), top, bottom);
    }

    private void Line(Vector2 from, Vector2 to, float thickness, RColor color)
    {
        _sink.Line(from, to, thickness, color);
    }

    private void Dot(int x, int y, float radius, RColor color)
    {
        _sink.Circle(new Vector2(x, y), radius, color);
    }

    private void Label(NativeText text, in UiRect canvas, float canvasSize, RColor color, bool centred)
    {
        var r = CanvasLayout.ToScreen(canvas, _viewport);
        // Text shrinks with the viewport but not below 8 pixels, so in a tiny window it can
        // outgrow its rectangle; nothing here clips it.
        float size = Math.Max(8f, canvasSize * CanvasLayout.Scale(_viewport));
        var font = _fonts.Get(size);
        fixed (byte* bytes = text.Bytes)
        {
            var measured = MeasureTextEx(font, (sbyte*)bytes, size, 0f);
            float px = centred ? r.X + ((r.Width - measured.X) * 0.5f) : r.X;
            float py = r.Y + ((r.Height - measured.Y) * 0.5f);
            // Centring gives fractions of a pixel; rounding starts the text on a whole one.
            var at = new Vector2(MathF.Round(px), MathF.Round(py));
            _sink.Text(font, text.Bytes, at, size, color);
        }
    }

    /// <summary>A line with a whole number in it, built once per value and kept.</summary>
    private static NativeText Figure(NativeText[] cache, int value, string format)
    {
        // Values outside the cache are shown as its nearest end: 120 seconds reads as 99, and a
        // negative value as 0.
        int i = Math.Clamp(value, 0, cache.Length - 1);
        return cache[i] ??= Text(string.Format(CultureInfo.InvariantCulture, format, i));
    }

    /// <summary>
    /// Static because the field initializers call it, and those can't use instance methods.
    /// </summary>
    private static NativeText Text(string s)
    {
        var t = new NativeText();
        t.Set(s);
        return t;
    }
}
