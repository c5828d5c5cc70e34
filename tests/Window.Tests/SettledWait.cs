using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>
/// A state a window run waits for, counted as reached once it has held without a break for some
/// game time and at least a few frames: fades and the first draws of what just appeared finish
/// on a slow machine as on a fast one, since the game clock runs with the frames.
/// </summary>
public sealed class SettledWait(Func<bool> state, double seconds, int frames = 3)
{
    private double since = -1;
    private int sinceFrame;

    /// <summary>Asked once a frame: whether the state has held long enough.</summary>
    public bool Settled()
    {
        if (!state())
        {
            since = -1;
            return false;
        }
        if (since < 0)
        {
            since = Time.GameTime;
            sinceFrame = Time.FrameCount;
        }
        return Time.GameTime - since >= seconds && Time.FrameCount - sinceFrame >= frames;
    }
}
