/*
 * Draws the game's interface sprites in code, from flat shapes laid over one another. Makers hands
 * out a list of delegates and draws nothing itself; each delegate, when called, gets a blank
 * sprite and its painter from New, paints back to front and returns the sprite. GameAssets runs
 * the delegates side by side on several threads and then registers each sprite under its own key,
 * so a maker may read the static colours and the gun table but must not change anything shared.
 * Gun icons come from one table of shapes: GunIcon picks a row and passes it to Pistol or LongGun,
 * which add the fittings that row asks for.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>The interface pictures: buttons, panels, HUD icons, the scope's reticle and the gun locker's silhouettes.</summary>
internal static class UiPictures
{
    /// <summary>
    /// Must match the number of rows in Guns. With fewer rows the last gun makers would throw on
    /// the index; with more, the extra rows would get no icon from Makers.
    /// </summary>
    public const int GunCount = 13;

    private static readonly Color Outline = new(0.05f, 0.05f, 0.07f, 0.85f);
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color GoldDark = new(0.72f, 0.48f, 0.08f);
    private static readonly Color Brass = new(0.86f, 0.66f, 0.28f);
    private static readonly Color Bright = new(1f, 0.62f, 0.12f);

    /// <summary>What a gun looks like in the locker: its class, proportions and fittings.</summary>
    private sealed record GunShape(
        bool Pistol,
        float Body,
        float Barrel,
        int Stock,
        int Scope,
        int Magazine,
        bool Suppressor,
        bool Bipod,
        Color Metal,
        Color Furniture,
        bool Pump = false,
        bool Bolt = false,
        bool Cylinder = false,
        bool Brake = false);

    /// <summary>
    /// Three separate sets of values (stock, scope, magazine) that all start at 0. They are plain
    /// ints, so the compiler does not notice a value from the wrong set: RedDot and BoxMagazine are
    /// both 1. GunShape takes them in the order stock, scope, magazine.
    /// </summary>
    private const int NoStock = 0;
    private const int FrameStock = 1;
    private const int SolidStock = 2;
    private const int NoScope = 0;
    private const int RedDot = 1;
    private const int LongScope = 2;
    private const int BigScope = 3;
    private const int NoMagazine = 0;
    private const int BoxMagazine = 1;
    private const int CurvedMagazine = 2;
    private const int TubeMagazine = 3;

    /// <summary>
    /// These five colours must stay above Guns. Static fields are initialised from top to bottom,
    /// so a table placed before them would copy their default values instead of the colours.
    /// </summary>
    private static readonly Color Gunmetal = new(0.18f, 0.19f, 0.21f);
    private static readonly Color Wood = new(0.5f, 0.3f, 0.14f);
    private static readonly Color Polymer = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Tan = new(0.7f, 0.6f, 0.42f);
    private static readonly Color Olive = new(0.3f, 0.36f, 0.22f);

    /// <summary>
    /// A row's position is the gun's index and becomes part of its sprite key, so moving or
    /// inserting a row changes which picture the later keys show. Pistol rows use only body,
    /// barrel, stock, magazine, cylinder and the two colours; a scope, suppressor, bipod, pump,
    /// bolt or brake set on one draws nothing. Long guns ignore only the cylinder.
    /// </summary>
    private static readonly GunShape[] Guns =
    {
        new(true, 40f, 4f, NoStock, NoScope, NoMagazine, false, false, Gunmetal, Polymer),
        new(true, 34f, 26f, NoStock, NoScope, NoMagazine, false, false, new Color(0.6f, 0.62f, 0.66f), Wood, Cylinder: true),
        new(true, 44f, 8f, FrameStock, NoScope, BoxMagazine, false, false, Polymer, Gunmetal),
        new(false, 36f, 30f, FrameStock, RedDot, BoxMagazine, false, false, Gunmetal, Polymer),
        new(false, 40f, 34f, SolidStock, NoScope, CurvedMagazine, false, false, Gunmetal, Wood),
        new(false, 44f, 36f, SolidStock, RedDot, BoxMagazine, false, false, Gunmetal, Wood),
        new(false, 42f, 40f, SolidStock, LongScope, BoxMagazine, false, false, Tan, Polymer),
        new(false, 38f, 22f, FrameStock, LongScope, BoxMagazine, true, false, Polymer, Gunmetal),
        new(false, 36f, 44f, SolidStock, NoScope, TubeMagazine, false, false, Gunmetal, Wood),
        new(false, 36f, 46f, SolidStock, NoScope, TubeMagazine, false, false, Polymer, Polymer, Pump: true),
        new(false, 40f, 46f, SolidStock, LongScope, BoxMagazine, false, true, Olive, Olive),
        new(false, 38f, 50f, SolidStock, LongScope, NoMagazine, false, false, Gunmetal, Wood, Bolt: true),
        new(false, 48f, 42f, FrameStock, BigScope, BoxMagazine, false, true, Gunmetal, Polymer, Brake: true),
    };

    /// <summary>How to make every interface picture, in a fixed order. Each maker is independent of the others.</summary>
    public static Func<Sprite>[] Makers()
    {
        // The order here is the order in which GameAssets stores and registers the sprites. Music
        // is wrapped in lambdas because it takes an argument; the makers without one are listed by
        // name.
        var list = new List<Func<Sprite>>
        {
            () => Music(on: true),
            () => Music(on: false),
            Cartridge,
            Coin,
            Star,
            Crosshair,
            ScopeReticle,
            ReloadRing,
            Briefcase,
            Panel,
            Button,
            ButtonRound,
            PlayIcon,
            PauseIcon,
            HealthBar,
            HealthFill,
            TutorialHand,
        };
        for (int i = 0; i < GunCount; i++)
        {
            // A copy for each turn of the loop, because a lambda captures the variable and not its
            // value. With i itself, all the makers would run after the loop had ended, read 13 and
            // index past the end of Guns.
            int index = i;
            list.Add(() => GunIcon(index));
        }

        list.Add(JoystickBase);
        list.Add(JoystickKnob);
        list.Add(FireButton);
        list.Add(ZoomIcon);
        list.Add(White);
        list.Add(StarEmpty);
        list.AddRange(SkinPictures.Makers());
        list.AddRange(ThreatPictures.Makers());
        return list.ToArray();
    }

    private static Sprite White()
    {
        var (s, p) = New("white", 4, 4);
        p.Fill(Color.White);
        return s;
    }

    /// <summary>
    /// Pairs a new sprite with a painter bound to it, so what is drawn through the painter lands in
    /// the sprite that the maker returns. The key must be unique among the pictures, as it is the
    /// name the sprite is registered under.
    /// </summary>
    private static (Sprite Sprite, Painter Painter) New(string key, int width, int height)
    {
        var s = new Sprite(key, width, height);
        return (s, new Painter(s));
    }

    /// <summary>
    /// Both states share the same disc and notes, so swapping one sprite for the other moves
    /// nothing. Only the off state gets the slash.
    /// </summary>
    private static Sprite Music(bool on)
    {
        var (s, p) = New(on ? "music_on" : "music_off", 96, 96);
        p.FillCircle(48, 48, 44, new Color(0.1f, 0.12f, 0.16f, 0.8f));
        p.Ring(48, 48, 43, 3, new Color(1f, 1f, 1f, 0.9f));
        var note = Color.White;

        // Two eighth notes joined by a beam.
        p.FillCircle(34, 64, 8, note);
        p.FillCircle(62, 58, 8, note);
        p.FillRect(39, 28, 4, 37, note);
        p.FillRect(67, 22, 4, 37, note);
        // The beam's top corners sit on the tops of the two stems (y 28 and y 22), so its slope
        // follows their 6 pixel difference. Move a stem and these points must move with it.
        Span<Vector2> beam = stackalloc Vector2[] { new(39, 28), new(71, 22), new(71, 31), new(39, 37) };
        p.FillPolygon(beam, note);
        if (!on)
        {
            // The same line twice, 9 wide and then 6, leaves 1.5 pixels of dark edge on each side
            // of the red.
            p.Line(22, 22, 74, 74, 9, Outline);
            p.Line(22, 22, 74, 74, 6, new Color(0.9f, 0.15f, 0.12f));
        }

        return s;
    }

    private static Sprite Cartridge()
    {
        var (s, p) = New("cartridge", 32, 96);
        var copper = new Color(0.78f, 0.42f, 0.2f);
        Span<Vector2> tip = stackalloc Vector2[] { new(9, 34), new(11, 18), new(16, 4), new(21, 18), new(23, 34) };
        p.FillPolygon(tip, copper);
        p.FillRect(14, 10, 2, 20, new Color(1f, 0.8f, 0.6f, 0.5f));
        // The case starts at y 32 and the tip ends at y 34, so drawing the case second hides the
        // tip's flat base and leaves no gap between them.
        p.FillRoundedRect(7, 32, 18, 54, 2, Brass);
        p.FillRect(10, 36, 3, 46, new Color(1f, 0.95f, 0.7f, 0.55f));
        p.FillRect(7, 80, 18, 3, GoldDark);
        p.FillRoundedRect(6, 84, 20, 8, 2, GoldDark);
        p.FillCircle(16, 88, 2.5f, new Color(0.55f, 0.35f, 0.1f));
        return s;
    }

    private static Sprite Coin()
    {
        var (s, p) = New("coin", 64, 64);
        // The dark disc is both larger and lower than the gold one. Their tops meet at y 2, while
        // at the bottom they end at y 62 and y 58, so 4 pixels of dark show there as the coin's
        // thickness.
        p.FillCircle(32, 32, 30, GoldDark);
        p.FillCircle(32, 30, 28, Gold);
        p.Ring(32, 30, 22, 2, GoldDark);
        p.TextCentered("$", 32, 30, 4, GoldDark);
        p.FillCircle(22, 18, 5, new Color(1f, 1f, 0.9f, 0.6f));
        return s;
    }

    private static Sprite Star()
    {
        var (s, p) = New("star", 64, 64);
        p.FillStar(32, 34, 31, 13, 5, GoldDark);
        p.FillStar(32, 33, 27, 11, 5, Gold);
        p.FillStar(29, 28, 9, 4, 5, new Color(1f, 1f, 0.85f, 0.6f));
        return s;
    }

    /// <summary>The star not chosen: a dark hollow star with a gold rim.</summary>
    private static Sprite StarEmpty()
    {
        // The outer star has the same centre and radii as in Star, so a won and an empty star line
        // up when shown side by side or swapped.
        var (s, p) = New("star_empty", 64, 64);
        p.FillStar(32, 34, 31, 13, 5, GoldDark);
        p.FillStar(32, 33, 26, 10.5f, 5, new Color(0.16f, 0.17f, 0.2f, 0.95f));
        return s;
    }

    private static Sprite Crosshair()
    {
        var (s, p) = New("crosshair", 64, 64);
        // The dark pass comes before the white one, leaving 1 pixel of edge on both sides of each
        // 2 pixel arm. The arms stop 8 pixels from the centre, which keeps the red dot clear of
        // them.
        foreach (var (c, w) in new[] { (Outline, 4f), (Color.White, 2f) })
        {
            p.Line(32, 4, 32, 24, w, c);
            p.Line(32, 40, 32, 60, w, c);
            p.Line(4, 32, 24, 32, w, c);
            p.Line(40, 32, 60, 32, w, c);
        }

        p.FillCircle(32, 32, 2.5f, new Color(1f, 0.2f, 0.15f));
        return s;
    }

    /// <summary>The scope: black all round, a clear lens, fine cross lines with range marks and thicker side posts.</summary>
    private static Sprite ScopeReticle()
    {
        // Drawn large: it covers the whole screen while the scope is up, and its lines must stay fine.
        const int size = 512;
        var (s, p) = New("scope_reticle", size, size);
        const float c = size / 2f;
        // With a half size of 256, a lens radius of 240 leaves 16 pixels of black at the nearest
        // edges. The rim's 20 pixels lie inside the lens, so the fully clear part has a radius of
        // 220.
        const float r = 240f;
        const float rim = 20f;
        uint black = Sprite.Pack(Color.Black);
        for (int y = 0; y < size; y++)
        {
            // The half pixel measures from the pixel's centre, which keeps the circle symmetrical.
            // Pixels within 220 of the middle match neither branch and stay as the new sprite had
            // them.
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c;
                float dy = y + 0.5f - c;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d > r + 0.5f)
                {
                    s.Pixels[(y * size) + x] = black;
                }
                else if (d > r - rim)
                {
                    // The dark inner rim of the tube, fading into the lens.
                    float k = (d - (r - rim)) / (rim + 0.5f);
                    // k runs from 0 at radius 220 to 1 at 240.5, where the solid black begins, so
                    // there is no visible step. Squaring keeps the inner part light: at radius
                    // 230, k is about 0.49 and the alpha about 0.24.
                    s.Pixels[(y * size) + x] = Sprite.Pack(new Color(0f, 0f, 0f, k * k));
                }
            }
        }

        // The loop wrote to Pixels directly and not through the painter, so the sprite has to be
        // told that its content changed.
        s.MarkChanged();

        // The lines run through pixel centres so they stay one pixel wide.
        const float m = c + 0.5f;
        var line = new Color(0f, 0f, 0f, 0.95f);
        // The upright line stops short of the lens's top and bottom, where the HUD's clock, ammunition count
        // and cartridges sit over the scope; the side posts carry the eye to the centre.
        // The fine lines stop short of the centre, which is a thin red ring around a one-pixel point: a far
        // bottle is only a few pixels wide through the scope, and the aim point must not hide it.
        const float gap = 6f;
        p.Line(c - r, m, m - gap, m, 1f, line);
        p.Line(m + gap, m, c + r, m, 1f, line);
        // The upright line is not symmetrical: it reaches 190 pixels above the middle of the
        // picture but only 100 below.
        p.Line(m, c - 190, m, m - gap, 1f, line);
        p.Line(m, m + gap, m, c + 100, 1f, line);
        // The thick posts are laid over the outer part of the fine lines and end 80 pixels from
        // the middle. The last range mark is at 64, so it stays clear of them.
        p.Line(c - r, m, c - 80, m, 7f, line);
        p.Line(c + 80, m, c + r, m, 7f, line);
        // Marks at 16, 32, 48 and 64 pixels from the aim point, the same in all four directions.
        for (int i = 1; i <= 4; i++)
        {
            float k = i * 16f;
            p.FillCircle(m + k, m, 2.2f, line);
            p.FillCircle(m - k, m, 2.2f, line);
            p.FillCircle(m, m + k, 2.2f, line);
            p.FillCircle(m, m - k, 2.2f, line);
        }

        var red = new Color(0.95f, 0.1f, 0.1f);
        p.Ring(m, m, gap - 1f, 1.2f, red);
        p.FillCircle(m, m, 0.5f, red);
        return s;
    }

    private static Sprite ReloadRing()
    {
        var (s, p) = New("reload_ring", 128, 128);
        p.Ring(64, 64, 54, 12, Color.White);
        return s;
    }

    private static Sprite Briefcase()
    {
        var (s, p) = New("briefcase", 128, 128);
        var leather = new Color(0.45f, 0.27f, 0.13f);
        // The handle is a whole rounded outline down to y 44. The body, drawn next from y 36,
        // covers its lower part, so only the arch shows.
        p.StrokeRoundedRect(44, 14, 40, 30, 10, 8, Shade(leather, 0.7f));
        p.FillRoundedRect(8, 36, 112, 80, 10, Shade(leather, 0.7f));
        p.FillRoundedRect(10, 38, 108, 75, 9, leather);
        p.FillRect(10, 60, 108, 4, Shade(leather, 0.7f));
        // The clasps span y 54 to 70 and are drawn after the seam at y 60, so they appear to hold
        // the lid shut across it.
        p.FillRoundedRect(26, 54, 12, 16, 2, Gold);
        p.FillRoundedRect(90, 54, 12, 16, 2, Gold);
        p.FillRect(16, 42, 96, 3, new Color(1f, 1f, 1f, 0.15f));
        return s;
    }

    private static Sprite Panel()
    {
        var (s, p) = New("panel", 128, 128);
        p.FillRoundedRect(0, 0, 128, 128, 18, new Color(0.1f, 0.11f, 0.13f, 1f));
        // The rim uses the same rectangle and corner radius as the fill. Change both together, or
        // the fill will show outside the rim at the corners.
        p.StrokeRoundedRect(0, 0, 128, 128, 18, 3, new Color(0.45f, 0.48f, 0.55f, 0.9f));
        return s;
    }

    private static Sprite Button()
    {
        var (s, p) = New("button", 128, 48);
        // The darker slab ends at y 48 and the bright face at y 44, so 4 pixels of it stay visible
        // as a lower lip.
        p.FillRoundedRect(0, 2, 128, 46, 14, Shade(Bright, 0.65f));
        p.FillRoundedRect(0, 0, 128, 44, 14, Bright);
        p.FillRoundedRect(6, 3, 116, 18, 9, new Color(1f, 1f, 1f, 0.25f));
        return s;
    }

    private static Sprite ButtonRound()
    {
        var (s, p) = New("button_round", 96, 96);
        p.FillCircle(48, 50, 45, Shade(Bright, 0.65f));
        p.FillCircle(48, 47, 44, Bright);
        p.FillCircle(48, 30, 26, new Color(1f, 1f, 1f, 0.2f));
        return s;
    }

    private static Sprite PlayIcon()
    {
        var (s, p) = New("play_icon", 64, 64);
        // The box from x 18 to 58 looks off centre, but the triangle's centre of mass is at x
        // 31.3, close to the picture's middle at 32.
        p.FillTriangle(new Vector2(18, 8), new Vector2(58, 32), new Vector2(18, 56), Outline);
        p.FillTriangle(new Vector2(21, 13), new Vector2(53, 32), new Vector2(21, 51), Color.White);
        return s;
    }

    private static Sprite PauseIcon()
    {
        var (s, p) = New("pause_icon", 64, 64);
        p.FillRoundedRect(12, 8, 16, 48, 4, Outline);
        p.FillRoundedRect(36, 8, 16, 48, 4, Outline);
        p.FillRoundedRect(14, 10, 12, 44, 3, Color.White);
        p.FillRoundedRect(38, 10, 12, 44, 3, Color.White);
        return s;
    }

    private static Sprite HealthBar()
    {
        var (s, p) = New("health_bar", 128, 16);
        p.FillRoundedRect(0, 0, 128, 16, 6, new Color(0.08f, 0.08f, 0.1f, 0.85f));
        p.StrokeRoundedRect(0, 0, 128, 16, 6, 2, new Color(1f, 1f, 1f, 0.7f));
        return s;
    }

    private static Sprite HealthFill()
    {
        // Size and corner radius match those of the health bar, so the two pictures cover the same
        // area when laid over each other.
        var (s, p) = New("health_fill", 128, 16);
        // Light grey: the health bar's image tints it with the palette's colour for the health left.
        p.FillRoundedRect(0, 0, 128, 16, 6, new Color(0.92f, 0.92f, 0.92f));
        // The fill is 0.92 grey and not full white, which leaves room for this white gloss to
        // stand out from it.
        p.FillRoundedRect(3, 2, 122, 5, 2.5f, new Color(1f, 1f, 1f, 0.3f));
        return s;
    }

    /// <summary>A hand pointing up with its index finger, and arcs beside the fingertip hinting at a drag.</summary>
    private static Sprite TutorialHand()
    {
        var (s, p) = New("tutorial_hand", 128, 128);
        var skin = new Color(1f, 0.86f, 0.72f);
        var edge = new Color(0.45f, 0.3f, 0.2f);
        // Draws the whole hand, each part widened by grow on all sides. The corner radius grows
        // too, so the edge keeps an even width: the index finger at 46, 14 sized 14 by 60 becomes
        // 19 by 65 at 43.5, 11.5 for a grow of 2.5.
        void Shape(Color c, float grow)
        {
            p.FillRoundedRect(46 - grow, 14 - grow, 14 + (2 * grow), 60 + (2 * grow), 7 + grow, c);
            p.FillRoundedRect(58 - grow, 48 - grow, 13 + (2 * grow), 30 + (2 * grow), 6.5f + grow, c);
            p.FillRoundedRect(69 - grow, 52 - grow, 13 + (2 * grow), 28 + (2 * grow), 6.5f + grow, c);
            p.FillRoundedRect(80 - grow, 57 - grow, 12 + (2 * grow), 25 + (2 * grow), 6f + grow, c);
            p.FillRoundedRect(44 - grow, 62 - grow, 48 + (2 * grow), 46 + (2 * grow), 16 + grow, c);
            p.Line(48, 84, 30, 64, 12 + (2 * grow), c);
        }

        // The full edge pass must come before the full skin pass. The skin then covers the edges
        // where fingers and palm overlap, and the outline remains only round the hand as a whole;
        // outlining part by part would draw lines across it.
        Shape(edge, 2.5f);
        Shape(skin, 0f);
        p.FillRoundedRect(48, 16, 10, 10, 4, new Color(1f, 1f, 1f, 0.7f));
        var hint = new Color(1f, 1f, 1f, 0.9f);
        // The ring is centred on the index finger, whose middle is at x 53. The arrows to the
        // right and left of it show the directions of the drag.
        p.Ring(53, 16, 14, 2.5f, new Color(1f, 1f, 1f, 0.55f));
        p.Line(76, 12, 104, 12, 3, hint);
        p.FillTriangle(new Vector2(104, 5), new Vector2(116, 12), new Vector2(104, 19), hint);
        p.Line(30, 12, 12, 12, 3, hint);
        p.FillTriangle(new Vector2(12, 5), new Vector2(2, 12), new Vector2(12, 19), hint);
        return s;
    }

    /// <summary>
    /// Takes an index from 0 to 12 and throws outside that range. Each call draws a new sprite,
    /// with keys from gun_icon_0 to gun_icon_12.
    /// </summary>
    internal static Sprite GunIcon(int index)
    {
        var (s, p) = New("gun_icon_" + index, 128, 64);
        var g = Guns[index];
        if (g.Pistol)
        {
            Pistol(p, g);
        }
        else
        {
            LongGun(p, g);
        }

        return s;
    }

    /// <summary>
    /// Places everything from the slide's top left corner at 24, 20, with the muzzle at 24 + body +
    /// barrel. The longest row reaches x 84 (24 + 34 + 26), well within the 128 pixels.
    /// </summary>
    private static void Pistol(Painter p, GunShape g)
    {
        const float left = 24f;
        const float top = 20f;
        float right = left + g.Body;
        var metal = g.Metal;
        if (g.Stock == FrameStock)
        {
            p.Line(left, top + 6, left - 18, top + 10, 3, Shade(g.Furniture, 1.3f));
            p.Line(left - 18, top + 10, left - 18, top + 24, 3, Shade(g.Furniture, 1.3f));
            p.Line(left - 18, top + 24, left + 6, top + 14, 3, Shade(g.Furniture, 1.3f));
        }

        // Barrel beyond the slide, then the slide with its serrations.
        p.FillRect((int)right, (int)top + 3, (int)g.Barrel, 5, Shade(metal, 0.85f));
        p.FillRoundedRect(left, top, g.Body, 11, 2, metal);
        for (int i = 0; i < 4; i++)
        {
            p.FillRect((int)left + 3 + (i * 3), (int)top + 2, 1, 7, Shade(metal, 0.6f));
        }

        p.FillRect((int)right - 3, (int)top - 2, 2, 2, metal);
        if (g.Cylinder)
        {
            // The revolver's cylinder bulging over the frame.
            p.FillRoundedRect(left + 12, top - 2, 16, 15, 4, Shade(metal, 0.75f));
            p.FillRect((int)left + 14, (int)top + 2, 12, 1, Shade(metal, 0.5f));
            p.FillRect((int)left + 14, (int)top + 8, 12, 1, Shade(metal, 0.5f));
        }

        Span<Vector2> grip = stackalloc Vector2[] { new(left + 2, top + 10), new(left + 16, top + 10), new(left + 12, top + 36), new(left - 2, top + 36) };
        p.FillPolygon(grip, g.Furniture);
        p.Ring(left + 21, top + 15, 5, 2, metal);
        if (g.Magazine == BoxMagazine)
        {
            // The magazine starts where the grip ends, at y 56, and its 8 pixels reach the
            // picture's bottom edge at 64, so neither can be made longer without running out of
            // the sprite.
            p.FillRect((int)left, (int)top + 36, 11, 8, Shade(metal, 0.8f));
        }
    }

    /// <summary>
    /// Lays the gun out from left to right: stock up to x 30, then receiver, then barrel. Body and
    /// barrel together must leave room up to x 128; the longest row ends its barrel at 120 (30 + 48
    /// + 42) and its brake at 122. Stock and barrel parts are painted first, so the receiver covers
    /// their joints.
    /// </summary>
    private static void LongGun(Painter p, GunShape g)
    {
        const float receiver = 30f;
        const float top = 24f;
        float end = receiver + g.Body;
        float muzzle = end + g.Barrel;
        float bore = g.Brake ? 5f : 4f;

        // Stock.
        if (g.Stock == SolidStock)
        {
            Span<Vector2> stock = stackalloc Vector2[] { new(4, top + 1), new(receiver, top + 2), new(receiver, top + 12), new(18, top + 14), new(4, top + 20) };
            p.FillPolygon(stock, g.Furniture);
            p.FillRect(3, (int)top, 3, 21, Shade(g.Furniture, 0.5f));
        }
        else if (g.Stock == FrameStock)
        {
            var c = g.Furniture;
            p.Line(6, top + 1, receiver, top + 3, 3.5f, c);
            p.Line(6, top + 1, 6, top + 18, 3.5f, c);
            p.Line(6, top + 18, receiver, top + 10, 3.5f, c);
        }

        // Barrel, with its tube magazine or pump beneath.
        p.FillRect((int)end, (int)(top + 3), (int)g.Barrel, (int)bore, Shade(g.Metal, 0.9f));
        if (g.Magazine == TubeMagazine)
        {
            // Hangs directly under the barrel, so it moves down with the bore, and runs four
            // fifths of the barrel's length: a barrel of 44 gives 35.2, cut to 35 pixels.
            p.FillRect((int)end, (int)(top + 3 + bore), (int)(g.Barrel * 0.8f), 4, Shade(g.Metal, 0.7f));
        }

        if (g.Pump)
        {
            p.FillRoundedRect(end + 8, top + 5, 22, 8, 2, Shade(g.Furniture, 1.6f));
            for (int i = 0; i < 5; i++)
            {
                p.FillRect((int)end + 10 + (i * 4), (int)top + 6, 1, 6, Shade(g.Furniture, 0.6f));
            }
        }
        else if (g.Stock == SolidStock && g.Furniture == Wood)
        {
            // Only solid wooden stocks without a pump get a matching wooden fore-end. It begins 2
            // pixels inside the receiver's area, which is painted later and hides the joint.
            p.FillRoundedRect(end - 2, top + 3, g.Barrel * 0.45f, 7, 2, g.Furniture);
        }

        if (g.Suppressor)
        {
            // Overlaps the last 4 pixels of the barrel and extends 16 beyond it. The one row that
            // has it puts the muzzle at x 90, so it spans 86 to 106.
            p.FillRoundedRect(muzzle - 4, top + 1, 20, 8, 2, Shade(g.Metal, 1.3f));
        }

        if (g.Brake)
        {
            p.FillRect((int)muzzle - 8, (int)top + 1, 10, 9, Shade(g.Metal, 1.2f));
            p.FillRect((int)muzzle - 6, (int)top + 3, 2, 5, Outline);
            p.FillRect((int)muzzle - 2, (int)top + 3, 2, 5, Outline);
        }
        else if (g.Scope == NoScope)
        {
            // The front sight post, the partner of the rear sight in the default case of the
            // switch below. Both depend on NoScope, so a gun with any optic shows neither.
            p.FillRect((int)muzzle - 4, (int)top, 2, 3, g.Metal);
        }

        // Receiver, grip, trigger guard.
        p.FillRoundedRect(receiver, top, g.Body, 12, 2, g.Metal);
        Span<Vector2> grip = stackalloc Vector2[] { new(receiver + 6, top + 11), new(receiver + 14, top + 11), new(receiver + 10, top + 28), new(receiver + 2, top + 28) };
        // The grip follows the furniture colour only on solid wooden stocks. On the others it is a
        // shade of the metal, whatever furniture the row names.
        p.FillPolygon(grip, g.Stock == SolidStock && g.Furniture == Wood ? g.Furniture : Shade(g.Metal, 0.75f));
        p.Ring(receiver + 19, top + 15, 4.5f, 1.8f, g.Metal);
        if (g.Bolt)
        {
            p.Line(end - 10, top + 4, end - 6, top + 14, 2, Shade(g.Metal, 1.4f));
            // The knob's centre lies 3 pixels below the receiver's lower edge, so the handle shows
            // against the background.
            p.FillCircle(end - 6, top + 15, 2.5f, Shade(g.Metal, 1.4f));
        }

        if (g.Magazine == BoxMagazine)
        {
            float size = g.Scope == BigScope ? 11f : 8f;
            // Starts 1 pixel inside the receiver so that no gap shows. The gun with the big scope
            // gets a larger box, 11 by 16 instead of 8 by 14.
            p.FillRect((int)(receiver + 26), (int)top + 11, (int)size, g.Scope == BigScope ? 16 : 14, Shade(g.Metal, 0.7f));
        }
        else if (g.Magazine == CurvedMagazine)
        {
            Span<Vector2> mag = stackalloc Vector2[] { new(receiver + 24, top + 11), new(receiver + 33, top + 11), new(receiver + 38, top + 30), new(receiver + 29, top + 32) };
            p.FillPolygon(mag, Shade(g.Metal, 0.7f));
        }

        if (g.Bipod)
        {
            // The legs hang at 35% of the barrel's length, so they move with it, and their feet
            // reach y 54, inside the 64 pixel height.
            float at = end + (g.Barrel * 0.35f);
            p.Line(at, top + 7, at - 6, top + 30, 2, Shade(g.Metal, 0.8f));
            p.Line(at, top + 7, at + 6, top + 30, 2, Shade(g.Metal, 0.8f));
        }

        // Sights.
        var glass = new Color(0.35f, 0.6f, 0.85f);
        // Optics sit at fixed offsets from the receiver's left end, whatever the body's length. A
        // body must therefore be long enough for the mounts: the long scope's second one ends at
        // offset 33 and the big scope's at 40, against shortest bodies of 38 and 48 in the table.
        // The front of either scope may hang over the barrel.
        switch (g.Scope)
        {
            case RedDot:
                p.FillRoundedRect(receiver + 14, top - 9, 14, 9, 2, Polymer);
                p.FillCircle(receiver + 21, top - 5, 1.8f, new Color(1f, 0.15f, 0.1f));
                break;
            case LongScope:
                p.FillRect((int)receiver + 12, (int)top - 4, 3, 4, Polymer);
                p.FillRect((int)receiver + 30, (int)top - 4, 3, 4, Polymer);
                p.FillRoundedRect(receiver + 2, top - 11, 42, 7, 3, Polymer);
                p.FillRoundedRect(receiver + 38, top - 13, 10, 11, 3, Polymer);
                p.FillRect((int)receiver + 46, (int)top - 11, 2, 7, glass);
                break;
            case BigScope:
                p.FillRect((int)receiver + 14, (int)top - 5, 4, 5, Polymer);
                p.FillRect((int)receiver + 36, (int)top - 5, 4, 5, Polymer);
                p.FillRoundedRect(receiver, top - 14, 54, 9, 4, Polymer);
                p.FillRoundedRect(receiver + 46, top - 17, 14, 15, 4, Polymer);
                p.FillRoundedRect(receiver - 4, top - 16, 10, 13, 4, Polymer);
                p.FillRect((int)receiver + 58, (int)top - 15, 2, 11, glass);
                break;
            default:
                p.FillRect((int)receiver + 4, (int)top - 3, 4, 3, g.Metal);
                break;
        }
    }

    private static Sprite JoystickBase()
    {
        var (s, p) = New("joystick_base", 128, 128);
        p.FillCircle(64, 64, 62, new Color(0.1f, 0.1f, 0.12f, 0.35f));
        p.Ring(64, 64, 60, 4, new Color(1f, 1f, 1f, 0.6f));
        var arrow = new Color(1f, 1f, 1f, 0.5f);
        // The four arrow tips lie 10 pixels from the edges and their bases 10 further in, so they
        // point up, down, left and right from the centre at 64, 64.
        p.FillTriangle(new Vector2(64, 10), new Vector2(57, 20), new Vector2(71, 20), arrow);
        p.FillTriangle(new Vector2(64, 118), new Vector2(57, 108), new Vector2(71, 108), arrow);
        p.FillTriangle(new Vector2(10, 64), new Vector2(20, 57), new Vector2(20, 71), arrow);
        p.FillTriangle(new Vector2(118, 64), new Vector2(108, 57), new Vector2(108, 71), arrow);
        return s;
    }

    private static Sprite JoystickKnob()
    {
        var (s, p) = New("joystick_knob", 64, 64);
        // The darker disc shows mostly below the light one, 5 pixels at the bottom against 1 at
        // the top, which makes the knob look raised.
        p.FillCircle(32, 33, 30, new Color(0.55f, 0.57f, 0.62f, 0.9f));
        p.FillCircle(32, 31, 27, new Color(0.85f, 0.87f, 0.9f, 0.95f));
        p.FillCircle(26, 24, 10, new Color(1f, 1f, 1f, 0.5f));
        return s;
    }

    private static Sprite FireButton()
    {
        var (s, p) = New("fire_button", 128, 128);
        p.FillCircle(64, 66, 60, new Color(0.5f, 0.06f, 0.05f, 0.95f));
        p.FillCircle(64, 63, 58, new Color(0.88f, 0.16f, 0.12f, 0.95f));
        p.FillCircle(64, 44, 34, new Color(1f, 1f, 1f, 0.15f));
        var mark = Color.White;
        // The mark is centred on the red face at y 63 and not on the darker disc at y 66. Its arms
        // run from 16 to 36 pixels out, so they cross the ring at 26.
        p.Ring(64, 63, 26, 4, mark);
        p.Line(64, 27, 64, 47, 4, mark);
        p.Line(64, 79, 64, 99, 4, mark);
        p.Line(28, 63, 48, 63, 4, mark);
        p.Line(80, 63, 100, 63, 4, mark);
        p.FillCircle(64, 63, 4, mark);
        return s;
    }

    private static Sprite ZoomIcon()
    {
        var (s, p) = New("zoom_icon", 64, 64);
        // The handle goes first, so the lens ring painted later covers its inner end, which begins
        // about 20 pixels from the lens's centre.
        p.Line(40, 40, 58, 58, 10, Outline);
        p.Line(40, 40, 57, 57, 7, Color.White);
        p.FillCircle(26, 26, 20, new Color(0.4f, 0.65f, 0.9f, 0.45f));
        p.Ring(26, 26, 19, 6, Outline);
        p.Ring(26, 26, 19, 4, Color.White);
        p.Line(17, 26, 35, 26, 4, Color.White);
        p.Line(26, 17, 26, 35, 4, Color.White);
        return s;
    }

    /// <summary>
    /// Passes on to the mission pictures' shading, so both sets of pictures darken and lighten
    /// alike and a change there alters these icons too.
    /// </summary>
    private static Color Shade(Color c, float k) => MissionPictures.Shade(c, k);
}
