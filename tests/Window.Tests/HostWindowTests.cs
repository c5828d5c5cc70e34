/*
 * Plays the whole way from first start to a hosted world through real input, then checks what was
 * seen on the way. The constructor starts the relay and the web stub, seeds an account and points
 * the game's lobby keys at the stub before the first start is prepared. The test hands
 * RealInputRoad a chain of steps, each with a condition to wait for and an action or a look whose
 * values land in Seen. Dispose puts the static keys and login data back and stops both servers.
 */
using System.Net;
using System.Net.Http;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Relay;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// Hosting a world as a player does, with the X server's pointer and keys against the relay and the
/// web stand-in on loopback: log in by typing, Play, Multiplayer, Host, Continue, a new world in the
/// list that opens in front, Host selected; the lobby then lists the session with its host counted,
/// and the pause menu of a hosted session leaves the world running. Pictures are taken at each step.
/// </summary>
public sealed class HostWindowTests : IDisposable
{
    private const string Email = "rowan@example.com";
    private const string Password = "tinned-peaches-9";
    /// <summary>
    /// The lobby script, the game's static keys and ListedPlayers must all use these same values,
    /// or the lobby's requests would not match.
    /// </summary>
    private static readonly RelayLobbyKeys Keys = new("host-get-key", "host-servers-key", "host-start-key");

    private readonly RelayServer relay = new(new RelayOptions { BindAddress = IPAddress.Loopback });
    private readonly WebStub stub = WebStub.Start();
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-hostwindow-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the keys as they were
    /// before the constructor replaces them.
    /// </summary>
    private readonly (string Get, string Servers, string Start) keptKeys = (RelayLobby.keyGet, RelayLobby.keyServers, RelayLobby.keyStart);

    public HostWindowTests()
    {
        relay.Start();
        var accounts = new AccountScripts();
        stub.Add(accounts);
        // The steps type this same email and password into the login form, so the account must
        // exist before the road starts.
        accounts.Seed(Email, "Rowan", Password);
        // The session text goes straight to the relay and the player count comes from it live, so
        // the lobby lists what the relay really holds. The address handed out must be the one the
        // relay listens on.
        stub.Add(new RelayLobbyScript(Keys, text => relay.RegisterSession(text).ToReplyJson(),
            [new LobbyRelay("local", "Local", "This machine", "127.0.0.1:7780")], relay.LivePlayers));
        (RelayLobby.keyGet, RelayLobby.keyServers, RelayLobby.keyStart) = (Keys.Get, Keys.Servers, Keys.Start);
        // Comes last, because it needs the stub's address and the game must find the accounts,
        // lobby and keys in place.
        RealInputRoad.FirstStart(data, stub.RootUrl);
    }

    public void Dispose()
    {
        RealInputRoad.EndFirstStart(data);
        (RelayLobby.keyGet, RelayLobby.keyServers, RelayLobby.keyStart) = keptKeys;
        // Logging in fills these statics; left alone, they would carry the account into the next
        // test.
        LoginData.userId = LoginData.userName = LoginData.userEmail = LoginData.userPasswordHash = "";
        relay.Dispose();
        stub.Dispose();
    }

    private static GameObject? Widget(string panel, string name) => RealInputRoad.Widget(panel, name);

    /// <summary>
    /// The pattern demands a topmost dialog first; a bare comparison would also hold when both
    /// sides are null, with no dialog open at all.
    /// </summary>
    private static bool HostDialog() => DialogBuilder.Topmost() is { } top && top == ServerBrowserUI.hostDialog;

    /// <summary>
    /// Finds the button by its translated caption in the dialog's bottom row, and gives null while
    /// the dialog or its row is not there yet.
    /// </summary>
    private static GameObject? HostButton(string key) =>
        ServerBrowserUI.hostDialog?.window?.FindObject(DialogBuilder.BottomRowName)?.GetComponentsInChildren<MyButton>(true)
            .FirstOrDefault(b => b.text == Texts.Loc(key))?.GameObject;

    /// <summary>
    /// The list counts only when it was opened to host: the server to host must be set as well as
    /// the panel shown.
    /// </summary>
    private static bool WorldListHosting() => RealInputRoad.Shown(SelectWorldUI.PanelName) && SelectWorldUI.desiredServerToHost is not null;

    /// <summary>
    /// The scene's name alone is not enough: the host must also be master client, alive and past
    /// the loading screen before keys and pictures make sense.
    /// </summary>
    private static bool Hosting() => Level.currentSceneName == GameScenes.Game && MyNetwork.IsMasterClient && Player.life is { dead: false } && !LoadingScreen.loading;

