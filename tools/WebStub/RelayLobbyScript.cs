using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>The key each request type of the relay lobby must carry.</summary>
public sealed record RelayLobbyKeys(string Get, string Servers, string Start);

/// <summary>One relay as the "get" reply lists it: name, location label, description and "IP:port".</summary>
public sealed record LobbyRelay(string Name, string Location, string Description, string Address);

/// <summary>
/// The relay lobby "relay-server/lobby.php": form fields "type", "key" and "data". "get" lists the
/// relays; "start" hands the session text to a relay to register and answers with the relay's reply
/// ({"status":"success","host":...,"port":...}), keeping the session for "servers", which lists
/// every kept session per relay. Where the relay can say which sessions run (by port) and how many
/// players each holds, "servers" lists only those, with their players; a session that ended is
/// forgotten. A request whose key is not its type's is refused.
/// </summary>
public sealed class RelayLobbyScript : IWebScripts
{
    public const string Page = "relay-server/lobby.php";

    private readonly RelayLobbyKeys keys;
    private readonly Func<string, string> startSession;
    private readonly IReadOnlyList<LobbyRelay> relays;
    private readonly Func<IReadOnlyDictionary<int, int>?>? livePlayers;

    /// <param name="keys">The key of each request type.</param>
    /// <param name="startSession">Registers a session text with a relay and returns the relay's reply JSON.</param>
    /// <param name="relays">What "get" lists.</param>
    /// <param name="livePlayers">The relay's running sessions by port with their players; null (or a null answer) lists every kept session with 0 players.</param>
    public RelayLobbyScript(RelayLobbyKeys keys, Func<string, string> startSession, IReadOnlyList<LobbyRelay>? relays = null,
        Func<IReadOnlyDictionary<int, int>?>? livePlayers = null)
    {
        this.keys = keys;
        this.startSession = startSession;
        this.relays = relays ?? [];
        this.livePlayers = livePlayers;
    }

    /// <summary>
    /// A lobby that registers sessions through a relay's loopback registration call (POST BASE/sessions)
    /// and asks the same call which of them still run (GET BASE/sessions).
    /// </summary>
    public static RelayLobbyScript ForRegistrationUrl(RelayLobbyKeys keys, string registrationRoot, IReadOnlyList<LobbyRelay>? relays = null)
    {
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        string address = registrationRoot.TrimEnd('/') + "/sessions";
        return new RelayLobbyScript(keys, text =>
        {
            using var content = new StringContent(text, Encoding.UTF8, "application/json");
            using HttpResponseMessage reply = http.PostAsync(address, content).GetAwaiter().GetResult();
            return reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }, relays, () => ReadLiveSessions(http, address));
    }

    /// <summary>The relay's answer to GET /sessions as port to players; null when the relay cannot be asked or answers nonsense.</summary>
    public static IReadOnlyDictionary<int, int>? ReadLiveSessions(HttpClient http, string address)
    {
        try
        {
            string text = http.GetStringAsync(address).GetAwaiter().GetResult();
            return ParseLiveSessions(text);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Console.Error.WriteLine("The relay could not be asked which sessions run: " + e.Message);
            return null;
        }
    }

