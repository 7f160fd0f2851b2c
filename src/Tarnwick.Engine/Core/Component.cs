using System.Collections;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Engine;

/// <summary>
/// Base of everything that lives on a <see cref="GameObject"/>. The engine calls the overridden steps only:
/// each type is inspected once (see <see cref="ComponentTypeInfo"/>).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public LifeStage Stage { get; internal set; } = LifeStage.Created;

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool IsAlive => Stage < LifeStage.Destroying;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public ComponentTypeInfo TypeInfo { get; private set; } = null!;

    /// <summary>A switched-off component gets no per-frame steps; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject == null || !_gameObject.IsLive || !_gameObject.ActiveInHierarchy || Stage >= LifeStage.Destroying)
            {
                return;
            }

            if (value)
            {
                Lifecycle.EnableComponent(this);
            }
            else
            {
                Lifecycle.DisableComponent(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject != null && _gameObject.ActiveInHierarchy && Stage < LifeStage.Destroying;

    internal bool StartQueued { get; set; }

    internal bool IsAttached => _gameObject != null;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    // ---- steps the engine calls (override what the component needs) ----
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Once per drawn frame while the object is active, after the scene is drawn (HUD passes).</summary>
    protected internal virtual void OnGui()
    {
    }

    // ---- conveniences ----
    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = true) =>
        GameObject.SendMessage(methodName, argument, requireReceiver);

    /// <summary>Calls the public operation <paramref name="methodName"/> on this component after a delay of scaled time.</summary>
    public void Invoke(string methodName, float seconds) =>
        EngineContext.Current.Scheduler.Schedule(this, TypeInfo.RequireOperation(methodName), seconds, -1);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (!(repeatRate > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, "the repeat rate must be more than 0 seconds");
        }

        EngineContext.Current.Scheduler.Schedule(this, TypeInfo.RequireOperation(methodName), delay, repeatRate);
    }

    public void CancelInvoke() => EngineContext.Current.Scheduler.Cancel(this, null);

    public void CancelInvoke(string methodName) => EngineContext.Current.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => EngineContext.Current.Scheduler.IsPending(this, methodName);

    /// <summary>Runs a routine: the body runs now up to its first yield, then as its waits come due.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineContext.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            EngineContext.Current.Coroutines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => EngineContext.Current.Coroutines.StopAll(this);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{GameObject.Path} ({GetType().Name})";
}
