using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>
/// The HUD's marks keep their meaning for players with the three common kinds of colour blindness: each
/// palette's colours, seen through a simulation of each kind, stay apart, and every mark has its own picture.
/// </summary>
public sealed class MarkPaletteTests
{
    /// <summary>How far apart (CIE76 ΔE) two marks must stay for the eye the palette is made for, and with normal vision.</summary>
    private const double ApartForItsEye = 25;

    /// <summary>How far apart they must stay for every other eye (each mark's picture tells it too).</summary>
    private const double ApartForAnyEye = 20;

    public enum Vision
    {
        Normal,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    public static TheoryData<int, Vision> PalettesAndEyes()
    {
        var rows = new TheoryData<int, Vision>();
        for (int p = 0; p < PlayerSettings.Palettes.Count; p++)
        {
            foreach (var v in Enum.GetValues<Vision>())
            {
                rows.Add(p, v);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(PalettesAndEyes))]
    public void MarksThatMustBeToldApart_StayApart_ThroughEachKindOfColourBlindness(int palette, Vision eye)
    {
        var p = MarkPalette.All[palette];
        bool itsEye = eye == Vision.Normal || (int)eye == palette;
        double need = itsEye ? ApartForItsEye : ApartForAnyEye;
        var marks = new (string Name, Color Colour)[] { ("aim warning", p.Aim), ("runner", p.Runner), ("hit", p.Hit), ("kill", p.Kill), ("damage", p.Damage) };
        for (int a = 0; a < marks.Length; a++)
        {
            for (int b = a + 1; b < marks.Length; b++)
            {
                double apart = Seen.Apart(marks[a].Colour, marks[b].Colour, eye);
                Assert.True(apart >= need, $"{PlayerSettings.Palettes[palette]} seen with {eye}: {marks[a].Name} and {marks[b].Name} are only ΔE {apart:0.0} apart");
            }
        }

        double health = Seen.Apart(p.HealthFull, p.HealthLow, eye);
        Assert.True(health >= need, $"{PlayerSettings.Palettes[palette]} seen with {eye}: the full and the low health bar are only ΔE {health:0.0} apart");
    }

    [Fact]
    public void TheSimulation_MergesWhatEachKindMerges()
    {
        // The check above is only worth its threshold if the simulation does lose colours: red and green
        // merge for the red-green kinds, blue and green for tritanopia, and nothing merges for a normal eye.
        var red = new Color(0.8f, 0.3f, 0.2f);
        var green = new Color(0.45f, 0.5f, 0.2f);
        Assert.True(Seen.Apart(red, green, Vision.Normal) > 30);
        Assert.True(Seen.Apart(red, green, Vision.Protanopia) < Seen.Apart(red, green, Vision.Normal) / 4);
        Assert.True(Seen.Apart(red, green, Vision.Deuteranopia) < Seen.Apart(red, green, Vision.Normal) / 4);
        var blue = new Color(0.3f, 0.6f, 0.9f);
        var teal = new Color(0.3f, 0.75f, 0.6f);
        Assert.True(Seen.Apart(blue, teal, Vision.Tritanopia) < Seen.Apart(blue, teal, Vision.Normal) / 4);
        Assert.True(Seen.Apart(red, green, Vision.Tritanopia) > 30);
    }

    [Theory]
    [InlineData("standard")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    public void EveryMark_HasItsOwnPicture_AndTakesThePaletteAtOnce(string palette)
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(5);
        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        gm.CloseBriefcasePop();
        game.Host.Step(2);

        // An enemy aims at the player, the player is hit, and a shot of the player's hits and another kills.
        var markers = ThreatMarkers.instance!;
        var shooter = gm.enemies.First(e => !e.canNotShoot && e.bullet != null && markers.Marks.First(m => m.Character == e).ShotAt > 0f);
        var mark = markers.Marks.First(m => m.Character == shooter);
        gm.AlertOtherEnemy(shooter.myIndexNum);
        Assert.True(game.Host.Until(() => mark.Kind == ThreatKind.Aiming, 60 * 20), "no enemy aimed");
        var damage = DamageDirection.instance!;
        var shot = ObjectPool.Spawn(shooter.bullet!, shooter.bulletSpwanPos!.Transform.Position, System.Numerics.Quaternion.Identity);
        shot.GetComponent<EnemyProjectile>()!.owner = shooter;
        damage.ShotFrom(shot);
        var confirm = ShotConfirmation.instance!;
        confirm.Show(ShotResult.Hit, headShot: false, bonusPaid: false);
        confirm.Show(ShotResult.Kill, headShot: false, bonusPaid: false);

        Assert.True(PlayerSettings.Current.TrySet(PlayerSettings.PaletteName, palette, out _));
        var fill = gm.health_Bar!.GetComponent<Image>()!;
        fill.FillAmount = 0.2f;
        game.Host.Step();
        var p = MarkPalette.Current;
        Assert.Same(MarkPalette.All[PlayerSettings.Current.PaletteIndex], p);
        Assert.Equal(ThreatKind.Aiming, mark.Kind);
        var arc = Enumerable.Range(0, DamageDirection.ArcCount).Select(damage.ArcWidget).First(w => w.GameObject.ActiveSelf);

        // Each in its palette colour from the next frame on.
        SameColour(p.Aim, mark.Icon.Color);
        SameColour(p.Aim, mark.Ring.Color);
        SameColour(p.Damage, arc.Color);
        SameColour(p.Hit, confirm.HitTick!.Color);
        SameColour(p.Kill, confirm.KillTick!.Color);
        SameColour(p.HealthLow, fill.Color);
        Assert.True(Objects.FindObjectOfType<HealthBarTint>()!.Low);

        // And each by its own picture: the aim warning (with its ring filling), the runner's chevron, the
        // short hit strokes, the kill strokes with their ring, the arc at the edge.
        var keys = new[]
        {
            mark.Icon.Sprite!.Key, ThreatPictures.Runner, confirm.HitTick.Sprite!.Key, confirm.KillTick.Sprite!.Key, arc.Sprite!.Key,
        };
        Assert.Equal([ThreatPictures.AimWarning, ThreatPictures.Runner, ThreatPictures.HitTick, ThreatPictures.KillTick, ThreatPictures.DamageArc], keys);
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.True(mark.Ring.GameObject.ActiveSelf && mark.Ring.FillAmount > 0f, "the aim warning's second cue, its filling ring, is not shown");
        var pictures = keys.Select(k => (IPicture)game.Context.Assets.Find(typeof(IPicture), k)!).ToList();
        Assert.All(pictures, Assert.NotNull);

        // The crosshair, whatever colour the player gave it, is a picture of its own too: the strokes round it
        // read as a hit or a kill even when they share its colour.
        var crosshair = SetPlayerPosition.instance!.currentPlayer!.GetComponent<Crosshair>()!;
        Assert.NotNull(crosshair.Texture);
        Assert.DoesNotContain(crosshair.Texture!.Key, keys);

        // A full bar goes back to its own colour, steady.
        fill.FillAmount = 1f;
        game.Host.Step();
        SameColour(p.HealthFull, fill.Color);
        Assert.Equal(1f, fill.Color.A);
    }

    private static void SameColour(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f && MathF.Abs(expected.B - actual.B) < 1e-4f, $"{actual} is not {expected}");

    /// <summary>
    /// A colour as an eye of each kind sees it: the full-strength simulation matrices of Machado, Oliveira and
    /// Fernandes (2009) on linear RGB, then compared in CIE L*a*b* (D65).
    /// </summary>
    private static class Seen
    {
        private static readonly double[][] Protan = [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]];
        private static readonly double[][] Deutan = [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]];
        private static readonly double[][] Tritan = [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]];

