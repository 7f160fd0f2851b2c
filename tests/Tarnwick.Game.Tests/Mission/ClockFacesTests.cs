/*
 * Pins the text of the mission clock's faces, and that those below 100 minutes are handed out
 * without allocating.
 */
namespace Tarnwick.Game.Tests.Mission;

public sealed class ClockFacesTests
{
    [Theory]
    [InlineData(0, 0, "00:00")]
    [InlineData(0, 9, "00:09")]
    [InlineData(1, 0, "01:00")]
    [InlineData(12, 34, "12:34")]
    [InlineData(99, 59, "99:59")]
    [InlineData(100, 0, "100:00")]
    [InlineData(-1, 5, "-01:05")]
    public void Face_ReadsMinutesAndSeconds(int minutes, int seconds, string face) => Assert.Equal(face, ClockFaces.Of(minutes, seconds));

    [Fact]
    public void FacesOfALongMission_AreMadeOnce_SoTheDisplayMakesNoStringInPlay()
    {
        // Has to come before the measurement: the faces are made here, so the 6000 calls below
        // (100 minutes of 60 seconds) allocate nothing on this thread.
        ClockFaces.MakeReady();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int m = 0; m < 100; m++)
        {
            for (int s = 0; s < 60; s++)
            {
                _ = ClockFaces.Of(m, s);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(ClockFaces.Of(42, 7), ClockFaces.Of(42, 7));
    }
}
