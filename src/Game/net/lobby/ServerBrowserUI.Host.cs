using System.Collections;
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The host-server dialog: the relay that carries the session (or a typed address), the server's
/// name, description, player limit, password and pvp, and its workshop mods. Continue checks the
/// input, brings the chosen mods up to date and hands a <see cref="Server"/> record to the world
/// screen, which hosts the world the player picks there.
/// </summary>
public partial class ServerBrowserUI
{
    public const string DefaultHostPlayers = "32";
    public const string DefaultHostDescription = "Just an ordinary Corvanth Server.";
    public const string HostNamePattern = "Corvanth Server {0}";
    public const int HostNameNumberMin = 10000;
    public const int HostNameNumberEnd = 999999;
    public const int MaxHostPlayers = 64;
    public const int MaxHostPasswordLength = 50;
    public const int MaxHostDescriptionLength = 512;

    public const string IncorrectAddressNotice = "Incorrect server address!";
    public const string IncorrectPlayersNotice = "Incorrect max players input!";

    public static bool hostPvp = true;

    /// <summary>The typed player limit, as text until continue checks it.</summary>
    public static string hostPlayers = DefaultHostPlayers;

    /// <summary>Drawn at every opening; shown read-only.</summary>
    public static string hostGUID = "";

    public static string hostName = "";
    public static string hostDescription = DefaultHostDescription;

    /// <summary>As typed; it leaves this device only as its digest.</summary>
    public static string hostPassword = "";

    /// <summary>
    /// Opens the world screen in host mode with the record (the menu scene sets it: the world
    /// screen opens, takes the record as the server to host and captions its play button
    /// "HOST_SELECTED"). Without it continue only logs an error.
    /// </summary>
    public static Action<Server>? hostOnWorldScreen;

    /// <summary>The mod sync that continue runs (the workshop's; tests put a stand-in here).</summary>
    public static Func<int[], Action<bool>, IEnumerator> updateAllMods = Mods.WorkshopLoader.UpdateAllMods;

    /// <summary>The relays of the open host dialog, or none.</summary>
    public static LobbyServerData[]? relayServers;

    /// <summary>The chosen option of the relay dropdown; 0 is the typed address.</summary>
    public static int selectedOption;

    /// <summary><see cref="selectedOption"/> - 1: the chosen relay's index; -1 for the typed address.</summary>
    public static int selectedServerIndex = -1;

    /// <summary>The address continue uses.</summary>
    public static string currentAdress = "";

    /// <summary>The workshop ids the mod panel chose; a new list at every opening of the host dialog.</summary>
    public static List<int> modsToInclude = [];

    /// <summary>The open host dialog.</summary>
    public static DialogPanel? hostDialog;

    /// <summary>The open mod panel.</summary>
    public static DialogPanel? modsPanel;

    /// <summary>Draws the relay preselection and the server name number.</summary>
    internal static Random random = new();

    private static MyInputField? customAddressInput;
    private static DialogParent? relayRow;

    /// <summary>Asks the lobby for its relays (under the busy overlay), then opens the dialog with them.</summary>
    public static void OpenHostServer() => GetRelayServers(openHostServerDialog);

    /// <summary>The host fields as a new dialog starts them.</summary>
    public static void ResetHostFields()
    {
        hostPvp = true;
        hostPlayers = DefaultHostPlayers;
        hostGUID = Guid.NewGuid().ToString("D");
        hostName = string.Format(CultureInfo.InvariantCulture, HostNamePattern, random.Next(HostNameNumberMin, HostNameNumberEnd));
        hostDescription = DefaultHostDescription;
        hostPassword = "";
    }

