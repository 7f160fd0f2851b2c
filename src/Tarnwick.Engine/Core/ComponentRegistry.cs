/*
 * Decides which components get each engine step and calls them. Register files a component by the
 * steps its type overrides; Run and BroadcastPause check its state again right before each call,
 * so the lists may hold components that are switched off, not yet started or already destroyed.
 * Unregister only sets a flag and Compact does the removing, which must not happen during a pass.
 * Starts wait in a queue of their own until FlushStarts.
 */
namespace Tarnwick.Engine;

/// <summary>
/// The per-step lists of live components, in the order they woke (scene order). Lists are walked by
/// index over the count at the start of a pass; removals are compacted at the end of the frame.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _pause = new();
    private readonly List<Component> _gui = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private bool _dirty;

    /// <summary>
    /// The component must be attached first, since Attach sets TypeInfo. Duplicates are not checked
    /// for: registering a component twice would run its steps twice in a pass.
    /// </summary>
    public void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasUpdate)
        {
            _update.Add(c);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdate.Add(c);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdate.Add(c);
        }

        if (info.HasPause)
        {
            _pause.Add(c);
        }

        if (info.HasGui)
        {
            _gui.Add(c);
        }
    }

    /// <summary>
    /// Removing here would shift the indexes of a pass that is under way. Compact picks by stage,
    /// not by this argument, so a component must have reached Destroying by then to leave the
    /// lists.
    /// </summary>
    public void Unregister(Component c) => _dirty = true;

    public void QueueStart(Component c) => _pendingStart.Add(c);

    public bool HasPendingStarts => _pendingStart.Count > 0;

    /// <summary>Runs the starts queued so far; starts queued by those starts run in the same call.</summary>
    public void FlushStarts()
    {
        while (_pendingStart.Count > 0)
        {
            // Starts run from a separate batch so that one of them can queue more. If A's start
            // queues B, the first turn runs A, B lands in the emptied queue, and a second turn
            // runs B.
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Lifecycle.RunStart(_startBatch[i]);
            }
        }

        _startBatch.Clear();
    }

    public void RunUpdate() => Run(_update, 0);

    public void RunLateUpdate() => Run(_lateUpdate, 1);

    public void RunFixedUpdate() => Run(_fixedUpdate, 2);

    public void RunGui() => Run(_gui, 3);

    public void BroadcastPause(bool paused)
    {
        int n = _pause.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _pause[i];
            // Unlike Run, this does not ask for Started or Enabled, so a switched-off component on
            // an active object still hears of the pause.
            if (c.Stage >= LifeStage.Destroying || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                c.OnApplicationPause(paused);
            }
            catch (Exception ex)
            {
                Diagnostics.Exception(c, "OnApplicationPause", ex);
            }
        }
    }

    public void Compact()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        _update.RemoveAll(static c => c.Stage >= LifeStage.Destroying);
        _lateUpdate.RemoveAll(static c => c.Stage >= LifeStage.Destroying);
        _fixedUpdate.RemoveAll(static c => c.Stage >= LifeStage.Destroying);
        _pause.RemoveAll(static c => c.Stage >= LifeStage.Destroying);
        _gui.RemoveAll(static c => c.Stage >= LifeStage.Destroying);
        _pendingStart.RemoveAll(static c => c.Stage >= LifeStage.Destroying);
    }

    public void Clear()
    {
        _update.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        _pause.Clear();
        _gui.Clear();
        _pendingStart.Clear();
    }

    private static void Run(List<Component> list, int step)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Tested at the moment of the call, so a component that an earlier one in the same
            // pass switched off or destroyed is skipped.
            if (c.Stage != LifeStage.Started || !c.Enabled || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                switch (step)
                {
                    case 0: c.Update(); break;
                    case 1: c.LateUpdate(); break;
                    case 2: c.FixedUpdate(); break;
                    default: c.OnGui(); break;
                }
            }
            catch (Exception ex)
            {
                Diagnostics.Exception(c, step switch { 0 => "Update", 1 => "LateUpdate", 2 => "FixedUpdate", _ => "OnGui" }, ex);
            }
        }
    }
}
