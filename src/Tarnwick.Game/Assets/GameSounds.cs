/*
 * Synthesises the game's sound clips from noise, gliding tones and chimes. Makers returns pairs of
 * a key and a function, and nothing is computed until that function is called;
 * GameAssets.RegisterAll calls them in parallel, so a maker has to work on its own buffer and
 * noise generator and only read the shared voice tables. Gunshots all go through Shot with a
 * different ShotVoice, and the other effects each have a method or a Synth call. A music loop
 * starts from Music, usually mixes in its own layer, and ends in Finish. Effects run at
 * SoundBuffer.Rate and loops at MusicRate, and the two must not be mixed.
 */
using Tarnwick.Engine.Audio;

namespace Tarnwick.Game;

/// <summary>
/// The game's sounds: thirteen gunshots, the hit and mechanical effects, the interface sounds and the
/// music loops of each scene, all synthesised on the spot. The same call gives the same samples every run.
/// </summary>
internal static class GameSounds
{
    /// <summary>
    /// Has to match the number of rows in Guns: Makers indexes the table up to this count, so a
    /// larger number would throw and a smaller one would leave the last guns without a sound.
    /// </summary>
    public const int GunCount = 13;

    /// <summary>How a gun sounds: the crack, the noise body, the low thump, an echo and any action noise after the shot.</summary>
    private sealed record ShotVoice(
        float Length,
        float CrackDecay,
        float CrackLevel,
        float BodySmooth,
        float BodyDecay,
        float BodyLevel,
        float ThumpFrom,
        float ThumpTo,
        float ThumpDecay,
        float ThumpLevel,
        float EchoDelay = 0f,
        float EchoLevel = 0f,
        int Pellets = 0,
        float ActionAt = 0f,
        float Loudness = 0.9f);

    // Guns 0-2 are pistols, 3-8 rifles, 9 the shotgun, 10-11 sniper rifles and 12 the heavy sniper.
    private static readonly ShotVoice[] Guns =
    {
        new(0.35f, 0.005f, 0.7f, 0.35f, 0.035f, 0.6f, 220f, 110f, 0.03f, 0.35f),
        new(0.55f, 0.008f, 0.6f, 0.18f, 0.07f, 0.8f, 150f, 70f, 0.06f, 0.55f, 0.09f, 0.22f),
        new(0.28f, 0.004f, 0.8f, 0.5f, 0.025f, 0.5f, 260f, 150f, 0.02f, 0.25f),
        new(0.5f, 0.007f, 0.65f, 0.22f, 0.05f, 0.7f, 170f, 80f, 0.05f, 0.45f, 0.07f, 0.15f),
        new(0.6f, 0.009f, 0.6f, 0.16f, 0.06f, 0.75f, 140f, 65f, 0.06f, 0.55f, 0.1f, 0.2f),
        new(0.7f, 0.011f, 0.55f, 0.12f, 0.08f, 0.8f, 120f, 55f, 0.08f, 0.65f, 0.12f, 0.22f),
        new(0.85f, 0.01f, 0.6f, 0.14f, 0.09f, 0.7f, 130f, 55f, 0.08f, 0.6f, 0.16f, 0.3f),
        new(0.4f, 0.002f, 0.15f, 0.06f, 0.05f, 0.9f, 180f, 120f, 0.03f, 0.3f, 0f, 0f, 0, 0f, 0.55f),
        new(0.85f, 0.01f, 0.6f, 0.15f, 0.08f, 0.75f, 125f, 60f, 0.07f, 0.6f, 0.12f, 0.2f, 0, 0.55f),
        new(0.95f, 0.006f, 0.5f, 0.06f, 0.16f, 1f, 95f, 45f, 0.1f, 0.7f, 0.14f, 0.25f, 6),
        new(1.1f, 0.012f, 0.6f, 0.1f, 0.1f, 0.8f, 110f, 45f, 0.1f, 0.7f, 0.2f, 0.35f),
        new(1.25f, 0.013f, 0.55f, 0.09f, 0.11f, 0.8f, 105f, 42f, 0.11f, 0.75f, 0.22f, 0.35f, 0, 0.8f),
        new(1.6f, 0.018f, 0.5f, 0.045f, 0.2f, 1f, 75f, 30f, 0.2f, 0.9f, 0.26f, 0.42f, 0, 0f, 0.95f),
    };

