using System.Globalization;
using Raylib_cs;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Settings;
using Tarnwick.Services.Ads;
using Tarnwick.Services.Device;
using static Raylib_cs.Raylib;
using EngineColor = Tarnwick.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tarnwick.Desktop.Hosting;

/// <summary>The window could not be opened: the run ends with one line saying so.</summary>
internal sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException()
    {
    }

    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// The game in a window: opens it (with the audio device, installed as the engine's sound output, and the
/// fonts), runs one engine frame per window frame with the mouse, keys and gamepad fed in first, draws the
/// scene and the UI from the engine's render hook, sends the game to the background when the window
/// loses focus (the world stands still and the sound pauses under a "Paused" panel, while frames go on
/// drawing it and the ads' countdowns) and brings it back when the focus returns, applies the player's settings
/// (fullscreen, vsync, the frame cap, the sound levels) whenever they change, toggles fullscreen, closes
/// when the game asks to quit, and takes the --screenshot picture. Any game start-up gets all of this
/// without asking.
/// </summary>
internal sealed unsafe class WindowHost : IFrameDriver, IScreenshotTaker, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Tarnwick";
    public const int TargetFps = 60;

    /// <summary>
    /// The window's place is asked of the window system once in so many frames (a quarter of a second at
    /// 60 fps), and as the window closes: the answer waits until the display server has taken every frame
    /// sent before, which on a software renderer cost the frame's logic tens of microseconds every frame.
    /// </summary>
    public const int PlaceCheckFrames = 15;

    /// <summary>The window's title: the game's name and version.</summary>
    public static string TitleWithVersion => GameVersion.Line;

    private readonly EngineContext _ctx;
    private readonly Options _options;
    private readonly TextWriter _error;
    private readonly CancellationToken _stop;
    private FocusPause _focus = null!;
    private readonly Action _drawFrame;
    private readonly Action _feedInput;
    private bool _attached;
    private readonly NativeText _sceneLine = new();
    private readonly NativeText _pausedLine = new();
    private readonly NativeText _pausedHint = new();
    private int _settingsApplied = -1;
    private WindowMode _windowMode = WindowMode.Windowed;
    private WindowSize _windowSize;
    private int _placementSaveDue = -1;
    private WindowSize? _monitorSize;
    private (int X, int Y) _monitorCorner;
    private bool _vsync = true;
    private readonly bool _msaa;
    private readonly JitWarmUp _warmUp;
    private PhysicsWorld? _preparedPhysics;
    private readonly int? _frameLimit;
    private bool _drawn;
    private bool _closed;
    private bool _disposed;
    private bool _captureThisFrame;
    private string? _captureError;
    private string? _scriptCapture;
    private string? _overlayScene;
    private readonly EngineAudioOutput _audioOutput;
    private readonly NoticeRenderer _notices;
    private readonly ToastRenderer _toasts;
    private readonly AdOverlayRenderer _adOverlay;
    private readonly ScreenSink _screen;
    private IDrawSink _sink;
    private AdInput _adInput = null!;
    private readonly FrameStats _stats = new();
    private readonly char[] _statsChars = new char[128];
    private byte[] _statsBytes = new byte[512];
    private int _statsShownVersion = -1;
    private long _frameStart;
    private long _drawTicks;
    private long _lastLogicTicks;
    private long _lastDrawTicks;
    private long _feedTicks;

    /// <summary>
    /// Opens the window, its fonts and its sound device with <paramref name="opening"/> (the player's
    /// settings as the start found them), touching nothing of <paramref name="ctx"/>, which may be being
    /// set up on another thread meanwhile; <see cref="Attach"/> hooks the window into it.
    /// </summary>
    public WindowHost(EngineContext ctx, PlayerSettings opening, Options options, TextWriter error, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(opening);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        _ctx = ctx;
        _options = options;
        _error = error;
        _stop = stop;

        // The game's code compiles on a second thread while the window and the devices open; then that
        // thread makes the physics world (Jitter's buffers take a few milliseconds to set up).
        _warmUp = JitWarmUp.Start(() => _preparedPhysics = new PhysicsWorld(ctx), typeof(EngineContext), typeof(Tarnwick.Shooter.ShooterHooks), typeof(Tarnwick.Game.GameBootstrap), typeof(Jitter2.World), typeof(Tarnwick.Services.Device.StandInVibrator), typeof(Tarnwick.Samples.SamplesAssembly));
        // A scenario's --screenshot is taken when the scenario ends (the start-up asks for it), not at a frame count.
        _frameLimit = options.Frames ?? (options.Screenshot != null && options.Script == null ? CommandLine.DefaultScreenshotFrames : null);

        // A scenario replays the same way every time: fixed steps even in a window.
        FixedStep = options.Script != null;

        RaylibLog.Install(error);

        // Vsync and the frame cap follow the settings from the first frame on; anti-aliasing only here,
        // Automatic from the renderer the last start found (its name is logged as the window opens).
        string? knownRenderer = RendererChoice.Remembered(options.DataDir);
        _msaa = RendererChoice.Multisample(opening.AntiAliasing, knownRenderer);
        SetTraceLogLevel(TraceLogLevel.Info);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (_msaa ? ConfigFlags.Msaa4xHint : 0));
        RaylibLog.Opening = true;
        InitWindow(DefaultWidth, DefaultHeight, TitleWithVersion);
        RaylibLog.Opening = false;
        SetTraceLogLevel(TraceLogLevel.Warning);
        DisplayProbe.ReleaseHold(); // the window holds its own connection now
        if (!IsWindowReady())
        {
            throw new WindowUnavailableException("the game window could not be opened (under Linux the game needs an X display with OpenGL 3.3: is DISPLAY set?); --headless runs the game without a window");
        }

        Rlgl.SetClipPlanes(0.5, 5000);
        GameIcon.ShowOnWindow();
        OpenAtRememberedPlace(opening);
        RendererName = RaylibLog.RendererName ?? "an unknown renderer";
        if (RaylibLog.RendererName is { } found)
        {
            RendererChoice.Remember(options.DataDir, found, knownRenderer);
        }

        opening.AutomaticPicked = opening.AntiAliasing == AntiAliasing.Automatic ? _msaa : null;

        // Every press and release of the mouse, also a click that is over before the next frame.
        MouseButtonHook.TryInstall();
        _pausedLine.Set("Paused");
        _pausedHint.Set("Click the window to carry on");
        SetTargetFPS(TargetFps);
        SetExitKey(KeyboardKey.Null); // Esc frees the cursor; it never quits

        Fonts = FontLoader.Load();
        Audio = DesktopAudio.Open();
        if (!Audio.Enabled)
        {
            error.WriteLine("note: no sound device could be opened, so the game runs silently");
        }

        _audioOutput = new EngineAudioOutput(Audio);
        _screen = new ScreenSink();
        _sink = _screen;
        SceneRenderer = new SceneRenderer();
        UiRenderer = new UiRenderer(Fonts);
        _notices = new NoticeRenderer(Fonts);
        _toasts = new ToastRenderer(Fonts);
        _adOverlay = new AdOverlayRenderer(Fonts);
        _drawFrame = DrawFrame;
        _feedInput = FeedInput;
    }

    /// <summary>Hooks the open window into the engine: the sound output, the input, the focus, the frame's drawing. Once; before the first frame.</summary>
    public void Attach()
    {
        if (_attached)
        {
            return;
        }

        _attached = true;
        AudioOutput.Install(_ctx, _audioOutput);
        _adInput = new AdInput(_ctx);
        InputFeeder = new DesktopInputFeeder(_ctx) { ClaimsPress = _adInput.ClaimBannerPress };
        _focus = new FocusPause(AppFocus.For(_ctx));
        if (_monitorSize is { } monitor)
        {
            OfferResolutions(monitor);
        }

        _ctx.Loop.Render = _drawFrame;
        _ctx.Loop.BeforeFrame = _feedInput;
    }

    /// <summary>
    /// The settings' resolution list: the monitor's own modes as the system lists them, else (with the reason
    /// in the log) its current mode and the common sizes that fit.
    /// </summary>
    private void OfferResolutions(WindowSize monitor)
    {
        var choices = ResolutionChoices.For(_ctx);
        var modes = MonitorModes.Read(out string whyNot);
        choices.Offer(modes ?? [], _monitorCorner.X, _monitorCorner.Y, monitor);
        _ctx.Log.Write(LogLevel.Info, modes != null && choices.MonitorModeCount > 1
            ? string.Create(CultureInfo.InvariantCulture, $"resolutions: the monitor's {choices.MonitorModeCount} modes up to {monitor} and the common sizes that fit")
            : $"resolutions: the monitor's current mode {monitor} and the common sizes that fit ({(modes == null ? whyNot : "the system names no other mode of this monitor")})");
    }

    /// <summary>Draws the world (the lit scene renderer unless replaced; null leaves a sky backdrop).</summary>
    public ISceneRenderer? SceneRenderer { get; set; }

    /// <summary>Draws the on-screen UI over the world (the canvas renderer unless replaced).</summary>
    public IUiRenderer? UiRenderer { get; set; }

    /// <summary>Maps the window's mouse and keys into the engine's input state each frame.</summary>
    public IInputFeeder InputFeeder { get; set; } = NullInputFeeder.Instance;

    public FontSet Fonts { get; }

    public DesktopAudio Audio { get; }

    /// <summary>When true every frame is 1/60 s long whatever the real frame time (scenarios).</summary>
    public bool FixedStep { get; set; }

    public double StepSeconds => FrameTiming.HeadlessStep;

    public int FramesRun { get; private set; }

    /// <summary>When the first frame was on the screen, in milliseconds since the process started (the window benchmark prints it).</summary>
    public double FirstFrameMilliseconds { get; private set; } = double.NaN;

    /// <summary>
    /// Finishes the warm-up that started with the window, before the first scene load: waits for the code
    /// to be compiled and installs the physics world made meanwhile (the first mission's colliders, now or
    /// after the launch screen, find it ready).
    /// </summary>
    public void WarmUp()
    {
        long waitStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _warmUp.Wait();
        WarmUpWaitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(waitStart).TotalMilliseconds;
        if (_preparedPhysics is { } physics)
        {
            _preparedPhysics = null;
            PhysicsWorld.Install(_ctx, physics);
        }
    }

    /// <summary>How long the first load waited for the code-compiling thread (it runs while the window opens).</summary>
    public double WarmUpWaitMilliseconds { get; private set; } = double.NaN;

    /// <summary>What the first scene cost on the main thread: its load (with the physics world installed), the wait for the compiling thread left out.</summary>
    public double FirstLoadMilliseconds { get; private set; } = double.NaN;

    /// <summary>What getting the first scene ready (read, checked, built once) took on the set-up thread while the window opened.</summary>
    public double FirstPreparedMilliseconds { get; private set; } = double.NaN;

    /// <summary>
    /// Loads the first scene (after <see cref="WarmUp"/>), timing it; <paramref name="preparedMilliseconds"/>
    /// is what its preparation took ahead, on the set-up thread. The two together are the first scene counted whole.
    /// </summary>
    public void LoadFirstScene(string name, double preparedMilliseconds = double.NaN)
    {
        ArgumentNullException.ThrowIfNull(name);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        WarmUp();
        _ctx.Scenes.LoadNow(name);
        FirstLoadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds - WarmUpWaitMilliseconds;
        FirstPreparedMilliseconds = preparedMilliseconds;
        StartupTimeline.MarkFirstLoaded(FirstLoadMilliseconds);
    }

    /// <summary>True when the window was opened with 4× multisampling (the setting as it was at the start).</summary>
    public bool Multisampled => _msaa;

    /// <summary>The OpenGL renderer drawing the window.</summary>
    public string RendererName { get; }

    /// <summary>The anti-aliasing as the settings say it and what it is: "Automatic: off (msaa 4x off)", "On (msaa 4x)".</summary>
    public string AntiAliasingShown
    {
        get
        {
            string what = _msaa ? "msaa 4x" : "msaa off";
            return PlayerSettings.For(_ctx).AntiAliasing == AntiAliasing.Automatic ? $"Automatic ({what})" : what;
        }
    }

    /// <summary>What the last frames cost (the F3 overlay shows it).</summary>
    public FrameStats Stats => _stats;

    /// <summary>F3 shows and hides the frame figures over the game.</summary>
    public bool StatsShown { get; set; }

    /// <summary>Length of the last frame in seconds, start to start (the window benchmark reads it).</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>What handing the last frame's UI to raylib took on the main thread (its pixels are drawn at the swap).</summary>
    public double LastUiSeconds { get; private set; }

    /// <summary>What the last frame's logic took on the main thread: the host's own work and the engine's step, the drawing left out.</summary>
    public double LastLogicSeconds { get; private set; }

    /// <summary>The part of <see cref="LastLogicSeconds"/> the host spent before the engine's step (focus, settings, keys of its own, the ad's input).</summary>
    public double LastHostSeconds { get; private set; }

    /// <summary>The part of <see cref="LastLogicSeconds"/> spent reading the mouse, keys and gamepad into the engine.</summary>
    public double LastInputSeconds { get; private set; }

    /// <summary>The game time the last frame stepped (1/60 s in fixed steps).</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>Bytes the main thread allocated in the last frame.</summary>
    public long LastFrameAllocated { get; private set; }

    /// <summary>The window itself as a draw sink: what a recorded frame is drawn again into.</summary>
    public IDrawSink Screen => _screen;

    /// <summary>When set, the next frames' draws are also written down into it, all of them (the world, the UI, the ads, the notices); null draws them to the window alone.</summary>
    public DrawList? RecordInto
    {
        get => (_sink as RecordingSink)?.List;
        set => _sink = value == null ? _screen : new RecordingSink(value, _screen);
    }

    /// <summary>Runs frames until the window is closed, or until --frames have run (then saves --screenshot).</summary>
    public int Run()
    {
        while (_frameLimit == null || FramesRun < _frameLimit)
        {
            if (!RunFrame())
            {
                return ExitCodes.Ok;
            }

            if (_captureError != null)
            {
                _error.WriteLine($"error: {_captureError}");
                return ExitCodes.Failure;
            }
        }

        return ExitCodes.Ok;
    }

    public bool RunFrame()
    {
        if (_closed || _stop.IsCancellationRequested || WindowShouldClose() || QuitRequest.IsRequested(_ctx))
        {
            if (!_closed)
            {
                // Closing goes through the background first, as a phone's app does: what the game keeps when
                // it is sent away (a best score reached mid-round, for one) is kept when the window closes too.
                _focus.Update(false);
                KeepPlacement(PlayerSettings.For(_ctx), askPlace: true); // a move just before closing is kept
            }

            _closed = true;
            return false;
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _focus.Update(IsWindowFocused());
        _audioOutput.SetPaused(_focus.Paused);
        double dt = HandleFrameInput(FixedStep ? StepSeconds : FrameTiming.Clamp(GetFrameTime()));
        var settings = PlayerSettings.For(_ctx);
        if (FullscreenKeyPressed())
        {
            settings.WindowMode = settings.WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
            _ctx.GetService<SettingsStore>()?.Save();
        }

        ApplySettings(settings);
        KeepPlacement(settings, askPlace: FramesRun % PlaceCheckFrames == 0);
        if (BoundKeyHit(BindingTable.FrameFiguresAction))
        {
            StatsShown = !StatsShown;
        }

        FramesRun++;
        _captureThisFrame = _options.Screenshot != null && FramesRun == _frameLimit;
        _drawn = false;
        _drawTicks = 0;
        LastStepSeconds = dt;
        long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _feedTicks = 0;
        _ctx.Loop.Step(dt);
        _ctx.GetService<InputReplay>()?.AfterStep();
        long stepped = System.Diagnostics.Stopwatch.GetTimestamp();

        // The loop draws from its render hook; should a frame end without reaching it, the window still
        // has to show a frame and read its events.
        if (!_drawn)
        {
            DrawFrame();
        }

        Audio.Update();
        double tick = 1.0 / System.Diagnostics.Stopwatch.Frequency;

        // A frame runs from one frame's start to the next's, so the time spent outside RunFrame counts too.
        if (_frameStart != 0)
        {
            LastFrameSeconds = (start - _frameStart) * tick;
            _stats.Add(LastFrameSeconds, _lastLogicTicks * tick, _lastDrawTicks * tick, LastFrameAllocated);
        }

        _frameStart = start;
        long drawInsideStep = Math.Min(_drawTicks, stepped - start);
        _lastLogicTicks = (stepped - start) - drawInsideStep;
        _lastDrawTicks = _drawTicks;
        LastLogicSeconds = _lastLogicTicks * tick;
        LastHostSeconds = (stepStart - start) * tick;
        LastInputSeconds = _feedTicks * tick;
        LastFrameAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return true;
    }

    /// <summary>The window and the sound follow the player's settings; only a change since the last frame costs anything.</summary>
    private void ApplySettings(PlayerSettings s)
    {
        if (s.Version == _settingsApplied)
        {
            return;
        }

        _settingsApplied = s.Version;
        if (s.WindowMode != _windowMode)
        {
            SwitchWindowMode(s);
        }
        else if (_windowMode == WindowMode.Windowed && s.Resolution != _windowSize)
        {
            ResizeTo(s.Resolution);
        }

        if (s.VSync != _vsync)
        {
            _vsync = s.VSync;
            if (s.VSync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        SetTargetFPS(s.FrameCap); // 0: no cap
        AudioSource.ApplyLevels(_ctx);
    }

    /// <summary>
    /// The window opens at the size the player left it (never larger than the monitor has room for) and
    /// where it was (centred when that place is gone), and the settings offer the monitor's mode with the
    /// common sizes that fit.
    /// </summary>
    private void OpenAtRememberedPlace(PlayerSettings s)
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor);
        int mh = GetMonitorHeight(monitor);
        var mpos = GetMonitorPosition(monitor);
        var size = WindowFit.Size(s.Resolution, mw, mh);
        var min = WindowFit.Size(new WindowSize(PlayerSettings.MinWindowWidth, PlayerSettings.MinWindowHeight), mw, mh);
        SetWindowMinSize(min.Width, min.Height);
        SetWindowSize(size.Width, size.Height);
        if (mw > 0 && mh > 0)
        {
            var (x, y) = WindowFit.Place(s.WindowPosition, size, (int)mpos.X, (int)mpos.Y, mw, mh);
            SetWindowPosition(x, y);
            _monitorSize = new WindowSize(mw, mh); // offered in the settings once the window is attached
            _monitorCorner = ((int)mpos.X, (int)mpos.Y);
        }

        _windowSize = s.Resolution;
    }

    /// <summary>A plain window at <paramref name="resolution"/>, shrunk to what the monitor has room for.</summary>
    private void ResizeTo(WindowSize resolution)
    {
        var monitor = GetCurrentMonitor();
        var size = WindowFit.Size(resolution, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        SetWindowSize(size.Width, size.Height);
        _windowSize = resolution;
    }

    /// <summary>Leaves the window mode in use for a plain window, then enters the one the settings ask for.</summary>
    private void SwitchWindowMode(PlayerSettings s)
    {
        if (_windowMode == WindowMode.Borderless && IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            ToggleBorderlessWindowed();
        }
        else if (_windowMode == WindowMode.Fullscreen && IsWindowFullscreen())
        {
            ToggleFullscreen();
        }

        var monitor = GetCurrentMonitor();
        if (s.WindowMode == WindowMode.Borderless)
        {
            ToggleBorderlessWindowed();
        }
        else if (s.WindowMode == WindowMode.Fullscreen)
        {
            // The monitor is taken over at its own mode: the window library tells only that one, and a mode
            // the monitor lacks would leave the picture in a corner of the screen.
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }
        else
        {
            ResizeTo(s.Resolution);
            if (s.WindowPosition.IsSet)
            {
                SetWindowPosition(s.WindowPosition.X, s.WindowPosition.Y);
            }
        }

        _windowMode = s.WindowMode;
        _windowSize = s.Resolution;
    }

    /// <summary>
    /// A plain window that the player resized or moved: its size and place go into the settings, written to
    /// the file half a second after the last change (not on every frame of a drag). The size is known at
    /// once; the place only when <paramref name="askPlace"/> (<see cref="PlaceCheckFrames"/>).
    /// </summary>
    private void KeepPlacement(PlayerSettings s, bool askPlace)
    {
        if (_windowMode == WindowMode.Windowed && !IsWindowFullscreen() && !IsWindowState(ConfigFlags.BorderlessWindowMode) && !IsWindowMinimized())
        {
            var size = new WindowSize(GetScreenWidth(), GetScreenHeight());
            var place = s.WindowPosition;
            if (askPlace)
            {
                var p = GetWindowPosition();
                place = WindowPosition.At((int)p.X, (int)p.Y);
            }

            bool changed = false;
            if (size != s.Resolution && PlayerSettings.IsResolution(size))
            {
                s.Resolution = size;
                _windowSize = size;
                changed = true;
            }

            if (place != s.WindowPosition && (s.WindowPosition.IsSet || IsWindowFocused()))
            {
                s.WindowPosition = place;
                changed = true;
            }

            if (changed)
            {
                _settingsApplied = s.Version; // the window is already as the settings now say
                _placementSaveDue = FramesRun + 30;
            }
        }

        if (_placementSaveDue >= 0 && FramesRun >= _placementSaveDue)
        {
            _placementSaveDue = -1;
            _ctx.GetService<SettingsStore>()?.Save();
        }
    }

    private bool FullscreenKeyPressed() =>
        BoundKeyHit(BindingTable.FullscreenAction)
        || ((KeyHit(KeyboardKey.Enter) || KeyHit(KeyboardKey.KpEnter))
            && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt) || KeyHit(KeyboardKey.LeftAlt) || KeyHit(KeyboardKey.RightAlt)));

    /// <summary>A key or mouse button the player bound to one of the window's own actions went down since the last frame.</summary>
    private bool BoundKeyHit(int action) => InputFeeder is DesktopInputFeeder feeder && feeder.ActionPressed(action, feeder.Device);

    /// <summary>The key went down since the last frame: held now, or a tap already over, as this frame's readings have it.</summary>
    private bool KeyHit(KeyboardKey key)
    {
        if (IsKeyPressed(key))
        {
            return true;
        }

        if (InputFeeder is not DesktopInputFeeder feeder)
        {
            return false;
        }

        var d = feeder.Device;
        for (int i = 0; i < d.PressedKeyCount && i < d.PressedKeys.Length; i++)
        {
            if (d.PressedKeys[i] == key)
            {
                return true;
            }
        }

        return false;
    }

    private void FeedInput()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_ctx.GetService<InputReplay>() is { } replay)
        {
            replay.Feed();
        }
        else
        {
            InputFeeder.Feed(_ctx.Input);
        }

        _feedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Reads the devices once for the frame (the feed hands the same readings to the engine), gives them to a
    /// full-screen ad while one is up, and writes them down when the play is being recorded. A recording
    /// played back in the window gives its own readings and frame lengths instead. Returns the frame's length.
    /// </summary>
    private double HandleFrameInput(double dt)
    {
        if (_ctx.GetService<InputReplay>() is { } replay)
        {
            return replay.BeforeStep(dt);
        }

        if (InputFeeder is not DesktopInputFeeder feeder)
        {
            return dt;
        }

        feeder.ReadDevices();
        feeder.Held = _adInput.Handle(feeder.Device);
        _ctx.GetService<PlayRecorder>()?.Frame(dt, feeder.Device);
        return dt;
    }

    private void DrawFrame()
    {
        if (_drawn)
        {
            return;
        }

        _drawn = true;
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginDrawing();
        var size = new FrameSize(GetScreenWidth(), GetScreenHeight());
        var scene = _ctx.Scenes.Active;
        var sink = _sink;
        if (SceneRenderer != null)
        {
            SceneRenderer.Draw(_ctx, size, sink);
        }
        else
        {
            DrawBackdrop(sink, scene.RenderSettings, size);
        }

        long uiStart = System.Diagnostics.Stopwatch.GetTimestamp();
        UiRenderer?.Draw(_ctx, size, sink);
        LastUiSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(uiStart).TotalSeconds;
        _toasts.Draw(_ctx, size.Width, sink);
        if (_focus.Paused)
        {
            DrawPausedPanel(sink, size);
        }

        if (_ctx.GetService<AdStage>() is { } ads)
        {
            _adOverlay.Draw(ads, size.Width, size.Height, sink);
        }

        if (SceneRenderer == null && UiRenderer == null)
        {
            DrawDebugOverlay(scene);
        }

        _notices.Draw(_ctx.Notices, size, sink); // over every screen: the player must see these
        if (StatsShown)
        {
            DrawStats(sink);
        }

        if (_captureThisFrame)
        {
            Capture(_options.Screenshot!);
        }

        if (_scriptCapture != null)
        {
            Capture(_scriptCapture);
            _scriptCapture = null;
        }

        EndDrawing();
        if (double.IsNaN(FirstFrameMilliseconds))
        {
            StartupTimeline.MarkSwap();
            FirstFrameMilliseconds = StartupTimeline.FirstSwap;
        }

        _drawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - drawStart;
    }

    /// <summary>The F3 figures in the top left corner: the text is rebuilt only when they change (twice a second).</summary>
    private void DrawStats(IDrawSink sink)
    {
        if (_stats.Version != _statsShownVersion)
        {
            _statsShownVersion = _stats.Version;
            int n = _stats.Format(_statsChars);
            int bytes = System.Text.Encoding.UTF8.GetBytes(_statsChars.AsSpan(0, n), _statsBytes);
            _statsBytes[bytes] = 0;
        }

        const float size = 20f;
        var font = Fonts.Get(size);
        System.Numerics.Vector2 measured;
        fixed (byte* line = _statsBytes)
        {
            measured = MeasureTextEx(font, (sbyte*)line, size, 0f);
        }

        sink.Rectangle(new Rectangle(6, 6, (int)measured.X + 16, (int)measured.Y + 10), new RColor(0, 0, 0, 170));
        sink.Text(font, _statsBytes, new System.Numerics.Vector2(14, 11), size, RColor.RayWhite);
    }

    /// <summary>The sky over the fog: what the world looks like before anything is drawn in it.</summary>
    private static void DrawBackdrop(IDrawSink sink, RenderSettings rs, FrameSize size)
    {
        sink.Clear(ToRaylib(rs.FogColor));
        int horizon = size.Height / 2;
        sink.Gradient(new Rectangle(0, 0, size.Width, horizon), ToRaylib(rs.SkyTop), ToRaylib(rs.SkyHorizon));
    }

    /// <summary>While the window is out of focus the world stands still under a "Paused" panel.</summary>
    private void DrawPausedPanel(IDrawSink sink, FrameSize size)
    {
        sink.Rectangle(new Rectangle(0, 0, size.Width, size.Height), new RColor(0, 0, 0, 150));
        float scale = MathF.Min(size.Width / 1920f, size.Height / 1080f);
        float title = MathF.Max(24f, 96f * scale);
        float hint = MathF.Max(16f, 36f * scale);
        float w = 720f * scale;
        float h = 260f * scale;
        var box = new Rectangle((size.Width - w) * 0.5f, (size.Height - h) * 0.5f, w, h);
        sink.RoundedRectangle(box, 0.15f, 8, new RColor(20, 23, 28, 235));
        DrawCentred(sink, _pausedLine, title, box.Y + (h * 0.22f), size.Width, RColor.RayWhite);
        DrawCentred(sink, _pausedHint, hint, box.Y + (h * 0.66f), size.Width, new RColor(200, 200, 200, 255));
    }

    private void DrawCentred(IDrawSink sink, NativeText text, float pixelSize, float y, int screenWidth, RColor colour)
    {
        var font = Fonts.Get(pixelSize);
        System.Numerics.Vector2 measured;
        fixed (byte* line = text.Bytes)
        {
            measured = MeasureTextEx(font, (sbyte*)line, pixelSize, 0f);
        }

        sink.Text(font, text.Bytes, new System.Numerics.Vector2(MathF.Round((screenWidth - measured.X) * 0.5f), MathF.Round(y)), pixelSize, colour);
    }

    private void DrawDebugOverlay(Scene scene)
    {
        if (!ReferenceEquals(scene.Name, _overlayScene))
        {
            _overlayScene = scene.Name;
            _sceneLine.Set($"Tarnwick - scene: {(scene.Name.Length == 0 ? "(none)" : scene.Name)}");
        }

        DrawRectangle(8, 8, 360, 52, new RColor(0, 0, 0, 140));
        fixed (byte* text = _sceneLine.Bytes)
        {
            DrawText((sbyte*)text, 16, 14, 20, RColor.RayWhite);
        }

        DrawFPS(16, 38);
    }

    /// <summary>A scenario's screenshot: the next drawn frame is saved to <paramref name="path"/>.</summary>
    public bool CaptureNextFrame(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _scriptCapture = path;
        return true;
    }

    public bool CapturePending => _scriptCapture != null;

    public string? TakeCaptureError()
    {
        var failed = _captureError;
        _captureError = null;
        return failed;
    }

    private void Capture(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            Rlgl.DrawRenderBatchActive(); // batched 2D drawing is not on screen until flushed
            Image img = LoadImageFromScreen();
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            if (!ok)
            {
                _captureError = $"could not save the screenshot to '{path}' (use a .png file name in a writable folder)";
            }
        }
        catch (IOException ex)
        {
            _captureError = $"could not save the screenshot to '{path}': {ex.Message}";
        }
        catch (UnauthorizedAccessException ex)
        {
            _captureError = $"could not save the screenshot to '{path}': {ex.Message}";
        }
    }

    internal static RColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_ctx.Loop.Render == _drawFrame)
        {
            _ctx.Loop.Render = null;
        }

        if (_ctx.Loop.BeforeFrame == _feedInput)
        {
            _ctx.Loop.BeforeFrame = null;
        }

        if (ReferenceEquals(_ctx.GetService<IAudioOutput>(), _audioOutput))
        {
            AudioOutput.Install(_ctx, NullAudioOutput.Instance);
        }

        if (_placementSaveDue >= 0)
        {
            _ctx.GetService<SettingsStore>()?.Save();
        }

        (UiRenderer as IDisposable)?.Dispose();
        (SceneRenderer as IDisposable)?.Dispose();
        _screen.Dispose();
        Audio.Dispose();
        Fonts.Dispose();
        CloseWindow();
    }
}
