using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// A relay the lobby places sessions on: how "get" lists it, how a session text is registered with
/// it (returning the relay's reply JSON) and how many sessions it carries now (null when it cannot
/// say; the lobby then counts the sessions it placed there itself).
/// </summary>
public sealed record LobbyRelayTarget(LobbyRelay Listing, Func<string, string> Register, Func<int?> LiveSessions)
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

    // The relay's own count; a relay that does not answer in time, or answers something else, cannot say.
    private static int? AskLoad(HttpClient http, string address)
    {
        try
        {
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            string text = http.GetStringAsync(address, cancel.Token).GetAwaiter().GetResult();
            JObject reply = JObject.Parse(text);
            return (string?)reply["status"] == "success" && reply["sessions"]?.Type == JTokenType.Integer ? (int)reply["sessions"]! : null;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }
}
