using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The gun locker's controller, as far as the ad rewards reach it: the live locker publishes itself, and
/// its reward popup applies the coin and upgrade rewards named by <see cref="GameData.RewardType"/>.
/// The locker scene brings the rest of the class.
/// </summary>
public sealed partial class PlayerSelection : Component
{
    public static PlayerSelection? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Applies the locker reward of the watched video and shows the reward popup.</summary>
    public void ShowRewardPopUP() => ApplyRewardPopUp();

    partial void ApplyRewardPopUp();
}
