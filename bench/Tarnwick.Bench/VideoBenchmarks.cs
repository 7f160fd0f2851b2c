using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Bench;

/// <summary>
/// The promotion clip in play: a window frame of 1/144 s asks for the clip's picture. Most frames find the
/// clip's own frame (30 a second) already painted; about one in five paints it anew (320×180, as the game
/// shows it). Neither kind of frame allocates. <see cref="PaintFrame"/> is the painting alone: one frame of
/// the game's own promotion clip (a gradient, the ground, a figure and a caption strip) at the size it has.
/// </summary>
[MemoryDiagnoser]
public class VideoBenchmarks
{
    private HeadlessHost _host = null!;
    private VideoPlayer _player = null!;
    private VideoClip _promo = null!;
    private Painter _painter = null!;
    private double _at;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(step: 1.0 / 144.0);
        var go = new GameObject("Video");
        _player = go.AddComponent<VideoPlayer>();
        _player.Clip = new VideoClip("promo", 7f, new VideoLook(VideoPattern.ScopeSweep, new Color(0.93f, 0.74f, 0.45f), new Color(0.9f, 0.12f, 0.08f), "DESERT STRIKE"), 320, 180);
        _player.TargetImage = new GameObject("RawImage");
        var scene = new Scene("Promo");
        scene.Add(go);
        _host.Load(scene);
        _promo = new VideoClip("promo_a", 6f, new VideoLook(VideoPattern.BouncingFigure, new Color(0.22f, 0.5f, 0.72f), new Color(1f, 0.84f, 0.22f), "TOLLBRIDGE HOPPER"), 320, 180);
        _painter = new Painter(new Sprite("frame", 320, 180));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int WindowFrame()
    {
        _host.Step();
        return _player.GetFrame()!.Version;
    }

    [Benchmark]
    public int PaintFrame()
    {
        _at += 1.0 / 30.0;
        _promo.DrawFrame(_painter, _at);
        return _painter.Target.Version;
    }
}
