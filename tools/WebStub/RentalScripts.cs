using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// The rental scripts under "vq-login/vq-rentals/" and the purchase "vq-login/vq-payment/buy-rental-server.php"
/// from the stand-in's SQLite store, over the accounts of <see cref="Accounts"/> (registered on the same stand-in):
/// the catalogues of master clients and master servers, an account's rentals, the purchase (the price comes
/// from the catalogue and is taken from the balance), the master client update, the queue of control
/// requests, and the rental menu script. Every request about a rental proves its owner with the account
/// hash. With <see cref="CarryOutAtOnce"/> the stand-in also plays the master clients and carries out
/// each queued request as it arrives, so a player by hand sees the result when reopening the panel.
/// </summary>
public sealed class RentalScripts : IWebScripts
{
    public const string ClientsPage = "vq-login/vq-rentals/get-rentals-clients.php";
    public const string ServersPage = "vq-login/vq-rentals/get-rentals-servers.php";
    public const string RentalPage = "vq-login/vq-rentals/get-rental.php";
    public const string RentalsPage = "vq-login/vq-rentals/get-rentals.php";
    public const string UpdateRentalPage = "vq-login/vq-rentals/update-rental.php";
    public const string SendRequestPage = "vq-login/vq-rentals/send-rentals-request.php";
    public const string BuyPage = "vq-login/vq-payment/buy-rental-server.php";
    public const string MenuScriptPage = "vq-login/vq-rentals/vyx/rent-server.vyx";

    /// <summary>The rental menu script: its two methods open the game's rent dialog and its list of rented servers.</summary>
    public const string DefaultMenuScript =
        "using Tarnvel\n" +
        "method RentServer()\n" +
        "call RentAServer.OpenRentAServer()\n" +
        "mend\n" +
        "method RentedList()\n" +
        "call RentAServer.OpenMyRentedServers()\n" +
        "mend\n";

    private const int MaxText = 4096;
    private const int MonthSeconds = 30 * 24 * 3600;

    private WebStubStore? store;

    /// <summary>The account scripts whose accounts rent and pay.</summary>
    public required AccountScripts Accounts { get; init; }

    /// <summary>Carry out each queued control request at once, as a master client would (the by-hand stand-in).</summary>
    public bool CarryOutAtOnce { get; init; }

    public string MenuScript { get; init; } = DefaultMenuScript;

    /// <summary>Where the stand-in's clock stands (for the next payment).</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;

    private WebStubStore Store => store ?? throw new InvalidOperationException("The rental scripts are not registered on a stand-in yet.");

