using System.Diagnostics;
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Window.Tests;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks.Startup;

/// <summary>
/// A player's first start, played inside the game's own process (installed by <see cref="StartupHook"/>,
/// or by a benchmark that runs the game's window itself): after every frame it looks for the next screen
/// and clicks what a player clicks there, with the X server's pointer: the login window's guest button,
/// then (to the world) Play, Single player, Create, Create, the new world and Play, until the player
/// stands in it with the loading screen gone. Then the game quits (or the benchmark takes over), and
/// the process prints when each stage showed, in seconds since it started (<c>probe NAME SECONDS</c>),
/// each start-up loader's time and each scene's frames.
/// </summary>
internal sealed class StartupRoad
{
    public const string StageVariable = "CORVANTH_STARTUP_PROBE";
    public const string Title = "title", World = "world";

    // Screens fade in over a quarter of a second: a widget is clicked once it has taken clicks this long.
    private const double ClickAfterSeconds = 0.3;
    private const double GiveUpSeconds = 180;

    private readonly bool toWorld;
    private readonly Action arrived;
    private readonly List<(string Name, double At)> stages = [];
    private readonly List<(string Name, double Seconds)> loaders = [];
    private readonly List<(string Scene, int Frames, double Seconds)> scenes = [];
    private int step;
    private double? clickableSince;
    private Tarnvel.Mods.Setup? setup;
    private int loaderIndex;
    private double loaderSince;
    private string? scene;
    private int sceneFrames;
    private double sceneSince;

    private StartupRoad(bool toWorld, Action arrived)
    {
        this.toWorld = toWorld;
        this.arrived = arrived;
    }

    /// <summary>The road to the stage in this process; the game quits there and the process prints the times as it ends.</summary>
    public static void Install(string stage)
    {
        var road = new StartupRoad(stage == World, EngineLoop.Quit);
        EngineLoop.AddLateHook(road.AfterFrame);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => road.Report();
    }

    /// <summary>
    /// The road into a new world for a benchmark that runs the frames: <paramref name="arrived"/> runs
    /// there and the road does nothing more; the action returned takes it off the frame (call it between frames).
    /// </summary>
    public static Action IntoTheWorld(Action arrived)
    {
        var road = new StartupRoad(true, arrived);
        Action hook = road.AfterFrame;
        EngineLoop.AddLateHook(hook);
        return () => EngineLoop.RemoveLateHook(hook);
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private static void Print(string line) => Console.WriteLine("probe " + line);

    private void Reached(string name) => stages.Add((name, SinceStart()));

    private void AfterFrame()
    {
        if (step == int.MaxValue) return;
        if (stages.Count == 0) Reached("first-frame");
        CountFrames();
        WatchLoaders();
        switch (step)
        {
            case 0:
                if (Level.currentSceneName == GameScenes.Login) Click(Widget("Login_Panel", LoginScreen.GuestButtonName), "login");
                break;
            case 1:
                // The title counts from when it shows, the welcome notice over it or not.
                if (Level.currentSceneName == GameScenes.Menu && TitleUI.state)
                {
                    if (!stages.Exists(s => s.Name == Title)) Reached(Title);
                    if (toWorld) Click(Widget(TitleUI.TitlePanel, "Play_Button"), "title-clickable");
                    else Finish();
                }
                break;
            case 2:
                if (PlayUI.state) Click(Widget(PlayUI.PanelName, "Singleplayer_Button"), "play");
                break;
            case 3:
                Click(Widget(SelectWorldUI.PanelName, "Create_Button"), "worlds");
                break;
            case 4:
                Click(Widget(CreateWorldUI.PanelName, "Create_Button"), "create");
                break;
            case 5:
                if (SelectWorldUI.rows.Count == 1 && PendrovaManager.GetPanel(CreateWorldUI.PanelName)?.IsActive() != true)
                    Click(SelectWorldUI.rows[0], "created");
                break;
            case 6:
                if (SelectWorldUI.selectedSaveInfo is not null) Click(Widget(SelectWorldUI.PanelName, "Play_Button"), "play-world");
                break;
            case 7:
                if (Level.currentSceneName == GameScenes.Game && Level.isReady && Player.model is not null && !LoadingScreen.loading)
                {
                    Reached(World);
                    Finish();
                }
                break;
        }
        if (step != int.MaxValue && SinceStart() > GiveUpSeconds)
        {
            Print($"stopped at step {step} in scene {Level.currentSceneName}");
            EngineLoop.Quit();
        }
    }

    private void Finish()
    {
        step = int.MaxValue;
        arrived();
    }

    // Frames per scene: the loader chain advances a frame at a time, so a slow frame slows it.
    private void CountFrames()
    {
        double now = SinceStart();
        string current = Level.currentSceneName ?? GameScenes.Setup;
        if (current != scene)
        {
            if (scene is not null) scenes.Add((scene, sceneFrames, now - sceneSince));
            scene = current;
            sceneFrames = 0;
            sceneSince = now;
        }
        sceneFrames++;
    }

    // The loaders' times from the orchestrator's own index; the first one's holds the orchestrator's one-second wait.
    private void WatchLoaders()
    {
        double now = SinceStart();
        if (setup is null)
        {
            setup = GameObject.FindObjectOfType<Tarnvel.Mods.Setup>();
            loaderSince = now;
            return;
        }
        if (setup._loaders.Length == 0) loaderSince = now;
        for (; loaderIndex < Math.Min(setup._currentLoader, setup._loaders.Length); loaderIndex++)
        {
            loaders.Add((setup._loaders[loaderIndex].GetType().Name, now - loaderSince));
            loaderSince = now;
        }
    }

    private static GameObject? Widget(string panel, string name) => PendrovaManager.GetPanel(panel)?.FindObject(name);

    /// <summary>Clicks the widget's middle with the X pointer once a click there has reached it for a moment; the stage counts from when it first could.</summary>
    private void Click(GameObject? target, string reached)
    {
        if (!Clickable(target))
        {
            clickableSince = null;
            return;
        }
        double now = SinceStart();
        if (clickableSince is not { } since)
        {
            clickableSince = now;
            stages.Add((reached, now));
            return;
        }
        if (now - since < ClickAfterSeconds) return;
        clickableSince = null;
        Rect r = RectTransformUtility.ScreenRect((RectTransform)target!.Transform, null);
        System.Numerics.Vector2 window = RL.Raylib.GetWindowPosition();
        FakeInput.MoveTo((int)(window.X + r.Center.X), (int)(window.Y + Screen.Height - r.Center.Y));
        FakeInput.QuickClick();
        Reached(reached + "-clicked");
        step++;
    }

    private static bool Clickable(GameObject? target)
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        GameObject? hit = EventSystem.Raycast(RectTransformUtility.ScreenRect((RectTransform)target.Transform, null).Center);
        return hit is not null && hit.Transform.IsChildOf(target.Transform);
    }

    private void Report()
    {
        foreach ((string name, double at) in stages) Print(string.Create(CultureInfo.InvariantCulture, $"{name} {at:0.000}"));
        foreach ((string name, double seconds) in loaders) Print(string.Create(CultureInfo.InvariantCulture, $"loader-{name} {seconds:0.000}"));
        foreach ((string name, int frames, double seconds) in scenes) Print(string.Create(CultureInfo.InvariantCulture, $"scene-{name} {seconds:0.000} {frames}"));
    }
}
