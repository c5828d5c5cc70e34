using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The game option "Debug" in a real window over the Valley: the overlay's figures in the top-left corner.</summary>
public sealed class DebugOverlayWindowTests : IDisposable
{
    private readonly ValleyGame game = new() { FreezeRig = true };

    public void Dispose()
    {
        GameSettings.debug = false;
        game.Dispose();
    }

    [Fact]
    public void With_debug_on_the_overlay_shows_its_figures_over_the_game()
    {
        Texture2D shot = WindowRun.Capture("debug-overlay", _ => game.Play(() => GameSettings.debug = true), "debug-overlay.png", 160);
        DebugOverlay overlay = GameSettings.debugObject!.GetComponent<DebugOverlay>()!;
        Assert.Contains("scene game", overlay.Shown);
        Assert.Contains("position ", overlay.Shown);
        Assert.True(WindowRun.Colourful(shot, overlay.label!.GameObject, 2) > 400, "the figures draw");
    }
}
