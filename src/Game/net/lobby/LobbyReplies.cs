using System.Globalization;
using Corvanth.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Photon.Pun;

namespace Tarnvel;

/// <summary>
/// Reads the relay lobby's replies, which are outside input: anything unreadable is logged and
/// gives none. Sessions carry their password digests, so no session text ever reaches the log.
/// </summary>
public static class LobbyReplies
{
    public const string Success = "success";

    /// <summary>
    /// The sessions of a "servers" reply, in reply order: of every relay whose status is "success",
    /// each present session with data whose version is <paramref name="version"/> (ordinal). None
    /// (with an error line) for a reply that does not read or is not a success.
    /// </summary>
    public static SessionInfo[]? ReadSessions(string? body, string version)
    {
        ServersList? reply;
        try
        {
            reply = JsonRecord.Deserialize<ServersList>(body ?? "", JsonLimits.Reply);
        }
        catch (Exception e)
        {
            // The reader's message can quote the reply; only where it broke is logged.
            string where = e is JsonException { } json ? Where(json) : e.GetType().Name;
            Log.Error("The relay lobby's session list could not be read (" + where + ").");
            return null;
        }
        if (reply is null || !reply.IsSuccess())
        {
            Log.Error("The relay lobby did not give its session list (status: " + Shown(reply?.status) + ").");
            return null;
        }
        var kept = new List<SessionInfo>();
        foreach (ServerInfo? relay in reply.data ?? [])
        {
            if (relay is null || !relay.IsSuccess()) continue;
            foreach (SessionInfo? session in relay.data ?? [])
            {
                if (session?.data is null) continue;
                FillMissingTexts(session);
                if (!string.Equals(session.data.version, version, StringComparison.Ordinal)) continue;
                kept.Add(session);
            }
        }
        return kept.ToArray();
    }

    /// <summary>
    /// The relays of a "get" reply; none when its status is not "success" or it lists none. A body
    /// that is not a JSON object, an unreadable status and entries that are no relay are logged.
    /// </summary>
    public static ServerBrowserUI.LobbyServerData[]? ReadRelays(string? body)
    {
        JObject reply = MyJson.TryParseReply(body);
        string status = "";
        JToken? statusToken = reply["status"];
        if (statusToken is JValue { Value: not null } value) status = Convert.ToString(value.Value, CultureInfo.InvariantCulture) ?? "";
        else if (statusToken is not null && statusToken.Type != JTokenType.Null) Log.Warning("The relay lobby's relay list has a status that is not a text.");
        if (!string.Equals(status, Success, StringComparison.Ordinal)) return null;

        JToken? servers = reply["servers"];
        if (servers is null || servers.Type == JTokenType.Null) return null;
        if (servers is not JArray list)
        {
            Log.Warning("The relay lobby's relay list is not a list.");
            return null;
        }
        var relays = new List<ServerBrowserUI.LobbyServerData>();
        foreach (JToken entry in list)
        {
            if (entry is not JObject relay)
            {
                Log.Warning("Left out an entry of the relay lobby's relay list that is not a relay.");
                continue;
            }
            relays.Add(new ServerBrowserUI.LobbyServerData
            {
                nam = Text(relay, "nam"),
                loc = Text(relay, "loc"),
                des = Text(relay, "des"),
                add = Text(relay, "add"),
            });
        }
        return relays.ToArray();
    }

    private static string Text(JObject relay, string key) =>
        relay[key] is JValue { Value: not null } value ? Convert.ToString(value.Value, CultureInfo.InvariantCulture) ?? "" : "";

    /// <summary>Texts a JSON null left empty read as "".</summary>
    private static void FillMissingTexts(SessionInfo session)
    {
        session.id ??= "";
        session.address ??= "";
        session.ip ??= "";
        session.host ??= "";
        session.password ??= "";
        SessionStaticData data = session.data!;
        data.name ??= "";
        data.description ??= "";
        data.version ??= "";
    }

    private static string Where(JsonException e) => e switch
    {
        JsonReaderException reader => "at " + Shown(reader.Path) + ", line " + reader.LineNumber.ToString(CultureInfo.InvariantCulture),
        JsonSerializationException serializer => "at " + Shown(serializer.Path),
        _ => e.GetType().Name,
    };

    private static string Shown(string? text) => string.IsNullOrEmpty(text) ? "none" : text.Length <= 64 ? text : text[..64] + "...";
}
