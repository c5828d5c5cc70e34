/*
 * Plays the tutorial in a real window as one scripted road and then judges what the road recorded.
 * The test chains steps on RealInputRoad, each with a condition to wait for and an action or
 * picture to follow. Readings taken along the way are kept under names in Seen, and the assertions
 * read them after the run. The small predicates at the top say which state the game is in, and
 * several steps share them. The constructor and Dispose bracket the test with a data folder of its
 * own.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The tutorial played with the X server's pointer and keys at the renderer's own frame rate: the
/// busy overlay while the world loads, the first instruction, the pause menu holding the offline
/// world still, Graphics and its close button bringing the menu back, and a death without a bed.
/// Pictures are taken at each step.
/// </summary>
public sealed class PauseWindowTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so nothing saved by one run is found by
    /// another.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-pausewindow-" + Guid.NewGuid().ToString("N"));

    public PauseWindowTests() => RealInputRoad.FirstStart(data);

    public void Dispose() => RealInputRoad.EndFirstStart(data);

    private static GameObject? Widget(string panel, string name) => RealInputRoad.Widget(panel, name);

    /// <summary>
    /// The property pattern also rejects a null Player.life, so this is false before the player
    /// exists as well as after death.
    /// </summary>
    private static bool Playing() => Level.currentSceneName == GameScenes.Game && Player.life is { dead: false } && !LoadingScreen.loading;

    /// <summary>
    /// An open dialog makes this false even though the menu's state may still be set. That is why
    /// the step after the close button can use it as proof that Graphics has gone and the menu is
    /// in front again.
    /// </summary>
    private static bool Paused() => Playing() && PauseUI.state && PauseUI.container?.IsActive() == true && !DialogBuilder.AnyIsOpen();

    /// <summary>
    /// Gives null while the panel is hidden, so text left over in the label can't pass for an
    /// instruction on screen.
    /// </summary>
    private static string? Notice() => GameUI.errorPanel?.IsActive() == true ? GameUI.errorText?.Value : null;

    [Fact]
    public void In_the_tutorial_the_pause_menu_holds_the_world_its_graphics_dialog_comes_back_to_it_and_death_offers_no_bed()
    {
        string[] pictures = ["pause-loading.png", "pause-first-tip.png", "pause-paused.png", "pause-graphics.png", "pause-after-graphics.png", "pause-death.png"];
        // Must come before the run: the closing check only asks whether each file exists, and a
        // picture from an earlier run would satisfy it.
        WindowRun.Forget(pictures);
        // Both baselines are written by the "paused" step and read by the next one, which compares
        // the world's clock with real time.
        double pausedClock = 0;
        float pausedAt = 0;
        RealInputRoad road = RealInputRoad.Run(r => r
            .Click("consent", () => RealInputRoad.ConsentNo() is not null, RealInputRoad.ConsentNo)
            .Click("guest", RealInputRoad.InLogin, () => Widget("Login_Panel", LoginScreen.GuestButtonName))
            .Click("play", RealInputRoad.AtTitle, () => Widget(TitleUI.TitlePanel, "Play_Button"))
            .Click("tutorial", () => PlayUI.state, () => Widget(PlayUI.PanelName, "Tutorial_Button"))
            // Every frame of the load until the world is drawn, the busy overlay stands.
            .Watch(w =>
            {
                // Only frames inside the game scene and before the player's model exists count as
                // loading; all others are ignored.
                if (Level.currentSceneName != GameScenes.Game || Player.model) return;
                // The entry is written only when a loading frame lacks the overlay, so its mere
                // presence fails the test later.
                if (!LoadingScreen.loading) w.Seen["a loading frame without the overlay"] = true;
                else if (!w.Seen.ContainsKey("loading text"))
                {
                    // Storing the text also closes this branch, so the picture is requested once,
                    // on the first loading frame with the overlay.
                    w.Seen["loading text"] = LoadingScreen.text;
                    w.PictureNow("pause-loading.png");
                }
            })
            .Look("the first instruction", () => Playing() && Notice() == TutorialTips.Tips[0], "pause-first-tip.png",
                ("first tip after", () => Time.RealtimeSinceStartup - Player.spawned))
            .Key("Escape", () => Playing() && !PauseUI.state, FakeInput.EscapeKey)
            .Add("paused", Paused, _ =>
            {
                // The world's clock and the real clock are read in the same frame. If they read
                // 12.5 and 40.0, the next step waits until real time passes 44.0 and then expects
                // the world's clock still at 12.5.
                pausedClock = UpdateManager.timeSinceStartup;
                pausedAt = Time.RealtimeSinceStartup;
                return true;
            })
            // A few real seconds with the menu open: the world's clock does not move.
            .Look("still paused", () => Paused() && Time.RealtimeSinceStartup - pausedAt > 4f, "pause-paused.png",
                ("clock moved", () => UpdateManager.timeSinceStartup - pausedClock),
                ("world paused", () => WorldPause.IsPaused))
            .Click("graphics", Paused, () => Widget(PauseUI.PanelName, "Graphics_Button"))
            .Look("the graphics dialog", () => GraphicsUI.panel?.IsOpen() == true, "pause-graphics.png",
                ("distance", () => GraphicsUI.panel!.window!.GameObject.GetComponentInChildren<MySlider>(true)?.ValueText?.Value))
            .Click("the close button", () => GraphicsUI.panel?.IsOpen() == true,
                () => GraphicsUI.panel?.window?.Transform.FindDeep(DialogBuilder.CloseName)?.GameObject)
            .Look("the pause menu is back", Paused, "pause-after-graphics.png",
                ("cursor free", () => !ScreenBroker.lockCursor),
                ("still held", () => WorldPause.IsPaused))
            .Click("reset", Paused, () => Widget(PauseUI.PanelName, "Reset_Button"))
            .Click("yes", () => PauseUI.yesButton?.GameObject.ActiveInHierarchy == true, () => Widget(PauseUI.PanelName, "Yes_Button"))
            .Look("dead", () => Player.life is { dead: true } && GameUI.deadPanel?.IsActive() == true, "pause-death.png",
                ("bed offered", () => GameUI.bedButton?.GameObject.ActiveInHierarchy),
                ("resumed", () => !WorldPause.IsPaused))
            .Click("respawn", () => GameUI.deadPanel?.IsActive() == true, () => Widget("Dead_Panel", "Respawn_Button"))
            .Add("alive again", Playing, _ => true),
            maxFrames: 60 * 90);

        // Checked first, because a road that stopped early lacks later readings; this way the
        // failure names the step instead of a missing entry.
        Assert.True(road.Finished, "the road stopped " + road.Where);
        Assert.True(road.Seen.ContainsKey("loading text"), "the load never showed the busy overlay");
        Assert.False(road.Seen.ContainsKey("a loading frame without the overlay"), "a frame of the load showed no busy overlay");
        Assert.True((float)road.Seen["first tip after"]! < 60f, "the first instruction comes within the first minute");
        // Compared without tolerance: even one frame's advance of the world's clock during the
        // pause fails.
        Assert.Equal(0.0, (double)road.Seen["clock moved"]!);
        Assert.True((bool)road.Seen["world paused"]!);
        // The reading is the label of the first slider found in the dialog, hidden ones included;
        // a missing slider gives null and fails here.
        Assert.Equal("300 m", road.Seen["distance"]);
        Assert.True((bool)road.Seen["cursor free"]!);
        Assert.True((bool)road.Seen["still held"]!);
        // The value is nullable, and Assert.False rejects null too, so the bed button has to exist
        // and be hidden.
        Assert.False((bool?)road.Seen["bed offered"]);
        Assert.True((bool)road.Seen["resumed"]!);
        foreach (string picture in pictures) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, picture)), picture);
    }
}
