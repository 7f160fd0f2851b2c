using Tarnwick.Engine;

namespace Tarnwick.Game;

public sealed partial class TargetHandler
{
    /// <summary>A shot hit this target: only a bottle counts, and the mission completes when the count is exactly zero.</summary>
    public void TargetGetHit(GameObject HittedObj)
    {
        ArgumentNullException.ThrowIfNull(HittedObj);
        if (!HittedObj.CompareTag("Bottle"))
        {
            return;
        }

        var level = LevelManager.instance;
        if (level == null)
        {
            return;
        }

        level.numOfTargetyObj -= 1;
        if (level.numOfTargetyObj == 0)
        {
            GameManager.instance?.LevelComplete();
        }
    }
}
