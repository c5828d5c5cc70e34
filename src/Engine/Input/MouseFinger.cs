using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Lets the left mouse button stand in for one finger (id 0) on a desktop that acts as a touch
/// device: held, the button is a finger on the screen at the pointer; a click pressed and let go
/// between two frames still shows as a touch that begins in one frame and ends in the next.
/// </summary>
public sealed class MouseFinger
{
    public const int FingerId = 0;

    private enum Stage { Up, Down, EndNext }

    private Stage stage;
    private Vector2 last;
    private readonly Touch[] one = new Touch[1];

    /// <summary>The touches for this frame: none or the one finger. <paramref name="pressedSincePoll"/> counts presses the state alone may have missed.</summary>
    public ReadOnlySpan<Touch> Step(bool held, bool pressedSincePoll, Vector2 position)
    {
        switch (stage)
        {
            case Stage.Up:
                if (!held && !pressedSincePoll) return [];
                stage = held ? Stage.Down : Stage.EndNext;
                last = position;
                return Emit(TouchPhase.Began, position, Vector2.Zero);
            case Stage.Down:
                Vector2 delta = position - last;
                last = position;
                if (!held)
                {
                    stage = Stage.Up;
                    return Emit(TouchPhase.Ended, position, delta);
                }
                return Emit(delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta);
            default:
                stage = Stage.Up;
                return Emit(TouchPhase.Ended, last, Vector2.Zero);
        }
    }

    public void Reset() => stage = Stage.Up;

    private ReadOnlySpan<Touch> Emit(TouchPhase phase, Vector2 position, Vector2 delta)
    {
        one[0] = new Touch { FingerId = FingerId, Phase = phase, Position = position, DeltaPosition = delta };
        return one;
    }
}
