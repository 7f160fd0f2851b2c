/*
 * Checks the sounds, pictures, videos and materials that GameAssets.RegisterAll generates. The
 * class fixture registers them once, and the tests share that registry and only read from it; the
 * test that registers again uses a registry of its own. Key lists at the top feed the theories,
 * which check that content can find each key under the right type. The remaining tests look at the
 * generated data itself: pixels, samples, lengths, captions and colours.
 */
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Assets;

/// <summary>Everything the game makes at start, registered once for the whole class.</summary>
public sealed class RegisteredAssets
{
    /// <summary>
    /// Property initializers run before the constructor body, so Registry already exists when it is
    /// filled here.
    /// </summary>
    public RegisteredAssets() => GameAssets.RegisterAll(Registry);

    public AssetRegistry Registry { get; } = new();
}

public sealed class GameAssetsTests : IClassFixture<RegisteredAssets>
{
    /// <summary>
    /// Used by three theories: a key added here must be registered, last 3 to 8 seconds and have
    /// quiet ends.
    /// </summary>
    private static readonly string[] MusicKeys =
    {
        "music_theme_1", "music_theme_2", "music_theme_3", "music_theme_4", "music_theme_5", "music_theme_6", "music_bonus", "menu_music",
    };

    /// <summary>
    /// Gives these keys the registration check alone; their lengths are listed by hand in
    /// SoundLengths, so a new effect needs a row there too.
    /// </summary>
    private static readonly string[] EffectKeys =
    {
        "button_click", "head_shot", "dry_fire", "bullet_impact", "player_hit", "enemy_shot", "barrel_blast", "warning_beep", "reload",
        "glass_break",
    };

    private static readonly string[] UiKeys =
    {
        "music_on", "music_off", "cartridge", "coin", "star", "crosshair", "scope_reticle", "reload_ring", "briefcase", "panel",
        "button", "button_round", "play_icon", "pause_icon", "health_bar", "health_fill", "tutorial_hand", "joystick_base",
        "joystick_knob", "fire_button", "zoom_icon", "white", "star_empty",
        "skin_0", "skin_1", "skin_2", "skin_empty_0", "skin_empty_1", "skin_empty_2",
    };

    /// <summary>
    /// Serves both the registration theory and the comparison of two registrations, which walks
    /// this list instead of the registry's own keys.
    /// </summary>
    private static readonly string[] MaterialKeys =
    {
        "ground_sand", "ground_grass", "ground_snow", "ground_asphalt", "ground_dirt", "ground_concrete", "wall_brick",
        "wall_plaster", "wall_wood", "wall_metal", "roof_red", "roof_dark", "glass", "water", "tree_leaves", "tree_leaves_dark",
        "tree_trunk", "rock", "bottle_green", "bottle_brown", "barrel_red", "crate_wood", "target_white", "target_red",
        "enemy_cloth", "enemy_skin", "innocent_cloth", "metal_dark", "concrete", "sandbag", "fence", "lamp", "snow", "ice",
        "container_blue", "container_orange", "player_gun", "gun_metal", "gun_silver", "gun_wood", "gun_polymer", "gun_tan", "gun_olive", "gun_lens", "gun_red_dot", "impact_mark", "impact_dust", "muzzle_flash", "blob_shadow",
    };

    private readonly AssetRegistry _registry;

    public GameAssetsTests(RegisteredAssets assets) => _registry = assets.Registry;

