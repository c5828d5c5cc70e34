using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Photon.Pun;

namespace Tarnvel;

/// <summary>
/// The multiplayer menu screen: asks the relay lobby for the sessions being played, keeps those of
/// this version, filters them by a name text, shows them as a paged list with a details pane and
/// joins the chosen one (asking for its password first when it has one). The connect-by-address
/// dialog and the host-server dialog open from here. All state is static: the title menu builds
/// the screen once per menu scene and the play menu calls <see cref="open"/>.
/// </summary>
public partial class ServerBrowserUI
{
    /// <summary>The registered panel the screen binds to.</summary>
    public const string PanelName = "ServerBrowser_Panel";

    /// <summary>The panel's template; the menu scene places a copy before the screen is built.</summary>
    public const string Template = "ui/components/panels/ServerBrowser_Panel";

    public const string RowTemplateName = "World_Button";
    public const string NoWorldMessageName = "No_World_Message";
    public const string PaginationName = "PaginationController";
    public const string RefreshButtonName = "Refresh_Button";
    public const string NameInputName = "Name_InputField";
    public const string BackButtonName = "Back_Button";
    public const string DetailsName = "Map_Details";
    public const string DetailsHeaderName = "Header";
    public const string MapHeaderName = "Map_Header";
    public const string MapDescriptionName = "Map_Description";
    public const string MapIconName = "Map_Icon";
    public const string PlayButtonName = "Play_Button";
    public const string ConnectButtonName = "Connect_Button";
    public const string CreateButtonName = "Create_Button";

    // Parts of a row and of the empty-list notice.
    public const string TitleName = "title";
    public const string DetailsTextName = "details";
    public const string IconName = "icon";
    public const string SelectedName = "selected";
    public const string ButtonName = "button";

    public const string BackIcon = "Textures/Icons/back";
    public const string ErrorIcon = "Textures/Icons/error";

    /// <summary>The last word of a row's second line; not translated.</summary>
    public const string ModdedText = "MODDED";

    public const string VanillaText = "Vanilla";

    /// <summary>One relay as the lobby's relay list gives it.</summary>
    [Serializable]
    public class LobbyServerData
    {
        /// <summary>The relay's name (not shown).</summary>
        public string nam = "";

        /// <summary>The relay's location, shown as its option in the host dialog.</summary>
        public string loc = "";

        /// <summary>A description (not shown).</summary>
        public string des = "";

        /// <summary>The relay's address: its IP, a colon and its port.</summary>
        public string add = "";
    }

    /// <summary>The screen is open.</summary>
    public static bool state;

    public static PendrovaPanel? window;
    public static CanvasGroup? mapDetails;
    public static Text? mapHeader;
    public static Text? mapDescription;
    public static Image? mapIcon;
    public static UIPaginationController? paginationController;
    public static Button? playButton;
    public static Button? connectButton;
    public static Button? createButton;
    public static Button? refreshButton;
    public static MyInputField? nameInput;
    public static GameObject? worldButtonPrefab;
    public static GameObject? noWorldMessage;

    public static Button? selectedWorldButton;

    /// <summary>The selected row's index in <see cref="filteredServers"/>; -1 for none.</summary>
    public static int selectedWorld = -1;

    public static SessionInfo? selectedServer;

    /// <summary>The last valid session list (only this version's sessions).</summary>
    public static SessionInfo[] allServers = [];

    /// <summary>The rows shown: <see cref="allServers"/> through the name filter.</summary>
    public static SessionInfo[] filteredServers = [];

    /// <summary>The relay address the host dialog last checked; the world screen writes it into the session it hosts.</summary>
    public static string defaultServerIP = "";

    public static int defaultServerPort;

    /// <summary>The name filter; applied at the next refresh, not while typing.</summary>
    public static string filter_name = "";

    /// <summary>
    /// The menu notice (the menu scene sets it to its notice's open call: text, icon). Until it does,
    /// notices only reach the log.
    /// </summary>
    public static Action<string, string>? menuNotice;

