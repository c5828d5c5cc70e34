using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.UI;
using Tarnvel.Saves;
using Tarnvel;

namespace Corvanth.Game.Tests.PlayThrough;

/// <summary>
/// Plays the game alone on the headless host from its first start, through the screens' own
/// pointer clicks and the player's own keys, on the fixed clock. Each step waits for what a player
/// would wait for and fails with what it was waiting for.
/// </summary>
internal sealed partial class SinglePlayerDriver : IDisposable
{
    public readonly GameDataFolder Data = new();
    public HeadlessHost Host { get; private set; }
    public readonly LogCapture Capture = new();
    private readonly List<Type> deniedTypes = [.. VyxScript.TetoTerritory.forbiddenTypes];
    private readonly List<string> deniedUsings = [.. VyxScript.TetoTerritory.forbiddenUsings];

    public SinglePlayerDriver()
    {
        Log.ConsoleEnabled = false;
        FirstStartState();
        Host = new HeadlessHost();
        // One fixed draw of spawn points and loot, so every run walks the same road.
        GameRandom.InitState(58);
    }

    /// <summary>What a freshly started game process holds before its first frame.</summary>
    private static void FirstStartState()
    {
        NetworkData.rootURL = "";
        UIWorld.UseRepositoryContent();
        GameScenes.Register();
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
        SavePrefs.SetBool(AnalyticsLoader.ConsentPreference, true);
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        OfflineSession.Offline = false;
        NetworkChat.notification = "";
        DataSceneTransfer.defaultResolution = (1280, 720);
    }

    /// <summary>
    /// The game quits and starts again on the same data folder: the engine is reset, and what the
    /// world's managers held in memory is dropped, so all that comes back comes from the saves.
    /// </summary>
    public void Restart()
    {
        EndSession();
        FirstStartState();
        Host = new HeadlessHost();
    }

    public void Dispose()
    {
        // Start-up extends the process-wide script denylist; put it back for the other tests.
        VyxScript.TetoTerritory.forbiddenTypes.Clear();
        VyxScript.TetoTerritory.forbiddenTypes.AddRange(deniedTypes);
        VyxScript.TetoTerritory.forbiddenUsings.Clear();
        VyxScript.TetoTerritory.forbiddenUsings.AddRange(deniedUsings);
        EndSession();
        Capture.Dispose();
        // The tests after this one find what a fresh process holds, without this host's item objects.
        FirstStartState();
        ItemsLoader.itemsRoot = null;
        Data.Dispose();
        Preferences.Reload();
        InputSettings.Load();
    }

    /// <summary>
    /// What the session left in the statics, as the process ending drops it: the keys still held, the
    /// dialogs, the network manager and its listeners, the level, the local player and what the
    /// world's managers hold. A restart then finds only the saves, and the tests after start clean.
    /// </summary>
    private void EndSession()
    {
        foreach (KeyCode key in held) Host.Input.Release(key);
        held.Clear();
        DialogBuilder.Close(false);
        if (MyNetwork.Manager is { } manager) MyNetwork.Detach(manager);
        NetworkEvents.clear();
        NetworkUserList.users.Clear();
        Level.isReady = false;
        Level.currentSceneName = null;
        Level.sceneChangeOperation = null;
        Player.model = null;
        Player.modelTransform = null;
        Player.life = null;
        Player.inventory = null;
        Player.clothes = null;
        ScreenBroker.lockCursor = false;
        SpawnStructures.Clear();
        SpawnBarricades.regions = SpawnBarricades.NewGrid();
        SpawnVehicles.vehicles = new();
        SpawnVehicles.vehiclesDic.Clear();
        Preferences.Reload();
    }

    private readonly List<KeyCode> held = [];

    /// <summary>Steps the game until the condition holds, or fails naming the step and the last log lines.</summary>
    public void Await(Func<bool> condition, double seconds, string what)
    {
        if (Host.StepUntil(condition, (int)(seconds * 60))) return;
        Assert.Fail("the play-through stopped: " + what + "\n" + string.Join("\n", Capture.Entries.Where(e => e.Level == LogLevel.Error).Take(5).Concat(Capture.Entries.TakeLast(20)).Select(e => e.Level + " " + e.Message)));
    }