    public void Register(WebStub stub)
    {
        store = stub.Store;
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS rental_clients (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                device_id TEXT NOT NULL DEFAULT '',
                name TEXT NOT NULL,
                description TEXT NOT NULL DEFAULT '',
                location TEXT NOT NULL DEFAULT '',
                version TEXT NOT NULL,
                price INTEGER NOT NULL)
            """);
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS rental_servers (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                device_id TEXT NOT NULL DEFAULT '',
                name TEXT NOT NULL,
                description TEXT NOT NULL DEFAULT '',
                ip TEXT NOT NULL DEFAULT '',
                location TEXT NOT NULL DEFAULT '',
                price INTEGER NOT NULL)
            """);
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS rentals (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL,
                server_id INTEGER NOT NULL,
                client_id INTEGER NOT NULL,
                state INTEGER NOT NULL DEFAULT 0,
                server_data TEXT NOT NULL,
                next_payment INTEGER NOT NULL)
            """);
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS rental_requests (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                client_id INTEGER NOT NULL,
                rental_id INTEGER NOT NULL,
                request TEXT NOT NULL,
                done INTEGER NOT NULL DEFAULT 0)
            """);
        stub.Handle(ClientsPage, Clients);
        stub.Handle(ServersPage, Servers);
        stub.Handle(RentalPage, GetRental);
        stub.Handle(RentalsPage, GetRentals);
        stub.Handle(UpdateRentalPage, UpdateRental);
        stub.Handle(SendRequestPage, SendRequest);
        stub.Handle(BuyPage, Buy);
        // A file of the store wins, so the script can be edited by hand.
        if (!(Store.FilePath(MenuScriptPage) is { } path && File.Exists(path))) Store.WriteFile(MenuScriptPage, MenuScript);
    }

    /// <summary>Offers a master client for a game version; returns its id.</summary>
    public int AddClient(string name, int price, string version = StartupTexts.GameVersion, string description = "", string location = "")
    {
        Store.Execute("INSERT INTO rental_clients (device_id, name, description, location, version, price) VALUES ($device, $name, $description, $location, $version, $price)",
            ("device", Guid.NewGuid().ToString()), ("name", name), ("description", description), ("location", location), ("version", version), ("price", price));
        return LastId("rental_clients");
    }

    /// <summary>Offers a master server; returns its id.</summary>
    public int AddServer(string name, int price, string ip, string description = "", string location = "")
    {
        Store.Execute("INSERT INTO rental_servers (device_id, name, description, ip, location, price) VALUES ($device, $name, $description, $ip, $location, $price)",
            ("device", Guid.NewGuid().ToString()), ("name", name), ("description", description), ("ip", ip), ("location", location), ("price", price));
        return LastId("rental_servers");
    }

    /// <summary>Takes a master client off the catalogue (it went offline).</summary>
    public void RemoveClient(int id) => Store.Execute("DELETE FROM rental_clients WHERE id = $id", ("id", id));

    /// <summary>The by-hand stand-in's catalogue: two master clients and two master servers, when it has none.</summary>
    public void SeedDemoCatalogue()
    {
        if (Convert.ToInt32(Store.Scalar("SELECT COUNT(*) FROM rental_clients"), CultureInfo.InvariantCulture) == 0)
        {
            AddClient("Birch", 15, description: "A quiet machine in a cellar.", location: "North");
            AddClient("Cedar", 20, description: "Fast and always on.", location: "West");
        }
        if (Convert.ToInt32(Store.Scalar("SELECT COUNT(*) FROM rental_servers"), CultureInfo.InvariantCulture) == 0)
        {
            AddServer("Harbour", 10, "127.0.0.1:7780", "The relay by the sea.", "North");
            AddServer("Ridge", 12, "127.0.0.1:7781", "The relay on the hill.", "East");
        }
    }

    /// <summary>The stored rentals of an account, in the order they were bought.</summary>
    public IReadOnlyList<StoredRental> RentalsOf(int userId) =>
        [.. Store.Query("SELECT * FROM rentals WHERE user_id = $user ORDER BY id", ("user", userId)).Select(ToStored)];

    /// <summary>The queue of control requests, oldest first.</summary>
    public IReadOnlyList<QueuedRentalRequest> Queue() =>
        [.. Store.Query("SELECT * FROM rental_requests ORDER BY id").Select(row => new QueuedRentalRequest(
            Int(row["id"]), Int(row["client_id"]), Int(row["rental_id"]), (string)row["request"]!, Int(row["done"]) != 0))];

    /// <summary>Carries out every queued request not yet done, oldest first, as the master clients would.</summary>
    public void CarryOut()
    {
        foreach (QueuedRentalRequest queued in Queue())
        {
            if (queued.Done) continue;
            Apply(queued);
            Store.Execute("UPDATE rental_requests SET done = 1 WHERE id = $id", ("id", queued.Id));
        }
    }

    private StubReply Clients(StubRequest request)
    {
        string version = request.Value("version") ?? "";
        var list = new JArray();
        foreach (Dictionary<string, object?> row in Store.Query("SELECT * FROM rental_clients WHERE version = $version ORDER BY id", ("version", version)))
        {
            list.Add(new JObject
            {
                ["id"] = Int(row["id"]), ["device_id"] = (string)row["device_id"]!, ["name"] = (string)row["name"]!, ["description"] = (string)row["description"]!,
                ["location"] = (string)row["location"]!, ["version"] = (string)row["version"]!, ["price"] = Int(row["price"]),
            });
        }
        return Catalogue(list);
    }

    private StubReply Servers(StubRequest request)
    {
        var list = new JArray();
        foreach (Dictionary<string, object?> row in Store.Query("SELECT * FROM rental_servers ORDER BY id"))
        {
            list.Add(new JObject
            {
                ["id"] = Int(row["id"]), ["device_id"] = (string)row["device_id"]!, ["name"] = (string)row["name"]!, ["description"] = (string)row["description"]!,
                ["ip"] = (string)row["ip"]!, ["location"] = (string)row["location"]!, ["price"] = Int(row["price"]),
            });
        }
        return Catalogue(list);
    }

    private static StubReply Catalogue(JArray list) =>
        StubReply.Json(new JObject { ["status"] = "success", ["count"] = list.Count, ["rentals"] = list }.ToString(Formatting.None));

    private StubReply GetRental(StubRequest request)
    {
        if (Proved(request) is not { } user) return Failure("ERROR_INVALID_LOGIN");
        if (OwnRental(request.Value("rental_id"), user) is not { } row) return Failure("NO_OWNERSHIP");
        JObject rental = RentalJson(row);
        rental.AddFirst(new JProperty("message", ""));
        rental.AddFirst(new JProperty("status", "success"));
        return StubReply.Json(rental.ToString(Formatting.None));
    }

    private StubReply GetRentals(StubRequest request)
    {
        if (Proved(request) is not { } user) return Failure("ERROR_INVALID_LOGIN");
        // The list is asked for with the account id in "client_id"; it must be the proved account's.
        if (request.Value("client_id") != user.ToString(CultureInfo.InvariantCulture)) return Failure("NO_OWNERSHIP");
        var list = new JArray();
        foreach (Dictionary<string, object?> row in Store.Query("SELECT * FROM rentals WHERE user_id = $user ORDER BY id", ("user", user))) list.Add(RentalJson(row));
        return StubReply.Json(new JObject { ["status"] = "success", ["message"] = "", ["count"] = list.Count, ["rentals"] = list }.ToString(Formatting.None));
    }

    private StubReply Buy(StubRequest request)
    {
        if (Proved(request) is not { } user) return Failure("ERROR_INVALID_LOGIN");
        Dictionary<string, object?>? client = Row("rental_clients", request.Value("client_id"));
        Dictionary<string, object?>? server = Row("rental_servers", request.Value("server_id"));
        if (client is null || server is null) return Failure("UNKNOWN_ERROR");
        if (Parse(request.Value("server_data")) is not { } data) return Failure("UNKNOWN_ERROR");

        // The price is the catalogue's, never the buyer's word.
        int price = Int(client["price"]) + Int(server["price"]);
        int changed = Store.Execute("UPDATE accounts SET money = money - $price WHERE id = $id AND money >= $price", ("price", price), ("id", user));
        if (changed == 0) return Failure("NOT_ENOUGH_MONEY");

        JObject settings = Settings(data, null);
        settings["client_id"] = Int(client["id"]);
        settings["ip"] = (string)server["ip"]!;
        Store.Execute("INSERT INTO rentals (user_id, server_id, client_id, state, server_data, next_payment) VALUES ($user, $server, $client, 0, $data, $next)",
            ("user", user), ("server", Int(server["id"])), ("client", Int(client["id"])), ("data", settings.ToString(Formatting.None)),
            ("next", Clock().ToUnixTimeSeconds() + MonthSeconds));
        int id = LastId("rentals");
        settings["id"] = id;
        Store.Execute("UPDATE rentals SET server_data = $data WHERE id = $id", ("data", settings.ToString(Formatting.None)), ("id", id));
        return Success("SUCCESS");
    }

    private StubReply UpdateRental(StubRequest request)
    {
        if (Proved(request) is not { } user) return Failure("ERROR_INVALID_LOGIN");
        if (OwnRental(request.Value("rental_id"), user) is not { } row) return Failure("NO_OWNERSHIP");
        if (Parse(request.Value("rental_json")) is not { } uploaded) return Failure("UNKNOWN_ERROR");
        // Only the master client is the player's to change here: the owner, the id, the state and the
        // next payment stay the service's whatever the uploaded rental says.
        string? client = uploaded["client_id"]?.Type == JTokenType.Integer ? uploaded["client_id"]!.ToString() : null;
        Dictionary<string, object?>? chosen = Row("rental_clients", client);
        if (chosen is null) return Failure("NO_RENTAL_CLIENTS");
        JObject settings = Settings(Parse((string)row["server_data"]!) ?? new JObject(), null);
        settings["client_id"] = Int(chosen["id"]);
        Store.Execute("UPDATE rentals SET client_id = $client, server_data = $data WHERE id = $id",
            ("client", Int(chosen["id"])), ("data", settings.ToString(Formatting.None)), ("id", Int(row["id"])));
        return Success("SUCCESS");
    }

    private StubReply SendRequest(StubRequest request)
    {
        if (Proved(request) is not { } user) return Failure("ERROR_INVALID_LOGIN");
        if (OwnRental(request.Value("rental_id"), user) is not { } row) return Failure("NO_OWNERSHIP");
        // Addressed to the master client that is to act, which may be one leaving the catalogue (a hand-over).
        if (!int.TryParse(request.Value("client_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int client)) return Failure("UNKNOWN_ERROR");
        if (Parse(request.Value("request")) is not { } body || body["m"]?.Type != JTokenType.String || body["a"] is not JArray arguments
            || arguments.Any(a => a.Type != JTokenType.String) || (string)body["m"]! is not ("ChangeState" or "UpdateRental" or "ChangeMasterClient"))
            return Failure("UNKNOWN_ERROR");
        Store.Execute("INSERT INTO rental_requests (client_id, rental_id, request) VALUES ($client, $rental, $request)",
            ("client", client), ("rental", Int(row["id"])), ("request", body.ToString(Formatting.None)));
        if (CarryOutAtOnce) CarryOut();
        return Success("REQUEST_SENT");
    }

    /// <summary>What a master client does with a request of the rental it was sent for.</summary>
    private void Apply(QueuedRentalRequest queued)
    {
        Dictionary<string, object?>? row = Row("rentals", queued.RentalId.ToString(CultureInfo.InvariantCulture));
        if (row is null || Parse(queued.Request) is not { } body || body["a"] is not JArray a) return;
        string[] args = [.. a.Select(x => (string?)x ?? "")];
        int id = Int(row["id"]);
        switch ((string?)body["m"])
        {
            case "ChangeState" when args.Length == 2 && args[0] == id.ToString(CultureInfo.InvariantCulture) && args[1] is "0" or "1":
                Store.Execute("UPDATE rentals SET state = $state WHERE id = $id", ("state", args[1] == "1" ? 1 : 0), ("id", id));
                break;
            case "UpdateRental" when args.Length == 1 && (Parse(args[0])?["server_data"]) is JObject edited:
                JObject? before = Parse((string)row["server_data"]!);
                string merged = Settings(edited, before).ToString(Formatting.None);
                Store.Execute("UPDATE rentals SET server_data = $data WHERE id = $id", ("data", merged), ("id", id));
                break;
            case "ChangeMasterClient" when args.Length == 2 && args[0] == id.ToString(CultureInfo.InvariantCulture) && Row("rental_servers", args[1]) is { } server:
                JObject settings = Parse((string)row["server_data"]!) ?? new JObject();
                settings["ip"] = (string)server["ip"]!;
                Store.Execute("UPDATE rentals SET server_id = $server, server_data = $data WHERE id = $id",
                    ("server", Int(server["id"])), ("data", settings.ToString(Formatting.None)), ("id", id));
                break;
        }
    }

    /// <summary>
    /// The server settings the player may set, cut to size, over the kept ones: the id, address, master
    /// client and the carried counters stay as the service has them.
    /// </summary>
    private static JObject Settings(JObject given, JObject? kept)
    {
        string Text(string name, int max) => given[name]?.Type == JTokenType.String ? Cut((string)given[name]!, max) : (string?)kept?[name] ?? "";
        int Number(string name) => given[name]?.Type == JTokenType.Integer ? (int)Math.Clamp((long)given[name]!, 0, 1024) : (int?)kept?[name] ?? 0;
        return new JObject
        {
            ["id"] = (int?)kept?["id"] ?? 0,
            ["enter_ip"] = Text("enter_ip", 64),
            ["name"] = Text("name", 64),
            ["description"] = Text("description", 512),
            ["ip"] = (string?)kept?["ip"] ?? "",
            ["host_id"] = (int?)kept?["host_id"] ?? 0,
            ["version"] = Text("version", 32),
            ["players"] = (int?)kept?["players"] ?? 0,
            ["max_players"] = Number("max_players"),
            ["password"] = Text("password", 64),
            ["details"] = Text("details", MaxText),
            ["last_update"] = (int?)kept?["last_update"] ?? 0,
            ["client_id"] = (int?)kept?["client_id"] ?? 0,
            ["unique_id"] = Text("unique_id", 36),
        };
    }

    private static string Cut(string text, int max) => text.Length <= max ? text : text[..max];

    private static JObject RentalJson(Dictionary<string, object?> row) => new()
    {
        ["id"] = Int(row["id"]),
        ["user_id"] = Int(row["user_id"]),
        ["server_data"] = Parse((string)row["server_data"]!) ?? new JObject(),
        ["server_id"] = Int(row["server_id"]),
        ["client_id"] = Int(row["client_id"]),
        ["state"] = Int(row["state"]),
        ["rental_details"] = new JObject(),
        ["next_payment"] = Int(row["next_payment"]),
    };

    private static StoredRental ToStored(Dictionary<string, object?> row) => new(Int(row["id"]), Int(row["user_id"]), Int(row["server_id"]), Int(row["client_id"]),
        Int(row["state"]), (string)row["server_data"]!, Convert.ToInt64(row["next_payment"], CultureInfo.InvariantCulture));

    private Dictionary<string, object?>? OwnRental(string? rentalId, int user) =>
        Row("rentals", rentalId) is { } row && Int(row["user_id"]) == user ? row : null;

    // Table names are this class's constants, never a request's text.
    private Dictionary<string, object?>? Row(string table, string? id) =>
        int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int key)
            ? Store.Query("SELECT * FROM " + table + " WHERE id = $id", ("id", key)).FirstOrDefault()
            : null;

    private int LastId(string table) => Convert.ToInt32(Store.Scalar("SELECT MAX(id) FROM " + table), CultureInfo.InvariantCulture);

    private int? Proved(StubRequest request) => Accounts.Prove(request.Value("user_id"), request.Value("password"))?.Id;

    private static JObject? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 4 * MaxText) return null;
        try
        {
            return JToken.Parse(text) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static int Int(object? value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    private static StubReply Success(string message) => AccountScripts.Success(message);

    private static StubReply Failure(string message) => AccountScripts.Failure(message);
}
