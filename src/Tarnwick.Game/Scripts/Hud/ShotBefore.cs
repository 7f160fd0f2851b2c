using Tarnwick.Engine;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// What stood where one of the player's bullets hit, taken just before the hit is classified, so that
/// afterwards the shot can be told a hit, a kill or a miss: the targets left, the hit character's health,
/// the health of a damage handler (a practice target) and the head-shot tally.
/// </summary>
internal readonly struct ShotBefore
{
    private readonly int _targets;
    private readonly int _perfect;
    private readonly EnemyShootHandler? _character;
    private readonly float _health;
    private readonly bool _finished;
    private readonly DamageHandler? _handler;
    private readonly float _handlerHealth;
    private readonly bool _handlerDead;
    private readonly bool _barrel;
    private readonly bool _head;

    private ShotBefore(GameObject hit, Tarnwick.Engine.Physics.Collider? collider)
    {
        _targets = LevelManager.instance?.numOfTargetyObj ?? 0;
        _perfect = GameManager.instance?.m_PerfectShoot ?? 0;
        _character = hit.CompareTag("Enemy") || hit.CompareTag("Inocent") ? hit.GetComponentInParent<EnemyShootHandler>() : null;
        _health = _character?.health ?? 0f;
        _finished = _character?.mfinished ?? false;
        _handler = collider != null ? DamageHandler.Find(collider) : null;
        _handlerHealth = _handler?.CurrentHealth ?? 0f;
        _handlerDead = _handler?.IsDead ?? false;
        _barrel = hit.CompareTag("Barrel");
        _head = hit.Name == "mixamorig:Head" && hit.CompareTag("Enemy") && _character != null && !_finished;
    }

    public static ShotBefore Take(GameObject hit, Tarnwick.Engine.Physics.Collider? collider) => new(hit, collider);

    /// <summary>What the shot did, now that it has been classified.</summary>
    public ShotResult Result()
    {
        int targets = LevelManager.instance?.numOfTargetyObj ?? 0;
        bool down = targets < _targets
            || (_character != null && !_finished && (_character.mfinished || (_character.health <= 0f && _health > 0f)))
            || (_handler != null && !_handlerDead && _handler.IsDead);
        if (down)
        {
            return ShotResult.Kill;
        }

        bool hurt = (_character != null && !_finished && _character.health < _health)
            || (_handler != null && !_handlerDead && _handler.CurrentHealth < _handlerHealth)
            || _barrel;
        return hurt ? ShotResult.Hit : ShotResult.Miss;
    }

    /// <summary>True when the bullet took a living enemy in the head.</summary>
    public bool HeadShot => _head;

    /// <summary>True when the head-shot tally grew (every scene but the bonus scene pays).</summary>
    public bool BonusPaid => (GameManager.instance?.m_PerfectShoot ?? 0) > _perfect;
}
