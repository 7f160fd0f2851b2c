/*
 * Builds a set of materials, two painted sprites and four sound clips in code and hands them to an
 * asset registry under string keys. RegisterAll is the entry point: it walks the Materials
 * iterator, then paints the coin and heart sprites, then synthesises the clips. The class holds no
 * state, so each call makes new objects, and a key has to be registered before anything can look
 * it up by name.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// The kit's looks and sounds, made at start like the game's own: materials by key ("pf_grass" …), the
/// heart picture and the synthesised coin, hurt, checkpoint and goal sounds. A level names them in its
/// content with <c>{ "asset": "pf_gold" }</c>.
/// </summary>
public static class PlatformerAssets
{
    /// <summary>
    /// The same string is also the key of a material, so the two entries are told apart by the type
    /// they are registered under, not by the name.
    /// </summary>
    public const string HeartPicture = "pf_heart";

    /// <summary>
    /// Differs from "pf_coin", which is the key of the coin sound.
    /// </summary>
    public const string CoinPicture = "pf_coin_icon";

    /// <summary>Every material key with its colour (and whether it glows or is see-through).</summary>
    internal static IEnumerable<Material> Materials()
    {
        // The name given here becomes the registry key, so renaming a material breaks level
        // content that refers to it by the old name.
        yield return new Material("pf_grass", new Color(0.36f, 0.62f, 0.3f));
        yield return new Material("pf_dirt", new Color(0.55f, 0.42f, 0.3f));
        yield return new Material("pf_stone", new Color(0.58f, 0.58f, 0.62f));
        yield return new Material("pf_sand", new Color(0.86f, 0.78f, 0.55f));
        yield return new Material("pf_wood", new Color(0.62f, 0.44f, 0.25f));
        yield return new Material("pf_box_light", new Color(0.85f, 0.65f, 0.35f));
        yield return new Material("pf_box_heavy", new Color(0.45f, 0.45f, 0.52f));
        yield return new Material("pf_platform", new Color(0.3f, 0.55f, 0.85f));
        yield return new Material("pf_gold", new Color(1f, 0.82f, 0.2f)) { Emission = 0.35f };
        yield return new Material("pf_spark", new Color(1f, 0.95f, 0.5f)) { Unlit = true };
        yield return new Material("pf_player", new Color(0.2f, 0.45f, 0.95f));
        yield return new Material("pf_player_trim", new Color(0.95f, 0.85f, 0.7f));
        yield return new Material("pf_enemy", new Color(0.8f, 0.2f, 0.2f));
        yield return new Material("pf_guard", new Color(0.55f, 0.15f, 0.55f));
        yield return new Material("pf_eye", new Color(1f, 1f, 0.85f)) { Emission = 0.8f };
        yield return new Material("pf_spikes", new Color(0.75f, 0.78f, 0.82f));
        yield return new Material("pf_lava", new Color(1f, 0.4f, 0.05f)) { Emission = 1f };
        // The fourth colour component is the opacity: 0.5 lets half of what lies behind show
        // through.
        yield return new Material("pf_water", new Color(0.2f, 0.5f, 0.9f, 0.5f));
        yield return new Material("pf_flag_off", new Color(0.7f, 0.7f, 0.7f));
        yield return new Material("pf_flag_on", new Color(0.2f, 0.85f, 0.3f)) { Emission = 0.4f };
        yield return new Material("pf_goal", new Color(1f, 0.85f, 0.1f)) { Emission = 0.5f };
        yield return new Material("pf_pole", new Color(0.9f, 0.9f, 0.92f));
        yield return new Material("pf_log", new Color(0.45f, 0.3f, 0.18f));
        yield return new Material("pf_gate", new Color(0.35f, 0.32f, 0.3f));
        yield return new Material("pf_switch_off", new Color(0.8f, 0.2f, 0.15f)) { Emission = 0.3f };
        yield return new Material("pf_switch_on", new Color(0.2f, 0.9f, 0.3f)) { Emission = 0.6f };
        yield return new Material("pf_shadow", new Color(0f, 0f, 0f, 0.35f)) { Unlit = true };
        yield return new Material("pf_heart", new Color(0.95f, 0.2f, 0.3f)) { Emission = 0.4f };
    }

    /// <summary>Registers every material, picture and sound of the kit.</summary>
    public static void RegisterAll(AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // The iterator creates its materials as it is walked, so enumerating it again gives new
        // instances, not the registered ones.
        foreach (var m in Materials())
        {
            registry.Register(m.Name, m);
        }

        var coin = CoinIcon();
        // One sprite goes in twice, as IPicture and then under its own type Sprite, so both
        // entries share the same object.
        registry.Register<IPicture>(CoinPicture, coin);
        registry.Register(CoinPicture, coin);
        var heart = Heart();
        registry.Register<IPicture>(HeartPicture, heart);
        registry.Register(HeartPicture, heart);
        // The key is written twice, for the registry and as the clip's own name; keep the two
        // equal.
        registry.Register("pf_coin", new AudioClip("pf_coin", Synth.Mix(Synth.Chime(1568f, 0.25f), Synth.Chime(2093f, 0.35f))));
        registry.Register("pf_hurt", new AudioClip("pf_hurt", Synth.Tone(180f, 0.25f, Waveform.Square, 0.35f, 0.005f, 0.2f)));
        registry.Register("pf_checkpoint", new AudioClip("pf_checkpoint", Synth.Mix(Synth.Chime(784f, 0.5f), Synth.Chime(1175f, 0.6f))));
        registry.Register("pf_complete", new AudioClip("pf_complete", Synth.Mix(Synth.Chime(1047f, 0.9f), Synth.Chime(1319f, 1f), Synth.Chime(1568f, 1.1f))));
    }

    /// <summary>A gold coin with a darker rim and a shine, for the coin counter.</summary>
    private static Sprite CoinIcon()
    {
        var s = new Sprite(CoinPicture, 64, 64);
        var p = new Painter(s);
        p.Fill(Color.Clear);
        // Later shapes cover earlier ones: of this radius 29 disc only a rim 6 wide stays visible
        // around the radius 23 face, and 3 pixels remain clear at each edge of the 64 pixel
        // picture.
        p.FillCircle(32, 32, 29, new Color(0.8f, 0.55f, 0.1f));
        p.FillCircle(32, 32, 23, new Color(1f, 0.82f, 0.2f));
        p.Ring(32, 32, 16, 3, new Color(0.85f, 0.62f, 0.12f));
        p.FillCircle(24, 22, 5, new Color(1f, 0.97f, 0.75f));
        return s;
    }

    /// <summary>A white heart on clear ground (the panel tints it): two round lobes over a point.</summary>
    private static Sprite Heart()
    {
        var s = new Sprite(HeartPicture, 64, 64);
        var p = new Painter(s);
        p.Fill(Color.Clear);
        p.FillCircle(20, 22, 14, Color.White);
        p.FillCircle(44, 22, 14, Color.White);
        // The top corners meet the lobes' outer edges: at y = 28, 6 below the centres, a radius 14
        // circle reaches about 12.6 sideways, so the left lobe ends near x = 7.4 and the right
        // near 56.6. Moving a lobe means moving these corners too.
        p.FillTriangle(new System.Numerics.Vector2(7, 28), new System.Numerics.Vector2(57, 28), new System.Numerics.Vector2(32, 58), Color.White);
        return s;
    }
}
