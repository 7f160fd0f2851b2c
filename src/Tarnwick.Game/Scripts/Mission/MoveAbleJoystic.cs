/*
 * Polls touches each frame and turns them into StartOver, OnMove and StopOver calls on a child
 * joystick. Start looks up the joystick and this object's rect transform; if either is missing,
 * Update does nothing. The isStarted flag carries the state between frames, so movement and
 * release count only after a start.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// A floating joystick: a touch that begins on the right half of the screen moves the on-screen joystick
/// there and steers it until that touch ends.
/// </summary>
public sealed class MoveAbleJoystic : Component
{
    private RectTransform? theTransform;
    private Joystick? joystic;
    private bool isStarted;

    protected override void Start()
    {
        theTransform = GetComponent<RectTransform>();
        joystic = GetComponentInChildren<Joystick>(true);
    }

    protected override void Update()
    {
        if (joystic == null || theTransform == null)
        {
            return;
        }

        int half = Controls.ScreenWidth / 2;
        for (int i = 0; i < Controls.TouchCount; i++)
        {
            var touch = Controls.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                if (isStarted)
                {
                    break;
                }

                // Strictly greater: at width 1080, X 540 starts nothing and 541 does.
                if (touch.Position.X > half)
                {
                    isStarted = true;
                    // Placed before StartOver is sent, so the joystick starts at its new spot.
                    theTransform.AnchoredPosition = Canvas.ScreenToCanvas(touch.Position, Controls.ScreenWidth, Controls.ScreenHeight);
                    joystic.GameObject.SendMessage("StartOver", null, true);
                }
            }

            if (isStarted && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                isStarted = false;
                joystic.GameObject.SendMessage("StopOver", null, true);
            }

            if (touch.Phase == TouchPhase.Moved && isStarted)
            {
                // Takes the raw screen position, unlike the canvas-converted placement above.
                joystic.OnMove(touch.Position);
            }
        }
    }
}