    /// <summary>
    /// One voice serves the enemy_shot key. Its crack is weak (0.25) and its echo strong (0.45,
    /// first heard after 0.18 s), and the closing 0.6 is Loudness, below the 0.9 default, so it
    /// sits behind the player's own guns.
    /// </summary>
    private static readonly ShotVoice EnemyVoice = new(0.9f, 0.004f, 0.25f, 0.07f, 0.07f, 0.8f, 120f, 60f, 0.06f, 0.5f, 0.18f, 0.45f, 0, 0f, 0.6f);

    /// <summary>The music loops are made at half the effects' rate: they have no content up there, and it halves the work.</summary>
    public const int MusicRate = 22050;

    /// <summary>How to make every sound, by key, in a fixed order. Each maker is independent of the others.</summary>
    public static (string Key, Func<AudioClip> Make)[] Makers()
    {
        // The order here is the order in which the clips are later registered; the work itself may
        // finish in any order.
        var list = new List<(string, Func<AudioClip>)>
        {
            Loop("music_theme_1", DesertTown),
            Loop("music_theme_2", Harbour),
            Loop("music_theme_3", Forest),
            Loop("music_theme_4", Snow),
            Loop("music_theme_5", City),
            Loop("music_theme_6", IndustrialNight),
            Loop("music_bonus", Bonus),
            Loop("menu_music", Menu),
            Effect("button_click", () => Synth.UiClick()),
            Effect("head_shot", HeadShot),
        };
        for (int i = 0; i < GunCount; i++)
        {
            // Voice and seed are copied into locals of the loop body because the lambda runs long
            // after the loop has ended. Had it captured i, every gun would see the final value 13
            // and index past the end of Guns. The seeds run from 100 to 112, so each gun gets its
            // own noise.
            var voice = Guns[i];
            int seed = 100 + i;
            list.Add(Effect("gun_" + i, () => Shot(voice, seed)));
        }

        list.Add(Effect("dry_fire", () => Synth.Click(3)));
        list.Add(Effect("bullet_impact", BulletImpact));
        list.Add(Effect("player_hit", PlayerHit));
        list.Add(Effect("enemy_shot", () => Shot(EnemyVoice, 300)));
        list.Add(Effect("barrel_blast", BarrelBlast));
        list.Add(Effect("warning_beep", () => Synth.WarningBeep(988f)));
        list.Add(Effect("reload", Reload));
        list.Add(Effect("glass_break", GlassBreak));
        return list.ToArray();
    }

    /// <summary>
    /// The clip is labelled with MusicRate, so the make function must produce samples at that rate.
    /// Labelled with the effects' rate, a loop would play twice as fast and an octave too high.
    /// </summary>
    private static (string, Func<AudioClip>) Loop(string key, Func<short[]> make) => (key, () => new AudioClip(key, make(), MusicRate));

    /// <summary>
    /// Passes no rate, leaving the clip at its default, so it suits only samples made at the
    /// effects' rate.
    /// </summary>
    private static (string, Func<AudioClip>) Effect(string key, Func<short[]> make) => (key, () => new AudioClip(key, make()));

