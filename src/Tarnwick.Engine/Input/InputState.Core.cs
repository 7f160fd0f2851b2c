/*
 * Once per frame, moves the changes that the setters queued into the state the getters return.
 * Buttons, pointer and fingers each give up at most one queued change per call, so a second call
 * in the same frame would swallow an edge and zero the per-frame axes.
 */
using System.Numerics;

namespace Tarnwick.Engine.Input;

public sealed partial class InputState
{
    /// <summary>Turns what the host reported since the last frame into this frame's touches and edges.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        _ = unscaledDelta;
        _pointer.Advance();
        for (int i = 0; i < _buttonList.Count; i++)
        {
            _buttonList[i].Advance();
        }

        for (int i = 0; i < _axisList.Count; i++)
        {
            var a = _axisList[i];
            if (a.PerFrame && !a.SetSinceFrame)
            {
                a.Value = 0;
            }

            // Clearing the mark keeps this frame's value readable, yet makes the next AddAxis
            // start a new sum: 3 then 4 reads 7, and a later 2 reads 2, not 9.
            a.SetSinceFrame = false;
        }

        _touchCount = 0;
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (!f.InUse)
            {
                continue;
            }

            var s = f.State;
            s.Advance();
            TouchPhase phase;
            Vector2 delta;
            // A tap made wholly between two frames gives Began now and Ended on the next call,
            // both at the last reported position.
            if (s.WentDown)
            {
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
            }
            else if (s.WentUp)
            {
                phase = f.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                delta = f.HostPosition - f.FramePosition;
            }
            else if (s.Held)
            {
                delta = f.HostPosition - f.FramePosition;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                f.Reset(); // lifted last frame: the slot is free again
                continue;
            }

            // Must follow the delta, which is measured from the previous frame's position.
            f.FramePosition = f.HostPosition;
            if (_touchCount == _frameTouches.Length)
            {
                Array.Resize(ref _frameTouches, _frameTouches.Length * 2);
            }

            _frameTouches[_touchCount++] = new Touch(f.FingerId, f.HostPosition, delta, phase);
        }
    }
}
