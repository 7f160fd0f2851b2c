/*
 * Checks that a frame time is held between 0 and 0.1 seconds: 3.0 becomes 0.1, while negative
 * times and NaN become 0.
 */
using Tarnwick.Desktop.Hosting;

namespace Tarnwick.Desktop.Tests.Api;

public sealed class FrameTimingTests
{
    [Theory]
    [InlineData(0.016, 0.016)]
    [InlineData(0.1, 0.1)]
    [InlineData(0.25, 0.1)]
    [InlineData(3.0, 0.1)]
    [InlineData(double.PositiveInfinity, 0.1)]
    [InlineData(0.0, 0.0)]
    [InlineData(-0.5, 0.0)]
    [InlineData(double.NaN, 0.0)]
    public void Clamp_FrameTime_StaysWithinZeroAndATenth(double seconds, double expected) =>
        Assert.Equal(expected, FrameTiming.Clamp(seconds));
}
