/*
 * Switches the static GameSettings.debug option on and off in a headless host and follows the
 * overlay object it creates through frames and a scene change.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Core;

/// <summary>The game option "Debug" with the authored overlay: its figures, and one overlay for the run that goes when the option does.</summary>
public sealed class DebugOverlayTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly HeadlessHost host = new();

    public DebugOverlayTests()
    {
        Log.ConsoleEnabled = false;
        UIWorld.UseRepositoryContent();
    }

    public void Dispose()
    {
        // The option is static, so it is switched off here to keep the overlay out of other tests.
        GameSettings.debug = false;
        data.Dispose();
    }

    [Fact]
    public void The_overlay_shows_the_frame_rate_draw_calls_memory_and_scene_and_lives_across_scenes_until_switched_off()
    {
        GameSettings.debug = true;
        GameObject overlay = GameSettings.debugObject!;
        DebugOverlay figures = overlay.GetComponent<DebugOverlay>()!;
        host.Step(30);

        Text label = figures.label!;
        Assert.Same(overlay.Transform.Find("Debug_Panel/Debug_Text")!.GameObject.GetComponent<Text>(), label);
        // The figures vary from run to run, so only their layout is matched.
        Assert.Matches(@"^\d+ fps  \d+\.\d ms \(slowest \d+\.\d ms\)\ndraw calls \d+, renderers \d+\nmemory \d+ MB\nscene ", label.Value);

        SceneManager.Register("elsewhere", _ => { });
        host.LoadScene("elsewhere");
        host.Step(2);
        Assert.True(overlay);
        // Setting the option again while it is on must not build a second overlay.
        GameSettings.debug = true;
        Assert.Same(overlay, GameSettings.debugObject);

        GameSettings.debug = false;
        // A frame runs before the check, so that a destruction put off until the frame's end has
        // taken effect.
        host.Step();
        Assert.False(overlay);
        Assert.Null(GameSettings.debugObject);
    }
}
