using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// One play of a mission, from the load of its scene to the next load: the mission number (read from the
/// store once, when the run begins), its row of the mission table, the targets still standing, the coins the
/// mission has earned, and its result. Each scene load begins a new run, so a replay starts afresh.
/// The run belongs to the engine context and its active scene: <see cref="Current"/> finds it.
/// </summary>
public sealed class MissionRun
{
    /// <summary>What a completion adds to the earned coins, and what the bonus scene adds on top.</summary>
    public const int CompletionAward = 100;
    public const int BonusSceneExtraAward = 400;

    /// <summary>What a head shot (or a "PerfectShoot 1" spawn) adds to the perfect-shot coins.</summary>
    public const int PerfectShotAward = 50;

    private readonly MissionTable _table;

    private MissionRun(Scene scene, int number, MissionTable table)
    {
        Scene = scene;
        _table = table;
        Number = number;
        Rules = table.For(number);
        InBonusScene = scene.Name == MissionRouting.BonusScene;
    }

    /// <summary>The run of the installed context's active scene, begun on first ask.</summary>
    public static MissionRun Current => Of(EngineContext.Current);

    /// <summary>The run of <paramref name="context"/>'s active scene; the first ask after a scene load begins it, reading the stored mission number.</summary>
    public static MissionRun Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var slot = context.GetOrAddService(static _ => new Slot());
        var scene = context.Scenes.Active;
        if (slot.Run is not { } run || !ReferenceEquals(run.Scene, scene))
        {
            run = new MissionRun(scene, context.Prefs.GetInt(GameData.LevelKey), MissionTable.Of(context));
            slot.Run = run;
        }

        return run;
    }

    /// <summary>The scene this run plays in.</summary>
    public Scene Scene { get; }

    /// <summary>The mission being played.</summary>
    public int Number { get; private set; }

    /// <summary>The mission's row of the mission table (the common rules when it has none).</summary>
    public MissionRules Rules { get; private set; }

    /// <summary>True when the run plays in the bonus scene, where head shots pay nothing and a completion pays 500.</summary>
    public bool InBonusScene { get; }

    /// <summary>The targets still standing (LevelManager.numOfTargetyObj).</summary>
    public int TargetsLeft { get; set; }

    /// <summary>Coins earned by completing the mission (GameManager.m_EarnedCoins).</summary>
    public int EarnedCoins { get; set; }

    /// <summary>Perfect-shot coins collected during the mission (GameManager.m_PerfectShoot).</summary>
    public int PerfectShoot { get; set; }

    /// <summary>What the payout adds to the balance.</summary>
    public long CoinsToPay => (long)EarnedCoins + PerfectShoot;

    /// <summary>The number the next-mission step stores.</summary>
    public int NextMission => Number + 1;

    /// <summary>Raised by every completion (a second one shows the page again).</summary>
    public event Action? Completed;

    /// <summary>Raised by every failure.</summary>
    public event Action? Failed;

    /// <summary>A scene override plays <paramref name="mission"/> instead: it is stored, and the run plays it from now on.</summary>
    public void PlayInstead(int mission)
    {
        GameData.SetLevel(mission);
        Number = mission;
        Rules = _table.For(mission);
    }

    /// <summary>One target is down. The mission completes when that was the last one standing (the count reaches 0).</summary>
    public void TargetDown()
    {
        TargetsLeft -= 1;
        if (TargetsLeft == 0)
        {
            Complete();
        }
    }

    /// <summary>The mission is complete: the controller reports it and shows its page.</summary>
    public void Complete() => Completed?.Invoke();

    /// <summary>The mission is lost: the controller reports it and shows its page.</summary>
    public void Fail() => Failed?.Invoke();

    /// <summary>A head shot on a living armed enemy: 50 perfect-shot coins, outside the bonus scene.</summary>
    public void HeadShot()
    {
        if (!InBonusScene)
        {
            PerfectShoot += PerfectShotAward;
        }
    }

    /// <summary>A death spawned a "PerfectShoot 1": 50 perfect-shot coins in any scene.</summary>
    public void PerfectShootSpawned() => PerfectShoot += PerfectShotAward;

    /// <summary>The completion award, added by each level-complete page: 100, or 500 in the bonus scene.</summary>
    public void AwardCompletion()
    {
        if (InBonusScene)
        {
            EarnedCoins += BonusSceneExtraAward;
        }

        EarnedCoins += CompletionAward;
    }

    /// <summary>The double-coins reward: both counters times <paramref name="factor"/>.</summary>
    public void MultiplyCoins(int factor)
    {
        EarnedCoins *= factor;
        PerfectShoot *= factor;
    }

    /// <summary>The context's current run, replaced when its scene is no longer the active one.</summary>
    private sealed class Slot
    {
        public MissionRun? Run;
    }
}