    /// <summary>
    /// Pairs each key with the kind that selects the branch in the test below. Numbered keys are
    /// generated: guns 0 to 12 have a sound and an icon each, missions 0 to 42 a picture each.
    /// </summary>
    public static TheoryData<string, string> Keys()
    {
        var rows = new TheoryData<string, string>();
        foreach (var k in MusicKeys.Concat(EffectKeys))
        {
            rows.Add(k, "sound");
        }

        for (int i = 0; i < 13; i++)
        {
            rows.Add("gun_" + i, "sound");
            rows.Add("gun_icon_" + i, "picture");
        }

        for (int n = 0; n <= 42; n++)
        {
            rows.Add("mission_" + n, "picture");
        }

        foreach (var k in UiKeys)
        {
            rows.Add(k, "picture");
        }

        rows.Add("promo_a", "video");
        rows.Add("promo_b", "video");
        foreach (var k in MaterialKeys)
        {
            rows.Add(k, "material");
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void RegisterAll_ListedKey_IsRegisteredUnderTheTypesContentAsksFor(string key, string kind)
    {
        switch (kind)
        {
            case "sound":
                Assert.True(_registry.TryGet<AudioClip>(key, out var clip), key);
                Assert.Equal(key, clip.Name);
                break;
            case "picture":
                Assert.True(_registry.TryGet<Sprite>(key, out var sprite), key + " as Sprite");
                Assert.True(_registry.TryGet<IPicture>(key, out var picture), key + " as IPicture");
                // Two lookups by different types must lead to one object; separate copies would
                // let a change through one type go unseen through the other.
                Assert.Same(sprite, picture);
                Assert.Equal(key, sprite.Key);
                break;
            case "video":
                Assert.True(_registry.TryGet<VideoClip>(key, out var video), key + " as VideoClip");
                Assert.True(_registry.TryGet<IPicture>(key, out var frame), key + " as IPicture");
                Assert.Same(video, frame);
                break;
            default:
                Assert.True(_registry.TryGet<Material>(key, out var material), key);
                Assert.Equal(key, material.Name);
                break;
        }
    }

    [Fact]
    public void RegisterAll_NullRegistry_ThrowsNamingIt()
    {
        var e = Assert.Throws<ArgumentNullException>(() => GameAssets.RegisterAll(null!));
        Assert.Equal("registry", e.ParamName);
    }

    [Fact]
    public void Pictures_EveryOneButWhite_HasMoreThanOneColour()
    {
        var blank = new List<string>();
        // Walks the registry's own sprites, so a picture missing from the lists above is checked
        // too. Blank ones are collected first, and the failure then names them together.
        foreach (var key in _registry.KeysOf(typeof(Sprite)))
        {
            _registry.TryGet<Sprite>(key, out var s);
            if (key != "white" && s.Pixels.Distinct().Count() < 2)
            {
                blank.Add(key);
            }
        }

        Assert.Empty(blank);
        _registry.TryGet<Sprite>("white", out var white);
        Assert.Equal((4, 4), (white.Width, white.Height));
        // With all bits set, every channel is at its maximum: opaque white.
        Assert.All(white.Pixels, p => Assert.Equal(0xFFFFFFFFu, p));
    }

    [Fact]
    public void ScopeReticle_ClearInsideBlackOutsideWithLinesThroughTheMiddle()
    {
        _registry.TryGet<Sprite>("scope_reticle", out var s);
        // Half the width serves as the centre for both x and y, so the checks rely on a square
        // picture.
        int c = s.Width / 2;
        // Off both lines, since it is 40 and 50 pixels from the middle; what shows here is the
        // bare lens.
        Assert.Equal(0f, s.GetPixel(c + 40, c + 50).A);
        Assert.Equal(1f, s.GetPixel(0, 0).A);
        Assert.Equal(1f, s.GetPixel(s.Width - 1, s.Height - 1).A);
        Assert.True(s.GetPixel(c + 40, c).A > 0.5f, "the horizontal line crosses the lens");
        Assert.True(s.GetPixel(c, c - 40).A > 0.5f, "the vertical line crosses the lens");
        Assert.Equal(0f, s.GetPixel(c + 40, c + 2).A); // and it is thin

        // The centre is open round a single aim point, so a target a few pixels wide shows through it.
        Assert.True(s.GetPixel(c, c).A > 0.5f, "the aim point");
        Assert.True(s.GetPixel(c + 5, c).A > 0.5f, "the ring round it");
        // These points lie between the aim point at 0 and the ring at 5 pixels, where the picture
        // has to be fully clear.
        foreach (var (x, y) in new[] { (2, 0), (-2, 0), (0, 2), (0, -2), (2, 2), (-2, -2) })
        {
            Assert.Equal(0f, s.GetPixel(c + x, c + y).A);
        }
    }

    [Fact]
    public void MissionPictures_AreSceneSizedAndEachLaidOutDifferently()
    {
        var pictures = new List<Sprite>();
        for (int n = 0; n <= 42; n++)
        {
            _registry.TryGet<Sprite>("mission_" + n, out var s);
            // Besides checking the size, this makes the pixel arrays equally long, which the
            // comparison by index below depends on.
            Assert.Equal((320, 180), (s.Width, s.Height));
            pictures.Add(s);
        }

        // A caption alone changes a few hundred pixels; a different layout changes far more.
        var alike = new List<string>();
        for (int a = 0; a < pictures.Count; a++)
        {
            for (int b = a + 1; b < pictures.Count; b++)
            {
                int differing = 0;
                for (int i = 0; i < pictures[a].Pixels.Length; i++)
                {
                    if (pictures[a].Pixels[i] != pictures[b].Pixels[i])
                    {
                        differing++;
                    }
                }

                // A picture has 320 x 180 = 57600 pixels, so a pair differing in fewer than 2880
                // counts as alike.
                if (differing < pictures[a].Pixels.Length / 20)
                {
                    alike.Add($"{a}~{b}: {differing}");
                }
            }
        }

        Assert.Empty(alike);
    }

    /// <summary>
    /// Missions 0 to 2 are practice, and the number on a card is the mission minus 2: 3 gives 1 and
    /// 14 gives 12. Bonus missions keep their place in the count, so 32, right after bonus 31,
    /// gives 30.
    /// </summary>
    [Theory]
    [InlineData(0, "PRACTICE")]
    [InlineData(2, "PRACTICE")]
    [InlineData(3, "MISSION 1")]
    [InlineData(14, "MISSION 12")]
    [InlineData(15, "BONUS")]
    [InlineData(23, "BONUS")]
    [InlineData(31, "BONUS")]
    [InlineData(32, "MISSION 30")]
    [InlineData(42, "MISSION 40")]
    public void MissionCaption_ByMissionNumber_IsTheCardsText(int mission, string caption) =>
        Assert.Equal(caption, MissionPictures.Caption(mission));

    /// <summary>
    /// The nearest values outside 0 to 42 on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(43)]
    public void MissionPicture_OutsideTheMissions_ThrowsNamingTheMission(int mission)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MissionPictures.Draw(mission));
        Assert.Equal("mission", e.ParamName);
    }

