using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// Makes the game's pictures, sounds, video clips and materials at start and registers them by key.
/// Nothing is read from disk: every asset is drawn or synthesised here, the same on every run.
/// Pictures are registered as <see cref="IPicture"/> and as <see cref="Sprite"/>, video clips as
/// <see cref="VideoClip"/> and as <see cref="IPicture"/>, sounds as <see cref="AudioClip"/> and
/// materials as <see cref="Material"/>. The keys are listed in docs/asset-keys.md.
/// </summary>
public static class GameAssets
{
    /// <summary>The promotion clips' picture size: they show in a small box in play (about a sixth of the screen's width), so this is as fine as the box shows them.</summary>
    public const int PromoWidth = 320;

    public const int PromoHeight = 180;

    /// <summary>Seconds each cross-promotion clip lasts.</summary>
    public const float PromoALength = 7f;
    public const float PromoBLength = 6.5f;

    private static Task<(AudioClip[] Clips, Sprite[] Pictures)>? _madeAhead;

    /// <summary>
    /// Starts making the pictures and sounds on the thread pool now, for the next <see cref="RegisterAll"/>
    /// to take when it comes (it waits for what is not done yet). A program calls it as early as it can, so
    /// the making runs while its window opens; without it <see cref="RegisterAll"/> makes them itself.
    /// </summary>
    public static void MakeAhead()
    {
        if (Volatile.Read(ref _madeAhead) != null)
        {
            return;
        }

        // Two cores are left to the program's own start (its window opening meanwhile) where there are enough.
        int cores = Math.Max(1, Environment.ProcessorCount - 2);
        var making = new Task<(AudioClip[] Clips, Sprite[] Pictures)>(() => Make(cores));
        if (Interlocked.CompareExchange(ref _madeAhead, making, null) == null)
        {
            making.Start(TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Makes every asset (or takes those <see cref="MakeAhead"/> made) and registers it. The assets are
    /// independent of each other, so they are made side by side on the thread pool; they are registered
    /// afterwards in a fixed order on the calling thread.
    /// </summary>
    public static void RegisterAll(AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var (clips, pictures) = Interlocked.Exchange(ref _madeAhead, null) is { } ahead ? ahead.GetAwaiter().GetResult() : Make(-1);
        foreach (var clip in clips)
        {
            registry.Register(clip.Name, clip);
        }

        foreach (var sprite in pictures)
        {
            RegisterPicture(registry, sprite);
        }

        // The two promoted games (Content/config.json): a hopper across a river, and a lighthouse keeper's beacon.
        RegisterVideo(registry, new VideoClip("promo_a", PromoALength, new VideoLook(VideoPattern.BouncingFigure, new Color(0.22f, 0.5f, 0.72f), new Color(1f, 0.84f, 0.22f), "TOLLBRIDGE HOPPER"), PromoWidth, PromoHeight));
        RegisterVideo(registry, new VideoClip("promo_b", PromoBLength, new VideoLook(VideoPattern.Pulse, new Color(0.06f, 0.09f, 0.2f), new Color(1f, 0.7f, 0.25f), "BRINDLEMOOR BEACON"), PromoWidth, PromoHeight));

        foreach (var material in GameMaterials.All())
        {
            registry.Register(material.Name, material);
        }
    }

    /// <summary>Makes the pictures and sounds side by side on at most <paramref name="cores"/> threads (-1: as many as the pool gives).</summary>
    private static (AudioClip[] Clips, Sprite[] Pictures) Make(int cores)
    {
        var sounds = GameSounds.Makers();
        var icons = UiPictures.Makers();
        int missions = MissionPictures.LastMission + 1;
        var clips = new AudioClip[sounds.Length];
        var pictures = new Sprite[missions + icons.Length];
        Parallel.For(0, clips.Length + pictures.Length, new ParallelOptions { MaxDegreeOfParallelism = cores }, i =>
        {
            if (i < clips.Length)
            {
                clips[i] = sounds[i].Make();
            }
            else if (i - clips.Length < missions)
            {
                pictures[i - clips.Length] = MissionPictures.Draw(i - clips.Length);
            }
            else
            {
                pictures[i - clips.Length] = icons[i - clips.Length - missions]();
            }
        });
        return (clips, pictures);
    }

    private static void RegisterPicture(AssetRegistry registry, Sprite sprite)
    {
        registry.Register<IPicture>(sprite.Key, sprite);
        registry.Register(sprite.Key, sprite);
    }

    private static void RegisterVideo(AssetRegistry registry, VideoClip clip)
    {
        registry.Register(clip.Name, clip);
        registry.Register<IPicture>(clip.Name, clip);
    }
}