    /// <summary>Binds the panel's widgets. The title menu calls it once per menu scene, after the panel is placed.</summary>
    public ServerBrowserUI()
    {
        window = PendrovaManager.GetPanel(PanelName);
        if (window is null)
        {
            Log.Error("There is no '" + PanelName + "' panel: the server browser cannot be built.");
            return;
        }
        window.ManualInitialization();

        worldButtonPrefab = window.FindObject(RowTemplateName);
        // The row is only a template for the list's own copies.
        worldButtonPrefab?.SetActive(false);

        noWorldMessage = window.FindObject(NoWorldMessageName);
        if (noWorldMessage is not null)
        {
            SetChildText(noWorldMessage, TitleName, Texts.Loc("NO_SERVERS_FOUND"));
            SetChildText(noWorldMessage, DetailsTextName, Texts.Loc("TRY_TO_REFRESH"));
            Bind(noWorldMessage.Transform.Find(ButtonName)?.GameObject.GetComponentInChildren<Button>(true), Texts.Loc("REFRESH"), RefreshServersList);
        }

        paginationController = window.FindObject(PaginationName)?.GetComponent<UIPaginationController>();
        if (paginationController is not null && worldButtonPrefab is not null)
            paginationController.Initialize(worldButtonPrefab, FillItem, HasItem, null);
        else Log.Error("The server browser has no paged list or no row template.");

        refreshButton = Bind(FindButton(RefreshButtonName), Texts.Loc("REFRESH"), () =>
        {
            RefreshList();
            RefreshServersList();
        });

        nameInput = window.FindObject(NameInputName)?.GetComponentInChildren<MyInputField>(true);
        if (nameInput is not null)
        {
            if (nameInput.Title is { } title) title.Value = Texts.Loc("NAME");
            nameInput.Input?.OnValueChanged.AddListener(value => filter_name = value ?? "");
        }

        Button? back = Bind(FindButton(BackButtonName), Texts.Loc("BACK"), close);
        if (back is not null) SetSecondImage(back.GameObject, BackIcon);

        mapDetails = window.FindObject(DetailsName)?.GetComponent<CanvasGroup>();
        mapHeader = window.FindObject(MapHeaderName)?.GetComponent<Text>();
        mapDescription = window.FindObject(MapDescriptionName)?.GetComponent<Text>();
        mapIcon = window.FindObject(MapIconName)?.GetComponent<Image>();

        playButton = Bind(FindButton(PlayButtonName), null, () =>
        {
            if (selectedServer is not null) Connect(selectedServer);
        });
        connectButton = Bind(FindButton(ConnectButtonName), null, OpenConnectServer);
        createButton = Bind(FindButton(CreateButtonName), null, OpenHostServer);
        ClearData();
    }

    /// <summary>Shows the screen with the list it already has, then asks the lobby for a new one.</summary>
    public static void open()
    {
        if (window is null || !window)
        {
            Log.Error("The server browser has not been built in this scene.");
            return;
        }
        window.Show();
        state = true;
        RefreshList();
        RefreshServersList();
    }

    public static void close()
    {
        state = false;
        if (window is not null && window) window.Hide();
        ClearData();
    }

    /// <summary>Asks the lobby for its sessions; a valid reply replaces the list. No busy overlay.</summary>
    public static void RefreshServersList()
    {
        if (NetworkManager.tool is not { } owner || !owner)
        {
            Log.Warning("There is no network object to ask the relay lobby for its sessions on.");
            return;
        }
        NetworkAction.Post(owner, RelayLobby.Page, onServersListReply, RelayLobby.Fields(RelayLobby.TypeServers, ""));
    }

    public static void LoadList() => RefreshServersList();

    /// <summary>A valid list replaces <see cref="allServers"/> and is shown; anything else is logged and the shown list stays.</summary>
    public static void onServersListReply(NetworkRequest request)
    {
        if (NetworkAction.AnyError(request))
        {
            Log.Error(request.error);
            return;
        }
        ApplyServersList(request.text);
    }

    /// <summary>The body of a session list reply: a valid one replaces the list and redraws it.</summary>
    public static void ApplyServersList(string? body)
    {
        SessionInfo[]? sessions = LobbyReplies.ReadSessions(body, Texts.VERSION_ID);
        if (sessions is null) return;
        allServers = sessions;
        RefreshList();
    }

    /// <summary>Shows every session whose name or description holds the filter (ignoring case); drops the selection.</summary>
    public static void RefreshList()
    {
        SetSelectedMark(selectedWorldButton, false, animate: false);
        ClearData();
        var kept = new List<SessionInfo>();
        foreach (SessionInfo session in allServers)
        {
            if (PassesFilter(session, filter_name)) kept.Add(session);
        }
        filteredServers = kept.ToArray();
        ShowNoWorldMessage(filteredServers.Length == 0);
        paginationController?.NotifyDataChanged();
    }

    public static bool PassesFilter(SessionInfo session, string? filter)
    {
        if (string.IsNullOrEmpty(filter)) return true;
        SessionStaticData? data = session.data;
        return (data?.name ?? "").Contains(filter, StringComparison.OrdinalIgnoreCase)
               || (data?.description ?? "").Contains(filter, StringComparison.OrdinalIgnoreCase);
    }