    /// <summary>
    /// Shortest and longest allowed length in seconds, both ends included. Music and guns share one
    /// range per group; each effect has its own.
    /// </summary>
    public static TheoryData<string, float, float> SoundLengths()
    {
        var rows = new TheoryData<string, float, float>();
        foreach (var k in MusicKeys)
        {
            rows.Add(k, 3f, 8f);
        }

        for (int i = 0; i < 13; i++)
        {
            rows.Add("gun_" + i, 0.2f, 2f);
        }

        rows.Add("button_click", 0.01f, 0.1f);
        rows.Add("dry_fire", 0.01f, 0.1f);
        rows.Add("head_shot", 0.3f, 1.5f);
        rows.Add("bullet_impact", 0.1f, 0.6f);
        rows.Add("player_hit", 0.2f, 1f);
        rows.Add("enemy_shot", 0.3f, 1.5f);
        rows.Add("barrel_blast", 1f, 3f);
        rows.Add("warning_beep", 0.2f, 0.6f);
        rows.Add("reload", 0.5f, 1.5f);
        rows.Add("glass_break", 0.3f, 1f);
        return rows;
    }

    [Theory]
    [MemberData(nameof(SoundLengths))]
    public void Sound_ByKey_LastsItsExpectedTimeAndIsAudible(string key, float minSeconds, float maxSeconds)
    {
        _registry.TryGet<AudioClip>(key, out var clip);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // Widened to int first, because Math.Abs on the short value -32768 throws an overflow
        // exception.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        // A quarter of full scale is 8191; a clip that never gets above it counts as too quiet.
        Assert.True(peak > short.MaxValue / 4, $"{key} peaks at {peak}");
    }

    [Theory]
    [MemberData(nameof(MusicLoopKeys))]
    public void MusicLoop_BothEnds_AreNearSilence(string key)
    {
        _registry.TryGet<AudioClip>(key, out var clip);
        var s = clip.Samples;
        // The number of samples in one millisecond, for example 44 at a rate of 44100.
        int edge = clip.SampleRate / 1000;
        // A loop jumps from its last sample to its first, and a large step there is heard as a
        // click. The two end samples must stay below 100, the rest of the first and last
        // millisecond below 1638, a twentieth of full scale.
        Assert.True(Math.Abs((int)s[0]) < 100 && Math.Abs((int)s[^1]) < 100, $"{key} starts at {s[0]} and ends at {s[^1]}");
        for (int i = 0; i < edge; i++)
        {
            Assert.True(Math.Abs((int)s[i]) < short.MaxValue / 20, $"{key} sample {i} is {s[i]}");
            Assert.True(Math.Abs((int)s[s.Length - 1 - i]) < short.MaxValue / 20, $"{key} sample {s.Length - 1 - i} is {s[s.Length - 1 - i]}");
        }
    }

