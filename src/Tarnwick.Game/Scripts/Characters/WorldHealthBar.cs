using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// A character's health bar in the world: shows the <see cref="Image"/> on its object (the image the game
/// fills) by stretching the <see cref="Fill"/> bar from its left end, turns to face the camera that draws,
/// and hides once the character it belongs to is dead.
/// </summary>
public sealed class WorldHealthBar : Component
{
    /// <summary>The bar that grows and shrinks with the fill amount.</summary>
    public Transform? Fill;

    /// <summary>Length of a full bar.</summary>
    public float Width = 6f;

    private Image? _image;
    private EnemyShootHandler? _owner;
    private float _shown = -1f;
    private Vector3 _fullScale;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _owner = GetComponentInParent<EnemyShootHandler>();
        if (Fill != null)
        {
            _fullScale = Fill.LocalScale;
        }
    }

    protected override void LateUpdate()
    {
        if (_image == null || Fill == null || Fill.GameObject.IsDestroyed)
        {
            return;
        }

        float fill = _owner != null && (_owner.mfinished || _owner.health <= 0) ? 0f : _image.FillAmount;
        if (fill != _shown)
        {
            _shown = fill;
            Fill.LocalScale = new Vector3(_fullScale.X * fill, fill <= 0f ? 0f : _fullScale.Y, _fullScale.Z);
            Fill.LocalPosition = new Vector3(-Width * (1f - fill) * 0.5f, Fill.LocalPosition.Y, Fill.LocalPosition.Z);
            Transform.LocalScale = fill <= 0f ? Vector3.Zero : Vector3.One;
        }

        // Face the camera about the vertical axis, so the bar reads from any side.
        var cam = Camera.Main;
        if (cam != null && fill > 0f)
        {
            var to = cam.Transform.Position - Transform.Position;
            if ((to.X * to.X) + (to.Z * to.Z) > 1e-6f)
            {
                float yaw = MathF.Atan2(to.X, to.Z);
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            }
        }
    }

}
