using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// The relay lobby "relay-server/lobby.php": form fields "type", "key" and "data". "get" lists the
/// relays; "start" places the session on the least loaded relay (fewest sessions; on a tie the one
/// the host chose in the session text's "address", then the first listed), registers it there and
/// answers with that relay's reply ({"status":"success","host":...,"port":...}), trying the next
/// relay when one refuses or cannot be reached; the session is kept for "servers", which lists every
/// kept session under its relay, one record per relay in list order. Where a relay can say which
/// sessions run (by port) and how many players each holds, "servers" lists only those, with their
/// players; a session that ended is forgotten. A request whose key is not its type's is refused.
/// </summary>
public sealed class RelayLobbyScript : IWebScripts
{
    public const string Page = "relay-server/lobby.php";

    private readonly RelayLobbyKeys keys;
    private readonly IReadOnlyList<LobbyRelayTarget> targets;
    private readonly IReadOnlyList<LobbyRelay> listed;

    /// <param name="keys">The key of each request type.</param>
    /// <param name="relays">The relays, in the order "get" lists them.</param>
    public RelayLobbyScript(RelayLobbyKeys keys, IReadOnlyList<LobbyRelayTarget> relays)
    {
        if (relays.Count == 0) throw new ArgumentException("A lobby needs at least one relay.", nameof(relays));
        this.keys = keys;
        targets = relays;
        listed = [.. relays.Select(r => r.Listing)];
    }

    /// <summary>A lobby with one relay, reached through <paramref name="startSession"/>, listed as <paramref name="relays"/> say (nothing by default).</summary>
    /// <param name="startSession">Registers a session text with the relay and returns the relay's reply JSON.</param>
    /// <param name="livePlayers">The relay's running sessions by port with their players; null (or a null answer) lists every kept session with 0 players.</param>
    public RelayLobbyScript(RelayLobbyKeys keys, Func<string, string> startSession, IReadOnlyList<LobbyRelay>? relays = null,
        Func<IReadOnlyDictionary<int, int>?>? livePlayers = null)
    {
        this.keys = keys;
        listed = relays ?? [];
        targets = [new LobbyRelayTarget(listed.Count > 0 ? listed[0] : new LobbyRelay("relay", "", "", ""), startSession, livePlayers ?? (() => null))];
    }

