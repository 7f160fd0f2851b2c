/*
 * Runs tweens end to end: a test puts one object in a headless host, starts a tween from
 * Tween.Hash arguments, steps frames, then reads the transform, the completion count and the
 * number of active tweens. Completion is seen through a component whose methods the tween calls by
 * name. Expected values are worked out at 60 steps a second, so 30 steps are 0.5 s. The easing
 * curves and the argument checks in Hash are tested directly, with no host. Time.TimeScale is
 * static state, and the test that sets it to 0 puts it back to 1 partway through.
 */
using System.Numerics;
using Tarnwick.Engine.Tweening;

namespace Tarnwick.Engine.Tests.Tweening;

/// <summary>Counts the completion messages it receives.</summary>
internal sealed class CompletionCounter : Component
{
    public int Done { get; private set; }

    /// <summary>
    /// Stays null until OnTweenDoneWith runs, because the handler without a parameter has nothing
    /// to store.
    /// </summary>
    public object? LastParam { get; private set; }

    /// <summary>
    /// The tests name this method as a string in onComplete, so a rename has to reach those strings
    /// too.
    /// </summary>
    public void OnTweenDone() => Done++;

    public void OnTweenDoneWith(string param)
    {
        Done++;
        LastParam = param;
    }
}

public sealed class TweenTests
{
    /// <summary>
    /// The counter is on the object before the scene loads, so it is in place when a tween sends
    /// its message. The caller owns the returned host and has to dispose it, hence the using lines
    /// in the tests.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go, CompletionCounter Counter) Make(string name = "Popup")
    {
        var host = new HeadlessHost();
        var scene = new Scene("s");
        var go = new GameObject(name);
        go.AddComponentRaw(new CompletionCounter());
        scene.Add(go);
        host.Load(scene);
        return (host, go, go.GetComponent<CompletionCounter>()!);
    }

    [Fact]
    public void ScaleTo_SpeedFromZero_LastsDistanceOverSpeed_AndCompletesOnce()
    {
        var (host, go, counter) = Make();
        using var _ = host;
        go.Transform.LocalScale = Vector3.Zero;
        Tween.ScaleTo(go, Tween.Hash("scale", Vector3.One, "speed", 5, "easeType", "linear", "onComplete", "OnTweenDone"));

        // sqrt(3)/5 = 0.3464 s: at 60 frames a second it ends on frame 21.
        double duration = Math.Sqrt(3) / 5;
        // Ten frames are 0.1667 s of 0.3464 s, so the linear curve stands at about 0.481.
        host.Step(10);
        Assert.Equal((float)((10 / 60.0) / duration), go.Transform.LocalScale.X, 3);
        // Frame 20 is 0.3333 s, about 0.962 of the way: the last frame on which the scale is still
        // short of one and no message has gone out.
        host.Step(10);
        Assert.True(go.Transform.LocalScale.X < 1f);
        Assert.Equal(0, counter.Done);
        host.Step();
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(1, counter.Done);
        // A further second shows that the message is not sent again and that the finished tween
        // has left the active list.
        host.Step(60);
        Assert.Equal(1, counter.Done);
        Assert.Equal(0, host.Context.Tweens.ActiveCount);
    }

    [Fact]
    public void OnCompleteTarget_ReceivesTheMessage_WithItsParams()
    {
        var (host, go, counter) = Make();
        using var _ = host;
        var other = new GameObject("Manager");
        var otherCounter = other.AddComponent<CompletionCounter>();
        host.Scene.Add(other);
        Tween.MoveTo(go, Tween.Hash("position", new Vector3(5, 0, 0), "time", 0.1, "onComplete", "OnTweenDoneWith", "onCompleteTarget", other, "onCompleteParams", "shown"));
        host.Advance(0.2);

        // The moved object has the same handlers as the target, so a zero here shows that
        // onCompleteTarget redirects the message rather than adding a second receiver.
        Assert.Equal(0, counter.Done);
        Assert.Equal(1, otherCounter.Done);
        Assert.Equal("shown", otherCounter.LastParam);
    }

    [Fact]
    public void TimeScaleZero_NothingMoves_AndNothingCompletes_UntilTimeRunsAgain()
    {
        var (host, go, counter) = Make();
        using var _ = host;
        Time.TimeScale = 0;
        Tween.MoveTo(go, Tween.Hash("position", new Vector3(10, 0, 0), "time", 0.5f, "onComplete", "OnTweenDone"));
        // 120 frames would be 2 s at normal speed, four times the tween's length, so any use of
        // unscaled time would show up here.
        host.Step(120);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(0, counter.Done);

        Time.TimeScale = 1;
        // The tween needs 30 frames for its 0.5 s, counted from here because the stopped frames
        // added nothing.
        host.Step(31);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
        Assert.Equal(1, counter.Done);
    }