        public static double Apart(Color a, Color b, Vision eye)
        {
            var la = Lab(Simulate(a, eye));
            var lb = Lab(Simulate(b, eye));
            return Math.Sqrt(Sq(la.L - lb.L) + Sq(la.A - lb.A) + Sq(la.B - lb.B));
        }

        private static (double R, double G, double B) Simulate(Color c, Vision eye)
        {
            var lin = (R: Linear(c.R), G: Linear(c.G), B: Linear(c.B));
            var m = eye switch { Vision.Protanopia => Protan, Vision.Deuteranopia => Deutan, Vision.Tritanopia => Tritan, _ => null };
            if (m == null)
            {
                return lin;
            }

            double Row(int i) => Math.Clamp((m[i][0] * lin.R) + (m[i][1] * lin.G) + (m[i][2] * lin.B), 0, 1);
            return (Row(0), Row(1), Row(2));
        }

        private static (double L, double A, double B) Lab((double R, double G, double B) c)
        {
            double x = ((0.4124 * c.R) + (0.3576 * c.G) + (0.1805 * c.B)) / 0.95047;
            double y = (0.2126 * c.R) + (0.7152 * c.G) + (0.0722 * c.B);
            double z = ((0.0193 * c.R) + (0.1192 * c.G) + (0.9505 * c.B)) / 1.08883;
            double fx = F(x), fy = F(y), fz = F(z);
            return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
        }

        private static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116);

        private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

        private static double Sq(double v) => v * v;
    }
}
