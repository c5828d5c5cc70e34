using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>
/// The steps of a window tour, each a while of game time after the one before: a slow machine only
/// takes fewer frames per step, a fast one more. Steps are at least three frames apart, so a picture
/// one step asks for is written before the next step changes the scene.
/// </summary>
internal sealed class TourSteps
{
    private const int FramesApart = 3;
    private readonly List<(double After, Action Step)> steps = [];
    private double lastAt;
    private int lastFrame, next;
    private bool begun;

    /// <summary>A step <paramref name="seconds"/> of game time after the one before (the first: after the tour's first frame).</summary>
    public TourSteps Then(double seconds, Action step)
    {
        steps.Add((seconds, step));
        return this;
    }

    /// <summary>How many steps have run.</summary>
    public int Done => next;

    /// <summary>Called once a frame: runs the next step when its time has come.</summary>
    public void Update()
    {
        if (!begun)
        {
            begun = true;
            (lastAt, lastFrame) = (Time.GameTime, Time.FrameCount - FramesApart);
        }
        if (next >= steps.Count || Time.FrameCount - lastFrame < FramesApart || Time.GameTime - lastAt < steps[next].After) return;
        (lastAt, lastFrame) = (Time.GameTime, Time.FrameCount);
        steps[next++].Step();
    }
}
