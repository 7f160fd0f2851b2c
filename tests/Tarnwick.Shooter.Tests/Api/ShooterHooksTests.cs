using Tarnwick.Engine;

namespace Tarnwick.Shooter.Tests.Api;

/// <summary>The hooks belong to the installed engine context: another context has its own, and a reset clears only the installed one's.</summary>
public sealed class ShooterHooksTests
{
    [Fact]
    public void Hooks_BelongToTheInstalledContext()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        try
        {
            EngineContext.Install(a);
            ShooterHooks.MoveSensitivity = static () => 3f;
            EngineContext.Install(b);
            Assert.Null(ShooterHooks.MoveSensitivity);
            // With no hook set, the sensitivity reads as the neutral factor 1.
            Assert.Equal(1f, ShooterHooks.ReadMoveSensitivity());
            ShooterHooks.MoveSensitivity = static () => 0.5f;
            ShooterHooks.Reset();
            Assert.Null(ShooterHooks.MoveSensitivity);

            EngineContext.Install(a);
            // The reset ran while b was installed, so a still answers 3.
            Assert.Equal(3f, ShooterHooks.ReadMoveSensitivity());
            Assert.Same(ShooterHookSet.Of(a).MoveSensitivity, ShooterHooks.MoveSensitivity);
        }
        finally
        {
            // Done in finally so that a failed assertion leaves neither context installed for
            // later tests.
            EngineContext.Uninstall(a);
            EngineContext.Uninstall(b);
        }
    }
}
