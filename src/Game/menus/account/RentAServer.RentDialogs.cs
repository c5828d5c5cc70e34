using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Photon.Pun;
using VyxScript;

namespace Tarnvel;

public static partial class RentAServer
{
    public const string RentScriptPage = "vq-login/vq-rentals/vyx/rent-server.vyx";
    public const string RentServerMethod = "RentServer";
    public const string RentedListMethod = "RentedList";
    public const float RentDialogHeight = 512f;
    public const int NewServerPlayers = 32;

    public const string DetailsFormat = "\nDescription:\n{0}\n\nLocation: {1}\n\nPrice: {2} {3}\n";

    /// <summary>The master client chosen in the rent dialog; none until the first catalogue arrives.</summary>
    public static RentalsClient? selectedClient;

    /// <summary>The master server chosen in the rent dialog.</summary>
    public static RentalsServer? selectedServer;

    /// <summary>
    /// The rental menu script's two entries, bound here so the menu does what its buttons say
    /// whatever the downloaded script defines under these names.
    /// </summary>
    private static readonly Dictionary<string, Action> RentalMenuMethods = new(StringComparer.Ordinal)
    {
        [RentServerMethod] = OpenRentAServer,
        [RentedListMethod] = OpenMyRentedServers,
    };

    /// <summary>The title screen's ways into the rental menu: "RentServer" or "RentedList". Guests are asked to log in.</summary>
    public static void OpenRentServerExternal(string method)
    {
        if (OfflineSession.Offline)
        {
            LoginToContinue();
            return;
        }
        OpenExternal(RentScriptPage, method);
    }

