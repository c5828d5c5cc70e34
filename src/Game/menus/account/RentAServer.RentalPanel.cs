/*
 * Builds the dialogs for running a rented server: the settings panel, the on/off dialog and the
 * two master change dialogs. OpenRental reads the stored details into a RentalEdit, which the
 * inputs change, and only Save copies it back into the Rental. Save, the state switch and the
 * server change go straight to SendRequest; a client change first fetches a fresh record, posts
 * it, and sends its request only once that succeeded. The Rental, the edit copy and the chosen
 * index travel in the callbacks' closures.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Photon.Pun;

namespace Tarnvel;

public static partial class RentAServer
{
    /// <summary>
    /// The panel of one rented server: its settings, its running state and the machines carrying it.
    /// Every change goes to the rental's master client as a control request. Nothing opens when the
    /// rental's details cannot be read.
    /// </summary>
    public static void OpenRental(Rental rental)
    {
        ServerData? data = rental.server_data;
        // The details are a JSON text inside the server data, so they are parsed before any
        // control is built; a missing record, empty text or unreadable JSON ends here with no
        // dialog.
        if (data is null || string.IsNullOrEmpty(data.details) || MyJson.TryDeserializeReply<DetailsData>(data.details) is not { } details) return;

        List<LevelInfo> maps = [.. MapsLoader.levels];
        List<GameMode> modes = [.. GameModes.modes ?? []];
        var edit = new RentalEdit(data, details, maps, modes);

        var mapOptions = new MyDropdownOption[maps.Count];
        int mapIndex = 0;
        for (int i = 0; i < maps.Count; i++)
        {
            mapOptions[i] = new MyDropdownOption(maps[i].PublicName, Maps.GetIcon(maps[i].id, false));
            // The dropdown works with list positions, not ids, so the start position is searched
            // for: with map ids 4, 9, 12 and a selected 9, mapIndex becomes 1. It stays 0 when no
            // id matches.
            if (maps[i].id == edit.selectedMap && mapIndex == 0) mapIndex = i;
        }
        var modeOptions = new MyDropdownOption[modes.Count];
        int modeIndex = 0;
        for (int i = 0; i < modes.Count; i++)
        {
            modeOptions[i] = new MyDropdownOption(modes[i].name, modes[i].icon);
            if (modes[i].id == edit.selectedMode && modeIndex == 0) modeIndex = i;
        }

        string state = Texts.Loc(rental.state == RentalState.ONLINE ? "ONLINE" : "OFFLINE");
        // Declared before the panel is built because the Back button's lambda captures the
        // variable; by the time the button is pressed it holds the finished panel.
        DialogPanel? panel = null;
        panel = new DialogPanel(Texts.Loc("MY_SERVERS"),
        [
            new DialogParent(
            [
                new DialogInput(Texts.Loc("NAME"), text => edit.name = text ?? "", edit.name),
                new DialogInput(Texts.Loc("SERVER_GUID"), text => edit.enter = text ?? "", edit.enter),
            ]),
            new DialogInput(Texts.Loc("DESCRIPTION"), text => edit.des = text ?? "", edit.des),
            new DialogParent(
            [
                new DialogInput(Texts.Loc("PLAYERS"), edit.TypePlayers, WholeNumbers, edit.maxPlayers.ToString(CultureInfo.InvariantCulture)),
                new DialogInput(Texts.Loc("PASSWORD"), text => edit.pass = text ?? "", Masked, edit.pass),
            ]),
            new DialogParent(
            [
                new DialogDropdown(Texts.Loc("PVP"), index => edit.pvp = index == 0, edit.pvp ? 0 : 1, null,
                    [new MyDropdownOption(Texts.Loc("YES")), new MyDropdownOption(Texts.Loc("NO"))]),
                new DialogDropdown(Texts.Loc("MAP"), index =>
                {
                    if (index >= 0 && index < maps.Count) edit.selectedMap = maps[index].id;
                }, mapIndex, null, mapOptions),
                new DialogDropdown(Texts.Loc("MODE"), index =>
                {
                    if (index >= 0 && index < modes.Count) edit.selectedMode = modes[index].id;
                }, modeIndex, null, modeOptions),
            ]),
            new DialogParent(
            [
                new DialogButton(Texts.Loc("CHANGE_MASTER_CLIENT"), () => OpenChangeMasterClient(rental), low: true, bottom: true),
                new DialogButton(Texts.Loc("CHANGE_MASTER_SERVER"), () => OpenChangeMasterServer(rental), low: true, bottom: true),
            ]),
            new DialogButton(string.Format(CultureInfo.InvariantCulture, Texts.Loc("CURRENT_SERVER_STATUS"), state), () => OpenServerState(rental), low: true, bottom: true),
            new DialogButton(Texts.Loc("SAVE"), () => SaveRental(rental, edit), low: true, bottom: true),
            new DialogButton(Texts.Loc("BACK"), () => panel?.Close(true), bottom: true),
        ]);
        panel.Open(true);
    }

    /// <summary>
    /// Passed to the PLAYERS input to set up its field. TypePlayers still parses the text and
    /// refuses negative numbers, so the limit does not depend on this setting.
    /// </summary>
    private static void WholeNumbers(MyInputField field)
    {
        if (field.Input is { } input) input.ContentType = InputContentType.IntegerNumber;
    }

    /// <summary>Writes the edits into the rental and sends them to its master client; the edits stay in the listed rental whatever the answer.</summary>
    private static void SaveRental(Rental rental, RentalEdit edit)
    {
        ServerData data = rental.server_data ??= new ServerData();
        data.description = edit.des;
        data.enter_ip = edit.enter;
        data.name = edit.name;
        data.max_players = edit.maxPlayers;
        data.password = edit.pass;
        // The stored details are read again and only the panel's fields are replaced, so what else
        // DetailsData holds is carried along; unreadable text starts from a new object.
        DetailsData details = MyJson.TryDeserializeReply<DetailsData>(data.details) ?? new DetailsData();
        details.pvp = edit.pvp;
        details.mapId = edit.selectedMap;
        details.mapName = Maps.getName(edit.selectedMap);
        details.modeId = edit.selectedMode;
        try
        {
            // An exception here costs only the name: modeName keeps what the details held before,
            // and the save goes on with the new modeId.
            details.modeName = GameModes.GetGameMode(edit.selectedMode).name;
        }
        catch (Exception e)
        {
            Log.Error("The game mode's name could not be looked up: " + e.Message);
        }
        // Must come before rental.ToString() below, since the request carries the rental as text
        // and would otherwise hold the old details.
        data.details = details.ToString();
        SendRequest(rental, new RentalsRequestData(RentalsRequestData.UpdateRental, rental.ToString()));
        DialogBuilder.Close(true);
    }

    private static void OpenServerState(Rental rental)
    {
        // Both buttons end here, with "0" for off and "1" for on. rental.state is not touched, so
        // sending the request does not change the listed state.
        void Switch(string on)
        {
            DialogBuilder.Close(true);
            SendRequest(rental, new RentalsRequestData(RentalsRequestData.ChangeState, Decimal(rental.id), on));
        }
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("CHANGE_SERVER_STATUS"),
        [
            new DialogParent(
            [
                new DialogButton(Texts.Loc("OFF"), () => Switch("0"), low: true),
                new DialogButton(Texts.Loc("ON"), () => Switch("1"), low: true),
            ]),
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void OpenChangeMasterClient(Rental rental)
    {
        GetRentalsClients(catalogue =>
        {
            RentalsClient[] list = catalogue.rentals ?? [];
            if (list.Length == 0) return;
            // FindIndex gives -1 when the current client is not in the catalogue, which
            // OpenMasterChoice takes as gone.
            int selectedMaster = Array.FindIndex(list, c => c.id == rental.client_id);
            var options = new MyDropdownOption[list.Length];
            for (int i = 0; i < list.Length; i++) options[i] = new MyDropdownOption(MasterEntry(list[i].name, list[i].price));
            OpenMasterChoice("CHANGE_MASTER_CLIENT", selectedMaster, options, chosen =>
            {
                int newClient = list[chosen].id;
                // The record is fetched anew before client_id changes, so the listed rental, which
                // may hold edits from SaveRental, is not what gets posted. If the fetch fails,
                // GetRental does not call back and nothing is changed.
                GetRental(rental.id, fresh => UpdateMasterClient(rental, fresh, newClient));
            });
        });
    }

    private static void OpenChangeMasterServer(Rental rental)
    {
        GetRentalsServers(catalogue =>
        {
            // GetRentalsServers calls back with null when it has no list to give, so this leaves
            // quietly; an empty list would end here too.
            if (catalogue?.rentals is not { Length: > 0 } list) return;
            int selectedMaster = Array.FindIndex(list, s => s.id == rental.server_id);
            var options = new MyDropdownOption[list.Length];
            for (int i = 0; i < list.Length; i++) options[i] = new MyDropdownOption(MasterEntry(list[i].name, list[i].price));
            OpenMasterChoice("CHANGE_MASTER_SERVER", selectedMaster, options, chosen =>
                SendRequest(rental, new RentalsRequestData(RentalsRequestData.ChangeMasterClient, Decimal(rental.id), Decimal(list[chosen].id))));
        });
    }

    /// <summary>
    /// With a price of 5 the entry is the escaped name, then " - 5 " and the currency text.
    /// </summary>
    private static string MasterEntry(string? name, int price) => Escaped(name) + " - " + Decimal(price) + " " + Texts.CURRENCY;

    /// <summary>The master change dialog; a current machine gone from the catalogue is said so and the first entry is offered.</summary>
    private static void OpenMasterChoice(string titleKey, int current, MyDropdownOption[] options, Action<int> onContinue)
    {
        // options must hold at least one entry, because index 0 is handed on when the current
        // machine is gone and the player picks nothing; both callers leave early on an empty list.
        // A current of 2 opens on the third entry.
        bool gone = current < 0;
        int selectedMaster = gone ? 0 : current;
        var components = new List<DialogComponent?>();
        if (gone) components.Add(new DialogText(Texts.Loc("YOUR_MASTER_IS_OFFLINE"), null));
        DialogPanel? dialog = null;
        components.Add(new DialogDropdown(Texts.Loc("SELECT"), index =>
        {
            if (index >= 0 && index < options.Length) selectedMaster = index;
        }, selectedMaster, null, options));
        components.Add(new DialogButton(Texts.Loc("CONTINUE"), () =>
        {
            DialogBuilder.Close(true);
            onContinue(selectedMaster);
        }, low: true, bottom: true));
        components.Add(new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true));
        dialog = new DialogPanel(Texts.Loc(titleKey), [.. components]);
        dialog.Open(true);
    }

    /// <summary>Writes the new master client into the rental record, then tells the old one to hand over.</summary>
    private static void UpdateMasterClient(Rental panelRental, Rental fresh, int newClient)
    {
        if (RequestOwner() is not { } owner) return;
        fresh.client_id = newClient;
        // Serialized after client_id is set and then kept, so the web service and the old master
        // client receive the same text.
        string json = fresh.ToString();
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, UpdateRentalPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request)) return;
            if (MyJson.TryDeserializeReply<NetworkInfo>(request.text) is not { } reply) return;
            if (!reply.IsSuccess())
            {
                Notice(Texts.Loc(reply.message ?? ""));
                return;
            }
            Notice(Texts.Loc("SUCCESS"));
            // Sent only after the service accepted the new record. SendRequest addresses the
            // request by the rental's client_id, and panelRental still carries the old one,
            // whereas fresh already names the new client.
            SendRequest(panelRental, new RentalsRequestData(RentalsRequestData.ChangeMasterClient, json));
        },
        new PostData("rental_id", fresh.id),
        new PostData("rental_json", json),
        new PostData("user_id", LoginData.userId),
        new PostData("password", LoginData.userPasswordHash));
    }
}