    /// <summary>A lobby over the relays whose loopback registration calls are at <paramref name="registrationRoots"/>.</summary>
    public static RelayLobbyScript ForRegistrationUrls(RelayLobbyKeys keys, IReadOnlyList<string> registrationRoots)
    {
        var relays = new List<LobbyRelayTarget>();
        for (int i = 0; i < registrationRoots.Count; i++)
        {
            string number = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            relays.Add(LobbyRelayTarget.ForRegistrationUrl(registrationRoots[i], registrationRoots.Count == 1 ? "local" : "local-" + number,
                registrationRoots.Count == 1 ? "Local" : "Local " + number));
        }
        return new RelayLobbyScript(keys, relays);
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
        stub.Store.Execute("CREATE TABLE IF NOT EXISTS lobby_sessions (id INTEGER PRIMARY KEY, ip TEXT NOT NULL, port INTEGER NOT NULL, session TEXT NOT NULL, relay TEXT NOT NULL DEFAULT '')");
        // A store kept from a lobby of one relay has no relay column yet: its sessions stay listed by address.
        if (!stub.Store.Query("PRAGMA table_info(lobby_sessions)").Exists(column => (string?)column["name"] == "relay"))
            stub.Store.Execute("ALTER TABLE lobby_sessions ADD COLUMN relay TEXT NOT NULL DEFAULT ''");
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
            "servers" => SessionList(request.Store),
            _ => Start(request.Store, request.Value("data") ?? ""),
        };
    }

    private StubReply RelayList()
    {
        var servers = new JArray();
        foreach (LobbyRelay relay in listed)
            servers.Add(new JObject { ["nam"] = relay.Name, ["loc"] = relay.Location, ["des"] = relay.Description, ["add"] = relay.Address });
        return Json(new JObject { ["status"] = "success", ["servers"] = servers });
    }

    private StubReply Start(WebStubStore store, string sessionText)
    {
        string? lastReply = null;
        foreach (LobbyRelayTarget target in LeastLoadedFirst(store, ChosenAddress(sessionText)))
        {
            string replyText;
            try
            {
                replyText = target.Register(sessionText);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                Console.Error.WriteLine($"Relay lobby: relay {target.Listing.Name} cannot be reached ({e.Message}); trying the next.");
                continue;
            }
            JObject reply;
            try
            {
                reply = JObject.Parse(replyText);
            }
            catch (JsonException)
            {
                continue;
            }
            lastReply = replyText;
            if ((string?)reply["status"] == "success" && reply["host"]?.Type == JTokenType.String && reply["port"]?.Type == JTokenType.Integer)
            {
                store.Execute("INSERT INTO lobby_sessions (ip, port, session, relay) VALUES ($ip, $port, $session, $relay)",
                    ("$ip", (string?)reply["host"]), ("$port", (long)reply["port"]!), ("$session", sessionText), ("$relay", target.Listing.Name));
                return StubReply.Json(replyText);
            }
        }
        return lastReply is null ? Error("the relay gave no readable reply") : StubReply.Json(lastReply);
    }

    /// <summary>The relays by how many sessions they carry (their own count, else the lobby's), fewest first.</summary>
    private List<LobbyRelayTarget> LeastLoadedFirst(WebStubStore store, string chosenAddress)
    {
        var placed = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (Dictionary<string, object?> row in store.Query("SELECT relay, COUNT(*) AS n FROM lobby_sessions GROUP BY relay"))
            placed[(string)row["relay"]!] = Convert.ToInt32(row["n"], System.Globalization.CultureInfo.InvariantCulture);
        var ranked = new List<(LobbyRelayTarget Target, int Load, bool Chosen, int Order)>();
        for (int i = 0; i < targets.Count; i++)
        {
            LobbyRelayTarget target = targets[i];
            int load = target.LivePlayers()?.Count ?? placed.GetValueOrDefault(target.Listing.Name);
            ranked.Add((target, load, target.Listing.Address.Length > 0 && target.Listing.Address == chosenAddress, i));
        }
        ranked.Sort(static (a, b) => a.Load != b.Load ? a.Load.CompareTo(b.Load) : a.Chosen != b.Chosen ? (a.Chosen ? -1 : 1) : a.Order.CompareTo(b.Order));
        return [.. ranked.Select(r => r.Target)];
    }

    private static string ChosenAddress(string sessionText)
    {
        try
        {
            return JObject.Parse(sessionText).Value<string>("address") ?? "";
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException)
        {
            return "";
        }
    }

    /// <summary>
    /// Every kept session, one record per relay in list order (and, last, sessions of relays no longer
    /// listed, by address); of a relay that says which sessions run, only those, with their players.
    /// </summary>
    private StubReply SessionList(WebStubStore store)
    {
        var byRelay = new Dictionary<string, JArray>(StringComparer.Ordinal);
        var live = new Dictionary<string, IReadOnlyDictionary<int, int>?>(StringComparer.Ordinal);
        foreach (LobbyRelayTarget target in targets)
        {
            if (!byRelay.TryAdd(target.Listing.Name, [])) continue;
            live[target.Listing.Name] = target.LivePlayers();
        }
        foreach (Dictionary<string, object?> row in store.Query("SELECT id, ip, port, session, relay FROM lobby_sessions ORDER BY id"))
        {
            string ip = (string)row["ip"]!;
            string relay = (string)row["relay"]!;
            int port = Convert.ToInt32(row["port"], System.Globalization.CultureInfo.InvariantCulture);
            int players = 0;
            // A single relay's lobby kept from before relays were named still asks that relay.
            IReadOnlyDictionary<int, int>? running = live.GetValueOrDefault(relay) ?? (targets.Count == 1 && relay.Length == 0 ? live.GetValueOrDefault(targets[0].Listing.Name) : null);
            if (running is not null && !running.TryGetValue(port, out players))
            {
                // The relay no longer runs it: the host left, nobody can join.
                store.Execute("DELETE FROM lobby_sessions WHERE id = $id", ("$id", row["id"]));
                continue;
            }
            string group = byRelay.ContainsKey(relay) ? relay : "address " + ip;
            if (!byRelay.TryGetValue(group, out JArray? sessions)) byRelay[group] = sessions = [];
            sessions.Add(Session(Convert.ToInt64(row["id"], System.Globalization.CultureInfo.InvariantCulture), ip, port, players, (string)row["session"]!));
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
