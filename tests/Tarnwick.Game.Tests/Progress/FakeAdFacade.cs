using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Progress;

/// <summary>
/// Stands in for the ad facade while the game has none of its own: a component with the facade's name, its
/// class-wide <c>instance</c> and <c>flag</c>, that records the rewarded videos asked of it (with the reward
/// name written before each ask). Install puts one in the run; disposing takes it out again.
/// </summary>
public sealed class ADs_Handler : Component
{
    public static ADs_Handler? instance;
    public static int flag;

    public List<string?> RewardVideosAskedFor { get; } = new();

    public void ShowRewardVideoAd() => RewardVideosAskedFor.Add(GameData.RewardType);

    protected override void Awake() => instance = this;
}

internal sealed class FakeAdFacade : IDisposable
{
    private static readonly object Gate = new();
    private static bool _registered;

    private FakeAdFacade(ADs_Handler facade) => Facade = facade;

    public ADs_Handler Facade { get; }

    /// <summary>A facade that survives scene loads, as the real one does.</summary>
    public static FakeAdFacade Install(GameFixture game)
    {
        lock (Gate)
        {
            if (!_registered)
            {
                ComponentTypes.Register(typeof(ADs_Handler).Assembly);
                _registered = true;
            }
        }

        ADs_Handler.flag = 0;
        var go = new GameObject("ADs_Handler");
        Objects.DontDestroyOnLoad(go);
        var facade = go.AddComponent<ADs_Handler>();
        game.Host.Step();
        return new FakeAdFacade(ADs_Handler.instance ?? facade);
    }

    public void Dispose()
    {
        ADs_Handler.instance = null;
        ADs_Handler.flag = 0;
    }
}
