using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.Net.Session;
using Corvanth.Game.Tests.UI;
using Photon.Pun;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Game.Tests.Net.Lobby;

/// <summary>
/// The menu side of multiplayer, headless: the dialog container, the level behaviour, the server
/// browser's panel built into a screen, map 3 "Valley" in the catalogue and a faked network manager
/// that records where it was asked to connect. Notices and the world screen's host hand-over are kept.
/// </summary>
internal sealed class LobbyWorld : IDisposable
{
    public const string Version = "1.0.7";
    public const int Map = 3;

    public readonly List<string> Notices = [];
    public readonly List<Server> Hosted = [];
    public readonly List<string> Trace = [];

    public LobbyWorld()
    {
        Ui = new UIWorld();
        Data = new GameDataFolder();
        SessionStatics.Reset();
        Reset();
        Texts.BuildBuiltIn();
        Texts.VERSION_ID = Version;
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = Map, saveVersion = 1 });
        Network = new FakeNetworkManager { Trace = Trace, IsClient = false, LocalPlayer = 0, MasterClient = 0 };
        MyNetwork.Attach(Network);
        ServerBrowserUI.menuNotice = (text, icon) => Notices.Add(text + " | " + icon);
        ServerBrowserUI.hostOnWorldScreen = Hosted.Add;
        Level = new GameObject("Level").AddComponent<Level>();
        Panel = UIWorld.Spawn(ServerBrowserUI.Template);
        Ui.Host.Step();
        _ = new ServerBrowserUI();
        // As the play menu's multiplayer button does; the screen's buttons only work while it is shown.
        using (new LogCapture()) ServerBrowserUI.open();
        Ui.Host.Step();
    }

    public UIWorld Ui { get; }
    public GameDataFolder Data { get; }
    public FakeNetworkManager Network { get; }
    public Level Level { get; }
    public GameObject Panel { get; }

    public HeadlessHost Host => Ui.Host;

    /// <summary>The rows the paged list shows now, as their title texts.</summary>
    public string[] ShownTitles() => ServerBrowserUI.paginationController!.itemViews
        .Where(v => v.ActiveSelf)
        .Select(v => v.Transform.Find(ServerBrowserUI.TitleName)!.GameObject.GetComponent<Text>()!.Value)
        .ToArray();

    public GameObject Row(int shown) => ServerBrowserUI.paginationController!.itemViews.Where(v => v.ActiveSelf).ElementAt(shown);

    public static string RowText(GameObject row, string part) => row.Transform.Find(part)!.GameObject.GetComponent<Text>()!.Value;

    public static bool Marked(GameObject row) => row.Transform.Find(ServerBrowserUI.SelectedName)!.GameObject.GetComponent<CanvasGroup>()!.Interactable;

    /// <summary>The one open dialog's window.</summary>
    public static PendrovaPanel OpenWindow() => DialogBuilder.panels.Single(p => p.IsOpen()).window!;

    public static string Title(DialogPanel panel) => panel.window!.FindObject(DialogBuilder.TitleName)!.GetComponent<Text>()!.Value;

    /// <summary>A bottom-row button of a dialog by its caption.</summary>
    public static Button BottomButton(PendrovaPanel window, string caption) =>
        window.FindObject(DialogBuilder.BottomRowName)!.GetComponentsInChildren<MyButton>(true).Single(b => b.text == caption).Button!;

    public static void Reset()
    {
        ServerBrowserUI.state = false;
        ServerBrowserUI.window = null;
        ServerBrowserUI.allServers = [];
        ServerBrowserUI.filteredServers = [];
        ServerBrowserUI.selectedWorld = -1;
        ServerBrowserUI.selectedServer = null;
        ServerBrowserUI.selectedWorldButton = null;
        ServerBrowserUI.filter_name = "";
        ServerBrowserUI.defaultServerIP = "";
        ServerBrowserUI.defaultServerPort = 0;
        ServerBrowserUI.menuNotice = null;
        ServerBrowserUI.hostOnWorldScreen = null;
        ServerBrowserUI.updateAllMods = WorkshopLoader.UpdateAllMods;
        ServerBrowserUI.relayServers = null;
        ServerBrowserUI.hostDialog = null;
        ServerBrowserUI.modsPanel = null;
        ServerBrowserUI.modsToInclude = [];
        ServerBrowserUI.random = new Random();
        ServerSetting.includedMods = [];
        ModsManager.mods = [];
        ModsManager.modsNoConflict = [];
        ModsManager.subscribedForCallbacks.Clear();
        WorkshopRegistry.Installed.Clear();
        DialogBuilder.Close(false);
    }

    public void Dispose()
    {
        DialogBuilder.Close(false);
        MyNetwork.Detach(Network);
        foreach (GameObject root in new[] { Panel, Level.GameObject })
        {
            if (root) EngineObject.DestroyImmediate(root);
        }
        Reset();
        SessionStatics.Reset();
        Texts.BuildBuiltIn();
        Data.Dispose();
    }
}
