using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>
/// Reusable copies of templates (projectiles, blasts), one store per engine context. A despawned pooled
/// copy is switched off at once and waits, where it is, for the next spawn of its template; a spawn from a
/// warm pool allocates nothing. Copies die with their scene: the store forgets them when a scene loads,
/// and a destroyed copy is never handed out.
/// </summary>
public static class ObjectPool
{
    /// <summary>A copy of <paramref name="template"/> at the pose, switched on (its re-enable step runs).</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"the template '{template.Name}' was destroyed", nameof(template));
        }

        var store = Store.Of(EngineContext.Current);
        var pool = store.PoolFor(template);
        while (pool.Free.Count > 0)
        {
            var go = pool.Free[^1];
            pool.Free.RemoveAt(pool.Free.Count - 1);
            if (go.IsDestroyed)
            {
                store.Owner.Remove(go);
                continue;
            }

            go.Transform.SetParent(null, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            pool.InUse.Add(go);
            go.SetActive(true);
            return go;
        }

        // Copies destroyed while out (by a scene script, say) are never coming back.
        pool.InUse.RemoveAll(static g => g.IsDestroyed);
        var copy = Objects.Instantiate(template, position, rotation);
        store.Owner[copy] = pool;
        pool.InUse.Add(copy);
        if (!copy.ActiveSelf)
        {
            copy.SetActive(true);
        }

        return copy;
    }

    /// <summary>
    /// Puts a pooled copy away (switched off now, kept for reuse); any other object is destroyed at the end
    /// of the frame. Null or destroyed objects and copies already put away are left alone.
    /// </summary>
    public static void Despawn(GameObject? go)
    {
        if (go == null || go.IsDestroyed)
        {
            return;
        }

        var store = Store.Find(EngineContext.Current);
        if (store == null || !store.Owner.TryGetValue(go, out var pool))
        {
            Objects.Destroy(go);
            return;
        }

        if (!pool.InUse.Remove(go))
        {
            return; // already put away
        }

        go.SetActive(false);
        pool.Free.Add(go);
    }

    /// <summary>Makes copies up front so the first spawns allocate nothing; they stay switched off and do not wake.</summary>
    public static void Prewarm(GameObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"the template '{template.Name}' was destroyed", nameof(template));
        }

        var store = Store.Of(EngineContext.Current);
        var pool = store.PoolFor(template);
        bool wasActive = template.ActiveSelf;
        bool quiet = !template.IsLive && wasActive;
        if (quiet)
        {
            template.SetActive(false); // copies start switched off, so they wake on their first spawn
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                var copy = Objects.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
                copy.SetActive(false);
                store.Owner[copy] = pool;
                pool.Free.Add(copy);
            }
        }
        finally
        {
            if (quiet)
            {
                template.SetActive(true);
            }
        }

        pool.Free.EnsureCapacity(pool.Free.Count + count);
        pool.InUse.EnsureCapacity(pool.Free.Count + pool.InUse.Count);
    }

    /// <summary>Copies of <paramref name="template"/> waiting to be reused.</summary>
    public static int FreeCount(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var store = Store.Find(EngineContext.Current);
        return store != null && store.Pools.TryGetValue(template, out var pool) ? pool.Free.Count : 0;
    }

    /// <summary>True when <paramref name="go"/> is a copy the pool handed out or keeps.</summary>
    public static bool IsPooled(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var store = Store.Find(EngineContext.Current);
        return store != null && store.Owner.ContainsKey(go);
    }

    /// <summary>Forgets every pool of the current context (the copies themselves are left as they are).</summary>
    public static void Clear() => Store.Find(EngineContext.Current)?.Clear();

    private sealed class Pool
    {
        public readonly List<GameObject> Free = new();

        // A list, not a set: despawns keep order, and the in-use count stays small (a few shots in flight).
        public readonly List<GameObject> InUse = new();
    }

    private sealed class Store
    {
        public readonly Dictionary<GameObject, Pool> Pools = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<GameObject, Pool> Owner = new(ReferenceEqualityComparer.Instance);

        private Store(EngineContext ctx) => ctx.Scenes.Loaded += _ => Forget();

        public static Store? Find(EngineContext ctx) => ctx.GetService<Store>();

        public static Store Of(EngineContext ctx)
        {
            var store = ctx.GetService<Store>();
            if (store == null)
            {
                store = new Store(ctx);
                ctx.SetService(store);
            }

            return store;
        }

        public Pool PoolFor(GameObject template)
        {
            if (!Pools.TryGetValue(template, out var pool))
            {
                pool = new Pool();
                Pools[template] = pool;
            }

            return pool;
        }

        public void Clear()
        {
            Pools.Clear();
            Owner.Clear();
        }

        // The old scene's copies died with it; copies that survive loads are kept.
        private void Forget()
        {
            foreach (var pool in Pools.Values)
            {
                pool.Free.RemoveAll(static g => g.IsDestroyed);
                pool.InUse.RemoveAll(static g => g.IsDestroyed);
            }

            var dead = new List<GameObject>();
            foreach (var go in Owner.Keys)
            {
                if (go.IsDestroyed)
                {
                    dead.Add(go);
                }
            }

            foreach (var go in dead)
            {
                Owner.Remove(go);
            }
        }
    }
}
