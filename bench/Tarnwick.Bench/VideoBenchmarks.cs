using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Bench;

/// <summary>
/// The promotion clip in play: a window frame of 1/144 s asks for the clip's picture. Most frames find the
/// clip's own frame (30 a second) already painted; about one in five paints it anew (320×180, as the game
/// shows it). Neither kind of frame allocates.
/// </summary>
[MemoryDiagnoser]
public class VideoBenchmarks
{
    private HeadlessHost _host = null!;
    private VideoPlayer _player = null!;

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
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int WindowFrame()
    {
        _host.Step();
        return _player.GetFrame()!.Version;
    }
}
