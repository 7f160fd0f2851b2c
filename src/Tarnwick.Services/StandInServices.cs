/*
 * Registers one clock and the analytics, push and reminder clients on an engine context, each
 * client under its interfaces and its own class. InstallInMemory builds the clients itself and
 * passes them to Install, which takes ready-made ones and does all the registering.
 */
using System.Security.Cryptography;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Services.Analytics;
using Tarnwick.Services.Notifications;
using Tarnwick.Services.Push;
using Tarnwick.Services.Time;

namespace Tarnwick.Services;

/// <summary>Hangs the service stand-ins on an engine context, by the interfaces the game reaches them through.</summary>
public static class StandInServices
{
    /// <summary>Analytics, push and reminders kept in memory only (tests, benchmarks, a run without a data directory).</summary>
    public static void InstallInMemory(EngineContext ctx, IWallClock clock)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(clock);
        var diagnostics = ctx.Diagnostics;
        // The push token factory turns 16 random bytes into 32 hex characters, new on each call.
        Install(ctx, clock,
            new AnalyticsClient(clock, ctx.MainThread),
            new PushClient(ctx.MainThread, ToastBoard.Of(ctx), () => Convert.ToHexString(RandomNumberGenerator.GetBytes(16))),
            new ReminderScheduler(null, clock, ctx.MainThread, ToastBoard.Of(ctx), m => diagnostics.Write(m)));
    }

    public static void Install(EngineContext ctx, IWallClock clock, AnalyticsClient analytics, PushClient push, ReminderScheduler reminders)
    {
        // All arguments are checked before the first registration, so a null one throws with the
        // context unchanged.
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(push);
        ArgumentNullException.ThrowIfNull(reminders);
        // The type is inferred from the parameter, so the clock is registered as IWallClock,
        // whatever its class.
        ctx.SetService(clock);
        // The same instance goes under all three types, so callers share its state whichever type
        // they ask for.
        ctx.SetService<IAnalyticsClient>(analytics);
        ctx.SetService<IAnalyticsHistory>(analytics);
        ctx.SetService(analytics);
        ctx.SetService<IPushMessaging>(push);
        ctx.SetService<IPushDelivery>(push);
        ctx.SetService(push);
        ctx.SetService<ILocalNotifications>(reminders);
        ctx.SetService<IMissedReminders>(reminders);
        ctx.SetService<IPendingReminders>(reminders);
        ctx.SetService(reminders);
    }
}