    /// <summary>The dialog, with one relay picked at random (each with the same chance), or the typed address without relays.</summary>
    public static void openHostServerDialog(LobbyServerData[]? relays)
    {
        relayServers = relays;
        var options = new List<MyDropdownOption> { new(Texts.Loc("CUSTOM_ADRESS")) };
        foreach (LobbyServerData relay in relays ?? []) options.Add(new MyDropdownOption(relay?.loc ?? ""));
        if (relays is { Length: > 0 })
        {
            int picked = random.Next(relays.Length);
            selectedOption = picked + 1;
            selectedServerIndex = picked;
            currentAdress = relays[picked]?.add ?? "";
        }
        else
        {
            selectedOption = 0;
            selectedServerIndex = -1;
            currentAdress = "";
        }
        ResetHostFields();
        modsToInclude = [];
        customAddressInput = null;

        relayRow = new DialogParent(
        [
            new DialogDropdown(Texts.Loc("ACTIVE_SERVER"), OnRelayChosen, selectedOption, null, options.ToArray()),
            new DialogInput(Texts.Loc("CUSTOM_ADRESS"), typed => currentAdress = typed ?? "", widget =>
            {
                customAddressInput = widget;
                widget.GameObject.SetActive(selectedOption == 0);
            }, ""),
        ]);
        hostDialog = new DialogPanel(Texts.Loc("HOST"),
        [
            relayRow,
            new DialogParent(
            [
                new DialogDropdown(Texts.Loc("PVP_ON"), index => hostPvp = index == 0, 0, null,
                    [new MyDropdownOption(Texts.Loc("ON")), new MyDropdownOption(Texts.Loc("OFF"))]),
            ]),
            new DialogParent(
            [
                new DialogInput(Texts.Loc("NAME"), typed => hostName = typed ?? "", hostName),
                new DialogInput(Texts.Loc("SERVER_GUID"), null, widget =>
                {
                    if (widget.Input is { } field) field.ReadOnly = true;
                }, hostGUID),
            ]),
            new DialogInput(Texts.Loc("DESCRIPTION"), typed => hostDescription = typed ?? "", widget =>
            {
                if (widget.Input is { } field) field.LineType = InputLineType.MultiLineNewline;
            }, hostDescription),
            new DialogParent(
            [
                new DialogInput(Texts.Loc("MAX_PLAYERS"), typed => hostPlayers = typed ?? "", hostPlayers),
                new DialogInput(Texts.Loc("PASSWORD"), typed => hostPassword = typed ?? "", widget =>
                {
                    if (widget.Input is { } field) field.ContentType = InputContentType.Password;
                }, hostPassword),
            ]),
            new DialogButton(Texts.Loc("ADD_MODS"), () => OpenAddModsPanel(modsToInclude, 0), low: true, bottom: true),
            // Continue is the way on, so it is the one drawn prominent (and Return presses it).
            new DialogButton(Texts.Loc("CONTINUE"), confirmHostServer, low: false, bottom: true) { isDefault = true },
            new DialogButton(Texts.Loc("CANCEL"), () => DialogBuilder.Close(true), low: true, bottom: true) { isCancel = true },
        ]);
        hostDialog.Open(true);
    }

    /// <summary>The relay dropdown changed: the typed address shows only for option 0, and continue uses the chosen relay's address otherwise.</summary>
    public static void OnRelayChosen(int option)
    {
        selectedOption = option;
        selectedServerIndex = option - 1;
        if (option == 0)
        {
            if (customAddressInput is not null && customAddressInput)
            {
                customAddressInput.GameObject.SetActive(true);
                currentAdress = customAddressInput.Input?.Text ?? "";
            }
            else
            {
                currentAdress = "";
            }
        }
        else
        {
            if (customAddressInput is not null && customAddressInput) customAddressInput.GameObject.SetActive(false);
            LobbyServerData? relay = relayServers is { } relays && selectedServerIndex < relays.Length ? relays[selectedServerIndex] : null;
            if (relay is null) Log.Warning("The host dialog has no relay for option " + option.ToString(CultureInfo.InvariantCulture) + ".");
            currentAdress = relay?.add ?? "";
        }
        relayRow?.Update();
    }

    /// <summary>
    /// "IP:port": exactly one colon with a whole number after it. The IP text and the port's range
    /// are not checked here. <paramref name="ip"/> is "" and <paramref name="port"/> -1 unless it passes.
    /// </summary>
    public static bool CheckAddressCorrectnessManual(string? address, out string ip, out int port)
    {
        ip = "";
        port = -1;
        if (string.IsNullOrEmpty(address)) return false;
        string[] parts = address.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)) return false;
        ip = parts[0];
        port = number;
        return true;
    }

    /// <summary>The player limit is a whole number from 1 to 64, the password at most 50 characters and the description at most 512.</summary>
    public static bool CheckServerHostCorrectness(out int players)
    {
        players = -1;
        if (!int.TryParse(hostPlayers, NumberStyles.Integer, CultureInfo.InvariantCulture, out int limit) || limit is < 1 or > MaxHostPlayers) return false;
        if ((hostPassword ?? "").Length > MaxHostPasswordLength || (hostDescription ?? "").Length > MaxHostDescriptionLength) return false;
        players = limit;
        return true;
    }

    /// <summary>
    /// Continue: the address, then the other input; then the chosen mods are enabled and brought
    /// up to date, and only when that worked the dialogs close and the world screen opens to host.
    /// </summary>
    public static void confirmHostServer()
    {
        if (!CheckAddressCorrectnessManual(currentAdress, out defaultServerIP, out defaultServerPort))
        {
            ShowNotice(IncorrectAddressNotice);
            return;
        }
        if (!CheckServerHostCorrectness(out int players))
        {
            ShowNotice(IncorrectPlayersNotice);
            return;
        }
        var server = new Server
        {
            password = hostPassword,
            players = players,
            name = hostName,
            description = hostDescription,
            pvp = hostPvp,
            guid = hostGUID,
            save = false,
        };
        if (Level.Instance is not { } level || !level)
        {
            Log.Error("There is no level behaviour to bring the server's mods up to date on.");
            return;
        }
        level.StartCoroutine(ManageMods(modsToInclude, ok =>
        {
            if (!ok) return;
            DialogBuilder.Close(true);
            if (hostOnWorldScreen is { } open) open(server);
            else Log.Error("There is no world screen to host the server from.");
        }));
    }
}
