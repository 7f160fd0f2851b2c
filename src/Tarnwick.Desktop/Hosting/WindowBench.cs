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

    /// <summary>Least game time the warm-up plays, whatever the frame rate: a scene's opening seconds (its first moves ending, the ad networks' answers) are not the play being timed.</summary>
    public const double WarmSeconds = 5;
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
        double warmed = 0;
        for (int i = 0; i < WarmFrames || warmed < WarmSeconds; i++)
        {
            if (!host.RunFrame())
            {
                return ExitCodes.Failure;
            }

            warmed += host.LastStepSeconds;
        }

        // One frame's draws written down, then the game, the bare replay of them and the two floors timed
        // in turns, ten rounds each, so a machine busy with other work slows them alike.
        var recorder = new DrawList();
        host.RecordInto = recorder;
        host.RunFrame();
        host.RecordInto = null;
        progress.WriteLine($"bench-window: recorded {recorder.Count} draws; timing the game, the bare replay and the floors in turns");
        var game = new Timings(frames);
        var bare = new Timings(frames);
        var floor = new Timings(frames);
        var floorFlat = new Timings(frames);
        var clear = new Timings(frames);
        var logic = new double[frames];
        var hostWork = new double[frames];
        var input = new double[frames];
        var steps = new double[frames];
        var ui = new double[frames];
        var headless = new double[frames];
        var swapped = new double[frames];
        var beside = new double[frames];
        long allocated = 0;
        int allocatingFrames = 0;
        long largest = 0;
        int done = 0;
        for (int round = 0; round < Rounds; round++)
        {
            int count = ((frames * (round + 1)) / Rounds) - done;
            var cpuBefore = Environment.CpuUsage.TotalTime;
            for (int i = 0; i <= count; i++)
            {
                if (!host.RunFrame())
                {
                    return ExitCodes.Failure;
                }

                // A frame's length is known once the next one starts: frame i is read at run i + 1.
                if (i > 0)
                {
                    game.Seconds[done + i - 1] = host.LastFrameSeconds;
                }

                if (i < count)
                {
                    ui[done + i] = host.LastUiSeconds;
                    logic[done + i] = host.LastLogicSeconds;
                    hostWork[done + i] = host.LastHostSeconds;
                    input[done + i] = host.LastInputSeconds;
                    steps[done + i] = host.LastStepSeconds;
                    allocated += host.LastFrameAllocated;
                    if (host.LastFrameAllocated > 0)
                    {
                        allocatingFrames++;
                        largest = Math.Max(largest, host.LastFrameAllocated);
                    }
                }
            }

            // count + 1 frames ran for count timed: the CPU is shared out per frame run.
            game.Cpu += (Environment.CpuUsage.TotalTime - cpuBefore).TotalSeconds * count / (count + 1);
            Headless(ctx, steps.AsSpan(done, count), headless.AsSpan(done, count), swap: false);
            Headless(ctx, steps.AsSpan(done, count), swapped.AsSpan(done, count), swap: true);
            Replay(() => recorder.DrawTo(host.Screen), bare, done, count);
            if (recorder.Triangles > 0)
            {
                Replay(() => recorder.DrawFloorTo(host.Screen), floor, done, count);
                Replay(() => recorder.DrawFloorTo(host.Screen, flat: true), floorFlat, done, count);
            }
            else
            {
                floor.Seconds.AsSpan(done, count).Fill(double.NaN); // no world: no floor of its triangles
                floorFlat.Seconds.AsSpan(done, count).Fill(double.NaN);
            }

            Replay(() => recorder.DrawClearTo(host.Screen), clear, done, count);
            done += count;
        }

        // Once every frame of the game was timed: the steps it adds take the world further on, and the game's
        // frames are to be timed where they were.
        HeadlessBesideDrawing(ctx, steps, beside, () => recorder.DrawTo(host.Screen));
        progress.WriteLine("bench-window: quick scene loads");
        string scene = ctx.Scenes.Active.Name;
        var memory = QuickLoads(host, ctx, scene);

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "bench-window: scene {0}, {1}x{2}, {3} frames, anti-aliasing {4} on {5}", scene, GetScreenWidth(), GetScreenHeight(), frames, host.AntiAliasingShown, host.RendererName));
        output.WriteLine(string.Format(inv, "  start-up: main {0:0} ms, window open {1:0} ms, configured {2:0} ms, first scene loaded {3:0} ms, first swap {4:0} ms after the process started", StartupTimeline.Main, StartupTimeline.WindowOpen, StartupTimeline.Configured, StartupTimeline.FirstLoaded, StartupTimeline.FirstSwap));
        output.WriteLine(string.Format(inv, "  first scene: {0:0.0} ms counted whole: {1:0.0} ms on the way to the first frame (its load), {2:0.0} ms ahead on the set-up thread while the window opened (read, checked, built once); the wait for the compiling thread {3:0.0} ms", host.FirstLoadMilliseconds + (double.IsNaN(host.FirstPreparedMilliseconds) ? 0 : host.FirstPreparedMilliseconds), host.FirstLoadMilliseconds, host.FirstPreparedMilliseconds, host.WarmUpWaitMilliseconds));
        output.WriteLine(string.Format(inv, "  draw list: {0} mesh draws, {1} triangles, {2} draws in all; floor: {3} triangles in one instanced draw", recorder.MeshDraws, recorder.Triangles, recorder.Count, recorder.FloorTriangles));
        output.WriteLine(game.Line("game: ", inv));
        output.WriteLine(bare.Line("bare: ", inv) + " (the same draws replayed)");
        output.WriteLine(floor.Line("floor:", inv) + " (its triangles in one instanced draw)");
        output.WriteLine(floorFlat.Line("floor+2D:", inv) + " (the floor with the frame's sky and 2D drawing)");
        output.WriteLine(clear.Line("clear:", inv) + " (clear and swap)");
        output.WriteLine(string.Format(inv, "  ratio:  game / bare = {0:0.00}, game / floor = {1:0.00}, game / floor+2D = {2:0.00}, game / clear = {3:0.00}; game p99 / median = {4:0.00}", game.Median / bare.Median, game.Median / floor.Median, game.Median / floorFlat.Median, game.Median / clear.Median, game.P99 / game.Median));
        output.WriteLine(string.Format(inv, "  logic:  window median {0:0.0} µs, p99 {1:0.0} µs; headless median {2:0.0} µs, p99 {3:0.0} µs; window / headless = {4:0.00} median, {5:0.00} p99", Percentile(logic, 0.5) * 1e6, Percentile(logic, 0.99) * 1e6, Percentile(headless, 0.5) * 1e6, Percentile(headless, 0.99) * 1e6, Percentile(logic, 0.5) / Percentile(headless, 0.5), Percentile(logic, 0.99) / Percentile(headless, 0.99)));
        output.WriteLine(string.Format(inv, "          headless with a cleared frame swapped between the steps: median {0:0.0} µs, p99 {1:0.0} µs", Percentile(swapped, 0.5) * 1e6, Percentile(swapped, 0.99) * 1e6));
        output.WriteLine(string.Format(inv, "          headless on a thread of its own while this one draws the recorded frame: median {0:0.0} µs, p99 {1:0.0} µs", Percentile(beside, 0.5) * 1e6, Percentile(beside, 0.99) * 1e6));
        output.WriteLine(string.Format(inv, "          of the window's: the host's own work median {0:0.0} µs, reading the input {1:0.0} µs, the engine's step the rest", Percentile(hostWork, 0.5) * 1e6, Percentile(input, 0.5) * 1e6));
        output.WriteLine(string.Format(inv, "  ui:     median {0:0.000} ms, p99 {1:0.000} ms on the main thread (the UI's pixels are drawn at the swap)", Percentile(ui, 0.5) * 1000, Percentile(ui, 0.99) * 1000));
        output.WriteLine(string.Format(inv, "  alloc:  {0:0.0} B per frame ({1} B in {2} frames; {3} frames allocated, the most {4} B)", (double)allocated / frames, allocated, frames, allocatingFrames, largest));
        output.WriteLine(string.Format(inv, "  loads:  {0} x '{1}': managed {2:0.0} -> {3:0.0} MiB, RSS {4:0.0} -> {5:0.0} MiB", QuickLoadCount, scene, memory.ManagedBefore, memory.ManagedAfter, memory.RssBefore, memory.RssAfter));
        return ExitCodes.Ok;
    }

    /// <summary>Frame times of one kind of frame, and the process CPU (all threads) those frames took.</summary>
    private sealed class Timings(int frames)
    {
        public double[] Seconds { get; } = new double[frames];

        public double Cpu { get; set; }

        public double Median => Percentile(Seconds, 0.5);

        public double P99 => Percentile(Seconds, 0.99);

        public string Line(string label, IFormatProvider inv) => string.Format(
            inv,
            "  {0}  median {1:0.0} fps ({2:0.00} ms), p99 {3:0.00} ms, CPU {4:0.00} ms a frame (all threads)",
            label,
            1 / Median,
            Median * 1000,
            P99 * 1000,
            Cpu * 1000 / Seconds.Length);
    }

    /// <summary>Times <paramref name="count"/> frames of <paramref name="draw"/> alone (after a few untimed), from <paramref name="at"/> in <paramref name="into"/>.</summary>
    private static void Replay(Action draw, Timings into, int at, int count)
    {
        long last = Stopwatch.GetTimestamp();
        var cpuBefore = Environment.CpuUsage.TotalTime;
        for (int i = -ReplayWarmFrames; i < count; i++)
        {
            if (i == 0)
            {
                cpuBefore = Environment.CpuUsage.TotalTime;
            }

            BeginDrawing();
            draw();
            EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (i >= 0)
            {
                into.Seconds[at + i] = (now - last) / (double)Stopwatch.Frequency;
            }

            last = now;
        }

        into.Cpu += (Environment.CpuUsage.TotalTime - cpuBefore).TotalSeconds;
    }

    /// <summary>
    /// The same world stepped as the headless host steps it, for the frames' own step lengths: no input
    /// read and nothing drawn; with <paramref name="swap"/> a cleared frame is swapped between the steps
    /// (the step alone is timed). Writes each step's time into <paramref name="times"/>.
    /// </summary>
    private static void Headless(EngineContext ctx, ReadOnlySpan<double> steps, Span<double> times, bool swap)
    {
        var render = ctx.Loop.Render;
        var before = ctx.Loop.BeforeFrame;
        ctx.Loop.Render = null;
        ctx.Loop.BeforeFrame = null;
        try
        {
            for (int i = 0; i < steps.Length; i++)
            {
                long start = Stopwatch.GetTimestamp();
                ctx.Loop.Step(steps[i]);
                times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (swap)
                {
                    BeginDrawing();
                    ClearBackground(Raylib_cs.Color.Black);
                    EndDrawing();
                }
            }
        }
        finally
        {
            ctx.Loop.Render = render;
            ctx.Loop.BeforeFrame = before;
        }
    }

    /// <summary>
    /// The same world stepped as <see cref="Headless"/> steps it, but on a thread of its own while this thread
    /// draws <paramref name="draw"/> (a recorded frame) and swaps it, each step beside one frame's drawing: what
    /// the logic would cost if it ran beside the drawing instead of after it. The step alone is timed.
    /// </summary>
    private static void HeadlessBesideDrawing(EngineContext ctx, ReadOnlySpan<double> steps, Span<double> times, Action draw)
    {
        var render = ctx.Loop.Render;
        var before = ctx.Loop.BeforeFrame;
        ctx.Loop.Render = null;
        ctx.Loop.BeforeFrame = null;
        var lengths = steps.ToArray();
        var took = new double[lengths.Length];
        using var go = new SemaphoreSlim(0);
        using var stepped = new SemaphoreSlim(0);
        int next = -1;
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            while (true)
            {
                go.Wait();
                int i = Volatile.Read(ref next);
                if (i < 0)
                {
                    return;
                }

                try
                {
                    long start = Stopwatch.GetTimestamp();
                    ctx.Loop.Step(lengths[i]);
                    took[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
                {
                    failed = e;
                }

                stepped.Release();
            }
        })
        { IsBackground = true, Name = "Bench logic" };
        worker.Start();
        try
        {
            for (int i = 0; i < lengths.Length; i++)
            {
                Volatile.Write(ref next, i);
                go.Release();
                BeginDrawing();
                draw();
                EndDrawing();
                stepped.Wait();
            }
        }
        finally
        {
            Volatile.Write(ref next, -1);
            go.Release();
            worker.Join();
            ctx.Loop.Render = render;
            ctx.Loop.BeforeFrame = before;
        }

        if (failed != null)
        {
            throw new InvalidOperationException("the logic stepped beside the drawing failed", failed);
        }

        took.CopyTo(times);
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
