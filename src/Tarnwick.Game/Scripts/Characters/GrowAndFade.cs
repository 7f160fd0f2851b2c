using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// A burst of light (a blast, a flash, a head-shot spark): grows from <see cref="StartScale"/> to
/// <see cref="EndScale"/> times its own size over <see cref="Duration"/> seconds while its colour fades
/// out, then is removed <see cref="Lifetime"/> seconds after it was switched on. A copy from a pool goes
/// back to its pool and starts over at its next use.
/// </summary>
public sealed class GrowAndFade : Component
{
    public float StartScale = 0.2f;
    public float EndScale = 1f;
    public float Duration = 1f;
    public float Lifetime = 2f;

    private Vector3 _baseScale;
    private float _age;
    private MeshRenderer? _renderer;
    private float _alpha = 1f;

    private bool _measured;

    protected override void OnEnable()
    {
        if (!_measured)
        {
            _measured = true;
            _baseScale = Transform.LocalScale;
            _renderer = GetComponent<MeshRenderer>();
            if (_renderer != null)
            {
                _alpha = _renderer.Material.Color.A;
            }
        }

        _age = 0f;
        Apply(0f);
        Invoke(nameof(Remove), MathF.Max(Lifetime, 0f));
    }

    protected override void OnDisable() => CancelInvoke(nameof(Remove));

    /// <summary>Puts the burst away: back to its pool, or gone when it came from none.</summary>
    public void Remove() => ObjectPool.Despawn(GameObject);

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Apply(Duration > 0 ? MathF.Min(_age / Duration, 1f) : 1f);
    }

    private void Apply(float t)
    {
        float ease = 1f - ((1f - t) * (1f - t));
        Transform.LocalScale = _baseScale * (StartScale + ((EndScale - StartScale) * ease));
        if (_renderer != null)
        {
            var m = _renderer.Material;
            var c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, _alpha * (1f - t));
        }
    }
}
