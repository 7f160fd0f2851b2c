using Tarnwick.Engine;
using Tarnwick.Services.Ads;
using Tarnwick.Services.Time;

namespace Tarnwick.Game;

/// <summary>
/// The ad networks and the services' wall clock as the running game finds them on its engine context.
/// A network the host did not install is null, and the calls into it are skipped.
/// </summary>
public static class AdNetworks
{
    public static IPrimaryAdNetwork? Primary => EngineContext.Current.GetService<IPrimaryAdNetwork>();

    public static IMediationAdNetwork? Mediation => EngineContext.Current.GetService<IMediationAdNetwork>();

    public static IVideoAdNetwork? Video => EngineContext.Current.GetService<IVideoAdNetwork>();

    /// <summary>The services' wall clock (one counting from a fixed instant is made when none is there).</summary>
    public static IWallClock Clock
    {
        get
        {
            var ctx = EngineContext.Current;
            var clock = ctx.GetService<IWallClock>();
            if (clock == null)
            {
                var engineClock = ctx.Clock;
                clock = new ServiceClock(ServiceClock.FixedStart, () => engineClock.PlatformTime);
                ctx.SetService(clock);
            }

            return clock;
        }
    }

    /// <summary>The game's ad configuration (ids, keyword, keys).</summary>
    public static AdSettings Settings => GameConfig.Current.ads;
}