    /// <summary>
    /// Builds a shot in a fixed order: crack, body and thump, then pellets, then echoes, then the
    /// action noise, then level and fades. The order matters: pellets are added before the echo and
    /// so are reflected with the shot, while the bolt or lever comes after it and stays dry.
    /// </summary>
    private static short[] Shot(ShotVoice v, int seed)
    {
        var dry = SoundBuffer.Seconds(v.Length);
        var rng = new SoundBuffer.Noise(seed);
        float low = 0f;
        // Smoothing noise also makes it quieter, roughly with the square root of the factor, so
        // this gain brings the body back up. A smooth value of 0.5 gives about 1.4 and the heavy
        // sniper's 0.045 about 4.7, which lets BodyLevel mean much the same for every gun.
        float bodyGain = 1f / MathF.Sqrt(v.BodySmooth);
        double phase = 0;
        for (int i = 0; i < dry.Length; i++)
        {
            float t = i / (float)SoundBuffer.Rate;
            float white = rng.Next();
            // A one-pole low-pass: low moves a fraction BodySmooth of the way to each new sample,
            // so a smaller fraction gives a darker body. The crack below uses the same noise
            // unfiltered.
            low += (white - low) * v.BodySmooth;
            float crack = white * MathF.Exp(-t / v.CrackDecay) * v.CrackLevel;
            float body = low * bodyGain * 0.5f * MathF.Exp(-t / v.BodyDecay) * v.BodyLevel;
            // The thump's pitch falls from ThumpFrom towards ThumpTo with a time constant of 0.04
            // s. Gun 0 starts at 220 Hz, is near 150 Hz after 0.04 s and settles towards 110 Hz.
            float hz = v.ThumpTo + ((v.ThumpFrom - v.ThumpTo) * MathF.Exp(-t / 0.04f));
            // Phase is summed sample by sample because the pitch keeps changing; computing it as
            // frequency times time would bend the glide.
            phase += 2 * Math.PI * hz / SoundBuffer.Rate;
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t / v.ThumpDecay) * v.ThumpLevel;
            dry[i] = crack + body + thump;
        }

        // A shotgun's pellets leave the barrel a hair apart: a few more cracks in the first milliseconds.
        for (int p = 0; p < v.Pellets; p++)
        {
            // Pellet cracks start 1.5 ms in and follow 1.1 ms apart, so the shotgun's six fall
            // between 1.5 and 7 ms. Guns with Pellets at 0 skip the loop.
            int at = (int)((0.0015f + (0.0011f * p)) * SoundBuffer.Rate);
            SoundBuffer.AddNoise(dry, at, 0.05f, 0.35f, 0.006f, 0.7f, seed * 31 + p);
        }

        // The echo reads from dry and writes to this copy. Working in one buffer would feed each
        // reflection back into the next.
        var buf = (float[])dry.Clone();
        if (v.EchoLevel > 0f)
        {
            // Two darker reflections from far walls.
            for (int tap = 1; tap <= 2; tap++)
            {
                // The second tap comes at twice the delay and half the level: gun 1 echoes at 0.09
                // s with 0.22 and at 0.18 s with 0.11. Whatever would run past the end of the
                // buffer is dropped.
                int delay = (int)(v.EchoDelay * tap * SoundBuffer.Rate);
                float level = v.EchoLevel / tap;
                float echo = 0f;
                for (int i = 0; i + delay < buf.Length; i++)
                {
                    echo += (dry[i] - echo) * 0.15f;
                    buf[i + delay] += echo * level * 2f;
                }
            }
        }

        if (v.ActionAt > 0f)
        {
            // The bolt or lever worked after the shot.
            int at = (int)(v.ActionAt * SoundBuffer.Rate);
            // The action is two clicks 0.09 s apart, the second lower in pitch. For gun 8 they
            // fall at 0.55 and 0.64 s of a 0.85 s clip; a new ActionAt must leave room for both
            // before the end.
            SoundBuffer.AddNoise(buf, at, 0.03f, 0.12f, 0.004f, 0.6f, seed + 7);
            SoundBuffer.AddPing(buf, at, 0.03f, 2600f, 2400f, 0.06f, 0f, 0.005f);
            int back = at + (int)(0.09f * SoundBuffer.Rate);
            SoundBuffer.AddNoise(buf, back, 0.04f, 0.14f, 0.005f, 0.5f, seed + 8);
            SoundBuffer.AddPing(buf, back, 0.04f, 1900f, 1800f, 0.06f, 0f, 0.006f);
        }

