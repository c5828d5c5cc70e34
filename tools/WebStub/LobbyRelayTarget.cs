using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// A relay the lobby places sessions on: how "get" lists it, how a session text is registered with
/// it (returning the relay's reply JSON) and which sessions it runs now, by port with their players
/// (null when it cannot say; the lobby then counts the sessions it placed there itself).
/// </summary>
public sealed record LobbyRelayTarget(LobbyRelay Listing, Func<string, string> Register, Func<IReadOnlyDictionary<int, int>?> LivePlayers)
{
    /// <summary>
    /// A relay reached through its loopback registration call at <paramref name="registrationRoot"/>:
    /// POST /sessions registers, GET /sessions tells its load. Listed under that root's host and port.
    /// </summary>
    public static LobbyRelayTarget ForRegistrationUrl(string registrationRoot, string name, string location)
    {
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        string address = registrationRoot.TrimEnd('/') + "/sessions";
        var uri = new Uri(registrationRoot);
        var listing = new LobbyRelay(name, location, "", uri.Host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture));
        return new LobbyRelayTarget(listing, text =>
        {
            using var content = new StringContent(text, Encoding.UTF8, "application/json");
            using HttpResponseMessage reply = http.PostAsync(address, content).GetAwaiter().GetResult();
            return reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }, () => AskLoad(http, address));
    }

    // The relay's own list; a relay that does not answer in time, or answers something else, cannot say.
    private static IReadOnlyDictionary<int, int>? AskLoad(HttpClient http, string address)
    {
        try
        {
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            return RelayLobbyScript.ParseLiveSessions(http.GetStringAsync(address, cancel.Token).GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return null;
        }
    }
}
