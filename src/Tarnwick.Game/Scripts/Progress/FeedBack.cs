using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tweening;

namespace Tarnwick.Game;

/// <summary>
/// The feedback panel: each time it is shown it springs into the middle of the screen, stays
/// <see cref="movetime"/> seconds and springs away downwards, then switches itself off. It needs no close button.
/// </summary>
public sealed class FeedBack : Component
{
    /// <summary>Where the panel rests off screen (its local position) before and after it shows.</summary>
    public static readonly Vector3 AwayPosition = new(0f, 1222f, 0f);

    /// <summary>Seconds each slide takes.</summary>
    public const float SlideTime = 0.4f;

    /// <summary>Seconds the panel stays in view.</summary>
    public float movetime;

    protected override void OnEnable()
    {
        Tween.MoveTo(GameObject, Tween.Hash("position", Vector3.Zero, "islocal", true, "time", SlideTime, "easetype", "spring"));
        CancelInvoke(nameof(MoveDown));
        Invoke(nameof(MoveDown), movetime);
    }

    public void MoveDown()
    {
        Tween.MoveTo(GameObject, Tween.Hash(
            "position", AwayPosition,
            "islocal", true,
            "time", SlideTime,
            "easetype", "spring",
            "oncomplete", nameof(SetObjfalse),
            "oncompletetarget", GameObject));
    }

    public void SetObjfalse() => GameObject.SetActive(false);
}
