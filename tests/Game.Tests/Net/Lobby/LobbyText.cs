/*
 * Builds lobby replies for the tests by joining JSON text by hand. The three layers nest: Reply
 * wraps relays, Relay wraps sessions, and Named builds a whole reply from names alone. Arguments
 * go in unescaped, so a quote or backslash in one breaks the JSON, while raw pieces such as "null"
 * can stand in for a relay or session.
 */
using System.Text;

namespace Corvanth.Game.Tests.Net.Lobby;

/// <summary>Session list replies as the relay lobby writes them.</summary>
internal static class LobbyText
{
    public const string Digest = "5f4dcc3b5aa765d61d8327deb882cf99";

    /// <summary>
    /// mods is raw JSON, not a name: "[]" writes an empty list, while "" leaves the field out
    /// altogether.
    /// </summary>
    public static string Session(string name, string version = LobbyWorld.Version, string description = "", string password = "", int players = 0,
        int maxPlayers = 32, string mods = "[]", string id = "1", string ip = "127.0.0.1", int port = 7001, int map = LobbyWorld.Map, int mode = 0) =>
        "{\"id\":\"" + id + "\",\"address\":\"" + ip + ":" + port + "\",\"ip\":\"" + ip + "\",\"port\":" + port
        + ",\"host\":\"1000\",\"players\":" + players + ",\"maxPlayers\":" + maxPlayers + ",\"password\":\"" + password + "\",\"masterPlayer\":0,"
        + "\"data\":{\"name\":\"" + name + "\",\"description\":\"" + description + "\",\"version\":\"" + version + "\",\"host\":1000,"
        + "\"mapId\":" + map + ",\"modeId\":" + mode + ",\"pvp\":true,\"time\":0,\"seconds\":0" + (mods.Length == 0 ? "" : ",\"mods\":" + mods) + "}}";

    public static string Relay(string status, params string[] sessions) =>
        "{\"status\":\"" + status + "\",\"message\":\"\",\"data\":[" + string.Join(",", sessions) + "]}";

    public static string Reply(params string[] relays) =>
        "{\"status\":\"success\",\"message\":\"\",\"data\":[" + string.Join(",", relays) + "]}";

    /// <summary>One relay holding sessions of these names, all of this version.</summary>
    public static string Named(params string[] names)
    {
        // Ids count from 1 in name order, so Named("Alpha", "Beta") gives ids 1 and 2. The joined
        // text reaches Relay as a single element, so Relay adds no comma of its own.
        var sessions = new StringBuilder();
        for (int i = 0; i < names.Length; i++)
        {
            if (i > 0) sessions.Append(',');
            sessions.Append(Session(names[i], id: (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        return Reply(Relay("success", sessions.ToString()));
    }
}
