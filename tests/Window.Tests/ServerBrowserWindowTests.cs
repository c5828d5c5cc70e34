using System.Net.Http;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The server browser and the host-server dialog in a real window, over what the relay lobby
/// stand-in lists: sessions hosted through its "start" page and its relays.
/// </summary>
public sealed class ServerBrowserWindowTests : IDisposable
{
    private const string Version = "1.0.7";
    private static readonly RelayLobbyKeys Keys = new("get-key", "servers-key", "start-key");

    private readonly WebStub stub = WebStub.Start();
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-browser-" + Guid.NewGuid().ToString("N"));
    private int nextPort = 7001;

    public ServerBrowserWindowTests()
    {
        // Each call of the lambda answers with the next port, 7001, then 7002 and so on, so no two
        // replies of one test share a port.
        stub.Add(new RelayLobbyScript(Keys, _ => "{\"status\":\"success\",\"host\":\"127.0.0.1\",\"port\":" + nextPort++ + "}",
        [
            new LobbyRelay("eu-1", "Frankfurt", "Central Europe", "10.0.0.1:7000"),
            new LobbyRelay("us-1", "Virginia", "US East", "10.0.0.2:7000"),
        ]));
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
    }

    /// <summary>
    /// The statics cleared here outlive the test instance; maps or servers left in them would show
    /// up in the next test. Deleting a data folder that was never created throws an IOException
    /// subclass, which is swallowed.
    /// </summary>
    public void Dispose()
    {
        stub.Dispose();
        DialogBuilder.Close(false);
        MapsLoader.levels.Clear();
        ServerBrowserUI.allServers = [];
        ServerBrowserUI.filteredServers = [];
        ServerBrowserUI.window = null;
        Texts.VERSION_ID = Application.Version;
        ReadWrite.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Posts one form to the lobby page and blocks for the body, whatever the HTTP status. The key
    /// follows the type, and a type other than "get" or "servers" is sent with the start key.
    /// </summary>
    private string Lobby(string type, string text = "")
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("type", type), new("key", type switch { "get" => Keys.Get, "servers" => Keys.Servers, _ => Keys.Start }), new("data", text)]);
        return http.PostAsync(stub.RootUrl + RelayLobby.Page, form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Only doubled braces are filled in; single ones are JSON. Name and description go in
    /// unescaped, so they must hold no quotes or backslashes, and mods must itself be a JSON array
    /// such as "[51, 52]". The reply is discarded, so a refused session shows only later, as a
    /// missing row.
    /// </summary>
    private void HostSession(string name, string description, int map, int maxPlayers, bool password, string mods, string version = Version) =>
        Lobby("start", $$"""
            {"address":"10.0.0.1:7000","ip":"10.0.0.1","port":7000,"name":"{{name}}","description":"{{description}}","host":"1000",
             "version":"{{version}}","password":"{{(password ? MD5.hash("secret") : "")}}","maxPlayers":{{maxPlayers}},"pvp":true,"modeId":0,
             "mapId":{{map}},"time":0,"seconds":0,"mods":{{mods}}}
            """);

    /// <summary>Two maps of the catalogue with icons drawn into their folders.</summary>
    private static void Maps()
    {
        (string Name, int Id, Color Top, Color Bottom)[] maps =
        [
            ("Valley", 3, new Color(0.55f, 0.75f, 0.95f), new Color(0.25f, 0.45f, 0.2f)),
            ("Harbor", 4, new Color(0.95f, 0.6f, 0.35f), new Color(0.1f, 0.25f, 0.45f)),
        ];
        foreach ((string name, int id, Color top, Color bottom) in maps)
        {
            var level = new LevelInfo(name, false, false) { id = id };
            Directory.CreateDirectory(level.Path);
            var icon = new Texture2D(160, 90);
            for (int y = 0; y < icon.Height; y++)
            {
                for (int x = 0; x < icon.Width; x++)
                {
                    float t = y / (float)(icon.Height - 1);
                    // The hill's edge waves between rows 16 and 44 of 90; adding the id shifts the
                    // wave, so the two maps get different outlines.
                    bool hill = y < 30 + 14 * MathF.Sin(x * 0.06f + id);
                    Color c = hill ? bottom : Color.Lerp(top * 0.8f, top, t);
                    icon.SetPixel(x, y, c);
                }
            }
            icon.Apply();
            File.WriteAllBytes(Path.Combine(level.Path, "icon.png"), icon.EncodeToPNG());
            MapsLoader.levels.Add(level);
        }
    }

    /// <summary>
    /// Opened is assigned after AddComponent returns, so this relies on Start running later; run
    /// any earlier, Start would find null and skip the test's action silently.
    /// </summary>
    private static void Scene(Action opened)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.13f, 0.16f, 0.2f);
        new GameObject("Level").AddComponent<Level>();
        new GameObject("Update Manager").AddComponent<UpdateManager>();
        EngineObject.Instantiate(Resources.Load<GameObject>(DialogBuilder.ContainerTemplate)!);
        EngineObject.Instantiate(Resources.Load<GameObject>(ServerBrowserUI.Template)!);
        DialogBuilder.Close(false);
        new GameObject("Opener").AddComponent<Opener>().Opened = opened;
    }

    private sealed class Opener : Behaviour
    {
        public Action? Opened;

        protected override void Start()
        {
            // The version is set before the browser is built and opened, and Opened comes last
            // because the tests' actions use the browser's static members.
            Texts.VERSION_ID = Version;
            GameModes.modes = [];
            GameModes.Initialize();
            _ = new ServerBrowserUI();
            using (new LogCapture()) ServerBrowserUI.open();
            Opened?.Invoke();
        }
    }

    [Fact]
    public void The_browser_lists_the_lobbys_sessions_of_this_version_with_one_selected_and_its_details()
    {
        Texts.VERSION_ID = Version;
        Maps();
        HostSession("Night Shift", "Raids after dark. Bring a torch and a friend.", 3, 32, false, "[]");
        HostSession("Dead Coast [EU]", "Hardcore, no base raiding before 18:00.", 4, 16, true, "[]");
        HostSession("Quiet Farm", "Friendly folk, farming and trading.", 3, 8, false, "[51, 52]");
        HostSession("Old Timers", "Still on the previous build.", 3, 8, false, "[]", version: "1.0.6");
        HostSession("Rustwater", "Vehicles everywhere.", 4, 64, true, "[7]");
        string reply = Lobby("servers");

        Texture2D shot = WindowRun.Capture("server-browser", _ => Scene(() =>
        {
            ServerBrowserUI.ApplyServersList(reply);
            // Index 1 is the second listed session, "Dead Coast [EU]", whose name the details
            // header must then show.
            ServerBrowserUI.paginationController!.itemViews[1].GetComponent<Button>()!.Press();
        }), "server-browser.png", frames: 40);

        // Five sessions were hosted, but the one with version 1.0.6 must be left out; the
        // comparison also fixes the order, which is that of hosting.
        Assert.Equal(["Night Shift", "Dead Coast [EU]", "Quiet Farm", "Rustwater"], ServerBrowserUI.filteredServers.Select(s => s.data!.name));
        Assert.Equal("Dead Coast [EU]", ServerBrowserUI.mapHeader!.Value);
        Assert.True(ServerBrowserUI.playButton!.Interactable);
        Assert.True(Bright(shot, ServerBrowserUI.mapHeader.GameObject) > 60, "the details pane should draw the session's name");
        GameObject firstRow = ServerBrowserUI.paginationController!.itemViews[0];
        Assert.True(Bright(shot, firstRow.Transform.Find(ServerBrowserUI.TitleName)!.GameObject) > 60, "a row should draw its title");
        Assert.True(Colourful(shot, firstRow.Transform.Find(ServerBrowserUI.IconName)!.GameObject) > 200, "a row should draw its map's icon");
        // Four sessions fill views 0 to 3, so the fifth view exists but must stay hidden.
        Assert.False(ServerBrowserUI.paginationController.itemViews[4].ActiveSelf);
    }

    [Fact]
    public void The_host_dialog_offers_the_lobbys_relays_and_the_servers_settings()
    {
        ServerBrowserUI.LobbyServerData[] relays = LobbyReplies.ReadRelays(Lobby("get"))!;
        Assert.Equal(["Frankfurt", "Virginia"], relays.Select(r => r.loc));

        Texture2D shot = WindowRun.Capture("host-dialog", _ => Scene(() => ServerBrowserUI.openHostServerDialog(relays)), "host-dialog.png", frames: 40);

        PendrovaPanel window = ServerBrowserUI.hostDialog!.window!;
        Assert.True(window.IsActive());
        Assert.True(Bright(shot, window.FindObject(DialogBuilder.TitleName)!) > 40, "the title should draw");
        MyInputField name = window.GameObject.GetComponentsInChildren<MyInputField>(true).Single(i => i.Title!.Value == "Name");
        Assert.True(Bright(shot, name.Input!.GameObject) > 40, "the server name should draw");
        // Passing true includes inactive objects; without it Single would throw, as this field is
        // expected to be hidden.
        MyInputField custom = window.GameObject.GetComponentsInChildren<MyInputField>(true).Single(i => i.Title!.Value == "Custom Address");
        Assert.False(custom.GameObject.ActiveSelf);
    }

    private static Rect ScreenRect(GameObject go) => RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);

    private static int Bright(Texture2D shot, GameObject go) => Count(shot, go, c => c.R > 170 && c.G > 170 && c.B > 170);

    /// <summary>
    /// Measures the spread between the strongest and weakest channel, which is 0 for any grey.
    /// Valley's hill colour (0.25, 0.45, 0.2) spreads 0.25 of 255, about 64, so it only just passes
    /// the limit of 60.
    /// </summary>
    private static int Colourful(Texture2D shot, GameObject go) => Count(shot, go, c => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60);

    /// <summary>
    /// Clips the rectangle to the picture, so an object wholly outside it counts 0. Edges are
    /// truncated and the upper one is exclusive: XMin -5.5 and XMax 20.9 cover columns 0 to 19.
    /// </summary>
    private static int Count(Texture2D shot, GameObject go, Func<Color32, bool> test)
    {
        Rect r = ScreenRect(go);
        int count = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        {
            for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
            {
                if (test(shot.GetPixel(x, y))) count++;
            }
        }
        return count;
    }
}
