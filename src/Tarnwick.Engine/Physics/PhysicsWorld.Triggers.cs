/*
 * Works out after each step which solid colliders overlap each trigger and raises enter, stay and
 * exit on the components of both sides. Step calls RunTriggers once the new poses are written
 * back; it closes switched-off triggers, boxes the moved colliders and then measures each listed
 * trigger. Measure takes the short way through the moved colliders when it can and the full way
 * through the tree otherwise, then compares the new list with the last one. Sync and WriteBack
 * feed it through NoteMoved. Callbacks run in the middle of the pass and may change the world, so
 * it walks a copy of the trigger list.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Filled by Attach and emptied by Detach, in step with Collider.InTriggerList. Triggers have
    /// no shapes in the tree, so this list is how they are found.
    /// </summary>
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Triggers detached while something was still inside; they wait here, with Closing set, for
    /// their exits.
    /// </summary>
    private readonly List<Collider> _closingTriggers = new();
    private readonly List<Collider> _triggerPass = new();
    /// <summary>
    /// Scratch for tree queries, shared with OverlapSphere and ReachesDynamicBody. Each user clears
    /// it before and after, and no callback may run while it is being walked, since a query made
    /// there would overwrite it.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();

    // Solid colliders that moved since the last trigger pass (each once), the pass's number, and a count
    // that grows whenever a solid collider joins or leaves the world.
    private readonly List<Collider> _movedSinceTriggers = new();
    /// <summary>
    /// Runs parallel to _movedSinceTriggers by index, as does _movedInWorld; entries are valid
    /// below _movedBoxed.
    /// </summary>
    private JBoundingBox[] _movedBoxes = new JBoundingBox[32];
    private bool[] _movedInWorld = new bool[32];
    private int _movedBoxed;
    /// <summary>
    /// Colliders are stamped with this number when noted as moved. It starts at 1, so a stamp of 0
    /// matches no pass.
    /// </summary>
    private long _triggerPassNumber = 1;
    private long _membership;

    private enum TriggerCall
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Trigger volumes in the world, for checks.</summary>
    public int TriggerCount => _triggers.Count;

    /// <summary>After a step: every trigger measures what overlaps it now and tells both sides what changed.</summary>
    private void RunTriggers()
    {
        // Triggers switched off since the last step: everything that was inside leaves.
        int closing = _closingTriggers.Count;
        for (int i = 0; i < closing; i++)
        {
            var trigger = _closingTriggers[i];
            if (!trigger.Closing)
            {
                continue;
            }

            trigger.Closing = false;
            // A stamp of 0 means "not measured", so the trigger gets a full measure if it comes
            // back.
            trigger.MeasuredStamp = 0;
            var inside = trigger.Inside!;
            for (int k = 0; k < inside.Count; k++)
            {
                Raise(TriggerCall.Exit, trigger, inside[k]);
            }

            inside.Clear();
        }

        // The list may have become shorter than the count: a callback that queries the world can
        // bring a trigger back, and Attach then takes it off this list.
        _closingTriggers.RemoveRange(0, Math.Min(closing, _closingTriggers.Count));

        _triggerPass.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            _triggerPass.Add(_triggers[i]);
        }

        BoxMovedColliders();

        for (int i = 0; i < _triggerPass.Count; i++)
        {
            var trigger = _triggerPass[i];
            // A callback earlier in this pass may have taken the trigger out; Detach has then
            // queued its exits for the next step.
            if (trigger.InTriggerList)
            {
                Measure(trigger);
            }
        }

        _triggerPass.Clear();
        _movedSinceTriggers.Clear();
        // The number must advance whenever the list is cleared, or NoteMoved would take the old
        // stamps for entries still in the list.
        _triggerPassNumber++;
    }

    /// <summary>The box around each moved collider's shapes, worked out once for every trigger of the pass.</summary>
    private void BoxMovedColliders()
    {
        int n = _movedSinceTriggers.Count;
        if (_movedBoxes.Length < n)
        {
            // At least doubles: 40 moved colliders turn 32 places into 64, 100 turn them into 100.
            // Nothing is copied, as every entry in use is written again below.
            int size = Math.Max(n, _movedBoxes.Length * 2);
            _movedBoxes = new JBoundingBox[size];
            _movedInWorld = new bool[size];
        }

        for (int i = 0; i < n; i++)
        {
            var shapes = _movedSinceTriggers[i].Shapes;
            bool inWorld = false;
            var box = default(JBoundingBox);
            if (shapes != null)
            {
                for (int k = 0; k < shapes.Count; k++)
                {
                    if (shapes[k].RigidBody == null)
                    {
                        continue;
                    }

                    var b = shapes[k].WorldBoundingBox;
                    // The first shape starts the box: merging with the default one would stretch
                    // it to the world's origin.
                    box = inWorld ? JBoundingBox.CreateMerged(box, b) : b;
                    inWorld = true;
                }
            }

            _movedBoxes[i] = box;
            _movedInWorld[i] = inWorld;
        }

        _movedBoxed = n;
    }

    /// <summary>
    /// The stamp keeps the list free of duplicates without searching it, however often a collider
    /// moves between two passes.
    /// </summary>
    private void NoteMoved(Collider c)
    {
        if (c.MovedInTriggerPass != _triggerPassNumber)
        {
            c.MovedInTriggerPass = _triggerPassNumber;
            _movedSinceTriggers.Add(c);
        }
    }

    /// <summary>
    /// The colliders of a body move with it, so each is noted; the body itself is not tested
    /// against triggers.
    /// </summary>
    private void NoteMoved(Rigidbody rb)
    {
        var colliders = rb.Colliders;
        if (colliders == null)
        {
            return;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            NoteMoved(colliders[i]);
        }
    }

    /// <summary>
    /// Fills the spare list with what is inside now, swaps it with the last one and raises the
    /// differences. The two lists change places at each measure, so none is allocated.
    /// </summary>
    private void Measure(Collider trigger)
    {
        var now = trigger.InsideNext!;
        now.Clear();
        long since = trigger.MeasuredStamp;
        // False when the stamp is 0, which Flush also sets when a trigger's size or centre
        // changed.
        bool triggerStill = since != 0 && trigger.PoseVersion <= since;
        // Both conditions are needed: the short way sees moves alone, not joins or leaves. If the
        // trigger stood still but _membership went from 7 to 8, MeasureAll runs with triggerStill
        // true and can still reuse answers for static colliders.
        if (triggerStill && trigger.MeasuredMembership == _membership)
        {
            MeasureMovedOnly(trigger, now);
        }
        else
        {
            var t = trigger.Transform;
            var bounds = trigger.Bounds;
            // Kept on the trigger because later short measures read this pose instead of working
            // it out again.
            trigger.MeasuredPose = new TriggerPose(
                t.TransformPoint(trigger.Center), t.Rotation, Collider.Abs(t.LossyScale), new JBoundingBox(bounds.Min, bounds.Max));
            MeasureAll(trigger, triggerStill, now);
        }

        // Both marks are set before any callback runs, so a collider that a callback makes join or
        // leave counts as a change for the next measure.
        trigger.MeasuredStamp = trigger.Transform.CurrentStamp;
        trigger.MeasuredMembership = _membership;
        var before = trigger.Inside!;
        trigger.Inside = now;
        trigger.InsideNext = before;

        // Exits go first. With A and B inside before and B and C now, A gets Exit, then B gets
        // Stay and C gets Enter.
        for (int i = 0; i < before.Count; i++)
        {
            if (!now.Contains(before[i]))
            {
                Raise(TriggerCall.Exit, trigger, before[i]);
            }
        }

        for (int i = 0; i < now.Count; i++)
        {
            Raise(before.Contains(now[i]) ? TriggerCall.Stay : TriggerCall.Enter, trigger, now[i]);
        }
    }

    /// <summary>Everything in the trigger's box is looked at afresh (static pairs that stood still keep their answer).</summary>
    private void MeasureAll(Collider trigger, bool triggerStill, List<Collider> now)
    {
        ref readonly var pose = ref trigger.MeasuredPose;
        // Looked up through the parents because Attach sets no Owner on a trigger; the result is
        // stored for the short measures.
        var ownBody = OwnerOf(trigger);
        trigger.MeasuredOwnBody = ownBody;
        var previously = trigger.Inside!;
        long since = trigger.MeasuredStamp;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, pose.Box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape tagged || _candidates[i] is not RigidBodyShape shape)
            {
                continue;
            }

            var other = tagged.Collider;
            // Skips colliders on the trigger's own object or body, and those already added through
            // another of their shapes.
            if (other.GameObject == trigger.GameObject || (ownBody != null && other.Owner == ownBody) || now.Contains(other))
            {
                continue;
            }

            var body = shape.RigidBody;
            if (body == null)
            {
                continue;
            }

            // Two static colliders that neither moved since the last measure overlap as they did then.
            if (triggerStill && other.Owner == null && other.PoseVersion <= since)
            {
                if (previously.Contains(other))
                {
                    now.Add(other);
                }

                continue;
            }

            if (trigger.Overlaps(pose.Position, pose.Orientation, pose.Scale, shape, body.Data.Orientation, body.Data.Position))
            {
                now.Add(other);
            }
        }

        _candidates.Clear();
    }

    /// <summary>
    /// A trigger that stood still while no collider joined or left the world: what was inside and did not
    /// move is still inside, and only the colliders that moved since the last pass are tested.
    /// </summary>
    private void MeasureMovedOnly(Collider trigger, List<Collider> now)
    {
        ref readonly var pose = ref trigger.MeasuredPose;
        var previously = trigger.Inside!;
        for (int i = 0; i < previously.Count; i++)
        {
            // Those that moved are left out here and must earn their place again below, which also
            // keeps them from being listed twice.
            if (previously[i].MovedInTriggerPass != _triggerPassNumber)
            {
                now.Add(previously[i]);
            }
        }

        var ownBody = trigger.MeasuredOwnBody;
        var moved = _movedSinceTriggers;
        var boxes = _movedBoxes;
        var inWorld = _movedInWorld;
        for (int i = 0; i < moved.Count; i++)
        {
            // (A query from a trigger callback can note more moves during the pass: those are not boxed.)
            if (i < _movedBoxed && (!inWorld[i] || JBoundingBox.Disjoint(boxes[i], pose.Box)))
            {
                continue;
            }

            var other = moved[i];
            if (other.Shapes is not { } shapes || other.GameObject == trigger.GameObject || (ownBody != null && other.Owner == ownBody))
            {
                continue;
            }

            for (int k = 0; k < shapes.Count; k++)
            {
                var shape = shapes[k];
                // The merged box can reach the trigger though this one shape does not, and a
                // collider noted during the pass has had no box test yet.
                if (shape.RigidBody is not { } body || JBoundingBox.Disjoint(shape.WorldBoundingBox, pose.Box))
                {
                    continue;
                }

                if (trigger.Overlaps(pose.Position, pose.Orientation, pose.Scale, shape, body.Data.Orientation, body.Data.Position))
                {
                    now.Add(other);
                    // One overlapping shape is enough, and stopping here keeps the collider in the
                    // list once.
                    break;
                }
            }
        }
    }

    /// <summary>Tells the trigger's object (and its body's) about <paramref name="other"/>, and the other's object (and its body's) about the trigger.</summary>
    private static void Raise(TriggerCall call, Collider trigger, Collider other)
    {
        if (trigger.IsAttached)
        {
            var own = trigger.GameObject;
            Dispatch(call, own, other);
            var rb = trigger.Owner?.GameObject ?? BodyObjectOf(trigger);
            // A body on the collider's own object has just been told by the first call; without
            // this test its components would hear twice.
            if (rb != null && rb != own)
            {
                Dispatch(call, rb, other);
            }
        }

        // Read only after the trigger's side has been told, as those callbacks may have changed
        // the other collider.
        if (other.IsAttached)
        {
            var own = other.GameObject;
            Dispatch(call, own, trigger);
            var rb = other.Owner?.GameObject;
            if (rb != null && rb != own)
            {
                Dispatch(call, rb, trigger);
            }
        }
    }

    /// <summary>
    /// Null when no rigidbody at or above the trigger is in the world; only the trigger's own
    /// object is told then.
    /// </summary>
    private static GameObject? BodyObjectOf(Collider trigger)
    {
        var rb = OwnerOf(trigger);
        return rb?.GameObject;
    }

    private static void Dispatch(TriggerCall call, GameObject target, Collider arg)
    {
        var comps = target.Components;
        // The count is read at every turn because a callback may change the component list.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var info = c.TypeInfo;
            if (!info.HasTriggers || !c.IsActiveAndEnabled)
            {
                continue;
            }

            bool wanted = call switch
            {
                TriggerCall.Enter => info.HasTriggerEnter,
                TriggerCall.Stay => info.HasTriggerStay,
                _ => info.HasTriggerExit,
            };
            if (!wanted)
            {
                continue;
            }

            // Caught for each component, so one that throws is reported and the remaining
            // components and triggers still get their calls.
            try
            {
                switch (call)
                {
                    case TriggerCall.Enter:
                        c.OnTriggerEnter(arg);
                        break;
                    case TriggerCall.Stay:
                        c.OnTriggerStay(arg);
                        break;
                    default:
                        c.OnTriggerExit(arg);
                        break;
                }
            }
            catch (Exception ex)
            {
                Diagnostics.Exception(c, call switch { TriggerCall.Enter => "OnTriggerEnter", TriggerCall.Stay => "OnTriggerStay", _ => "OnTriggerExit" }, ex);
            }
        }
    }
}

/// <summary>Where a trigger stood at its last full measure: its centre, turn, world scale and world box.</summary>
internal readonly record struct TriggerPose(JVector Position, JQuaternion Orientation, Vector3 Scale, JBoundingBox Box);