    [Fact]
    public void Delay_WaitsFirst_AndReadsTheStartValueWhenTheWaitEnds()
    {
        var (host, go, _) = Make();
        using var h = host;
        Tween.MoveTo(go, Tween.Hash("position", new Vector3(10, 0, 0), "time", 0.5, "delay", 0.5, "easetype", "linear"));
        // Fifteen frames are 0.25 s, half of the delay, so the object must still be at its start.
        host.Step(15);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        go.Transform.Position = new Vector3(2, 0, 0); // moved by something else during the wait

        // The first 15 of these frames use up the delay and the other 15 are half the run: 2 + 8 *
        // 0.5 = 6. A start value read when MoveTo was called would give 5 instead.
        host.Step(30); // 0.25 s into the run: halfway from 2 to 10
        Assert.Equal(6f, go.Transform.Position.X, 3);
        host.Step(15);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
    }

    /// <summary>
    /// The rows with 75 frames tell the two loop types apart: 0.25 into the second leg is 2.5 going
    /// forward again but 7.5 coming back. At 150 frames both are halfway through a third leg that
    /// runs forward, so both give 5. The spellings of pingPong check that case is ignored.
    /// </summary>
    [Theory]
    [InlineData("loop", 75, 2.5f)] // 1.25 s: second run, a quarter in
    [InlineData("loop", 150, 5f)]
    [InlineData("pingPong", 75, 7.5f)] // 1.25 s: on the way back
    [InlineData("pingpong", 150, 5f)]
    [InlineData("PINGPONG", 30, 5f)]
    public void Looping_RepeatsForEver_AndNeverCompletes(string loop, int frames, float expectedX)
    {
        var (host, go, counter) = Make();
        using var _ = host;
        Tween.MoveTo(go, Tween.Hash("position", new Vector3(10, 0, 0), "time", 1, "easeType", "linear", "loopType", loop, "onComplete", "OnTweenDone"));
        host.Step(frames);
        Assert.Equal(expectedX, go.Transform.Position.X, 2);
        // Five more legs pass without a message, and the tween still counts as active because a
        // loop has no end.
        host.Step(300);
        Assert.Equal(0, counter.Done);
        Assert.Equal(1, host.Context.Tweens.ActiveCount);
    }

    [Fact]
    public void EaseOutBack_OvershootsAboveOneMidway_AndEndsOnOne()
    {
        var (host, go, _) = Make();
        using var h = host;
        go.Transform.LocalScale = Vector3.Zero;
        // Here the ease is passed as an enum value, where other tests pass its name as a string;
        // Hash takes both.
        Tween.ScaleTo(go, Tween.Hash("scale", Vector3.One, "time", 1f, "easeType", EaseType.EaseOutBack));
        float max = 0;
        // The peak falls between start and end, so the largest value of all frames is kept. 70
        // frames run ten past the 1 s duration, which leaves the scale at its final value for the
        // exact check below.
        for (int i = 0; i < 70; i++)
        {
            host.Step();
            max = MathF.Max(max, go.Transform.LocalScale.X);
        }

        Assert.InRange(max, 1.05f, 1.15f); // s = 1.70158 peaks at about 1.1
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    /// <summary>
    /// Reads the values from the enum itself, so a newly added curve is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Easing_EveryCurve_StartsAtZero_AndEndsAtOne(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // The upper-cased name has to parse back to the same value, which ties the accepted names
        // to the enum's member names.
        Assert.Equal(ease, Easing.ParseEase(ease.ToString().ToUpperInvariant()));
    }

    [Fact]
    public void DefaultEase_IsEaseOutExpo()
    {
        var (host, go, _) = Make();
        using var h = host;
        Tween.MoveTo(go, Tween.Hash("position", new Vector3(100, 0, 0), "time", 1));
        host.Step(30);
        // The expected value comes from Easing itself, so this pins down which curve is the
        // default, not the shape of that curve.
        Assert.Equal(100 * Easing.Evaluate(EaseType.EaseOutExpo, 0.5f), go.Transform.Position.X, 2);
    }

    /// <summary>
    /// The values arrive boxed as double, float and int, so the reader of the hash has to convert
    /// by kind and not just unbox one type.
    /// </summary>
    [Theory]
    [InlineData("TIME", 0.5)]
    [InlineData("Time", 0.5f)]
    [InlineData("time", 1)]
    public void ArgumentNames_IgnoreCase_AndNumbersMayBeAnyKind(string timeName, object time)
    {
        var (host, go, counter) = Make();
        using var _ = host;
        Tween.MoveTo(go, Tween.Hash("POSITION", new Vector3(1, 2, 3), timeName, time, "EaseType", "EASEINQUAD", "OnComplete", "OnTweenDone", "IsLocal", true));
        // Long enough for the slowest row, which lasts 1 s.
        host.Advance(1.05);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
        Assert.Equal(1, counter.Done);
    }

