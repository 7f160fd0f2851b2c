using System.Globalization;
using Tarnwick.Engine.Automation;
using Tarnwick.Samples.Timing;

namespace Tarnwick.Samples;

/// <summary>
/// The timing game's waits: <c>wait-for-zone</c> runs frames until the marker is inside the zone (a press
/// then scores), <c>wait-off-zone</c> until it is outside (a press then ends the round); each fails after
/// <see cref="ZoneWaitFrames"/> frames.
/// </summary>
public static partial class SampleScenarioCommands
{
    /// <summary>Longest wait for the marker: ten seconds of frames.</summary>
    public const int ZoneWaitFrames = 600;

    private static void RegisterTimingCommands(ScenarioCommandTable commands)
    {
        commands.Register("wait-for-zone", 0, 0, c => WaitForMarker(c, inZone: true, 0));
        commands.Register("wait-off-zone", 0, 0, c => WaitForMarker(c, inZone: false, 0));
    }

    private static ScenarioStep WaitForMarker(ScenarioCommandContext c, bool inZone, int waited)
    {
        var game = (TimingGame)c.FindLiveComponent(typeof(TimingGame));
        if (game.Round.Over)
        {
            return ScenarioStep.Fail("expected a round being played, found it over");
        }

        if (game.Round.MarkerInZone == inZone)
        {
            return ScenarioStep.Next;
        }

        if (waited >= ZoneWaitFrames)
        {
            return ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture, $"expected the marker {(inZone ? "inside" : "outside")} the zone within {ZoneWaitFrames} frames, found it at {game.Round.Marker:0.000} with the zone at {game.Round.ZoneCentre:0.000}"));
        }

        return ScenarioStep.WaitFrames(1, next => WaitForMarker(next, inZone, waited + 1));
    }
}