    /// <summary>
    /// MemberData needs a public member, and the key array is private.
    /// </summary>
    public static TheoryData<string> MusicLoopKeys() => new(MusicKeys);

    [Fact]
    public void Gunshots_AllThirteen_SoundDifferent()
    {
        var shots = new List<short[]>();
        for (int i = 0; i < 13; i++)
        {
            _registry.TryGet<AudioClip>("gun_" + i, out var clip);
            // Compares with the shots collected so far, so every pair is checked once. The clip is
            // added afterwards, otherwise it would match itself.
            Assert.DoesNotContain(shots, other => other.AsSpan().SequenceEqual(clip.Samples));
            shots.Add(clip.Samples);
        }
    }

    [Fact]
    public void PromoClips_LastSixToEightSecondsWithTheirOwnLookAndCaption()
    {
        _registry.TryGet<VideoClip>("promo_a", out var a);
        _registry.TryGet<VideoClip>("promo_b", out var b);
        Assert.InRange(a.Length, 6f, 8f);
        Assert.InRange(b.Length, 6f, 8f);
        Assert.NotEqual(a.Look.Pattern, b.Look.Pattern);
        Assert.Equal("TOLLBRIDGE HOPPER", a.Look.Caption);
        Assert.Equal("BRINDLEMOOR BEACON", b.Look.Caption);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SkinPictures_SilhouetteHasTheFilledPicturesOutline_InOtherColours(int skin)
    {
        _registry.TryGet<Sprite>("skin_" + skin, out var filled);
        _registry.TryGet<Sprite>("skin_empty_" + skin, out var empty);
        Assert.Equal((filled.Width, filled.Height), (empty.Width, empty.Height));
        int shown = 0;
        int sameColour = 0;
        for (int i = 0; i < filled.Pixels.Length; i++)
        {
            var f = Sprite.Unpack(filled.Pixels[i]);
            var e = Sprite.Unpack(empty.Pixels[i]);
            // Where the picture is fully clear the silhouette must be too, and where it has an
            // alpha of 0.1 or more the silhouette must show. Fainter edge pixels in between are
            // left unchecked.
            if (f.A == 0f)
            {
                Assert.Equal(0f, e.A);
            }
            else if (f.A >= 0.1f)
            {
                Assert.True(e.A > 0.05f);
            }

            // Colours are compared on the more solid pixels alone, so faint edges don't affect the
            // count.
            if (f.A > 0.5f)
            {
                shown++;
                sameColour += f == e ? 1 : 0;
            }
        }

        // A gun, not a speck, and the silhouette is not the picture itself.
        Assert.True(shown > filled.Pixels.Length / 20, $"skin {skin} covers {shown} pixels");
        Assert.True(sameColour < shown / 10);
    }

    [Fact]
    public void Glass_IsSeeThroughButNotInvisible()
    {
        _registry.TryGet<Material>("glass", out var glass);
        Assert.InRange(glass.Color.A, 0.1f, 0.9f);
    }

    /// <summary>
    /// Guards against random or time-dependent generation: a second run must give identical pixels
    /// and samples. Contents are compared by value, since the arrays belong to different assets.
    /// </summary>
    [Fact]
    public void RegisterAll_Twice_MakesTheSameAssetsAsNewInstances()
    {
        var again = new AssetRegistry();
        GameAssets.RegisterAll(again);
        foreach (var key in _registry.KeysOf(typeof(Sprite)))
        {
            _registry.TryGet<Sprite>(key, out var first);
            Assert.True(again.TryGet<Sprite>(key, out var second), key);
            Assert.True(first.Pixels.AsSpan().SequenceEqual(second.Pixels), key + " has other pixels");
        }

        foreach (var key in _registry.KeysOf(typeof(AudioClip)))
        {
            _registry.TryGet<AudioClip>(key, out var first);
            Assert.True(again.TryGet<AudioClip>(key, out var second), key);
            Assert.True(first.Samples.AsSpan().SequenceEqual(second.Samples), key + " has other samples");
        }

        foreach (var key in MaterialKeys)
        {
            _registry.TryGet<Material>(key, out var first);
            again.TryGet<Material>(key, out var second);
            Assert.Equal(first.Color, second.Color);
            Assert.NotSame(first, second); // a level tinting its material leaves the other registry's alone
        }
    }
}
