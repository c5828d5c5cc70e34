using Corvanth.Engine;
using Corvanth.Engine.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// The multiplayer menu of one peer (after <see cref="PlaySide.Start"/>): the dialog container, the
/// server browser built on its panel, the lobby keys and web root, and a world screen that hosts the
/// server the host dialog hands over the way the world list does. Plain values in and out, so it runs
/// in the test's own load context and in isolated peers alike.
/// </summary>
public static class BrowserSide
{
    private static readonly List<string> Notices = [];
    private static readonly List<GameObject> Made = [];

    /// <summary>Builds the screen as the title menu does and opens it as the play menu does.</summary>
    public static void Open(string webRoot, string getKey, string serversKey, string startKey)
    {
        string version = Texts.VERSION_ID;
        Texts.BuildBuiltIn();
        Texts.VERSION_ID = version;
        // As the start-up loader leaves them.
        GameModes.modes = [];
        GameModes.Initialize();
        NetworkData.rootURL = webRoot;
        RelayLobby.keyGet = getKey;
        RelayLobby.keyServers = serversKey;
        RelayLobby.keyStart = startKey;
        Made.Add(EngineObject.Instantiate(Resources.Load<GameObject>(DialogBuilder.ContainerTemplate)!));
        Made.Add(EngineObject.Instantiate(Resources.Load<GameObject>(ServerBrowserUI.Template)!));
        ServerBrowserUI.menuNotice = (text, _) => Notices.Add(text);
        ServerBrowserUI.hostOnWorldScreen = HostLikeTheWorldScreen;
        _ = new ServerBrowserUI();
        ServerBrowserUI.open();
    }

    /// <summary>
    /// The same, with the menu's real world list in place of the stand-in host step: a saved world on
    /// the session's map, the world list's panel and screen, which takes the handed-over server.
    /// </summary>
    public static void OpenWithWorldList(string webRoot, string getKey, string serversKey, string startKey, int worldId, string worldName)
    {
        Open(webRoot, getKey, serversKey, startKey);
        var world = new WorldSaveInfo { id = worldId, name = worldName, map = PlaySide.Map, mode = 0, version = Texts.VERSION_ID, date = DateTime.Now };
        Tarnvel.Saves.SavePrefs.SetString(Savedata.WORLD_INFO, world.ToString(), SelectWorldUI.Profile(worldId));
        Made.Add(EngineObject.Instantiate(Resources.Load<GameObject>("ui/components/panels/" + SelectWorldUI.PanelName)!));
        _ = new SelectWorldUI();
    }

    /// <summary>The world list's rows (world names) and its play button's caption.</summary>
    public static string Worlds() => string.Join(",", SelectWorldUI.rows.Select(r => r.Transform.Find("title")!.GameObject.GetComponent<Text>()!.Value))
        + "|" + (SelectWorldUI.playButton?.GetComponentInChildren<Text>(true)?.Value ?? "");

    /// <summary>Clicks the first world and the play button, as the player does.</summary>
    public static void PlayFirstWorld()
    {
        SelectWorldUI.rows[0].GetComponent<Button>()!.Press();
        SelectWorldUI.playButton!.Press();
    }

    /// <summary>The names of the listed sessions, in list order.</summary>
    public static string Listed() => string.Join(",", ServerBrowserUI.filteredServers.Select(s => s.data!.name));

    /// <summary>The shown rows' two text lines each, "|" between rows.</summary>
    public static string Rows() => string.Join("|", ServerBrowserUI.paginationController!.itemViews.Where(v => v.ActiveSelf)
        .Select(v => v.Transform.Find(ServerBrowserUI.DetailsTextName)!.GameObject.GetComponent<Text>()!.Value));

    public static void Refresh() => ServerBrowserUI.refreshButton!.Press();

    /// <summary>Clicks the row of that session and the play button.</summary>
    public static void Play(string name)
    {
        int index = Array.FindIndex(ServerBrowserUI.filteredServers, s => s.data!.name == name);
        ServerBrowserUI.paginationController!.itemViews[index].GetComponent<Button>()!.Press();
        ServerBrowserUI.playButton!.Press();
    }

    /// <summary>The open dialog's title, or "" without one.</summary>
    public static string Dialog() => DialogBuilder.panels.LastOrDefault(p => p.IsOpen())?.name ?? "";

