namespace Tarnwick.Game.Tests;

/// <summary>
/// The allocation guards count every byte the game's thread allocates over a run of frames, so their
/// classes run on their own, after the classes that run in parallel. Beside other tests in the same
/// process, a frame of such a run now and then counted 1.5 to 6.7 KB (the scope and kill cam, the skin
/// meter's fill, the ad over mission 12, the launch screen; a different guard each time, in about half of
/// the full runs) that the same frames never count when the guards run alone, as they all did before the
/// test classes ran in parallel. What lands on the game's thread then is not found yet; the long-play
/// guard's failure says what else went on in that frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationGuardCollection
{
    public const string Name = "allocation guards";
}
