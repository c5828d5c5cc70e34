using Corvanth.Engine;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks;

/// <summary>The real window the frame benchmarks draw in (they need a display: run them under xvfb-run).</summary>
public static class BenchmarkWindow
{
    /// <summary>Opens a window of that size, as the game's window host does (not multisampled), with no frame cap and a fresh engine loop sized to it.</summary>
    public static void Open(int width, int height, string title)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(width, height, title);
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("This benchmark needs a display: run it under xvfb-run.");
        RL.Raylib.SetTargetFPS(0);
        EngineLoop.Reset();
        Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
    }
}
