using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game;

/// <summary>Holds a character rig's bodies still for the animation from wake-up, and lets them fall on release.</summary>
public sealed class RagDollController : Component
{
    /// <summary>The rig's bodies found by the last switch.</summary>
    public List<Rigidbody> ragdollBones = new();

    protected override void Awake() => RagDollStop();

    /// <summary>Every body of the rig kinematic, gravity off: the animation drives it.</summary>
    public void RagDollStop() => Switch(physical: false);

    /// <summary>Every body of the rig under physics: it falls.</summary>
    public void RagDollRelease() => Switch(physical: true);

    private void Switch(bool physical)
    {
        ragdollBones.Clear();
        GameObject.GetComponentsInChildren(false, ragdollBones);
        for (int i = 0; i < ragdollBones.Count; i++)
        {
            ragdollBones[i].IsKinematic = !physical;
            ragdollBones[i].UseGravity = physical;
        }
    }
}
