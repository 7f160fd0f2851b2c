/*
 * Checks the animator frame by frame: poses, cross-fades, triggers, exit transitions, events, time
 * scale, disabling and copying. Each test loads the rig and graph of AnimationRig into a headless
 * host with a fixed step, so a number of frames is an exact clip time, and then reads the parts'
 * rotations, the state and the journal of events. The clip lengths set the frame counts: Idle
 * loops over 1 s, Shoot lasts 0.5 s and GetHit 0.4 s, or 20, 10 and 8 frames at the usual step.
 */
using System.Numerics;
using Tarnwick.Engine.Animation;
using static Tarnwick.Engine.Tests.Animation.AnimationRig;

namespace Tarnwick.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Seconds per frame; the frame counts in the tests are worked out from it.
    /// </summary>
    private const double Step = 0.05;

    [Theory]
    [InlineData(4, 0.2)]
    [InlineData(10, 0.5)]
    [InlineData(25, 1.25)] // the loop wrapped once
    [InlineData(61, 3.05)]
    public void DefaultState_PlaysAndLoops_PoseFollowsTheClip(int frames, double seconds)
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());

        host.Step(frames);

        Assert.Equal("Idle", rig.Animator.CurrentState);
        // The pose uses the time within the pass: 61 frames are 3.05 s, which is 0.05 s into the
        // fourth pass and a yaw of 4.5 degrees.
        Near(IdleSpineAt(seconds), rig.Spine.LocalRotation);
        // NormalizedTime keeps counting across loops instead of wrapping, and equals the seconds
        // here only because the idle is 1 s long.
        Assert.Equal(seconds, rig.Animator.NormalizedTime, 3);

        // Parts no clip moves keep their pose; animated parts keep their position.
        Assert.Equal(new Vector3(0, 2, 0), rig.Spine.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Arm.LocalRotation);
    }

    [Fact]
    public void Trigger_FromAnyState_CrossFadesThenHoldsTheNewPose()
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());
        host.Step(6);
        var before = rig.Spine.LocalRotation;
        var shootSpine = EulerMath.FromEuler(ShootSpine);

        rig.Animator.SetTrigger("Shoot1");
        host.Step();

        // A quarter of the 0.2 s blend: the spine lies between the two poses, a quarter of the way.
        Assert.True(rig.Animator.IsInState("Shoot"));
        Assert.True(rig.Animator.IsInTransition);
        // Six idle frames have turned the spine to 27 degrees and the shot wants −90, so the whole
        // way is 117 degrees and a quarter of it about 29. The fade starts from the pose held when
        // the trigger fired; an idle that moved on during the fade would miss the tolerance.
        float whole = Angle(before, shootSpine);
        Assert.Equal(whole * 0.25f, Angle(before, rig.Spine.LocalRotation), 0.5f);
        Assert.Equal(whole * 0.75f, Angle(rig.Spine.LocalRotation, shootSpine), 0.5f);
        // The idle has no track for the arm, so its blend starts from the rest rotation.
        Near(Quaternion.Slerp(Quaternion.Identity, EulerMath.FromEuler(ShootArm), 0.25f), rig.Arm.LocalRotation);

        // With the frame above this makes four, the full 0.2 s of the blend.
        host.Step(3);
        Assert.False(rig.Animator.IsInTransition);
        Near(shootSpine, rig.Spine.LocalRotation);
        Near(EulerMath.FromEuler(ShootArm), rig.Arm.LocalRotation);
    }

    [Fact]
    public void HeldPose_PartTurnedByCode_IsPutBackOnTheNextFrame()
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());
        rig.Animator.Play("Shoot");
        host.Step(2);
        var shootSpine = EulerMath.FromEuler(ShootSpine);
        Near(shootSpine, rig.Spine.LocalRotation);

        // The shot has a single key per part, so its pose does not change from frame to frame; the
        // animator must still write it each frame to undo this.
        rig.Spine.LocalRotation = Quaternion.Identity;
        rig.Arm.LocalPosition = new Vector3(5, 5, 5);
        host.Step();

        Near(shootSpine, rig.Spine.LocalRotation);
        Near(EulerMath.FromEuler(ShootArm), rig.Arm.LocalRotation);
        Assert.Equal(new Vector3(5, 5, 5), rig.Arm.LocalPosition); // no clip moves the arm's position
    }

    [Fact]
    public void OneShotClip_AtItsEnd_ReturnsThroughTheExitTransition()
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());
        host.Step();
        rig.Animator.SetTrigger("Shoot1");

        // The frame that takes the trigger counts as the first of the nine.
        host.Step(9); // 0.45 s of the 0.5 s shot
        Assert.True(rig.Animator.IsInState("Shoot"));
        // The tenth frame reaches 0.5 s, and the exit transition fires in that same frame, with
        // the idle starting from zero.
        host.Step();
        Assert.True(rig.Animator.IsInState("Idle"));
        Assert.Equal(0, rig.Animator.NormalizedTime, 3);

        // A trigger is used up by the transition it fired: the shot does not repeat.
        host.Step(20);
        Assert.True(rig.Animator.IsInState("Idle"));
        // The idle logs its own events during these frames, so only the "Fire" calls are picked
        // out.
        Assert.Equal(["Fire"], rig.Journal.Calls.FindAll(c => c == "Fire"));
    }

    [Fact]
    public void Trigger_WithNoTransitionFromTheCurrentState_WaitsAndFiresOnceAStateAllowsIt()
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());
        host.Step();
        rig.Animator.SetTrigger("Shoot1");
        host.Step();

        rig.Animator.SetTrigger("Hit"); // only Idle leads to GetHit
        // Six frames into the shot, 0.3 s of 0.5 s: the trigger must neither cut it short nor be
        // lost.
        host.Step(5);
        Assert.True(rig.Animator.IsInState("Shoot"));

        host.Step(5); // the shot ends: Idle, and the waiting trigger fires next frame
        Assert.True(host.Until(() => rig.Animator.IsInState("GetHit"), 2));
        Near(EulerMath.FromEuler(HitSpine), rig.Spine.LocalRotation);

        // GetHit lasts eight frames, so it is over by now and its exit transition has led back.
        host.Step(8);
        Assert.True(rig.Animator.IsInState("Idle"));
        // The waiting trigger was spent when it fired, so the hit reaction does not start again.
        host.Step(10);
        Assert.True(rig.Animator.IsInState("Idle"));
    }

    /// <summary>Two poses reachable from anywhere, "Stand" listed before "Pose" as a graph may list them.</summary>
    private static AnimatorGraph Poses() => new(
        "Poses",
        [new AnimationClip { Name = "Hold", Length = 1, Loop = true }],
        [new AnimatorState("Posed", "Hold"), new AnimatorState("Standing", "Hold")],
        "Posed",
        [
            AnimatorTransition.OnTrigger("Stand", "*", "Standing"),
            AnimatorTransition.OnTrigger("Pose", "*", "Posed"),
        ]);

    /// <summary>
    /// Both triggers lead from any state, so both fire, one after the other. The first row tells
    /// set order from graph order: by graph order "Stand" would go first and "Pose" would have the
    /// last word.
    /// </summary>
    [Theory]
    [InlineData("Pose", "Stand", "Standing")] // a wake-up pose, then the start's idle: the idle stays
    [InlineData("Stand", "Pose", "Posed")]
    [InlineData("Stand", "Stand", "Standing")]
    public void TriggersSetInOneFrame_FireInTheOrderSet_TheLastOneSetIsWhereItStays(string first, string second, string ends)
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Poses());
        rig.Animator.SetTrigger(first);
        rig.Animator.SetTrigger(second);

        host.Step(10);

        Assert.Equal(ends, rig.Animator.CurrentState);
    }

    [Fact]
    public void ResetTrigger_BeforeAStateAllowsIt_TheTriggerNeverFires()
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());
        rig.Animator.Play("Shoot");
        rig.Animator.SetTrigger("Hit");
        host.Step(2);

        // Shoot has no transition for "Hit", so the trigger is still waiting when it is reset.
        rig.Animator.ResetTrigger("Hit");
        host.Step(30);

        Assert.True(rig.Animator.IsInState("Idle"));
    }

    /// <summary>
    /// The rows play 2.6 s, 2.7 s and 2.6 s. Each total lies between the third Footstep at 2.25 s
    /// and the third Breathe at 2.75 s, so the same seven events are due however the time is cut
    /// up.
    /// </summary>
    [Theory]
    [InlineData(0.05, 52)]
    [InlineData(0.3, 9)]
    [InlineData(2.6, 1)] // one long frame jumps over five events and two wraps
    public void Events_FireOncePerPassInTimeOrder_WhateverTheFrameLength(double step, int frames)
    {
        using var host = new HeadlessHost(step: step);
        var rig = Load(host, Graph());

        host.Step(frames);

        // Idle's events at 0.25 s, 0.75 s and 1 s (its end) of each one-second pass, up to 2.6 s.
        Assert.Equal(["Footstep", "Breathe", "Exhale", "Footstep", "Breathe", "Exhale", "Footstep"], rig.Journal.Calls);
        // MuzzleFlash has none of these operations, and that is no fault as long as another
        // component on the object answers the event.
        Assert.Empty(host.Context.Diagnostics.Lines);
    }

    [Fact]
    public void Event_AtTheEndOfAOneShot_CallsEveryComponentWithTheOperationOnce()
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());
        rig.Animator.Play("Shoot");

        // One second is twice the shot's length, which leaves time for a second call to show. The
        // event sits exactly on the clip's end, where the exit transition also fires, and must not
        // be dropped.
        host.Step(20);

        Assert.Single(rig.Journal.Calls, "Fire");
        Assert.Equal(1, rig.Flash.Flashes);
    }

    [Fact]
    public void TimeScaleZero_FreezesPoseTimeAndEvents()
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());
        // 0.2 s stops short of the first event at 0.25 s, so the journal is empty before the
        // freeze.
        host.Step(4);
        var pose = rig.Spine.LocalRotation;
        float time = rig.Animator.NormalizedTime;

        Time.TimeScale = 0;
        // At normal speed these 40 frames would play two whole passes of the idle.
        host.Step(40);

        Assert.Equal(pose, rig.Spine.LocalRotation);
        Assert.Equal(time, rig.Animator.NormalizedTime);
        Assert.Empty(rig.Journal.Calls);

        Time.TimeScale = 1;
        // Play goes on from 0.2 s, not from where the frozen frames would have led: two frames
        // more give 0.3 s, or 27 degrees.
        host.Step(2);
        Near(IdleSpineAt(0.3), rig.Spine.LocalRotation);
    }

    [Fact]
    public void Disabled_StopsWritingPoses_SoARagdollKeepsTheParts()
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());
        host.Step(4);

        rig.Animator.Enabled = false;
        var limp = EulerMath.FromEuler(new Vector3(70, 10, -20));
        rig.Spine.LocalRotation = limp;
        rig.Animator.SetTrigger("Shoot1");
        // A running animator would have entered the shot and logged its event in this second; a
        // disabled one does neither, even with a trigger set.
        host.Step(20);

        Assert.Equal(limp, rig.Spine.LocalRotation);
        Assert.Empty(rig.Journal.Calls);
    }

    [Fact]
    public void Copy_OfAnAnimatedRig_AnimatesItsOwnParts()
    {
        using var host = new HeadlessHost(step: Step);
        var rig = Load(host, Graph());
        host.Step();
        // The source has already played one frame. The copy's pose is checked against 0.5 s after
        // ten frames, so it must begin its own clip at zero; carrying on from the source's 0.05 s
        // would put it 4.5 degrees off.
        var copy = Objects.Instantiate(rig.Root);
        rig.Animator.Enabled = false;
        var sourcePose = rig.Spine.LocalRotation;

        host.Step(10);

        var copySpine = copy.Transform.Find("Hips/Spine")!;
        Near(IdleSpineAt(0.5), copySpine.LocalRotation);
        Assert.Equal(sourcePose, rig.Spine.LocalRotation);
        Assert.Empty(rig.Journal.Calls);
        // Half a second passes only the event at 0.25 s, and it reaches the copy's own journal
        // while the source's stays empty.
        Assert.Equal(["Footstep"], copy.GetComponent<EventJournal>()!.Calls);
    }
}
