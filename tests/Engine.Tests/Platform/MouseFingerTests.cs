/*
 * Feeds a MouseFinger one button state per frame and compares the touches it returns, written as
 * short strings, with an expected sequence. Each test keeps a single finger for its whole run,
 * since a result such as Moved or Ended depends on the frames before it.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Platform;

/// <summary>The left mouse button standing in for one finger on a desktop that acts as a touch device.</summary>
public class MouseFingerTests
{
    private static string Run(MouseFinger finger, bool held, bool pressed, float x)
    {
        ReadOnlySpan<Touch> touches = finger.Step(held, pressed, new Vector2(x, 10f));
        return touches.Length == 0 ? "-" : $"{touches[0].FingerId}:{touches[0].Phase}@{touches[0].Position.X}";
    }

    [Fact]
    public void A_held_button_is_a_finger_that_begins_moves_rests_and_ends()
    {
        var finger = new MouseFinger();
        string[] frames =
        [
            Run(finger, false, false, 0f), Run(finger, true, true, 5f), Run(finger, true, false, 9f), Run(finger, true, false, 9f),
            Run(finger, false, false, 12f), Run(finger, false, false, 12f),
        ];
        Assert.Equal(["-", "0:Began@5", "0:Moved@9", "0:Stationary@9", "0:Ended@12", "-"], frames);
    }

    [Fact]
    public void A_click_between_two_frames_begins_in_one_and_ends_in_the_next()
    {
        var finger = new MouseFinger();
        // Pressed without held is a click that was over within the frame. The end follows one
        // frame later and keeps the click's place: 3, though the mouse has reached 8.
        string[] frames = [Run(finger, false, true, 3f), Run(finger, false, false, 8f), Run(finger, false, false, 8f)];
        Assert.Equal(["0:Began@3", "0:Ended@3", "-"], frames);
    }
}
