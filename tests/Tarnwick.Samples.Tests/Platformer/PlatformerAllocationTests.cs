using System.Numerics;
using Tarnwick.Samples.Platformer;

namespace Tarnwick.Samples.Tests.Platformer;

/// <summary>A frame of the sample level makes no garbage: each busy part of it, warmed up, then played on while every allocation is counted.</summary>
public sealed class PlatformerAllocationTests
{
    [Theory]
    [InlineData("the coin path", 0f, 0.5f, -10f, true)]
    [InlineData("swimming in the pool", 0f, 4f, -465f, true)]
    [InlineData("chased and hit by the patroller", 5f, 15.5f, -615f, true)]
    [InlineData("riding the platform", 0f, 16f, -270f, false)]
    [InlineData("by the spikes, the lava and the rolling log", -4f, 15.5f, -230f, true)]
    public void SampleLevel_OnceWarm_PlaysFramesWithoutAllocating(string part, float x, float y, float z, bool walk)
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        f.Place(new Vector3(x, y, z), frames: 2);
        var health = f.Get<CharacterHealth>("Player");

        Play(f, health, 3 * Round, walk); // every state of what is here seen once: chases, hits, bursts, jumps, swims, throws
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(f, health, 2 * Round, walk);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{2 * Round} frames of {part} allocated {allocated} B");
        Assert.Equal(0, f.Level.Respawns); // the measure stayed in this part of the level
    }

    /// <summary>Frames of one round of <see cref="Play"/>: it ends about where it began.</summary>
    private const int Round = 240;

    /// <summary>Walks a small square round and round (or stands still), jumping as it walks, grabbing and charging throws, with the hearts kept up.</summary>
    private static void Play(PlatformerFixture f, CharacterHealth health, int frames, bool walk)
    {
        float s = walk ? 0.3f : 0f;
        for (int i = 0; i < frames; i++)
        {
            int side = i % Round / (Round / 4);
            f.Stick(side == 1 ? s : side == 3 ? -s : 0f, side == 0 ? s : side == 2 ? -s : 0f);
            f.Button(PlatformerControls.Jump, walk && i % 60 < 15);
            f.Button(PlatformerControls.Throw, i % 120 is > 40 and < 70);
            f.Button(PlatformerControls.Grab, i % Round == 10);
            f.Host.Step();
            if (health.Hearts < health.MaxHearts)
            {
                health.Heal(health.MaxHearts);
            }
        }
    }
}
