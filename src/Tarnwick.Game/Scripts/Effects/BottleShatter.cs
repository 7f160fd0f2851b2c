using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// A bottle that breaks at the first shot: the player's bullet hands its damage to this object by the
/// message <c>ReduceHealth</c> after the target count has been lowered, and the bottle then bursts into
/// glass pieces in its own colour and is gone — nothing of it is drawn and nothing of it can be hit again,
/// so one bottle counts once. The glass pieces come from a pool.
/// </summary>
public sealed class BottleShatter : Component
{
    /// <summary>The burst of glass pieces (a <see cref="GlassBurst"/> template), spawned at the bottle's middle.</summary>
    public GameObject? glassPieces;

    /// <summary>The bottle's glass, whose colour the pieces take (the first renderer when not set).</summary>
    public MeshRenderer? glass;

    /// <summary>Height of the burst above the bottle's foot.</summary>
    public float burstHeight = 1.5f;

    private readonly List<Collider> _colliders = new(2);
    private readonly List<MeshRenderer> _renderers = new(2);

    /// <summary>True once the bottle has broken.</summary>
    public bool shattered;

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(true, _colliders);
        GameObject.GetComponentsInChildren(true, _renderers);
    }

    /// <summary>The player's bullet hit the bottle (its damage message).</summary>
    public void ReduceHealth(float damage) => Shatter();

    /// <summary>Breaks the bottle: once only.</summary>
    public void Shatter()
    {
        if (shattered)
        {
            return;
        }

        shattered = true;
        var source = glass ?? (_renderers.Count > 0 ? _renderers[0] : null);
        var colour = source?.SharedMaterial?.Color ?? Material.DefaultColor;
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Enabled = false;
        }

        for (int i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].Enabled = false;
        }

        if (glassPieces.Exists())
        {
            var at = Transform.Position + new Vector3(0f, burstHeight, 0f);
            var burst = ObjectPool.Spawn(glassPieces!, at, Quaternion.Identity);
            burst.GetComponent<GlassBurst>()?.Begin(colour);
        }
    }
}
