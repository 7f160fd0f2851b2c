using Tarnwick.Engine;

namespace Tarnwick.Game;

public sealed partial class TargetHandler
{
    /// <summary>A shot hit this target: only a bottle counts, as one target down.</summary>
    public void TargetGetHit(GameObject HittedObj)
    {
        ArgumentNullException.ThrowIfNull(HittedObj);
        if (!HittedObj.CompareTag("Bottle"))
        {
            return;
        }

        MissionRun.Current.TargetDown();
    }
}
