/*
 * Logs a debug and a warning line under LogCapture's default level and checks that only the
 * warning is kept.
 */
using Corvanth.Engine;

namespace Corvanth.Engine.Tests;

public class LogTests
{
    [Fact]
    public void Capture_sees_lines_at_or_above_the_minimum_level()
    {
        using var capture = new LogCapture();
        Log.Debug("hidden");
        Log.Warning("shown");
        Assert.False(capture.Contains("hidden"));
        Assert.True(capture.Contains("shown", LogLevel.Warning));
    }
}