    public static void ClearData()
    {
        selectedWorld = -1;
        selectedServer = null;
        selectedWorldButton = null;
        UpdateInfo();
    }

    /// <summary>The details pane from the selected session; the play button works only with one.</summary>
    public static void UpdateInfo()
    {
        if (selectedServer is { } session)
        {
            SessionStaticData data = session.data ?? new SessionStaticData();
            mapDetails.Show();
            if (mapHeader is not null && mapHeader) mapHeader.Value = data.name ?? "";
            if (mapDescription is not null && mapDescription) mapDescription.Value = DetailsDescription(session);
            SetIcon(mapIcon, Maps.GetIcon(data.mapId, false));
            if (playButton is not null && playButton) playButton.Interactable = true;
            return;
        }
        mapDetails.Hide();
        if (playButton is not null && playButton) playButton.Interactable = false;
    }

    /// <summary>The paged list's item test.</summary>
    public static bool HasItem(int index) => index >= 0 && index < filteredServers.Length;

    /// <summary>Fills one row of the paged list and makes a click select it.</summary>
    public static void FillItem(int index, GameObject view)
    {
        if (!HasItem(index) || view is null || !view) return;
        SessionInfo session = filteredServers[index];
        SessionStaticData data = session.data ?? new SessionStaticData();
        Button? button = view.GetComponent<Button>();
        SetChildText(view, TitleName, data.name ?? "");
        SetChildText(view, DetailsTextName, RowDetails(session));
        SetIcon(view.Transform.Find(IconName)?.GameObject.GetComponent<Image>(), Maps.GetIcon(data.mapId, false));
        SetSelectedMark(button, false, animate: false);
        if (index == selectedWorld)
        {
            SetSelectedMark(button, true, animate: false);
            selectedWorldButton = button;
        }
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            SetSelectedMark(selectedWorldButton, false, animate: true);
            selectedWorld = index;
            selectedWorldButton = button;
            selectedServer = session;
            SetSelectedMark(button, true, animate: true);
            UpdateInfo();
        });
    }

    /// <summary>
    /// Two lines: the map, the players, public or private; then the mode, the version, modded or
    /// vanilla. A map or mode this device does not know shows the catalogue's empty record.
    /// </summary>
    public static string RowDetails(SessionInfo session)
    {
        SessionStaticData data = session.data ?? new SessionStaticData();
        string access = string.IsNullOrEmpty(session.password) ? Texts.Loc("PUBLIC") : Texts.Loc("PRIVATE");
        string kind = data.mods is { Length: > 0 } ? ModdedText : VanillaText;
        return Maps.GetLevel(data.mapId).PublicName + ", "
               + session.players.ToString(CultureInfo.InvariantCulture) + "/" + session.maxPlayers.ToString(CultureInfo.InvariantCulture) + ", "
               + access + "\n"
               + GameModes.GetGameMode(data.modeId).name + ", " + (data.version ?? "") + ", " + kind;
    }

    /// <summary>The details pane's text: map, mode, version and session id, then the description.</summary>
    public static string DetailsDescription(SessionInfo session)
    {
        SessionStaticData data = session.data ?? new SessionStaticData();
        return Maps.GetLevel(data.mapId).PublicName + ", " + GameModes.GetGameMode(data.modeId).name + ", " + (data.version ?? "") + ", "
               + (session.id ?? "") + "\n\n" + (data.description ?? "");
    }

    /// <summary>
    /// Joins a session; one with a password asks for it first. The typed text stays in
    /// <see cref="ServerSetting.passwordHash"/> (cleared here each time) and leaves this device only
    /// as its digest in the join request.
    /// </summary>
    public static void Connect(SessionInfo? session)
    {
        if (session is null) return;
        ServerSetting.passwordHash = "";
        if (string.IsNullOrEmpty(session.password))
        {
            ConnectNoInterruption(session.ip, session.port);
            return;
        }
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("PASSWORD"),
        [
            new DialogInput(Texts.Loc("PASSWORD"), typed => ServerSetting.passwordHash = typed ?? "", ServerSetting.passwordHash),
            new DialogButton(Texts.Loc("CONNECT"), () => ConnectNoInterruption(session.ip, session.port), low: false, bottom: true),
            new DialogButton(Texts.Loc("CANCEL"), () => dialog?.Close(true), low: false, bottom: true),
        ]);
        dialog.Open(true);
    }

    /// <summary>Joins without asking anything: a joined session has no save slot on this device.</summary>
    public static void ConnectNoInterruption(string? ip, int port)
    {
        // A port the link cannot carry would otherwise wrap round to some other port.
        if (port is < 1 or > ushort.MaxValue)
        {
            Log.Error("Can't connect to " + (ip ?? "") + ": " + port.ToString(CultureInfo.InvariantCulture) + " is not a port.");
            return;
        }
        ServerSetting.saveId = -1;
        MyNetwork.Connect(ip ?? "", (ushort)port);
    }

    /// <summary>The connect-by-address dialog: an address "IP:port", joined like a listed session without a password.</summary>
    public static void OpenConnectServer()
    {
        string typed = "";
        var dialog = new DialogPanel(Texts.Loc("CONNECT_TO_SERVER"),
        [
            new DialogInput(Texts.Loc("SERVER_ADRESS"), text => typed = text ?? "", ""),
            new DialogButton(Texts.Loc("CONTINUE"), () =>
            {
                DialogBuilder.Close(true);
                ConnectToAddress(typed);
            }, low: true, bottom: true),
            new DialogButton(Texts.Loc("CANCEL"), () => DialogBuilder.Close(true), low: false, bottom: true),
        ]);
        dialog.Open(true);
    }

    /// <summary>Joins the address typed in the connect-by-address dialog; an address that does not split into IP and port is refused with the notice.</summary>
    public static void ConnectToAddress(string? address)
    {
        if (!CheckAddressCorrectnessManual(address, out string ip, out int port))
        {
            ShowNotice(IncorrectAddressNotice);
            return;
        }
        ServerSetting.passwordHash = "";
        ConnectNoInterruption(ip, port);
    }

    /// <summary>Asks the lobby for its relays under the busy overlay; the callback gets them, or none on any failure.</summary>
    public static void GetRelayServers(Action<LobbyServerData[]?>? callback)
    {
        if (NetworkManager.tool is not { } owner || !owner)
        {
            Log.Warning("There is no network object to ask the relay lobby for its relays on.");
            callback?.Invoke(null);
            return;
        }
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, RelayLobby.Page, request => onRelayListReply(request, callback), RelayLobby.Fields(RelayLobby.TypeGet, ""));
    }

    public static void onRelayListReply(NetworkRequest request, Action<LobbyServerData[]?>? callback)
    {
        LoadingScreen.RemoveQueue();
        LobbyServerData[]? relays = NetworkAction.AnyError(request) ? null : LobbyReplies.ReadRelays(request.text);
        callback?.Invoke(relays);
    }

    /// <summary>The menu notice with the error icon; without a menu it reaches the log only.</summary>
    public static void ShowNotice(string text)
    {
        if (menuNotice is { } notice) notice(text, ErrorIcon);
        else Log.Warning(text);
    }

    private static Button? FindButton(string name) => window?.FindObject(name)?.GetComponentInChildren<Button>(true);

    /// <summary>Captions a button (when a caption is given) and makes it run only <paramref name="onClick"/>.</summary>
    private static Button? Bind(Button? button, string? caption, Action onClick)
    {
        if (button is null)
        {
            Log.Error("The server browser's panel is missing a button.");
            return null;
        }
        if (caption is not null) SetCaption(button.GameObject, caption);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => onClick());
        return button;
    }

    private static void SetCaption(GameObject button, string caption) => MenuControls.SetCaption(button, caption);

    /// <summary>The button's second picture (the first is its background) shows the icon.</summary>
    private static void SetSecondImage(GameObject button, string icon)
    {
        Image[] images = button.GetComponentsInChildren<Image>(true);
        if (images.Length < 2) return;
        images[1].SetImage(icon);
        button.GetComponent<MyButton>()?.SetFitters();
    }

    private static void SetChildText(GameObject parent, string child, string text) => MenuControls.SetText(parent, child, text);

    private static void SetIcon(Image? image, Sprite? sprite) => MenuControls.SetIcon(image, sprite);

    private static void SetSelectedMark(Button? row, bool on, bool animate)
    {
        if (row is null || !row) return;
        CanvasGroup? mark = row.Transform.Find(SelectedName)?.GameObject.GetComponent<CanvasGroup>();
        if (!on) mark.State(false);
        else if (animate) mark.Show();
        else mark.State(true);
    }

    private static void ShowNoWorldMessage(bool on)
    {
        if (noWorldMessage is null || !noWorldMessage) return;
        if (noWorldMessage.GetComponent<CanvasGroup>() is { } group) group.State(on);
        else noWorldMessage.SetActive(on);
    }
}