    /// <summary>
    /// Fetches the script at <paramref name="page"/> and calls its method <paramref name="method"/>. The
    /// script runs only when it came from the configured web root over HTTPS, and then inside the
    /// scripts' sandbox like any other; the rental menu's own names lead to the dialogs in code.
    /// </summary>
    public static void OpenExternal(string page, string method)
    {
        if (RequestOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Get(owner, page, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Notice(request.error);
                return;
            }
            VyxScriptWrapper? script = RunMenuScript(request, page);
            if (RentalMenuMethods.TryGetValue(method ?? "", out Action? bound))
            {
                bound();
                return;
            }
            if (script is null || !script.MethodExists(method ?? ""))
            {
                Log.Warning("The menu script " + page + " has no method " + method + ".");
                return;
            }
            try
            {
                script.CallMethod(GlobalModRunner.Instance, method!, []);
            }
            catch (Exception e)
            {
                Log.Error("The menu script " + page + " failed in " + method + ": " + e.Message);
            }
        });
    }

    /// <summary>Runs a fetched menu script when it may run; the record, or null when it did not run.</summary>
    private static VyxScriptWrapper? RunMenuScript(NetworkRequest request, string page)
    {
        if (!NetworkAction.CameOverHttpsFromRoot(request.url))
        {
            Log.Warning("The menu script " + page + " did not come over HTTPS from the web root; it is not run.");
            return null;
        }
        try
        {
            var script = new VyxScriptWrapper(page);
            script.SetScript(request.text.Split('\n'));
            script.Run(GlobalModRunner.Instance);
            return script;
        }
        catch (Exception e)
        {
            Log.Error("The menu script " + page + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>The monthly price of the chosen pair, or 0 while either is missing.</summary>
    public static int GetPriceInt() => selectedClient is null || selectedServer is null ? 0 : selectedClient.price + selectedServer.price;

    public static string GetPrice() => GetPriceInt().ToString(CultureInfo.InvariantCulture) + " " + Texts.CURRENCY;

    private static string PerMonth() => GetPrice() + "/" + Texts.Loc("MONTH");

    /// <summary>The rent dialog: pick a master client and a master server, see the monthly price, rent.</summary>
    public static void OpenRentAServer()
    {
        GetRentalsClients(clients => GetRentalsServers(servers =>
        {
            if (servers?.rentals is not { Length: > 0 } serverList || clients.rentals is not { Length: > 0 } clientList) return;
            ShowRentDialog(clientList, serverList);
        }));
    }

    /// <summary>Builds the rent dialog over two catalogues (neither empty), with a random pair chosen and shown.</summary>
    public static void ShowRentDialog(RentalsClient[] clients, RentalsServer[] servers)
    {
        int clientIndex = Random.Shared.Next(clients.Length);
        int serverIndex = Random.Shared.Next(servers.Length);
        selectedClient = clients[clientIndex];
        selectedServer = servers[serverIndex];

        var clientOptions = new MyDropdownOption[clients.Length];
        for (int i = 0; i < clients.Length; i++) clientOptions[i] = new MyDropdownOption(CatalogueEntry(clients[i].price, clients[i].name));
        var serverOptions = new MyDropdownOption[servers.Length];
        for (int i = 0; i < servers.Length; i++) serverOptions[i] = new MyDropdownOption(CatalogueEntry(servers[i].price, servers[i].name));

        var clientText = new DialogText("", true, text => Align(text, TextAnchor.UpperLeft));
        var serverText = new DialogText("", true, text => Align(text, TextAnchor.UpperRight));
        // Filled before the window opens too, so the row is fitted to them from the start.
        UpdateTextClient(clientText);
        UpdateTextServer(serverText);
        var detailsRow = new DialogParent([clientText, serverText]);
        MyButton? rentButton = null;
        void Picked()
        {
            // The texts refit a frame after they change and the row two frames after it is asked.
            detailsRow.Update();
            if (rentButton is not null && rentButton) rentButton.text = Texts.Loc("BUY") + " " + GetPrice();
        }

        // The lists open on the chosen pair, so what the player sees is what a purchase buys.
        var dialog = new DialogPanel(Texts.Loc("RENT_SERVER"), new DialogPreferences { customSize = RentDialogHeight },
        [
            new DialogParent(
            [
                new DialogDropdown(Texts.Loc("MASTER_CLIENT"), index =>
                {
                    if (index < 0 || index >= clients.Length) return;
                    selectedClient = clients[index];
                    UpdateTextClient(clientText);
                    Picked();
                }, clientIndex, null, clientOptions),
                new DialogDropdown(Texts.Loc("MASTER_SERVER"), index =>
                {
                    if (index < 0 || index >= servers.Length) return;
                    selectedServer = servers[index];
                    UpdateTextServer(serverText);
                    Picked();
                }, serverIndex, null, serverOptions),
            ]),
            detailsRow,
            new DialogButton(Texts.Loc("RENT") + " " + PerMonth(), OpenBuyServer, low: true, obj: button => rentButton = button, bottom: true),
            new DialogButton(Texts.Loc("MY_SERVERS"), OpenMyRentedServers, low: true, bottom: true),
            new DialogButton(Texts.Loc("BACK"), () => DialogBuilder.Close(true), bottom: true),
        ]);
        dialog.Open(true);
        UpdateTextClient(clientText);
        UpdateTextServer(serverText);
    }

    private static string CatalogueEntry(int price, string? name) =>
        price.ToString(CultureInfo.InvariantCulture) + " " + Texts.CURRENCY + " - " + Escaped(name);

    private static void Align(MyText text, TextAnchor anchor)
    {
        if (text.LocalText is { } label) label.Alignment = anchor;
    }

    /// <summary>Fills a detail text from the chosen master client.</summary>
    public static void UpdateTextClient(DialogText dt)
    {
        if (selectedClient is not { } client) return;
        dt.text = Details(client.description, client.location, client.price);
        dt.Update();
    }

    /// <summary>Fills a detail text from the chosen master server.</summary>
    public static void UpdateTextServer(DialogText dt)
    {
        if (selectedServer is not { } server) return;
        dt.text = Details(server.description, server.location, server.price);
        dt.Update();
    }

    private static string Details(string? description, string? location, int price) => string.Format(CultureInfo.InvariantCulture, DetailsFormat,
        Escaped(description), Escaped(location), price, Texts.CURRENCY);

    /// <summary>Asks before renting the chosen pair; nothing while either is missing.</summary>
    public static void OpenBuyServer()
    {
        if (selectedClient is not { } client || selectedServer is not { } server) return;
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("RENT_SERVER"),
        [
            new DialogText(string.Format(CultureInfo.InvariantCulture, Texts.Loc("REALLY_WANT_RENT_SERVER"), PerMonth()), null),
            new DialogButton(Texts.Loc("RENT") + " " + PerMonth(), () => BuyServer(client, server), low: true, bottom: true),
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
    }

    /// <summary>The balance is below the monthly price.</summary>
    public static void OpenNoMoney()
    {
        new DialogPanel(Texts.Loc("NOT_ENOUGH_MONEY"),
        [
            new DialogParent([new DialogButton(Texts.Loc("BACK"), () => DialogBuilder.Close(true), bottom: true)]),
        ]).Open(true);
    }

    /// <summary>The settings a new rented server starts with, carried by the chosen pair.</summary>
    public static ServerData NewServerData(RentalsClient client, RentalsServer server)
    {
        int n = Random.Shared.Next(int.MaxValue);
        string number = n.ToString(CultureInfo.InvariantCulture);
        return new ServerData
        {
            name = "New Server_" + number,
            enter_ip = "NewServer_" + number,
            ip = server.ip ?? "",
            unique_id = Guid.NewGuid().ToString(),
            client_id = client.id,
            version = Texts.VERSION_ID,
            max_players = NewServerPlayers,
            details = new DetailsData(true, 0, 0, true, ServerSetting.time, Epoch.getSeconds()).ToString(),
        };
    }

    private static void BuyServer(RentalsClient client, RentalsServer server)
    {
        if (LoginData.userMoney < client.price + server.price)
        {
            DialogBuilder.Close(true);
            OpenNoMoney();
            return;
        }
        if (NetworkOwner() is not { } owner) return;
        ServerData data = NewServerData(client, server);
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, BuyRentalServerPage, request =>
        {
            LoadingScreen.RemoveQueue();
            DialogBuilder.Close(true);
            if (NetworkAction.AnyError(request))
            {
                Notice(request.error);
                return;
            }
            // A service that says no is heard: the player learns why and no list of rentals pretends otherwise.
            if (MyJson.TryDeserializeReply<NetworkInfo>(request.text) is { } reply && reply.status is not null && !reply.IsSuccess())
            {
                Notice(Texts.Loc(string.IsNullOrEmpty(reply.message) ? "UNKNOWN_ERROR" : reply.message));
                return;
            }
            // The service took the price; the menu shows the balance it now holds.
            LoginData.UpdateUser();
            OpenMyRentedServers();
        },
        new PostData("user_id", LoginData.userId),
        new PostData("password", LoginData.userPasswordHash),
        new PostData("client_id", client.id),
        new PostData("server_id", server.id),
        new PostData("server_data", data.ToString()));
    }

    /// <summary>The rentals of the last list, in list order.</summary>
    public static Rentals? myRentals;

    /// <summary>Fetches the player's rentals and lists them; picking one opens its panel.</summary>
    public static void OpenMyRentedServers()
    {
        if (NetworkOwner() is not { } owner) return;
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, GetRentalsPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                Notice(request.error);
                return;
            }
            Rentals? rentals = MyJson.TryDeserializeReply<Rentals>(request.text);
            if (rentals is not null) rentals.rentals = WithoutGaps(rentals.rentals);
            if (rentals?.rentals is not { Length: > 0 })
            {
                Notice(Texts.Loc("NO_SERVERS_FOUND"));
                return;
            }
            myRentals = rentals;
            ShowMyServers(rentals);
        },
        new PostData("client_id", LoginData.userId),
        new PostData("user_id", LoginData.userId),
        new PostData("password", LoginData.userPasswordHash));
    }

    /// <summary>The list of rented servers: "NONE", then one entry per rental.</summary>
    public static void ShowMyServers(Rentals rentals)
    {
        Rental[] list = rentals.rentals ?? [];
        var options = new MyDropdownOption[list.Length + 1];
        options[0] = new MyDropdownOption(Texts.Loc("NONE"));
        for (int i = 0; i < list.Length; i++)
            options[i + 1] = new MyDropdownOption(list[i].id.ToString(CultureInfo.InvariantCulture) + " " + Escaped(list[i].server_data?.name));
        MyDropdown? picker = null;
        new DialogPanel(Texts.Loc("MY_SERVERS"),
        [
            new DialogDropdown(Texts.Loc("SELECT"), index =>
            {
                if (index <= 0 || index > list.Length) return;
                picker?.Dropdown?.SetValueWithoutNotify(0);
                OpenRental(list[index - 1]);
            }, 0, widget => picker = widget, options),
            new DialogButton(Texts.Loc("BACK"), () => DialogBuilder.Close(true), bottom: true),
        ]).Open(true);
    }
}