        // Levels are set last, once all layers are summed, so the mix above need not stay within
        // range. The closing fade grows with the clip, at 15 percent of its length.
        SoundBuffer.Normalize(buf, v.Loudness);
        SoundBuffer.FadeEnds(buf, 0.0005f, v.Length * 0.15f);
        return SoundBuffer.ToPcm(buf);
    }

    /// <summary>
    /// Two chimes about a fifth apart. The second starts at 0.08 s and lasts 0.8 s, ending at 0.88
    /// s, just inside the 0.9 s buffer.
    /// </summary>
    private static short[] HeadShot()
    {
        var buf = SoundBuffer.Seconds(0.9f);
        SoundBuffer.Add(buf, Synth.Chime(1318.5f, 0.8f), 0, 0.8f);
        SoundBuffer.Add(buf, Synth.Chime(1975.5f, 0.8f), (int)(0.08f * SoundBuffer.Rate), 0.6f);
        SoundBuffer.Normalize(buf, 0.8f);
        SoundBuffer.FadeEnds(buf);
        return SoundBuffer.ToPcm(buf);
    }

    /// <summary>
    /// Three layers: a burst of noise, a low thud falling from 140 to 60 Hz, and a faint higher
    /// ring that enters 5 ms later.
    /// </summary>
    private static short[] BulletImpact()
    {
        var buf = SoundBuffer.Seconds(0.3f);
        SoundBuffer.AddNoise(buf, 0, 0.3f, 0.8f, 0.02f, 0.45f, 401);
        SoundBuffer.AddPing(buf, 0, 0.25f, 140f, 60f, 0.6f, 0.001f, 0.04f);
        SoundBuffer.AddPing(buf, (int)(0.005f * SoundBuffer.Rate), 0.2f, 2100f, 1500f, 0.12f, 0.002f, 0.03f);
        SoundBuffer.Normalize(buf, 0.8f);
        SoundBuffer.FadeEnds(buf, 0.0005f, 0.03f);
        return SoundBuffer.ToPcm(buf);
    }

    /// <summary>A bottle bursting: a sharp crack, then a shower of small bright tinkles as the pieces land.</summary>
    private static short[] GlassBreak()
    {
        var buf = SoundBuffer.Seconds(0.7f);
        SoundBuffer.AddNoise(buf, 0, 0.12f, 0.9f, 0.015f, 0.85f, 420);
        var rng = new SoundBuffer.Noise(421);
        for (int i = 0; i < 18; i++)
        {
            // Adding 1 and halving turns a noise value from -1 to 1 into 0 to 1. Tinkles thus
            // start between 0.01 and 0.51 s, at 2600 to 6400 Hz, and the latest ends by 0.6 s,
            // inside the 0.7 s buffer. The three draws share one generator, so adding or
            // reordering a draw changes all the pieces after it.
            float at = 0.01f + ((rng.Next() + 1f) * 0.5f * 0.5f);
            float hz = 2600f + ((rng.Next() + 1f) * 0.5f * 3800f);
            float level = 0.12f + ((rng.Next() + 1f) * 0.5f * 0.2f);
            SoundBuffer.AddPing(buf, (int)(at * SoundBuffer.Rate), 0.09f, hz, hz * 0.97f, level, 0.0005f, 0.02f);
        }

        SoundBuffer.Normalize(buf, 0.8f);
        SoundBuffer.FadeEnds(buf, 0.0005f, 0.08f);
        return SoundBuffer.ToPcm(buf);
    }

    /// <summary>
    /// Mostly a low thud sliding from 95 to 45 Hz, with dull noise over it and a softer, higher
    /// tone entering at 0.02 s.
    /// </summary>
    private static short[] PlayerHit()
    {
        var buf = SoundBuffer.Seconds(0.45f);
        SoundBuffer.AddPing(buf, 0, 0.45f, 95f, 45f, 0.9f, 0.002f, 0.09f);
        SoundBuffer.AddNoise(buf, 0, 0.3f, 0.5f, 0.04f, 0.12f, 402);
        SoundBuffer.AddPing(buf, (int)(0.02f * SoundBuffer.Rate), 0.3f, 240f, 170f, 0.3f, 0.01f, 0.08f);
        SoundBuffer.Normalize(buf, 0.85f);
        SoundBuffer.FadeEnds(buf, 0.0005f, 0.05f);
        return SoundBuffer.ToPcm(buf);
    }

    private static short[] BarrelBlast()
    {
        var buf = SoundBuffer.Seconds(1.8f);
        // A short bright burst gives the bang, and a dark noise running the full 1.8 s with a tone
        // sinking from 65 to 26 Hz gives the rumble under it.
        SoundBuffer.AddNoise(buf, 0, 0.2f, 0.8f, 0.02f, 0.8f, 403);
        SoundBuffer.AddNoise(buf, 0, 1.8f, 1f, 0.45f, 0.04f, 404);
        SoundBuffer.AddPing(buf, 0, 1.5f, 65f, 26f, 1f, 0.005f, 0.35f);
        var rng = new SoundBuffer.Noise(405);
        for (int i = 0; i < 14; i++)
        {
            // Debris and flames crackling as the blast dies down.
            float at = 0.15f + ((rng.Next() + 1f) * 0.5f * 1.2f);
            // Crackles start between 0.15 and 1.35 s, and each has its own seed so that they do
            // not all sound alike.
            SoundBuffer.AddNoise(buf, (int)(at * SoundBuffer.Rate), 0.03f, 0.12f, 0.006f, 0.6f, 410 + i);
        }

        SoundBuffer.Normalize(buf, 0.95f);
        SoundBuffer.FadeEnds(buf, 0.0005f, 0.3f);
        return SoundBuffer.ToPcm(buf);
    }

    private static short[] Reload()
    {
        var buf = SoundBuffer.Seconds(0.9f);
        // Mixes one metallic click into buf at a time in seconds: a noise tick plus a ping that
        // drops 8 percent in pitch. The last one, at 0.76 s, is over by 0.8 s.
        void Click(float at, float hz, int seed)
        {
            int i = (int)(at * SoundBuffer.Rate);
            SoundBuffer.AddNoise(buf, i, 0.04f, 0.5f, 0.004f, 0.6f, seed);
            SoundBuffer.AddPing(buf, i, 0.04f, hz, hz * 0.92f, 0.25f, 0f, 0.006f);
        }

        Click(0.02f, 2600f, 501); // magazine released
        SoundBuffer.AddNoise(buf, (int)(0.14f * SoundBuffer.Rate), 0.2f, 0.15f, 0.08f, 0.3f, 502); // slid out and in
        // Kept in a variable so the thud and its noise land on the same sample and are heard as
        // one knock.
        int seat = (int)(0.45f * SoundBuffer.Rate);
        SoundBuffer.AddPing(buf, seat, 0.08f, 320f, 200f, 0.5f, 0.001f, 0.02f); // magazine seated
        SoundBuffer.AddNoise(buf, seat, 0.06f, 0.4f, 0.01f, 0.3f, 503);
        Click(0.68f, 1900f, 504); // bolt back
        Click(0.76f, 2300f, 505); // bolt home
        SoundBuffer.Normalize(buf, 0.8f);
        SoundBuffer.FadeEnds(buf, 0.0005f, 0.05f);
        return SoundBuffer.ToPcm(buf);
    }

    // The music. Each loop is Synth.Music's pad, bass and melody with a layer of its own on top; every
    // layer ends inside the loop, so the end meets the start at silence.

    private static short[] DesertTown()
    {
        const float bpm = 100f;
        // Four chords of two beats make eight beats, 4.8 s at this tempo. The sixteen shaker hits
        // below, one every 0.3 s, fill exactly that; changing the chords or beats means changing
        // the count too.
        var buf = Music(bpm, 2, new[] { new Chord(62, true), new Chord(63), new Chord(62, true), new Chord(60) },
            new[] { 74, 75, 74, -1, 70, 74, 75, 77, 74, -1, 70, 69, 67, 69, 70, -1 });
        float beat = 60f / bpm;
        for (int i = 0; i < 16; i++)
        {
            // A shaker on every eighth, the off-beats louder.
            SoundBuffer.AddNoise(buf, Offset(i * beat / 2f), 0.06f, (i & 1) == 1 ? 0.09f : 0.05f, 0.015f, 0.9f, 600 + i, MusicRate);
        }

        return Finish(buf);
    }

    private static short[] Harbour()
    {
        const float bpm = 84f;
        var buf = Music(bpm, 2, new[] { new Chord(55), new Chord(52, true), new Chord(60), new Chord(50) },
            new[] { 71, 74, 79, 78, 76, -1, 71, 74, 72, 76, 79, 76, 74, -1, 78, -1 });
        float beat = 60f / bpm;

        // A ship's bell at the start of the first three chords.
        for (int c = 0; c < 3; c++)
        {
            // The 2 repeats the beats per chord given to Music above, which is what puts each bell
            // on a chord change. The last starts at about 2.9 s and has died by 4 s of a 5.7 s
            // loop.
            SoundBuffer.Add(buf, Synth.Chime(987.8f, 1.1f, MusicRate), Offset(c * 2 * beat), 0.18f);
        }

        return Finish(buf);
    }

    private static short[] Forest()
    {
        const float bpm = 92f;
        var buf = Music(bpm, 2, new[] { new Chord(57, true), new Chord(53), new Chord(60), new Chord(55) },
            new[] { 69, 72, 76, -1, 77, 76, 72, 69, 67, 72, 76, 79, 74, 71, 67, -1 });
        float beat = 60f / bpm;
        int[] pluck = { 81, 88, 84, 88, 77, 84, 81, 84, 84, 91, 88, 91, 79, 86, 83, 86 };
        // Stops one short of the table, so the last eighth of the loop has no pluck and the seam
        // stays clear. Each chord spans four plucks.
        for (int i = 0; i < pluck.Length - 1; i++)
        {
            // Plucked strings picking out the chords an octave up.
            SoundBuffer.AddPing(buf, Offset(i * beat / 2f), beat / 2f, Synth.Midi(pluck[i]), Synth.Midi(pluck[i]), 0.05f, 0.002f, 0.08f, MusicRate);
        }

        return Finish(buf);
    }

    private static short[] Snow()
    {
        const float bpm = 72f;
        var buf = Music(bpm, 2, new[] { new Chord(52, true), new Chord(48), new Chord(55), new Chord(50) },
            new[] { 83, -1, 79, -1, 74, -1, 78, -1 });
        float beat = 60f / bpm;
        int[] bells = { 88, 91, 86, 90, 95, 88 };
        for (int i = 0; i < bells.Length; i++)
        {
            // Icy bells scattered over the loop.
            SoundBuffer.Add(buf, Synth.Chime(Synth.Midi(bells[i]), 0.9f, MusicRate), Offset((0.5f + (i * 1.1f)) * beat), 0.12f);
        }

        return Finish(buf);
    }

    private static short[] City()
    {
        const float bpm = 124f;
        var buf = Music(bpm, 4, new[] { new Chord(53, true), new Chord(49), new Chord(56), new Chord(51) },
            new[]
            {
                65, 68, 72, 68, 75, 72, 68, 65, 68, 73, 77, 73, 68, 65, 61, -1,
                68, 72, 75, 72, 80, 75, 72, 68, 70, 75, 79, 75, 70, 67, 63, -1,
            });
        float beat = 60f / bpm;
        // Four chords of four beats give the sixteen beats counted here, twice the length in beats
        // of the other loops.
        for (int b = 0; b < 16; b++)
        {
            // Four on the floor with sixteenth hats.
            SoundBuffer.AddPing(buf, Offset(b * beat), beat * 0.8f, 120f, 45f, 0.35f, 0.004f, 0.07f, MusicRate);
            for (int s = 0; s < 4; s++)
            {
                // Index 2 is the half-beat, played twice as loud as the other three. The seed
                // takes b * 4 + s, so all 64 hats differ, from 700 to 763.
                SoundBuffer.AddNoise(buf, Offset((b + (s / 4f)) * beat), 0.04f, s == 2 ? 0.08f : 0.04f, 0.008f, 0.95f, 700 + (b * 4) + s, MusicRate);
            }
        }

        return Finish(buf);
    }

    private static short[] IndustrialNight()
    {
        const float bpm = 108f;
        var buf = Music(bpm, 2, new[] { new Chord(48, true), new Chord(48, true), new Chord(44), new Chord(43) },
            new[] { 60, -1, 63, -1, 62, 60, -1, 55, 56, -1, 60, 63, 62, -1, 59, -1 });
        float beat = 60f / bpm;
        // Beats count from 0, so 1, 3, 5 and 7 are the second and fourth beats of each bar of
        // four.
        for (int b = 1; b < 8; b += 2)
        {
            // A clank of metal on the back beats: two partials that do not belong together.
            int at = Offset(b * beat);
            SoundBuffer.AddPing(buf, at, beat * 0.6f, 415f, 405f, 0.12f, 0.001f, 0.06f, MusicRate);
            SoundBuffer.AddPing(buf, at, beat * 0.6f, 1093f, 1090f, 0.07f, 0.001f, 0.04f, MusicRate);
            SoundBuffer.AddNoise(buf, at, 0.08f, 0.1f, 0.015f, 0.5f, 800 + b, MusicRate);
        }

        return Finish(buf);
    }

    private static short[] Bonus()
    {
        const float bpm = 140f;
        var buf = Music(bpm, 2, new[] { new Chord(60), new Chord(57, true), new Chord(53), new Chord(55) },
            new[] { 72, 76, 79, 84, 81, 76, 72, 76, 77, 81, 84, 81, 79, 74, 71, -1 });
        float beat = 60f / bpm;
        for (int b = 0; b < 8; b++)
        {
            SoundBuffer.AddPing(buf, Offset(b * beat), beat * 0.7f, 130f, 50f, 0.3f, 0.004f, 0.06f, MusicRate);
            // A light ping on each half-beat steps down through notes 91, 89, 87 and 85 and then
            // repeats, since b & 3 wraps every four beats. At 0.45 of a beat long, the last ends
            // at beat 7.95, just before the loop closes at 8.
            SoundBuffer.AddPing(buf, Offset((b + 0.5f) * beat), beat * 0.45f, Synth.Midi(91 - ((b & 3) * 2)), Synth.Midi(91 - ((b & 3) * 2)), 0.04f, 0.002f, 0.05f, MusicRate);
        }

        return Finish(buf);
    }

    private static short[] Menu()
    {
        // The menu adds no layer of its own, so Music goes straight to Finish.
        var buf = Music(90f, 2, new[] { new Chord(58), new Chord(55, true), new Chord(51), new Chord(53) },
            new[] { 70, 74, 77, -1, 74, 70, 67, -1, 67, 70, 75, 74, 72, -1, 69, -1 });
        return Finish(buf);
    }

    /// <summary>
    /// Copies the finished samples into a float buffer at full gain, so that a loop can mix more
    /// layers on top before Finish sets the level and converts back.
    /// </summary>
    private static float[] Music(float bpm, int beatsPerChord, Chord[] chords, int[] melody)
    {
        var pcm = Synth.Music(chords, melody, bpm, beatsPerChord, MusicRate);
        var buf = new float[pcm.Length];
        SoundBuffer.Add(buf, pcm, 0, 1f);
        return buf;
    }

    /// <summary>
    /// The last step of every loop. The fades are only 3 and 10 ms, enough to bring the seam to
    /// silence without an audible dip, and they need MusicRate to turn seconds into the right
    /// number of samples.
    /// </summary>
    private static short[] Finish(float[] buf)
    {
        SoundBuffer.Normalize(buf, 0.8f);
        SoundBuffer.FadeEnds(buf, 0.003f, 0.01f, MusicRate);
        return SoundBuffer.ToPcm(buf);
    }

    /// <summary>
    /// Turns seconds into a sample index at the music rate, so 0.3 s gives 6615. Use it only for
    /// loop buffers; the effects multiply by SoundBuffer.Rate instead.
    /// </summary>
    private static int Offset(float seconds) => (int)Math.Round(seconds * MusicRate);
}
