using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>
/// Something the player does over a stretch of time (attack, run, jump, reload, switch weapon). Starting
/// asks every start condition; stopping asks every stop condition. Listeners hear of starts and stops.
/// Conditions and listeners are added once; asking and raising them allocates nothing.
/// </summary>
public sealed class FpsActivity
{
    private readonly List<Func<int, bool>> _startConditions = new(2);
    private readonly List<Func<bool>> _stopConditions = new(2);

    public FpsActivity(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; set; }

    public bool Active { get; private set; }

    /// <summary>The argument of the last start (a weapon number for SetWeapon).</summary>
    public int Argument { get; private set; }

    /// <summary>True: starting it while it runs ends the running stretch and starts a new one (a new tap).</summary>
    public bool Restartable { get; set; }

    /// <summary>How many times it started.</summary>
    public int StartCount { get; private set; }

    /// <summary>Game time of the last start, in seconds.</summary>
    public double StartTime { get; private set; } = double.NegativeInfinity;

    public event Action<FpsActivity>? Started;

    public event Action<FpsActivity>? Stopped;

    public void AddStartCondition(Func<int, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _startConditions.Add(condition);
    }

    public void RemoveStartCondition(Func<int, bool> condition) => RemoveFirst(_startConditions, condition);

    public void AddStopCondition(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _stopConditions.Add(condition);
    }

    public void RemoveStopCondition(Func<bool> condition) => RemoveFirst(_stopConditions, condition);

    /// <summary>
    /// Takes the first condition equal to <paramref name="condition"/> off the list, as a list's own Remove does but
    /// without the comparer that would be made on its first use (a player put away at a mission's end makes no garbage).
    /// </summary>
    private static void RemoveFirst<T>(List<T> conditions, T condition)
        where T : Delegate
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i] == condition)
            {
                conditions.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Starts unless it runs already (and is not restartable) or a start condition says no.</summary>
    public bool TryStart(int argument = 0)
    {
        if (Active && !Restartable)
        {
            return false;
        }

        for (int i = 0; i < _startConditions.Count; i++)
        {
            if (!_startConditions[i](argument))
            {
                return false;
            }
        }

        if (Active)
        {
            Active = false;
            Stopped?.Invoke(this);
        }

        Active = true;
        Argument = argument;
        StartCount++;
        StartTime = EngineContext.HasCurrent ? EngineContext.Current.Clock.Time : 0;
        Started?.Invoke(this);
        return true;
    }

    /// <summary>Stops unless it is not running or a stop condition says no.</summary>
    public bool TryStop()
    {
        if (!Active)
        {
            return false;
        }

        for (int i = 0; i < _stopConditions.Count; i++)
        {
            if (!_stopConditions[i]())
            {
                return false;
            }
        }

        Active = false;
        Stopped?.Invoke(this);
        return true;
    }

    /// <summary>Stops whatever the stop conditions say (the owner was switched off).</summary>
    public void ForceStop()
    {
        if (!Active)
        {
            return;
        }

        Active = false;
        Stopped?.Invoke(this);
    }

    public override string ToString() => Active ? Name + " (active)" : Name;
}