    /// <summary>Types into the open dialog's input of that title.</summary>
    public static void Type(string title, string text) => OpenWindow().GameObject.GetComponentsInChildren<MyInputField>(true)
        .Single(i => i.Title!.Value == title).Input!.Text = text;

    /// <summary>The options of the open dialog's dropdown of that title, and the chosen one, as "a,b,c:chosen".</summary>
    public static string Options(string title)
    {
        MyDropdown dropdown = OpenWindow().GameObject.GetComponentsInChildren<MyDropdown>(true).Single(d => d.Title!.Value == title);
        return string.Join(",", dropdown.Dropdown!.Options.Select(o => o.Text)) + ":" + dropdown.value;
    }

    public static void Choose(string title, int option) =>
        OpenWindow().GameObject.GetComponentsInChildren<MyDropdown>(true).Single(d => d.Title!.Value == title).value = option;

    /// <summary>Presses the open dialog's bottom button with that caption.</summary>
    public static void Press(string caption) => OpenWindow().FindObject(DialogBuilder.BottomRowName)!
        .GetComponentsInChildren<MyButton>(true).Single(b => b.text == caption).Button!.Press();

    public static void OpenHost() => ServerBrowserUI.createButton!.Press();

    public static string Notice() => string.Join(",", Notices);

    public static int Busy() => LoadingScreen.loadingQueue;

    public static string Password() => ServerSetting.passwordHash ?? "";

    /// <summary>Types a line into this device's command console.</summary>
    public static bool Console(string line) => LogConsole.Execute(line);

    /// <summary>This device's day clock.</summary>
    public static float Clock() => Sun.localTick;

    public static void Stop()
    {
        foreach (GameObject made in Made)
        {
            if (made) EngineObject.DestroyImmediate(made);
        }
        Made.Clear();
        Notices.Clear();
        DialogBuilder.Close(false);
        ServerBrowserUI.window = null;
        ServerBrowserUI.allServers = [];
        ServerBrowserUI.filteredServers = [];
        ServerBrowserUI.selectedServer = null;
        ServerBrowserUI.selectedWorld = -1;
        ServerBrowserUI.menuNotice = null;
        ServerBrowserUI.hostOnWorldScreen = null;
        ServerBrowserUI.hostDialog = null;
        SelectWorldUI.window = null;
        SelectWorldUI.rows.Clear();
        SelectWorldUI.desiredServerToHost = null;
        RelayLobby.keyGet = "";
        RelayLobby.keyServers = "";
        ServerSetting.includedMods = [];
    }

    private static PendrovaPanel OpenWindow() => DialogBuilder.panels.Last(p => p.IsOpen()).window!;

    /// <summary>What the world list does with the handed-over server for the chosen world (map 3, mode 0).</summary>
    private static void HostLikeTheWorldScreen(Server server)
    {
        ServerSetting.map = PlaySide.Map;
        ServerSetting.mode = 0;
        ServerSetting.name = server.name;
        ServerSetting.pvp = server.pvp;
        ServerSetting.passwordHash = server.password;
        var session = new JObject
        {
            ["address"] = ServerBrowserUI.defaultServerIP + ":" + ServerBrowserUI.defaultServerPort,
            ["ip"] = ServerBrowserUI.defaultServerIP,
            ["port"] = ServerBrowserUI.defaultServerPort,
            ["name"] = server.name,
            ["description"] = ServerBrowserUI.hostDescription,
            ["host"] = PlayerSettings.id,
            ["version"] = Texts.VERSION_ID,
            ["password"] = server.password.Length == 0 ? "" : MD5.hash(server.password),
            ["maxPlayers"] = NetworkFix.ParseToInt(ServerBrowserUI.hostPlayers),
            ["pvp"] = ServerSetting.pvp,
            ["modeId"] = ServerSetting.mode,
            ["mapId"] = ServerSetting.map,
            ["time"] = ServerSetting.time,
            ["seconds"] = Epoch.getSeconds(),
            ["mods"] = new JArray(ServerSetting.includedMods),
        };
        MyNetwork.Host(session.ToString(Formatting.Indented), ok => Notices.Add("hosted " + ok));
    }
}
