using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A character that a bullet hits flinches: its upper body jerks back and to the side and comes back over
/// a short moment, on top of whatever its animation does. The player's bullet calls <see cref="Flinch"/>
/// as it strikes; a character that is already finished does not flinch.
/// </summary>
public sealed class HitFlinch : Component
{
    /// <summary>The part that bends (the spine); nothing flinches without it.</summary>
    public Transform? bend;

    /// <summary>How far the body jerks back at the hit, in degrees.</summary>
    public float angle = 16f;

    /// <summary>Seconds to come back upright.</summary>
    public float recover = 0.3f;

    private EnemyShootHandler? _character;
    private float _left;
    private Quaternion _base;
    private Quaternion _written;
    private int _hits;

    /// <summary>How far into the flinch the body is: 1 at the hit, 0 upright.</summary>
    public float Amount => recover > 0f ? _left / recover : 0f;

    protected override void Awake() => _character = GetComponent<EnemyShootHandler>();

    /// <summary>A bullet struck the character: the flinch starts over (each hit jerks to the other side).</summary>
    public void Flinch()
    {
        if (bend == null || (_character != null && _character.mfinished))
        {
            return;
        }

        _left = recover;
        _hits++;
    }

    protected override void LateUpdate()
    {
        if (!(_left > 0f) || bend == null)
        {
            return;
        }

        // The animation may have posed the spine this frame or left it alone: bend from what it left.
        var now = bend.LocalRotation;
        if (now != _written)
        {
            _base = now;
        }

        _left = MathF.Max(0f, _left - Time.DeltaTime);
        float k = recover > 0f ? _left / recover : 0f;
        float e = k * k;
        float side = (_hits & 1) == 0 ? 1f : -1f;
        var jerk = Quaternion.CreateFromYawPitchRoll(side * angle * 0.4f * e * (MathF.PI / 180f), -angle * e * (MathF.PI / 180f), side * angle * 0.3f * e * (MathF.PI / 180f));
        _written = _base * jerk;
        bend.LocalRotation = _written;
    }
}
