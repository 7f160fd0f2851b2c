using System.Diagnostics;
using System.Globalization;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// The window benchmark (--bench-window N): plays on (after a scenario that brings the game where it is to
/// be timed, if one is given) with vsync and the frame cap off for the run only, times N frames of the game
/// as a player gets them, writes down one frame's draws and times N frames of a bare raylib replay of them,
/// then loads the scene again and again to see whether memory stays flat. Prints the figures.
/// </summary>
internal static class WindowBench
{
    public const int WarmFrames = 120;
    public const int QuickLoadCount = 200;
    public const int Rounds = 10;
    public const int ReplayWarmFrames = 5;
    public const int FramesPerLoad = 3;

    public static int Run(WindowHost host, EngineContext ctx, Options options, IGameStartup startup, AppEnvironment env)
    {
        int frames = options.BenchWindow!.Value;
        if (options.Script != null)
        {
            int played = startup.PlayScript(ctx, options, host, env.Out, env.Error);
            if (played != ExitCodes.Ok)
            {
                return played;
            }
        }

        // Uncapped for the run; what the player chose is put back before anything is saved.
        var settings = PlayerSettings.For(ctx);
        bool vsync = settings.VSync;
        int cap = settings.FrameCap;
        settings.VSync = false;
        settings.FrameCap = 0;
        host.FixedStep = false;
        try
        {
            return Measure(host, ctx, frames, env.Out, env.Error);
        }
        finally
        {
            settings.VSync = vsync;
            settings.FrameCap = cap;
        }
    }

    private static int Measure(WindowHost host, EngineContext ctx, int frames, TextWriter output, TextWriter progress)
    {
        progress.WriteLine("bench-window: warming up");
        for (int i = 0; i < WarmFrames; i++)
        {
            if (!host.RunFrame())
            {
                return ExitCodes.Failure;
            }
        }

        // One frame's draws written down, then the game and the bare replay of them timed in turns, ten
        // rounds each, so a machine busy with other work slows both alike.
        var recorder = new DrawRecorder();
        host.Recorder = recorder;
        host.RunFrame();
        host.Recorder = null;
        progress.WriteLine($"bench-window: recorded {recorder.Count} draws; timing the game and the bare replay in turns");
        var game = new double[frames];
        var bare = new double[frames];
        long allocated = 0;
        var ui = new double[frames];
        int allocatingFrames = 0;
        long largest = 0;
        int done = 0;
        for (int round = 0; round < Rounds; round++)
        {
            int count = ((frames * (round + 1)) / Rounds) - done;
            for (int i = 0; i <= count; i++)
            {
                if (!host.RunFrame())
                {
                    return ExitCodes.Failure;
                }

                // A frame's length is known once the next one starts: frame i is read at run i + 1.
                if (i > 0)
                {
                    game[done + i - 1] = host.LastFrameSeconds;
                }

                if (i < count)
                {
                    ui[done + i] = host.LastUiSeconds;
                    allocated += host.LastFrameAllocated;
                    if (host.LastFrameAllocated > 0)
                    {
                        allocatingFrames++;
                        largest = Math.Max(largest, host.LastFrameAllocated);
                    }
                }
            }

            Replay(host, recorder, bare.AsSpan(done, count));
            done += count;
        }

        progress.WriteLine("bench-window: quick scene loads");
        string scene = ctx.Scenes.Active.Name;
        var memory = QuickLoads(host, ctx, scene);

        var inv = CultureInfo.InvariantCulture;
        double gameMedian = Percentile(game, 0.5);
        double bareMedian = Percentile(bare, 0.5);
        output.WriteLine(string.Format(inv, "bench-window: scene {0}, {1}x{2}, {3} frames, msaa {4}", scene, GetScreenWidth(), GetScreenHeight(), frames, host.Multisampled ? "on" : "off"));
        output.WriteLine(string.Format(inv, "  first scene load: {0:0.0} ms; first frame {1:0} ms after the process started", host.FirstLoadMilliseconds, host.FirstFrameMilliseconds));
        output.WriteLine(string.Format(inv, "  draw list: {0} mesh draws, {1} triangles, {2} draws in all", recorder.MeshDraws, recorder.Triangles, recorder.Count));
        output.WriteLine(string.Format(inv, "  game:   median {0:0.0} fps ({1:0.00} ms), p99 {2:0.00} ms, logic {3:0} µs, draw {4:0.00} ms (last period)", 1 / gameMedian, gameMedian * 1000, Percentile(game, 0.99) * 1000, host.Stats.LogicMicroseconds, host.Stats.DrawMilliseconds));
        output.WriteLine(string.Format(inv, "  ui:     median {0:0.000} ms, p99 {1:0.000} ms on the main thread (the UI's pixels are drawn at the swap)", Percentile(ui, 0.5) * 1000, Percentile(ui, 0.99) * 1000));
        output.WriteLine(string.Format(inv, "  bare:   median {0:0.0} fps ({1:0.00} ms), p99 {2:0.00} ms", 1 / bareMedian, bareMedian * 1000, Percentile(bare, 0.99) * 1000));
        output.WriteLine(string.Format(inv, "  ratio:  game / bare = {0:0.00}", gameMedian / bareMedian));
        output.WriteLine(string.Format(inv, "  alloc:  {0:0.0} B per frame ({1} B in {2} frames; {3} frames allocated, the most {4} B)", (double)allocated / frames, allocated, frames, allocatingFrames, largest));
        output.WriteLine(string.Format(inv, "  loads:  {0} x '{1}': managed {2:0.0} -> {3:0.0} MiB, RSS {4:0.0} -> {5:0.0} MiB", QuickLoadCount, scene, memory.ManagedBefore, memory.ManagedAfter, memory.RssBefore, memory.RssAfter));
        return ExitCodes.Ok;
    }

    private static void Replay(WindowHost host, DrawRecorder recorder, Span<double> times)
    {
        if (host.SceneRenderer is not SceneRenderer scene)
        {
            times.Fill(double.NaN);
            return;
        }

        var lit = scene.Lit;
        long last = Stopwatch.GetTimestamp();
        for (int i = -ReplayWarmFrames; i < times.Length; i++)
        {
            BeginDrawing();
            recorder.Replay(lit, scene.Instanced, (host.UiRenderer as UiRenderer)?.Outline);
            EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (i >= 0)
            {
                times[i] = (now - last) / (double)Stopwatch.Frequency;
            }

            last = now;
        }

    }

    private readonly record struct Memory(double ManagedBefore, double ManagedAfter, double RssBefore, double RssAfter);

    private static Memory QuickLoads(WindowHost host, EngineContext ctx, string scene)
    {
        // One round first, so what a first load makes once (caches, the JIT) is not counted as growth.
        LoadAndPlay(host, ctx, scene);
        var (managedBefore, rssBefore) = Sample();
        for (int i = 0; i < QuickLoadCount; i++)
        {
            LoadAndPlay(host, ctx, scene);
        }

        var (managedAfter, rssAfter) = Sample();
        return new Memory(managedBefore, managedAfter, rssBefore, rssAfter);
    }

    private static void LoadAndPlay(WindowHost host, EngineContext ctx, string scene)
    {
        ctx.Scenes.LoadNow(scene);
        for (int f = 0; f < FramesPerLoad; f++)
        {
            host.RunFrame();
        }
    }

    private static (double Managed, double Rss) Sample()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        const double mib = 1024 * 1024;
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(true) / mib, self.WorkingSet64 / mib);
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
