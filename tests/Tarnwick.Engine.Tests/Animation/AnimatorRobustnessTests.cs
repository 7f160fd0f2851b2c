/*
 * Checks how the animator and its graph answer mistakes. Faults met while playing, such as an
 * unknown trigger or a missing body part, leave one line in the host's diagnostics and the
 * animation goes on. Wrong calls and graphs built with faults throw at once, so the caller learns
 * of them before a frame runs.
 */
using System.Numerics;
using Tarnwick.Engine.Animation;
using static Tarnwick.Engine.Tests.Animation.AnimationRig;

namespace Tarnwick.Engine.Tests.Animation;

public sealed class AnimatorRobustnessTests
{
    [Fact]
    public void UnknownTrigger_NeverFires_AndIsReportedOncePerGraph()
    {
        using var host = new HeadlessHost(step: 0.05);
        var graph = Graph();
        var a = Load(host, graph);
        // A second animator sharing the same graph object, since the report is limited per graph
        // and not per animator.
        var b = Build(graph);
        host.Scene.Add(b.Root);

        a.Animator.SetTrigger("Shoot2");
        a.Animator.SetTrigger("Shoot2");
        b.Animator.SetTrigger("Shoot2");
        host.Step(3);

        Assert.True(a.Animator.IsInState("Idle"));
        // Three calls on two animators must leave a single line.
        var line = Assert.Single(host.Context.Diagnostics.Lines);
        Assert.Contains("no trigger \"Shoot2\"", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingPart_IsReportedOnceAndSkipped_OtherPartsStillAnimate()
    {
        using var host = new HeadlessHost(step: 0.05);
        var rig = Load(host, Graph(), withArm: false);
        rig.Animator.Play("Shoot");

        // Four frames write the pose four times, and the absent arm is still reported once. 0.2 s
        // also stays within the 0.5 s shot, so the spine holds the shot's pose when it is checked.
        host.Step(4);

        Near(EulerMath.FromEuler(ShootSpine), rig.Spine.LocalRotation);
        var line = Assert.Single(host.Context.Diagnostics.Lines);
        Assert.Contains("no part \"Hips/Spine/Arm.L\"", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Api_Misuse_ThrowsNamingTheArgument()
    {
        using var host = new HeadlessHost();
        var rig = Load(host, Graph());

        Assert.Equal("state", Assert.Throws<ArgumentException>(() => rig.Animator.Play("Run")).ParamName);
        Assert.Throws<ArgumentNullException>(() => rig.Animator.SetTrigger(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.Speed = -1);
        // This animator has no graph, so there is no state to look up; that is a wrong state of
        // the object, not a wrong argument.
        Assert.Throws<InvalidOperationException>(() => new Animator().Play("Idle"));
    }

    [Fact]
    public void Graph_BuiltInCodeWithFaults_ThrowsListingEveryOne()
    {
        var ex = Assert.Throws<ArgumentException>(() => new AnimatorGraph(
            "Broken",
            [
                new AnimationClip("Idle", -1, false, [new AnimationTrack("Hips", [new Keyframe(0, Vector3.Zero)])]),
                new AnimationClip("Idle", 1, false, [], [new AnimationEvent(2, "Late")]),
            ],
            [new AnimatorState("Idle", "Runn")],
            "Walk",
            [AnimatorTransition.OnTrigger("Go", "Idle", "Nowhere")]));

        // ParamName can hold one name only, so it is "clips" although the states, the default
        // state and the transitions are at fault too; the message lists them all.
        Assert.Equal("clips", ex.ParamName);
        foreach (var expected in new[]
        {
            "clips[0].length: negative length -1 s",
            "clips[1].name: duplicate clip name \"Idle\" (first at clips[0])",
            "clips[1].events[0].time: event at 2 s lies outside the clip (0 to 1 s)",
            "states[0].clip: no clip named \"Runn\"",
            "defaultState: no state named \"Walk\"",
            "transitions[0].to: no state named \"Nowhere\"",
        })
        {
            Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        }
    }
}
