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
        // Taken once the figures name the scene and the player's position and have stood half a second.
        Texture2D shot = WindowRun.CaptureWhen("debug-overlay", _ => game.Play(() => GameSettings.debug = true), "debug-overlay.png",
            () => game.Playing && Overlay() is { } shown && shown.Shown.Contains("scene game") && shown.Shown.Contains("position "), "the overlay's figures");
        DebugOverlay overlay = Overlay()!;
        Assert.Contains("scene game", overlay.Shown);
        Assert.Contains("position ", overlay.Shown);
        Assert.True(WindowRun.Colourful(shot, overlay.label!.GameObject, 2) > 400, "the figures draw");
    }

    private static DebugOverlay? Overlay() => GameSettings.debugObject?.GetComponent<DebugOverlay>();
}