    public static GameObject Panel(string panel, string child)
    {
        PendrovaPanel found = PendrovaManager.GetPanel(panel) ?? throw new InvalidOperationException("no panel " + panel);
        return found.FindObject(child) ?? throw new InvalidOperationException($"no {child} on {panel}");
    }

    /// <summary>Moves the pointer over the object, presses and releases, as a player's click.</summary>
    public void Click(GameObject target)
    {
        GameObject? hit = EventSystem.Raycast(UIWorld.ScreenCentre(target));
        Assert.True(hit is not null && hit.Transform.IsChildOf(target.Transform), $"{target.Name} is covered by {hit?.Name ?? "nothing"} ({hit?.Transform.Root.Name})");
        Host.Input.MousePosition = UIWorld.ScreenCentre(target);
        Host.Step();
        Host.Input.Press(KeyCode.Mouse0);
        Host.Step();
        Host.Input.Release(KeyCode.Mouse0);
        Host.Step(20);
    }

    public void Click(string panel, string child) => Click(Panel(panel, child));

    /// <summary>A key pressed for one frame.</summary>
    public void Tap(KeyCode key)
    {
        Host.Input.Press(key);
        Host.Step();
        Host.Input.Release(key);
        Host.Step(5);
    }

    /// <summary>A key held down for that many seconds of game time, then let go.</summary>
    public void Hold(KeyCode key, double seconds)
    {
        Host.Input.Press(key);
        held.Add(key);
        Host.StepSeconds(seconds);
        Host.Input.Release(key);
        held.Remove(key);
        Host.Step(5);
    }

    /// <summary>First start: the start-up screens, then the login window's guest button, to the title.</summary>
    public void StartAsGuest()
    {
        Host.LoadScene(GameScenes.Setup);
        Await(() => SceneManager.ActiveScene.Name == GameScenes.Login, 30, "start-up to reach the login window");
        Host.Step(30);
        Click("Login_Panel", LoginScreen.GuestButtonName);
        Await(() => Level.currentSceneName == GameScenes.Menu && TitleUI.state, 10, "the guest to reach the title");
        // The welcome notice closes by itself.
        Host.StepSeconds(2.6);
    }

    /// <summary>Title, Play, Single player, a new world with the default name, Play: standing in it.</summary>
    public void CreateWorldAndPlay()
    {
        Click(TitleUI.TitlePanel, "Play_Button");
        Click(PlayUI.PanelName, "Singleplayer_Button");
        Click(SelectWorldUI.PanelName, "Create_Button");
        Click(CreateWorldUI.PanelName, "Create_Button");
        Click(SelectWorldUI.rows[^1]);
        Click(SelectWorldUI.PanelName, "Play_Button");
        AwaitInWorld();
    }

    /// <summary>Title, Play, Single player, the first saved world, Play: standing in it again.</summary>
    public void PlaySavedWorld()
    {
        Click(TitleUI.TitlePanel, "Play_Button");
        Click(PlayUI.PanelName, "Singleplayer_Button");
        Assert.NotEmpty(SelectWorldUI.rows);
        Click(SelectWorldUI.rows[0]);
        Click(SelectWorldUI.PanelName, "Play_Button");
        AwaitInWorld();
    }

    private void AwaitInWorld()
    {
        Await(() => Level.isReady && Player.model is not null && Level.currentSceneName == GameScenes.Game, 30, "the world to load with the player in it");
        // The player lands and the loading screen goes.
        Host.StepSeconds(2);
    }

    /// <summary>Escape, then the pause menu's Leave: the world saves and the title comes back.</summary>
    public void LeaveToTitle()
    {
        Tap(KeyCode.Escape);
        Assert.True(PauseUI.state, "Escape did not open the pause menu");
        Click(PauseUI.leaveButton!.GameObject);
        Await(() => Level.currentSceneName == GameScenes.Menu && TitleUI.state, 30, "leaving to reach the title");
        Host.Step(10);
    }

    public static Vector3 PlayerPosition => Player.model!.Transform.Position;
}
