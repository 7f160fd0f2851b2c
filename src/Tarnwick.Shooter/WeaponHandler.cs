using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>
/// The player's guns, on the player root. Entry 0 of <see cref="Weapons"/> is the gun in hand; further
/// entries are guns that can be switched to. It hands the player's attack and reload activities to the
/// current weapon, and the SetWeapon activity to <see cref="SetWeapon"/>.
/// </summary>
public class WeaponHandler : Component
{
    private readonly Action<FpsActivity> _onAttack;
    private readonly Action<FpsActivity> _onReload;
    private readonly Action<FpsActivity> _onReloadStopped;
    private readonly Action<FpsActivity> _onSetWeapon;
    private readonly Func<int, bool> _canReload;
    private readonly Func<int, bool> _canSetWeapon;

    private FpsInput? _input;

    private FpsCamera? _camera;

    private bool _subscribed;

    public WeaponHandler()
    {
        _onAttack = _ => CurrentShooter()?.PullTrigger();
        _onReload = _ =>
        {
            if (CurrentWeapon?.Reloader?.BeginReload() != true)
            {
                _input?.Reload.ForceStop();
            }
        };
        _onReloadStopped = _ => CurrentWeapon?.Reloader?.CancelReload();
        _onSetWeapon = a =>
        {
            SetWeapon(a.Argument);
            a.TryStop();
        };
        _canReload = _ => CurrentWeapon?.Reloader?.CanReload == true;
        _canSetWeapon = n => n >= 1 && n <= Weapons.Count && Weapons[n - 1].Exists();
    }

    public List<GameObject?> Weapons { get; set; } = new();

    /// <summary>Index of the current weapon in <see cref="Weapons"/> (0-based; -1: none).</summary>
    public int CurrentWeaponIndex { get; set; }

    /// <summary>On: an empty gun reloads by itself when the trigger is pulled.</summary>
    public bool AutoReload { get; set; } = true;

    public Weapon? CurrentWeapon
    {
        get
        {
            int i = CurrentWeaponIndex;
            if (i < 0 || Weapons == null || i >= Weapons.Count)
            {
                return null;
            }

            var go = Weapons[i];
            return go.Exists() ? go!.GetComponent<Weapon>() : null;
        }
    }

    public FpsInput? Input => _input.Exists() ? _input : _input = GetComponent<FpsInput>();

    public FpsCamera? Camera => _camera.Exists() ? _camera : _camera = GetComponentInChildren<FpsCamera>(true);

    /// <summary>
    /// Makes weapon <paramref name="number"/> (1 for entry 0) current and switches its object on; the other
    /// entries are left as they are. False for a number with no weapon.
    /// </summary>
    public bool SetWeapon(int number)
    {
        if (Weapons == null || number < 1 || number > Weapons.Count || !Weapons[number - 1].Exists())
        {
            return false;
        }

        var before = CurrentWeapon;
        var go = Weapons[number - 1]!;
        if (before != null && before.GameObject != go)
        {
            before.Reloader?.CancelReload();
            Input?.Reload.ForceStop();
        }

        CurrentWeaponIndex = number - 1;
        go.SetActive(true);
        if (go.GetComponent<Weapon>() is { } w)
        {
            w.Handler = this;
        }

        return true;
    }

    /// <summary>Starts the player's reload when auto-reload is on and the current weapon is not melee; true when it started.</summary>
    public bool TryAutoReload()
    {
        var w = CurrentWeapon;
        if (!AutoReload || w == null || w.Type == Weapon.Melee)
        {
            return false;
        }

        return Input?.Reload.TryStart() == true;
    }

    protected override void Awake()
    {
        if (Weapons == null)
        {
            return;
        }

        foreach (var go in Weapons)
        {
            if (go.Exists() && go!.GetComponent<Weapon>() is { } w)
            {
                w.Handler = this;
            }
        }
    }

    protected override void OnEnable()
    {
        var input = Input;
        if (input == null || _subscribed)
        {
            return;
        }

        input.Attack.Started += _onAttack;
        input.Reload.AddStartCondition(_canReload);
        input.Reload.Started += _onReload;
        input.Reload.Stopped += _onReloadStopped;
        input.SetWeapon.AddStartCondition(_canSetWeapon);
        input.SetWeapon.Started += _onSetWeapon;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        var input = _input;
        if (input == null || !_subscribed)
        {
            return;
        }

        input.Attack.Started -= _onAttack;
        input.Reload.RemoveStartCondition(_canReload);
        input.Reload.Started -= _onReload;
        input.Reload.Stopped -= _onReloadStopped;
        input.SetWeapon.RemoveStartCondition(_canSetWeapon);
        input.SetWeapon.Started -= _onSetWeapon;
        _subscribed = false;
    }

    private WeaponShooter? CurrentShooter()
    {
        var shooter = CurrentWeapon?.Shooter;
        return shooter != null && shooter.IsActiveAndEnabled ? shooter : null;
    }
}
