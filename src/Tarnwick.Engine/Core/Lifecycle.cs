/*
 * Drives each component through its LifeStage and calls the matching step, walking object trees
 * for activation, deactivation and teardown. Activation runs Awake once, then OnEnable, and queues
 * the component in the Registry; RunStart later moves it from Awake to Started. The stage is
 * changed before the user's step is called, so a step that calls back in meets the new stage and
 * cannot run Awake or Start twice. User code is called through Safe or SafeInvoke, so one failing
 * component does not stop the walk.
 */
namespace Tarnwick.Engine;

/// <summary>
/// The life-cycle rules: wake-up once when first active, re-enable on every activation, start before the
/// first per-frame step, and failures logged with the object path and the step, never propagated.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Wakes and enables every component of an object tree that just became active, depth first.</summary>
    internal static void ActivateTree(GameObject root)
    {
        if (!root.ActiveInHierarchy || root.IsDestroyed)
        {
            return;
        }

        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!root.ActiveInHierarchy)
            {
                return; // a wake-up switched its own object off
            }

            Activate(comps[i]);
        }

        // Children follow the object's own components, so a parent wakes before its children. The
        // recursive call tests ActiveInHierarchy again, which covers a parent switched off by its
        // last wake-up.
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf)
            {
                ActivateTree(child);
            }
        }
    }

    /// <summary>Wakes one component if it never woke, then runs its re-enable step and queues its start.</summary>
    internal static void Activate(Component c)
    {
        if (c.Stage >= LifeStage.Destroying)
        {
            return;
        }

        var ctx = EngineContext.Current;
        if (c.Stage == LifeStage.Created)
        {
            c.Stage = LifeStage.Awake;
            ctx.Registry.Register(c);
            if (c.TypeInfo.HasAwake)
            {
                Safe(c, "Awake", static x => x.Awake());
            }
        }

        // Tested after Awake, because Awake may have disabled the component, switched its object
        // off or destroyed it; in those cases OnEnable does not run and no start is queued.
        if (c.Enabled && c.GameObject.ActiveInHierarchy && c.Stage < LifeStage.Destroying)
        {
            EnableComponent(c);
        }
    }

    internal static void EnableComponent(Component c)
    {
        // A component enabled before it ever woke goes through Activate, which sets the stage to
        // Awake and comes back here, so the recursion ends after one round.
        if (c.Stage == LifeStage.Created)
        {
            Activate(c);
            return;
        }

        if (c.TypeInfo.HasOnEnable)
        {
            Safe(c, "OnEnable", static x => x.OnEnable());
        }

        // Only a component still at Awake needs a start. Enabling, disabling and enabling again
        // before the queue is flushed leaves one entry, and a Started component is not queued
        // again.
        if (c.Stage == LifeStage.Awake && !c.StartQueued)
        {
            c.StartQueued = true;
            EngineContext.Current.Registry.QueueStart(c);
        }

        EngineContext.Current.Physics?.OnComponentEnabled(c);
    }

    internal static void DisableComponent(Component c)
    {
        // A component that never woke had no OnEnable, so it gets no OnDisable either.
        if (c.Stage == LifeStage.Created)
        {
            return;
        }

        EngineContext.Current.Coroutines.StopAll(c);
        if (c.TypeInfo.HasOnDisable)
        {
            Safe(c, "OnDisable", static x => x.OnDisable());
        }

        EngineContext.Current.Physics?.OnComponentDisabled(c);
    }

    internal static void DeactivateTree(GameObject root)
    {
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // The pattern reads as Enabled and (Awake or Started), so components already being
            // torn down are passed over.
            if (c.Enabled && c.Stage is LifeStage.Awake or LifeStage.Started)
            {
                DisableComponent(c);
            }
        }

        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child that is itself switched off was already inactive, so visiting it would run
            // OnDisable a second time.
            if (child.ActiveSelf)
            {
                DeactivateTree(child);
            }
        }
    }

    internal static void RunStart(Component c)
    {
        // Cleared before the test, so a component found inactive here can be queued again by its
        // next EnableComponent.
        c.StartQueued = false;
        if (c.Stage != LifeStage.Awake || !c.IsActiveAndEnabled)
        {
            // Not active now: it starts when it is next enabled.
            return;
        }

        c.Stage = LifeStage.Started;
        if (c.TypeInfo.HasStart)
        {
            Safe(c, "Start", static x => x.Start());
        }
    }

    /// <summary>Destroys an object tree now: re-enable pairs are closed, then every component is torn down.</summary>
    internal static void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Read before anything is torn down, since it decides whether the components below still
        // owe an OnDisable.
        bool wasActive = go.ActiveInHierarchy && go.IsLive;
        var children = go.Transform.Children;
        // Walks backwards so the remaining indexes stay valid when a destroyed child leaves the
        // list.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i].GameObject);
        }

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            DestroyComponentNow(comps[i], wasActive);
        }

        go.IsDestroyed = true;
        if (go.Transform.Parent == null)
        {
            go.Scene?.RemoveRoot(go);
        }

        go.Transform.DetachForDestroy();
    }

    internal static void DestroyComponentNow(Component c, bool objectWasActive)
    {
        if (c.Stage >= LifeStage.Destroyed)
        {
            return;
        }

        // A component still at Created gets neither OnDisable nor OnDestroy, but it is still
        // unregistered and ends as Destroyed.
        bool woke = c.Stage is LifeStage.Awake or LifeStage.Started or LifeStage.Destroying;
        c.Stage = LifeStage.Destroying;
        var ctx = EngineContext.Current;
        if (woke && objectWasActive && c.Enabled && c.TypeInfo.HasOnDisable)
        {
            Safe(c, "OnDisable", static x => x.OnDisable());
        }

        ctx.Physics?.OnComponentDisabled(c);
        ctx.Coroutines.StopAll(c);
        ctx.Scheduler.Cancel(c, null);
        ctx.Tweens.CancelFor(c.GameObject);
        if (woke && c.TypeInfo.HasOnDestroy)
        {
            Safe(c, "OnDestroy", static x => x.OnDestroy());
        }

        ctx.Physics?.OnComponentDestroyed(c);
        ctx.Registry.Unregister(c);
        c.Stage = LifeStage.Destroyed;
    }

    /// <summary>
    /// The component is passed as an argument so callers can use static lambdas, which capture
    /// nothing and need no new closure per call.
    /// </summary>
    internal static void Safe(Component c, string step, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Diagnostics.Exception(c, step, ex);
        }
    }

    internal static void SafeInvoke(Component c, Operation op, object? argument, string step)
    {
        try
        {
            // A reflective call wraps the real error in TargetInvocationException; the inner one
            // is reported so the log names the actual failure.
            op.Call(c, argument);
        }
        catch (System.Reflection.TargetInvocationException tie) when (tie.InnerException != null)
        {
            Diagnostics.Exception(c, step, tie.InnerException);
        }
        catch (Exception ex)
        {
            Diagnostics.Exception(c, step, ex);
        }
    }
}
