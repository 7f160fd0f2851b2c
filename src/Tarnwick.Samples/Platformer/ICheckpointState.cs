namespace Tarnwick.Samples.Platformer;

/// <summary>
/// Level state that goes back to how it was at the last checkpoint when the character respawns (a box's
/// place, an enemy beaten, a pick-up taken). Coins are not: a coin collected stays collected.
/// </summary>
public interface ICheckpointState
{
    /// <summary>Notes the state now (the character reached a checkpoint, or the level began).</summary>
    void SaveCheckpointState();

    /// <summary>Puts the state back as it was noted.</summary>
    void RestoreCheckpointState();
}
