namespace Tarnwick.Engine;

/// <summary>
/// The counters one engine context's objects share: the change stamps of transforms (each change takes the
/// next one, so "has anything in this chain moved since stamp N" is one comparison), the passes of the
/// physics' walks up the parents (never the same number twice in a context, scene loads included), and the epoch of the active switches (any object's switch or parent
/// changing makes every kept "active in the hierarchy" answer of that context stale). Objects take their
/// context's clock when they are made; objects made while no context is installed share one clock of
/// their own, and an object put under a parent of another clock moves to the parent's, with its children.
/// </summary>
public sealed class ChangeClock
{
    private long _stamp;
    private long _hierarchyEpoch;
    private long _chainPass;

    /// <summary>The clock of objects made while no engine context is installed.</summary>
    internal static ChangeClock Unattached { get; } = new();

    /// <summary>The installed context's clock, or <see cref="Unattached"/>.</summary>
    internal static ChangeClock ForNewObject() => EngineContext.HasCurrent ? EngineContext.Current.Changes : Unattached;

    /// <summary>The latest stamp handed out: every later change gets a higher one.</summary>
    public long Now => Volatile.Read(ref _stamp);

    /// <summary>Grows each time an object's own switch or parent changes.</summary>
    public long HierarchyEpoch => Volatile.Read(ref _hierarchyEpoch);

    /// <summary>A fresh stamp, later than every change so far.</summary>
    internal long NewStamp() => Interlocked.Increment(ref _stamp);

    /// <summary>A new pass for a walk up the parents that keeps each transform's answer for the pass.</summary>
    internal long NewChainPass() => Interlocked.Increment(ref _chainPass);

    internal void HierarchyChanged() => Interlocked.Increment(ref _hierarchyEpoch);
}
