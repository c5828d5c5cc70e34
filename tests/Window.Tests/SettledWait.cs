using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>
/// A state a window run waits for, counted as reached once it has held without a break for some
/// seconds of frame time and at least a few frames: fades and the first draws of what just appeared
/// finish on a slow machine as on a fast one, since frame time is clamped per frame as the fades'
/// is. Frame time runs on while an offline pause holds the world, as the menus over it do.
/// </summary>
public sealed class SettledWait(Func<bool> state, double seconds, int frames = 3)
{
    private double held = -1;
    private int lastFrame;
    private int sinceFrame;

    /// <summary>Asked once a frame: whether the state has held long enough.</summary>
    public bool Settled()
    {
        if (!state())
        {
            held = -1;
            return false;
        }
        if (held < 0)
        {
            held = 0;
            sinceFrame = lastFrame = Time.FrameCount;
        }
        else if (Time.FrameCount != lastFrame)
        {
            held += Time.UnscaledDeltaTime;
            lastFrame = Time.FrameCount;
        }
        return held >= seconds && Time.FrameCount - sinceFrame >= frames;
    }
}
