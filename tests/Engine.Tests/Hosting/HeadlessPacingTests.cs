namespace Corvanth.Engine.Tests.Hosting;

public class HeadlessPacingTests
{
    /// <summary>A wall clock that only moves when the host sleeps or a frame "costs" time.</summary>
    private sealed class FakeWall
    {
        public double Now;
        public readonly List<double> Sleeps = [];
        public double FrameCost;

        public void Sleep(TimeSpan span)
        {
            Sleeps.Add(span.TotalSeconds);
            Now += span.TotalSeconds;
        }
    }

    [Theory]
    [InlineData(60, 0.0, 60, 1.0)]     // frames cost nothing: the host waits out each frame
    [InlineData(30, 0.01, 30, 1.0)]    // a lower target: longer frames, less waiting
    [InlineData(60, 0.05, 0, 3.0)]     // frames slower than the target: no waiting at all
    public void An_unattended_run_waits_for_each_frame_at_the_target_rate(int rate, double frameCost, int expectedSleeps, double seconds)
    {
        EngineLoop.Reset(keepSceneRegistrations: true);
        Screen.TargetFrameRate = rate;
        try
        {
            var host = new HeadlessHost();
            var wall = new FakeWall { FrameCost = frameCost };
            int frames = (int)(rate * Math.Min(seconds, 1.0));
            host.RunPaced(frames, () => wall.Now += wall.FrameCost, wall.Sleep);
            Assert.Equal(expectedSleeps, wall.Sleeps.Count);
            Assert.Equal(1f / rate, host.FrameDelta, 6);
            if (expectedSleeps > 0) Assert.InRange(wall.Now, frames / (double)rate - 0.02, frames / (double)rate + 0.02);
        }
        finally
        {
            Screen.TargetFrameRate = 60;
        }
    }

    [Fact]
    public void A_paced_run_stops_when_the_game_quits()
    {
        EngineLoop.Reset(keepSceneRegistrations: true);
        var host = new HeadlessHost();
        var wall = new FakeWall();
        int steps = 0;
        host.RunPaced(0, () => { if (++steps == 10) EngineLoop.Quit(); return wall.Now; }, wall.Sleep);
        Assert.True(EngineLoop.QuitRequested);
        Assert.InRange(steps, 10, 12);
        EngineLoop.Reset(keepSceneRegistrations: true);
    }
}
