using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _closingTriggers = new();
    private readonly List<Collider> _triggerPass = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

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
            trigger.MeasuredStamp = 0;
            var inside = trigger.Inside!;
            for (int k = 0; k < inside.Count; k++)
            {
                Raise(TriggerCall.Exit, trigger, inside[k]);
            }

            inside.Clear();
        }

        _closingTriggers.RemoveRange(0, Math.Min(closing, _closingTriggers.Count));

        _triggerPass.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            _triggerPass.Add(_triggers[i]);
        }

        for (int i = 0; i < _triggerPass.Count; i++)
        {
            var trigger = _triggerPass[i];
            if (trigger.InTriggerList)
            {
                Measure(trigger);
            }
        }

        _triggerPass.Clear();
    }

    private void Measure(Collider trigger)
    {
        var t = trigger.Transform;
        var scale = Collider.Abs(t.LossyScale);
        JQuaternion orientation = t.Rotation;
        JVector position = t.TransformPoint(trigger.Center);
        var bounds = trigger.Bounds;
        var box = new JBoundingBox(bounds.Min, bounds.Max);
        var ownBody = OwnerOf(trigger);

        var now = trigger.InsideNext!;
        var previously = trigger.Inside!;
        now.Clear();
        long since = trigger.MeasuredStamp;
        bool triggerStill = since != 0 && trigger.Owner == null && trigger.LatestStamp <= since;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape tagged || _candidates[i] is not RigidBodyShape shape)
            {
                continue;
            }

            var other = tagged.Collider;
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
            if (triggerStill && other.Owner == null && other.LatestStamp <= since)
            {
                if (previously.Contains(other))
                {
                    now.Add(other);
                }

                continue;
            }

            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (trigger.Overlaps(position, orientation, scale, shape, bo, bp))
            {
                now.Add(other);
            }
        }

        _candidates.Clear();
        trigger.MeasuredStamp = Transform.CurrentStamp;
        var before = trigger.Inside!;
        trigger.Inside = now;
        trigger.InsideNext = before;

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

    /// <summary>Tells the trigger's object (and its body's) about <paramref name="other"/>, and the other's object (and its body's) about the trigger.</summary>
    private static void Raise(TriggerCall call, Collider trigger, Collider other)
    {
        if (trigger.IsAttached)
        {
            var own = trigger.GameObject;
            Dispatch(call, own, other);
            var rb = trigger.Owner?.GameObject ?? BodyObjectOf(trigger);
            if (rb != null && rb != own)
            {
                Dispatch(call, rb, other);
            }
        }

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

    private static GameObject? BodyObjectOf(Collider trigger)
    {
        var rb = OwnerOf(trigger);
        return rb?.GameObject;
    }

    private static void Dispatch(TriggerCall call, GameObject target, Collider arg)
    {
        var comps = target.Components;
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