    [Fact]
    public void NewTweenOfTheSameKind_ReplacesTheRunningOne_WithoutItsCompletion()
    {
        var (host, go, counter) = Make();
        using var _ = host;
        Tween.MoveTo(go, Tween.Hash("position", new Vector3(10, 0, 0), "time", 0.5, "onComplete", "OnTweenDone"));
        Tween.ScaleTo(go, Tween.Hash("scale", new Vector3(2, 2, 2), "time", 0.5));
        host.Step(10);
        Tween.MoveTo(go, Tween.Hash("position", new Vector3(-4, 0, 0), "time", 0.2));
        // One move and one scale: a count of 3 would mean the old move was still running beside
        // the new one. The replacement shows at once, before another frame runs.
        Assert.Equal(2, host.Context.Tweens.ActiveCount);
        host.Advance(1);

        Assert.Equal(new Vector3(-4, 0, 0), go.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        // Only the replaced tween named a handler, so any count here would come from it.
        Assert.Equal(0, counter.Done);
    }

    [Fact]
    public void SpeedOverNoDistance_EndsOnItsFirstStep()
    {
        var (host, go, counter) = Make();
        using var _ = host;
        // The scale is already one, so distance over speed is 0 / 3 and the duration is zero. The
        // tween must still end and send its message, with no division by that duration spoiling
        // the result.
        Tween.ScaleTo(go, Tween.Hash("scale", Vector3.One, "speed", 3, "onComplete", "OnTweenDone"));
        host.Step();
        Assert.Equal(1, counter.Done);
        Assert.Equal(0, host.Context.Tweens.ActiveCount);
    }

    [Fact]
    public void DestroyedObject_ItsTweensAreDropped_AndStopLeavesItWhereItIs()
    {
        var (host, go, counter) = Make();
        using var _ = host;
        var other = new GameObject("Other");
        host.Scene.Add(other);
        Tween.MoveTo(go, Tween.Hash("position", new Vector3(10, 0, 0), "time", 0.5, "onComplete", "OnTweenDone"));
        Tween.MoveTo(other, Tween.Hash("position", new Vector3(10, 0, 0), "time", 0.5));
        host.Step(5);
        Objects.Destroy(go);
        Tween.Stop(other);
        // Read after Stop, so the last check compares against the place where the tween left the
        // object, partway along.
        var stoppedAt = other.Transform.Position;
        host.Advance(1);

        Assert.Equal(0, host.Context.Tweens.ActiveCount);
        Assert.Equal(0, counter.Done);
        Assert.Equal(stoppedAt, other.Transform.Position);
    }

    /// <summary>
    /// Bad input is refused when the hash is built, before any object is involved. The rows cover
    /// an odd number of items, a key that is not a string, unknown names, and values of the wrong
    /// type or range.
    /// </summary>
    [Theory]
    [InlineData(new object[] { "time", 1, "position" }, "keysAndValues")]
    [InlineData(new object[] { 3, 1 }, "keysAndValues")]
    [InlineData(new object[] { "easeType", "easeOutWobble" }, "easeOutWobble")]
    [InlineData(new object[] { "loopType", "bounce" }, "bounce")]
    [InlineData(new object[] { "tme", 1 }, "tme")]
    [InlineData(new object[] { "time", -1 }, "time")]
    [InlineData(new object[] { "time", "fast" }, "time")]
    [InlineData(new object[] { "speed", 0 }, "speed")]
    [InlineData(new object[] { "position", 5 }, "position")]
    public void Hash_BadArguments_ThrowNamingThem(object[] pairs, string named)
    {
        // ThrowsAny also accepts subclasses of ArgumentException, so a more specific exception
        // type passes.
        var ex = Assert.ThrowsAny<ArgumentException>(() => Tween.Hash(pairs));
        Assert.Contains(named, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MoveTo_WithoutAnEndValue_Throws()
    {
        var (host, go, _) = Make();
        using var h = host;
        // The hash itself is valid; which end value is required depends on the kind of tween, so
        // MoveTo has to make this check.
        var ex = Assert.Throws<ArgumentException>(() => Tween.MoveTo(go, Tween.Hash("time", 1)));
        Assert.Contains("position", ex.Message, StringComparison.Ordinal);
    }
}
