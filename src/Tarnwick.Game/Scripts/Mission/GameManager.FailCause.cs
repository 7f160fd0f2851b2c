namespace Tarnwick.Game;

/// <summary>Why a mission was lost: the fail page says it in one line.</summary>
public enum MissionFailCause
{
    None = 0,
    ShotDown = 1,
    InnocentKilled = 2,
    RunnerReachedGoal = 3,
}

/// <summary>What failed the mission first, kept for the fail page.</summary>
public sealed partial class GameManager
{
    /// <summary>The first of the ways the mission was lost; None while it is not.</summary>
    public MissionFailCause failCause;

    /// <summary>Keeps <paramref name="cause"/> unless the mission was already lost another way.</summary>
    public void NoteFailCause(MissionFailCause cause)
    {
        if (failCause == MissionFailCause.None)
        {
            failCause = cause;
        }
    }
}
