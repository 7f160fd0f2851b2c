using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// A soft dark spot on the ground under its parent (the character), so a player can judge where a jump
/// lands: it sits on whatever solid ground is below and shrinks with the height above it; with no ground
/// in reach (over a pit) it hides.
/// </summary>
public sealed class BlobShadow : Component
{
    private Vector3 _scale = Vector3.One;
    private MeshRenderer? _renderer;

    /// <summary>How far below the parent the ground is looked for.</summary>
    public float Reach { get; set; } = 80f;

    /// <summary>The height at which the shadow has shrunk to nothing.</summary>
    public float FadeHeight { get; set; } = 60f;

    protected override void Awake()
    {
        _scale = Transform.LocalScale;
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null || _renderer == null)
        {
            return;
        }

        var from = parent.Position + new Vector3(0, 2f, 0);
        bool ground = Physics.Raycast(from, -Vector3.UnitY, Reach, PlatformerLayers.Ground, out var hit);
        _renderer.Enabled = ground;
        if (!ground)
        {
            return;
        }

        float height = MathF.Max(0f, hit.Distance - 2f);
        float size = Math.Clamp(1f - (height / MathF.Max(FadeHeight, 1f)), 0.2f, 1f);
        Transform.Position = hit.Point + new Vector3(0, 0.15f, 0);
        Transform.LocalScale = new Vector3(_scale.X * size, _scale.Y, _scale.Z * size);
    }
}
