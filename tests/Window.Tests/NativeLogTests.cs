using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>The window library's own messages go through the game's log, as debug lines unless they are errors.</summary>
public class NativeLogTests
{
    [Fact]
    public void The_window_librarys_messages_reach_the_games_log_as_debug_lines()
    {
        LogLevel before = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            using var log = new LogCapture();
            // The sample panel bakes fonts at several sizes, which makes the library talk.
            WindowRun.Capture("native-log", UIPanelTests.BuildSamplePanel, "native-log.png", frames: 3);
            var fromLibrary = log.Entries.Where(e => e.Message.StartsWith("[raylib]", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(fromLibrary);
            Assert.All(fromLibrary, e => Assert.Equal(LogLevel.Debug, e.Level));
            Assert.Contains(fromLibrary, e => e.Message.Contains("FONT", StringComparison.Ordinal));
        }
        finally
        {
            Log.MinimumLevel = before;
        }
    }
}
