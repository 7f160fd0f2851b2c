using Tarnwick.Samples.Timing;

namespace Tarnwick.Samples.Tests.Timing;

/// <summary>The rules of a round on their own: the marker's run, what a press does, where the zone goes.</summary>
public sealed class TimingRoundTests
{
    /// <summary>A draw that always picks the same fraction of the range it is given.</summary>
    private static Func<float, float, float> Pick(float fraction) => (low, high) => low + ((high - low) * fraction);

    /// <summary>Runs the marker on in small steps until it is inside the zone (or outside, with <paramref name="inside"/> false).</summary>
    private static void RunUntil(TimingRound round, bool inside)
    {
        for (int i = 0; i < 10_000 && round.MarkerInZone != inside; i++)
        {
            round.Advance(1f / 240f);
        }

        Assert.Equal(inside, round.MarkerInZone);
    }

    [Fact]
    public void PressInsideTheZone_ScoresOne_SpeedsTheMarkerUp_AndMovesTheZoneAwayFromIt()
    {
        var round = new TimingRound(Pick(0.5f), startSpeed: 0.5f, speedUp: 1.1f);
        RunUntil(round, inside: true);

        Assert.Equal(PressResult.Hit, round.Press());

        Assert.Equal(1, round.Score);
        Assert.False(round.Over);
        Assert.Equal(0.55f, round.Speed, 5);
        Assert.True(MathF.Abs(round.ZoneCentre - round.Marker) >= TimingRound.ZoneClearance - 1e-5f);
        Assert.False(round.MarkerInZone);
    }

    [Fact]
    public void PressOutsideTheZone_EndsTheRound_KeepsTheScore_AndTheMarkerStandsStill()
    {
        var round = new TimingRound(Pick(0.3f));
        RunUntil(round, inside: true);
        round.Press();
        RunUntil(round, inside: false);
        float at = round.Marker;

        Assert.Equal(PressResult.Miss, round.Press());

        Assert.True(round.Over);
        Assert.Equal(1, round.Score);
        round.Advance(0.5f);
        Assert.Equal(at, round.Marker);
        Assert.Equal(PressResult.Ignored, round.Press());
        Assert.Equal(1, round.Score);
    }

    [Fact]
    public void Restart_ClearsTheScoreAndSpeed_AndPutsTheMarkerBackAtTheLeftEnd()
    {
        var round = new TimingRound(Pick(0.7f), startSpeed: 0.4f);
        RunUntil(round, inside: true);
        round.Press();
        RunUntil(round, inside: false);
        round.Press();

        round.Restart();

        Assert.Equal((0, false, 0f, 1, 0.4f), (round.Score, round.Over, round.Marker, round.Direction, round.Speed));
    }

    [Fact]
    public void ManyHits_SpeedUpNoFurtherThanTheTopSpeed()
    {
        var round = new TimingRound(Pick(0.5f), startSpeed: 0.5f, speedUp: 1.5f, maxSpeed: 2f);
        for (int hit = 0; hit < 10; hit++)
        {
            RunUntil(round, inside: true);
            Assert.Equal(PressResult.Hit, round.Press());
        }

        Assert.Equal(10, round.Score);
        Assert.Equal(2f, round.Speed);
    }

    [Theory]
    [InlineData(0.9f, 0.4f, 0.7f, -1)] // past the right end by 0.3: back to 0.7, running left
    [InlineData(0.2f, 1.0f, 0.8f, -1)] // 0.2 + 1.0 = 1.2: turned at the right end
    [InlineData(0.5f, 2.4f, 0.9f, 1)]  // 0.5 → 1 → 0 → 0.9: two turns, the last at the left end
    [InlineData(0.5f, 37.3f, 0.2f, -1)] // a frame a long way too long still leaves the marker on the bar
    public void Advance_TurnsAtEachEnd(float start, float distance, float expected, int direction)
    {
        var round = new TimingRound(Pick(0f), startSpeed: 1f, maxSpeed: 1f);
        round.Advance(start);

        round.Advance(distance);

        Assert.Equal(expected, round.Marker, 3);
        Assert.Equal(direction, round.Direction);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.999f)]
    public void NewZones_LieOnTheBar_AtLeastTheClearanceFromTheMarker_WhereverItIs(float draw)
    {
        var round = new TimingRound(Pick(draw), startSpeed: 1f, maxSpeed: 1f, zoneWidth: 0.2f);
        for (float marker = 0f; marker <= 1f; marker += 0.05f)
        {
            round.Restart();
            round.Advance(marker);
            RunUntil(round, inside: true);

            round.Press();

            Assert.InRange(round.ZoneCentre, 0.1f, 0.9f);
            Assert.True(MathF.Abs(round.ZoneCentre - round.Marker) >= TimingRound.ZoneClearance - 1e-4f, $"marker {round.Marker}, zone {round.ZoneCentre}");
        }
    }

    [Theory]
    [InlineData(0f, 1.1f, 3f, 0.16f)]
    [InlineData(1f, 0.9f, 3f, 0.16f)]
    [InlineData(1f, 1.1f, 0.5f, 0.16f)]
    [InlineData(1f, 1.1f, 3f, 0f)]
    [InlineData(1f, 1.1f, 3f, 0.5f)]
    [InlineData(float.NaN, 1.1f, 3f, 0.16f)]
    public void SettingsNoRoundCanBePlayedWith_AreRefused(float start, float speedUp, float max, float zone) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new TimingRound(Pick(0f), start, speedUp, max, zone));
}