    /// <summary>
    /// Asks the lobby over HTTP as a client would and gives "players/max" of the first session in
    /// the first group, or "not listed" when any level of the reply is missing or empty.
    /// </summary>
    private string ListedPlayers()
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("type", "servers"), new("key", Keys.Servers), new("data", "")]);
        // The wait blocks the caller, so the stub has to answer from another thread.
        string reply = http.PostAsync(stub.RootUrl + RelayLobby.Page, form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
        SessionInfo? session = JsonRecord.Deserialize<ServersList>(reply)?.data?.FirstOrDefault()?.data?.FirstOrDefault();
        return session is null ? "not listed" : session.players + "/" + session.maxPlayers;
    }

    [Fact]
    public void A_player_hosts_a_new_world_from_the_server_browser_and_the_lobby_counts_the_host()
    {
        string[] pictures = ["host-dialog.png", "host-world-list.png", "host-in-world.png", "host-pause.png"];
        // Pictures left from an earlier run would satisfy the File.Exists checks at the end.
        WindowRun.Forget(pictures);
        // Widgets are passed as functions because most exist only once earlier steps have opened
        // their panel. "Create_Button" is a name in three panels, so the panel picks the right
        // one. The step for the new world waits until the create panel is gone and the list has
        // exactly one row, so that row is the world just made. The whole road may take 60 * 90 =
        // 5400 frames.
        RealInputRoad road = RealInputRoad.Run(r => r
            .Click("consent", () => RealInputRoad.ConsentNo() is not null, RealInputRoad.ConsentNo)
            .Click("the email field", RealInputRoad.InLogin, () => Widget("Login_Panel", LoginScreen.EmailInputName))
            .Add("type the email", RealInputRoad.InLogin, w => w.Type(Email))
            .Click("the password field", RealInputRoad.InLogin, () => Widget("Login_Panel", LoginScreen.PasswordInputName))
            .Add("type the password", RealInputRoad.InLogin, w => w.Type(Password))
            .Click("log in", RealInputRoad.InLogin, () => Widget("Login_Panel", LoginScreen.LoginButtonName))
            .Click("play", () => RealInputRoad.AtTitle() && !OfflineSession.Offline, () => Widget(TitleUI.TitlePanel, "Play_Button"))
            .Click("multiplayer", () => PlayUI.state, () => Widget(PlayUI.PanelName, "Multiplayer_Button"))
            .Click("host", () => ServerBrowserUI.state && !DialogBuilder.AnyIsOpen(), () => Widget(ServerBrowserUI.PanelName, "Create_Button"))
            .Look("the host dialog", HostDialog, "host-dialog.png",
                ("prominent", () => string.Join(",", ServerBrowserUI.hostDialog!.components!.OfType<DialogButton>().Where(b => !b.low).Select(b => b.text))))
            .Click("continue", HostDialog, () => HostButton("CONTINUE"))
            .Look("the world list in front", WorldListHosting, "host-world-list.png",
                ("create reachable", () => RealInputRoad.Clickable(Widget(SelectWorldUI.PanelName, "Create_Button"))),
                ("play caption", () => SelectWorldUI.playButton?.GameObject.GetComponentInChildren<Text>(true)?.Value))
            .Click("create", WorldListHosting, () => Widget(SelectWorldUI.PanelName, "Create_Button"))
            .Click("create the world", () => RealInputRoad.Shown(CreateWorldUI.PanelName), () => Widget(CreateWorldUI.PanelName, "Create_Button"))
            .Click("the new world", () => WorldListHosting() && !RealInputRoad.Shown(CreateWorldUI.PanelName) && SelectWorldUI.rows.Count == 1, () => SelectWorldUI.rows[0])
            .Click("host selected", () => SelectWorldUI.selectedSaveInfo is not null, () => Widget(SelectWorldUI.PanelName, "Play_Button"))
            .Look("hosting", () => Hosting() && NetworkUserList.users.Count == 1, "host-in-world.png", ("listed", ListedPlayers))
            .Key("Escape", Hosting, FakeInput.EscapeKey)
            .Look("the pause menu of a hosted world", () => Hosting() && PauseUI.state, "host-pause.png", ("held", () => WorldPause.IsPaused)),
            maxFrames: 60 * 90);

        // Comes first, since a road that stopped early lacks the later entries in Seen, and its
        // message names the step where it stopped.
        Assert.True(road.Finished, "the road stopped " + road.Where);
        // The captions of all buttons not marked low were joined with commas, so equality also
        // proves that Continue is the only prominent one.
        Assert.Equal(Texts.Loc("CONTINUE"), road.Seen["prominent"]);
        Assert.True((bool)road.Seen["create reachable"]!, "the world list lies in front of the server browser");
        Assert.Equal(Texts.Loc("HOST_SELECTED"), road.Seen["play caption"]);
        // The 1 is the host, counted by the relay; "not listed" here would mean that the session
        // never reached the lobby.
        Assert.Equal("1/32", road.Seen["listed"]);
        // Read while the pause menu was open, as that look waited for PauseUI.state.
        Assert.False((bool)road.Seen["held"]!, "a hosted world goes on while its host is in the pause menu");
        foreach (string picture in pictures) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, picture)), picture);
    }
}
