using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// Hit points shown as hearts. A hit takes hearts and knocks the character back, then nothing hurts it for
/// <see cref="InvulnerableSeconds"/> (it blinks); at no hearts the level respawns it at its last checkpoint.
/// </summary>
public sealed class CharacterHealth : Component
{
    private PlatformerCharacter? _character;
    private double _invulnerableUntil = -1;
    private MeshRenderer[] _blink = [];

    public int MaxHearts { get; set; } = 3;

    public int Hearts { get; private set; }

    public float InvulnerableSeconds { get; set; } = 1.2f;

    /// <summary>Hits taken, all told.</summary>
    public int HitsTaken { get; private set; }

    public bool IsInvulnerable => Time.TimeAsDouble < _invulnerableUntil;

    protected override void Awake()
    {
        Hearts = MaxHearts;
        _character = GetComponent<PlatformerCharacter>();
    }

    protected override void Start()
    {
        if (_character?.Model is { } model)
        {
            _blink = model.GameObject.GetComponentsInChildren<MeshRenderer>();
        }

        _character?.Level?.HeartsChanged();
    }

    protected override void Update()
    {
        bool hidden = IsInvulnerable && ((int)(Time.TimeAsDouble * 12) & 1) == 1;
        for (int i = 0; i < _blink.Length; i++)
        {
            _blink[i].Enabled = !hidden;
        }
    }

    /// <summary>
    /// A hit of <paramref name="hearts"/> from <paramref name="source"/>: knocked away from it at
    /// <paramref name="knockSpeed"/>. False (and nothing happens) while invulnerable.
    /// </summary>
    public bool Hurt(int hearts, Vector3 source, float knockSpeed)
    {
        if (IsInvulnerable || hearts <= 0 || Hearts <= 0)
        {
            return false;
        }

        HitsTaken++;
        Hearts = Math.Max(0, Hearts - hearts);
        _invulnerableUntil = Time.TimeAsDouble + InvulnerableSeconds;
        if (_character != null && knockSpeed > 0)
        {
            var away = _character.Position - source;
            away.Y = 0;
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -_character.Facing;
            _character.Knockback((away * knockSpeed) + new Vector3(0, knockSpeed * 0.6f, 0), 0.35f);
        }

        var level = _character?.Level;
        level?.HeartsChanged();
        if (Hearts == 0)
        {
            level?.CharacterDied();
        }
        else
        {
            level?.Hurt();
        }

        return true;
    }

    /// <summary>Gives back one heart (a pick-up); false when already full.</summary>
    public bool Heal(int hearts = 1)
    {
        if (Hearts >= MaxHearts || hearts <= 0)
        {
            return false;
        }

        Hearts = Math.Min(MaxHearts, Hearts + hearts);
        _character?.Level?.HeartsChanged();
        return true;
    }

    /// <summary>Full hearts and a short grace after a respawn.</summary>
    public void Refill()
    {
        Hearts = MaxHearts;
        _invulnerableUntil = Time.TimeAsDouble + InvulnerableSeconds;
        _character?.Level?.HeartsChanged();
    }
}