    /// <summary>{"status":"success","sessions":[{"port","players"}]} as port to players; null when it does not read.</summary>
    public static IReadOnlyDictionary<int, int>? ParseLiveSessions(string text)
    {
        try
        {
            JObject reply = JObject.Parse(text);
            if ((string?)reply["status"] != "success" || reply["sessions"] is not JArray sessions) return null;
            var live = new Dictionary<int, int>();
            foreach (JToken entry in sessions)
            {
                if (entry is JObject session && session["port"]?.Type == JTokenType.Integer)
                    live[(int)session["port"]!] = Math.Max(0, session.Value<int?>("players") ?? 0);
            }
            return live;
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }

    public void Register(WebStub stub)
    {
        stub.Store.Execute("CREATE TABLE IF NOT EXISTS lobby_sessions (id INTEGER PRIMARY KEY, ip TEXT NOT NULL, port INTEGER NOT NULL, session TEXT NOT NULL)");
        stub.Handle(Page, Answer);
    }

    private StubReply Answer(StubRequest request)
    {
        string type = request.Value("type") ?? "";
        string? expected = type switch
        {
            "get" => keys.Get,
            "servers" => keys.Servers,
            "start" => keys.Start,
            _ => null,
        };
        if (expected is null) return Error("unknown request type");
        if (!SameKey(expected, request.Value("key") ?? "")) return Error("wrong key");
        return type switch
        {
            "get" => RelayList(),
            "servers" => SessionList(request.Store, livePlayers?.Invoke()),
            _ => Start(request.Store, request.Value("data") ?? ""),
        };
    }

    private StubReply RelayList()
    {
        var servers = new JArray();
        foreach (LobbyRelay relay in relays)
            servers.Add(new JObject { ["nam"] = relay.Name, ["loc"] = relay.Location, ["des"] = relay.Description, ["add"] = relay.Address });
        return Json(new JObject { ["status"] = "success", ["servers"] = servers });
    }

    private StubReply Start(WebStubStore store, string sessionText)
    {
        string replyText = startSession(sessionText);
        JObject reply;
        try
        {
            reply = JObject.Parse(replyText);
        }
        catch (JsonException)
        {
            return Error("the relay gave no readable reply");
        }
        if ((string?)reply["status"] == "success" && reply["host"]?.Type == JTokenType.String && reply["port"]?.Type == JTokenType.Integer)
        {
            store.Execute("INSERT INTO lobby_sessions (ip, port, session) VALUES ($ip, $port, $session)",
                ("$ip", (string?)reply["host"]), ("$port", (long)reply["port"]!), ("$session", sessionText));
        }
        return StubReply.Json(replyText);
    }

    /// <summary>Every kept session, grouped by relay, in the lobby's session list records; with the relay's live list, only those that run, with their players.</summary>
    private static StubReply SessionList(WebStubStore store, IReadOnlyDictionary<int, int>? live)
    {
        var byRelay = new Dictionary<string, JArray>(StringComparer.Ordinal);
        foreach (Dictionary<string, object?> row in store.Query("SELECT id, ip, port, session FROM lobby_sessions ORDER BY id"))
        {
            string ip = (string)row["ip"]!;
            int port = Convert.ToInt32(row["port"]);
            int players = 0;
            if (live is not null && !live.TryGetValue(port, out players))
            {
                // The relay no longer runs it: the host left, nobody can join.
                store.Execute("DELETE FROM lobby_sessions WHERE id = $id", ("$id", row["id"]));
                continue;
            }
            if (!byRelay.TryGetValue(ip, out JArray? sessions)) byRelay[ip] = sessions = [];
            sessions.Add(Session(Convert.ToInt64(row["id"]), ip, port, players, (string)row["session"]!));
        }
        var data = new JArray();
        foreach (JArray sessions in byRelay.Values) data.Add(new JObject { ["status"] = "success", ["message"] = "", ["data"] = sessions });
        return Json(new JObject { ["status"] = "success", ["message"] = "", ["data"] = data });
    }

    private static JObject Session(long id, string ip, int port, int players, string text)
    {
        JObject source;
        try
        {
            source = JObject.Parse(text);
        }
        catch (JsonException)
        {
            source = [];
        }
        string host = source.Value<string>("host") ?? "";
        return new JObject
        {
            ["id"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["address"] = source.Value<string>("address") ?? "",
            ["ip"] = ip,
            ["port"] = port,
            ["host"] = host,
            ["players"] = players,
            ["maxPlayers"] = source.Value<int?>("maxPlayers") ?? 0,
            ["password"] = source.Value<string>("password") ?? "",
            ["masterPlayer"] = 0,
            ["data"] = new JObject
            {
                ["name"] = source.Value<string>("name") ?? "",
                ["description"] = source.Value<string>("description") ?? "",
                ["version"] = source.Value<string>("version") ?? "",
                ["host"] = int.TryParse(host, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int account) ? account : 0,
                ["mapId"] = source.Value<int?>("mapId") ?? 0,
                ["modeId"] = source.Value<int?>("modeId") ?? 0,
                ["pvp"] = source.Value<bool?>("pvp") ?? false,
                ["time"] = source.Value<int?>("time") ?? 0,
                ["seconds"] = source.Value<int?>("seconds") ?? 0,
                ["mods"] = source["mods"] as JArray ?? [],
            },
        };
    }

    private static bool SameKey(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given));

    private static StubReply Error(string message) => Json(new JObject { ["status"] = "error", ["message"] = message });

    private static StubReply Json(JObject reply) => StubReply.Json(reply.ToString(Formatting.None));
}
