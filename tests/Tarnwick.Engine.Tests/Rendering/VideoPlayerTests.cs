/*
 * Checks how a VideoPlayer keeps time, starts and stops with its object, and shares and repaints
 * its frame picture. Make loads a host with one player of the one-second clip Ad; the player tests
 * then advance the host and read Time, IsPlaying or GetFrame. Time follows the unscaled clock, but
 * stops while the loop is paused. The last group of patterns is drawn straight through VideoClip,
 * without a player.
 */
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public sealed class VideoPlayerTests
{
    private static readonly VideoClip Ad = new("ad", 1f, new VideoLook(VideoPattern.BouncingFigure, new Color(0.2f, 0.4f, 0.9f), Color.White, "SALE"), 64, 36);

    /// <summary>
    /// Clip, looping and the active flag are set before the load, because an active player starts
    /// playing as the scene comes up. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, VideoPlayer Player) Make(bool loop, bool active = true)
    {
        var host = new HeadlessHost();
        var go = new GameObject("Video");
        go.SetActiveRaw(active);
        var player = go.AddComponent<VideoPlayer>();
        player.Clip = Ad;
        player.IsLooping = loop;
        var scene = new Scene("s");
        scene.Add(go);
        host.Load(scene);
        return (host, player);
    }

    [Fact]
    public void Looping_AdvancesOnUnscaledTime_AndWraps()
    {
        var (host, player) = Make(loop: true);
        using var _ = host;
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        host.Context.Clock.TimeScale = 0;

        host.Advance(0.5);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5, player.Time, 2);
        // 0.5 + 0.75 = 1.25 s runs past the one-second clip, so the time wraps to 0.25 and the
        // event is raised once.
        host.Advance(0.75);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25, player.Time, 2);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void NotLooping_StopsAtTheEnd_OnTheLastFrame_AndPlayStartsOver()
    {
        var (host, player) = Make(loop: false);
        using var _ = host;
        int ends = 0;
        player.LoopPointReached += _ => ends++;

        host.Advance(1.5);
        Assert.False(player.IsPlaying);
        // The time is held at the clip's length and not at the 1.5 s that went by, so it can be
        // compared exactly.
        Assert.Equal(1.0, player.Time);
        Assert.Equal(1, ends);

        player.Play();
        host.Advance(0.2);
        // Play after the end begins again from 0; carrying on from 1.0 would not give 0.2.
        Assert.Equal(0.2, player.Time, 2);
    }

    [Fact]
    public void PauseStopAndNewClip_MoveTheTimeAsThePlayerWould()
    {
        var (host, player) = Make(loop: true);
        using var _ = host;
        host.Advance(0.3);

        player.Pause();
        host.Advance(0.3);
        Assert.Equal(0.3, player.Time, 2);
        player.Play();
        host.Advance(0.2);
        // The pause adds nothing: 0.3 before it and 0.2 after it make 0.5.
        Assert.Equal(0.5, player.Time, 2);

        // A new clip rewinds to 0 but leaves the player running, whereas Stop below both rewinds
        // and halts.
        player.Clip = new VideoClip("other", 4f, new VideoLook(VideoPattern.Pulse, Color.Black, Color.Red));
        Assert.Equal(0, player.Time);
        Assert.True(player.IsPlaying);

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Time);
    }

    [Fact]
    public void PlayOnAwake_StartsOnActivation_SwitchingOffStops()
    {
        var (host, player) = Make(loop: true, active: false);
        using var _ = host;
        Assert.False(player.IsPlaying);

        player.GameObject.SetActive(true);
        Assert.True(player.IsPlaying);
        host.Advance(0.4);
        player.GameObject.SetActive(false);
        Assert.False(player.IsPlaying);
        // Switching the object off acts like Stop and not like Pause: the 0.4 s played are
        // forgotten.
        Assert.Equal(0, player.Time);
    }

    [Fact]
    public void ShowingOn_FindsThePlayerOfAnImage_AndItsFrameRepaintsOnlyWhenTimeMoves()
    {
        var (host, player) = Make(loop: true);
        using var _ = host;
        var image = new GameObject("RawImage");
        player.TargetImage = image;

        Assert.Same(player, VideoPlayer.ShowingOn(host.Context, image));
        Assert.Null(VideoPlayer.ShowingOn(host.Context, new GameObject("Other")));

        var frame = player.GetFrame()!;
        int version = frame.Version;
        Assert.Same(frame, player.GetFrame());
        Assert.Equal(version, frame.Version);
        // Cloned because the player repaints the same sprite in place, which would change the
        // pixels kept for comparison.
        var before = (uint[])frame.Pixels.Clone();
        host.Advance(0.25);
        player.GetFrame();
        Assert.NotEqual(version, frame.Version);
        Assert.NotEqual(before, frame.Pixels); // the figure moved
    }

    [Fact]
    public void Frame_IsRepaintedOnlyWhenTheClipReachesItsNextFrame()
    {
        var (host, player) = Make(loop: true);
        using var _ = host;
        player.TargetImage = new GameObject("RawImage");
        var frame = player.GetFrame()!;
        int version = frame.Version;

        // Window frames far quicker than the clip's own: the same picture until 1/30 s has gone by.
        double step = 1.0 / (Ad.FrameRate * 4);
        host.StepSeconds = step;
        // Two steps are half a clip frame, so nothing is repainted. The three further steps make
        // 1.25 clip frames, safely past the boundary that four steps would hit exactly, where
        // rounding could decide.
        host.Step(2);
        Assert.Same(frame, player.GetFrame());
        Assert.Equal(version, frame.Version);
        host.Step(3);
        player.GetFrame();
        Assert.NotEqual(version, frame.Version);
    }

    [Fact]
    public void FramePicture_IsHandedBackWhenThePlayerGoes_AndTheNextPlayerPaintsIntoIt()
    {
        var (host, player) = Make(loop: true);
        using var _ = host;
        var first = player.GetFrame()!;
        var registry = RenderRegistry.Of(host.Context);

        // Copies of a live player (as a reloaded scene makes them) paint into the one picture, one after another.
        for (int load = 0; load < 5; load++)
        {
            var next = Objects.Instantiate(player.GameObject).GetComponent<VideoPlayer>()!;
            // Switching the old player off returns its picture to the registry. The new one has
            // not asked for a frame yet, so the free count is 1 until GetFrame takes the picture
            // again.
            player.GameObject.SetActive(false);
            Assert.Equal(1, registry.FreeFramePictures);
            host.Step();
            Assert.Same(first, next.GetFrame());
            Assert.Equal(0, registry.FreeFramePictures);
            player = next;
        }
    }

    [Theory]
    [InlineData(VideoPattern.MovingStripes)]
    [InlineData(VideoPattern.BouncingFigure)]
    [InlineData(VideoPattern.ScopeSweep)]
    [InlineData(VideoPattern.Pulse)]
    public void DrawFrame_PaintsEveryPatternAtAnySizeAndTime(VideoPattern pattern)
    {
        var clip = new VideoClip("v", 3f, new VideoLook(pattern, new Color(0.1f, 0.5f, 0.2f), new Color(1, 0.9f, 0.1f), "WATCH"));
        foreach (var (w, h) in new[] { (64, 36), (7, 3), (1, 1) })
        {
            var sprite = new Sprite("f", w, h);
            // The clip is 3 s long, so 9.5 and -1.0 lie outside it; DrawFrame must accept them
            // too.
            foreach (double t in new[] { 0.0, 1.7, 2.999, 9.5, -1.0 })
            {
                clip.DrawFrame(sprite, t);
            }

            // The tiny sizes are only drawn, not inspected: a single pixel cannot show more than
            // two colours.
            if (w == 64)
            {
                Assert.True(sprite.Pixels.Distinct().Count() > 2, "a frame shows more than a flat colour");
            }
        }
    }

    [Fact]
    public void TheAppGoingAway_StopsTheClipWhereItIs_AndComingBackPlaysOn()
    {
        var (host, player) = Make(loop: true);
        using var _ = host;
        host.Advance(0.25);

        host.Context.Loop.SetPaused(true);
        host.Advance(0.5);
        // A paused loop halts the clip, unlike a TimeScale of 0, which lets it run on. The half
        // second away is not made up later: 0.25 + 0.25 = 0.5.
        Assert.False(player.IsPlaying);
        Assert.Equal(0.25, player.Time, 2);

        host.Context.Loop.SetPaused(false);
        host.Advance(0.25);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5, player.Time, 2);
    }
}
