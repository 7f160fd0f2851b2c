using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game;

/// <summary>A shot person: the rig dies and falls as a ragdoll, and what it held drops with it.</summary>
public sealed class OnShootPerson : Component
{
    /// <summary>The character rig, with an animation controller and a <see cref="RagDollController"/>.</summary>
    public GameObject? anim;

    /// <summary>Things that fall when the person is shot.</summary>
    public List<GameObject?> targetItems = new();

    public void OnHit()
    {
        if (anim != null && !anim.IsDestroyed)
        {
            anim.GetComponent<Animator>()?.SetTrigger("Die");
            anim.GetComponent<RagDollController>()?.RagDollRelease();
        }

        Log.Info("Killed man");
        for (int i = 0; i < targetItems.Count; i++)
        {
            var body = targetItems[i] is { IsDestroyed: false } item ? item.GetComponent<Rigidbody>() : null;
            if (body != null)
            {
                body.IsKinematic = false;
                body.UseGravity = true;
            }
        }
    }

    public void AfterDelay()
    {
    }
}
