namespace Tarnwick.Engine;

/// <summary>The physics world as the frame loop sees it (implemented in Physics/).</summary>
public interface IPhysicsSystem
{
    /// <summary>One fixed step: move bodies, then raise trigger enter, stay and exit.</summary>
    void Step(double dt);

    void OnSceneLoaded(Scene scene);

    void OnComponentEnabled(Component c);

    void OnComponentDisabled(Component c);

    void OnComponentDestroyed(Component c);
}

/// <summary>
/// Everything one running game has: clock, scenes, scheduler, routines, tweens, input, store, logs,
/// random numbers and physics. The host installs one; the static façades (Time, Log, Prefs …) use it.
/// The installed context belongs to the flow of work that installed it (a test, the program's main thread
/// and the threads it starts), not to the process: two runs in one process never see each other's.
/// </summary>
public sealed class EngineContext
{
    // The flow's context is kept in an async-local value; each change of it on a thread (an install, or the
    // thread taking up another flow) is copied into a thread-static one, so a read in the frame loop is
    // one thread-static load.
    private static readonly AsyncLocal<EngineContext?> Installed = new(OnInstalledChanged);

    [ThreadStatic]
    private static EngineContext? t_current;

    private MainThreadQueue? _mainThread;
    private Automation.ScenarioCommandTable? _scenarioCommands;

    public EngineContext(IPreferenceStore? prefs = null, int seed = 12345)
    {
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Coroutines = new CoroutineRunner(Clock);
        Registry = new ComponentRegistry();
        Scenes = new SceneManager(this);
        Objects = new ObjectService(this);
        Tweens = new Tweening.TweenRunner(Clock);
        Prefs = prefs ?? new MemoryPreferenceStore();
        Rng = new Rng(seed);
        Input = new Input.InputState();
        Loop = new GameLoop(this);
        Notices = new NoticeBoard(Clock);
    }

    /// <summary>The installed context. Throws when none is installed, so a missing host shows at once.</summary>
    public static EngineContext Current => t_current ?? throw new InvalidOperationException("No engine context is installed");

    public static bool HasCurrent => t_current != null;

    /// <summary>The installed context, or null when none is.</summary>
    public static EngineContext? InstalledOrNull => t_current;

    public Clock Clock { get; }

    public Scheduler Scheduler { get; }

    public CoroutineRunner Coroutines { get; }

    internal ComponentRegistry Registry { get; }

    public SceneManager Scenes { get; }

    public ObjectService Objects { get; }

    public Tweening.TweenRunner Tweens { get; }

    public IPreferenceStore Prefs { get; set; }

    public Rng Rng { get; }

    public Input.InputState Input { get; }

    public ConsoleLog Log { get; } = new();

    public Assets.AssetRegistry Assets { get; } = new();

    public DiagnosticLog Diagnostics { get; } = new();

    /// <summary>Work other threads hand to the main thread, run at the start of each frame.</summary>
    public MainThreadQueue MainThread => _mainThread ??= new MainThreadQueue(Diagnostics);

    /// <summary>Lines the window shows over every scene (progress that cannot be saved, a damaged file set aside).</summary>
    public NoticeBoard Notices { get; }

    public IPhysicsSystem? Physics { get; set; }

    public GameLoop Loop { get; }

    /// <summary>The change stamps and the active-state epoch of this context's objects.</summary>
    public ChangeClock Changes { get; } = new();

    /// <summary>The commands this context's scenario scripts know: the built-in ones and those the game layers add (made on first use).</summary>
    public Automation.ScenarioCommandTable ScenarioCommands => _scenarioCommands ??= new Automation.ScenarioCommandTable();

    /// <summary>Services and systems that layers above the engine hang on the context (by type).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    /// <summary>The one live object of each kind this run keeps (a game's <c>instance</c> objects), by type.</summary>
    public RunInstances Instances { get; } = new();

    /// <summary>Makes <paramref name="context"/> the current one of this flow of work and the threads it starts from now on.</summary>
    public static void Install(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Installed.Value = context;
    }

    /// <summary>Leaves this flow without a context when <paramref name="context"/> is its current one.</summary>
    public static void Uninstall(EngineContext context)
    {
        if (Installed.Value == context)
        {
            Installed.Value = null;
        }
    }

    private static void OnInstalledChanged(AsyncLocalValueChangedArgs<EngineContext?> change) => t_current = change.CurrentValue;

    public T? GetService<T>()
        where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => Services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>The context's <typeparamref name="T"/>; the first call makes it with <paramref name="make"/> and keeps it.</summary>
    public T GetOrAddService<T>(Func<EngineContext, T> make)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        if (Services.TryGetValue(typeof(T), out var found))
        {
            return (T)found;
        }

        var made = make(this) ?? throw new InvalidOperationException($"making the context's {typeof(T).Name} gave nothing");
        Services[typeof(T)] = made;
        return made;
    }
}
