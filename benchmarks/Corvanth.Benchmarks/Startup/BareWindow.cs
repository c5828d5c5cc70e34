using RL = Raylib_cs;

namespace Corvanth.Benchmarks.Startup;

/// <summary>The floor of a start: a bare Raylib window with the game's window flags opens, draws one frame and closes.</summary>
internal static class BareWindow
{
    public const string Command = "bare-window";

    public static int Run()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(1280, 720, "bare window");
        if (!RL.Raylib.IsWindowReady()) return 1;
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.Raylib.EndDrawing();
        RL.Raylib.CloseWindow();
        return 0;
    }
}
