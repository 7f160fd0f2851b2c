namespace Tarnwick.Game.Tests.Mission;

/// <summary>
/// The ten-minute allocation guards count every byte the game's thread allocates over 36,000 frames, so
/// they run on their own, after the classes that run in parallel. Beside other tests in the process, one
/// frame of a run now and then counted 4.8 to 6.7 KB (once in about 36,000 frames, in two of six full runs,
/// in a different test each time: the ad over mission 12, the launch screen); the same frames count nothing
/// when the guards run alone, as they did before the test classes ran in parallel. What lands on the game's
/// thread then is not found yet; the failure message says what else was going on in that frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LongPlayCollection
{
    public const string Name = "long play";
}
