using Corvanth.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Relay;

/// <summary>
/// What the relay keeps of a session the host registered through the lobby's "start" request (the
/// lobby session text): the values joining peers get in message 255, and the password digest.
/// </summary>
public sealed record RelaySessionInfo
{
    public string Name { get; init; } = "";
    public int MapId { get; init; }
    public bool Pvp { get; init; }
    public int ModeId { get; init; }
    public int Time { get; init; }
    public int Seconds { get; init; }
    public string Version { get; init; } = "";
    public IReadOnlyList<int> Mods { get; init; } = [];
    /// <summary>"" for a public session, else the lowercase hex MD5 of the host's password. Never logged.</summary>
    public string PasswordDigest { get; init; } = "";

    /// <summary>
    /// Reads a lobby session text. Keys of the wrong type read as their default with a warning; a
    /// text that is not a JSON object, or a password that is not a text, is refused.
    /// </summary>
    public static bool TryParse(string text, out RelaySessionInfo info, out string error)
    {
        info = new RelaySessionInfo();
        JObject root;
        try
        {
            var token = JToken.Parse(text);
            if (token is not JObject obj)
            {
                error = "The session data is not a JSON object.";
                return false;
            }
            root = obj;
        }
        catch (JsonException exception)
        {
            error = $"The session data is not valid JSON: {exception.Message}";
            return false;
        }

        string password = "";
        if (root.TryGetValue("password", out var passwordToken) && passwordToken.Type != JTokenType.Null)
        {
            if (passwordToken.Type != JTokenType.String)
            {
                error = "The session password is not a text.";
                return false;
            }
            password = (string)passwordToken!;
        }

        info = new RelaySessionInfo
        {
            Name = ReadText(root, "name"),
            MapId = ReadInt(root, "mapId"),
            Pvp = ReadBool(root, "pvp"),
            ModeId = ReadInt(root, "modeId"),
            Time = ReadInt(root, "time"),
            Seconds = ReadInt(root, "seconds"),
            Version = ReadText(root, "version"),
            Mods = ReadInts(root, "mods"),
            PasswordDigest = password,
        };
        error = "";
        return true;
    }

    /// <summary>The session JSON of message 255, with exactly the keys a joining peer reads.</summary>
    public string ToSessionJson()
    {
        var json = new JObject
        {
            ["mapId"] = MapId,
            ["pvp"] = Pvp,
            ["modeId"] = ModeId,
            ["time"] = Time,
            ["seconds"] = Seconds,
            ["version"] = Version,
            ["mods"] = new JArray(Mods.Cast<object>().ToArray()),
        };
        return json.ToString(Formatting.None);
    }

    private static int ReadInt(JObject root, string key)
    {
        if (!root.TryGetValue(key, out var token) || token.Type == JTokenType.Null) return 0;
        if (token.Type == JTokenType.Integer && token.Value<long>() is >= int.MinValue and <= int.MaxValue) return token.Value<int>();
        Log.Warning($"Relay: session key \"{key}\" is not a 32-bit integer; using 0.");
        return 0;
    }

    private static bool ReadBool(JObject root, string key)
    {
        if (!root.TryGetValue(key, out var token) || token.Type == JTokenType.Null) return false;
        if (token.Type == JTokenType.Boolean) return token.Value<bool>();
        Log.Warning($"Relay: session key \"{key}\" is not a boolean; using false.");
        return false;
    }

    private static string ReadText(JObject root, string key)
    {
        if (!root.TryGetValue(key, out var token) || token.Type == JTokenType.Null) return "";
        if (token.Type == JTokenType.String) return (string)token!;
        Log.Warning($"Relay: session key \"{key}\" is not a text; using \"\".");
        return "";
    }

    private static IReadOnlyList<int> ReadInts(JObject root, string key)
    {
        if (!root.TryGetValue(key, out var token) || token.Type == JTokenType.Null) return [];
        if (token is not JArray array)
        {
            Log.Warning($"Relay: session key \"{key}\" is not an array; using none.");
            return [];
        }
        var values = new List<int>(array.Count);
        foreach (var item in array)
        {
            if (item.Type == JTokenType.Integer && item.Value<long>() is >= int.MinValue and <= int.MaxValue) values.Add(item.Value<int>());
            else Log.Warning($"Relay: an entry of session key \"{key}\" is not a 32-bit integer; skipped.");
        }
        return values;
    }
}
