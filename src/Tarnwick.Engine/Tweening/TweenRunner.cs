namespace Tarnwick.Engine.Tweening;

/// <summary>Runs the active tweens on scaled time (filled in by the tweening module).</summary>
public sealed partial class TweenRunner
{
    private readonly Clock _clock;

    internal TweenRunner(Clock clock) => _clock = clock;

    internal Clock Clock => _clock;
}
