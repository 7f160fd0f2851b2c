using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>
/// A burst of light (a blast, a flash, a head-shot spark): grows from <see cref="StartScale"/> to
/// <see cref="EndScale"/> times its size at start over <see cref="Duration"/> seconds while its colour
/// fades out, then is removed <see cref="Lifetime"/> seconds after it started.
/// </summary>
public sealed class GrowAndFade : Component
{
    public float StartScale = 0.2f;
    public float EndScale = 1f;
    public float Duration = 1f;
    public float Lifetime = 2f;

    [NotCopied]
    private Vector3 _baseScale;
    [NotCopied]
    private float _age;
    [NotCopied]
    private MeshRenderer? _renderer;
    [NotCopied]
    private float _alpha = 1f;

    protected override void Start()
    {
        _baseScale = Transform.LocalScale;
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null)
        {
            _alpha = _renderer.Material.Color.A;
        }

        Apply(0f);
        Objects.Destroy(GameObject, MathF.Max(Lifetime, 0f));
    }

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
