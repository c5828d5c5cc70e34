namespace Tarnvel;

/// <summary>
/// The relay lobby web script: every request is a form POST of "type", "key" and "data" in that
/// order. Each request type has its own key, supplied at deployment through the environment
/// (CORVANTH_LOBBY_KEY_GET, CORVANTH_LOBBY_KEY_SERVERS, CORVANTH_LOBBY_KEY_START) so that no key
/// lives in the program; without one the lobby refuses the request.
/// </summary>
public static class RelayLobby
{
    public const string Page = "relay-server/lobby.php";

    /// <summary>The relay list.</summary>
    public const string TypeGet = "get";

    /// <summary>The session list.</summary>
    public const string TypeServers = "servers";

    /// <summary>A host registers its session.</summary>
    public const string TypeStart = "start";

    public const string KeyGetVariable = "CORVANTH_LOBBY_KEY_GET";
    public const string KeyServersVariable = "CORVANTH_LOBBY_KEY_SERVERS";
    public const string KeyStartVariable = "CORVANTH_LOBBY_KEY_START";

    public static string keyGet = Environment.GetEnvironmentVariable(KeyGetVariable) ?? "";

    public static string keyServers = Environment.GetEnvironmentVariable(KeyServersVariable) ?? "";

    public static string keyStart = Environment.GetEnvironmentVariable(KeyStartVariable) ?? "";

    /// <summary>The key of a request type; "" for an unknown type.</summary>
    public static string KeyFor(string type) => type switch
    {
        TypeGet => keyGet,
        TypeServers => keyServers,
        TypeStart => keyStart,
        _ => "",
    };

    /// <summary>The three form fields of a request of that type.</summary>
    public static PostData[] Fields(string type, string data) =>
        [new PostData("type", type), new PostData("key", KeyFor(type)), new PostData("data", data ?? "")];
}
