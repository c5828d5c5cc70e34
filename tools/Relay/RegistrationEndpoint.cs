using System.Net;
using System.Net.Sockets;
using System.Text;
using Corvanth.Engine;

namespace Corvanth.Relay;

/// <summary>
/// The loopback-only registration call: POST /sessions with the lobby session text as the body;
/// the reply is the lobby's "start" reply ({"status":"success","host":...,"port":...}). The lobby
/// stand-in forwards "start" requests here after checking their key; nothing off this machine can
/// reach it. GET /sessions answers which sessions the relay runs and how many players each holds
/// ({"status":"success","sessions":[{"port":P,"players":N}]}), so the lobby lists only live ones and
/// a lobby with several relays can place a new session on the least loaded.
/// </summary>
internal sealed class RegistrationEndpoint : IDisposable
{
    private const int MaxBodyBytes = 64 * 1024;

    private readonly RelayServer relay;
    private readonly HttpListener listener = new();
    private Thread? thread;

    public RegistrationEndpoint(RelayServer relay, int port)
    {
        this.relay = relay;
        // Port 0 is resolved here because the listener's prefix needs a real number; Port then
        // holds the one in use.
        Port = port == 0 ? FreeLoopbackPort() : port;
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
    }

    public int Port { get; }

    public void Start()
    {
        listener.Start();
        thread = new Thread(Run) { IsBackground = true, Name = "Relay registration" };
        thread.Start();
    }

    public void Dispose()
    {
        // Stopping comes before the join, since it makes the waiting GetContext throw and so lets
        // the thread return. If Start never ran there is no thread to wait for.
        if (listener.IsListening) listener.Stop();
        listener.Close();
        thread?.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // The listener was stopped or closed, which is the normal way out of the loop.
                return;
            }
            try
            {
                Handle(context);
            }
            catch (Exception exception)
            {
                Log.Warning($"Relay: a registration request failed: {exception.Message}");
                // Drops the connection without a reply and keeps the loop alive for the next
                // request.
                try { context.Response.Abort(); } catch (Exception) { /* the client is gone */ }
            }
        }
    }

    private void Handle(HttpListenerContext context)
    {
        var request = context.Request;
        if (!IPAddress.IsLoopback(request.RemoteEndPoint.Address))
        {
            Reply(context, 403, RelayRegistration.Failure("Registration is only open to this machine.").ToReplyJson());
            return;
        }
        if (request.HttpMethod == "GET" && request.Url?.AbsolutePath == "/sessions")
        {
            Reply(context, 200, LiveSessionsJson(relay.LivePlayers()));
            return;
        }
        // GET /sessions has already returned, so another method on that path also gets 404.
        if (request.HttpMethod != "POST" || request.Url?.AbsolutePath != "/sessions")
        {
            Reply(context, 404, RelayRegistration.Failure("Not found.").ToReplyJson());
            return;
        }

        // One byte over the limit tells a full body from one that is too long: 65536 bytes pass,
        // while a longer body stops the reading at 65537 and gets 413, whatever length its header
        // claims.
        var body = new byte[MaxBodyBytes + 1];
        int length = 0;
        int read;
        while (length < body.Length && (read = request.InputStream.Read(body, length, body.Length - length)) > 0) length += read;
        if (length > MaxBodyBytes)
        {
            Reply(context, 413, RelayRegistration.Failure("The session data is too large.").ToReplyJson());
            return;
        }

        string text;
        try
        {
            // The second argument makes invalid bytes throw; otherwise they would turn into
            // replacement characters and the altered text would be registered.
            text = new UTF8Encoding(false, true).GetString(body, 0, length);
        }
        catch (DecoderFallbackException)
        {
            Reply(context, 400, RelayRegistration.Failure("The session data is not UTF-8 text.").ToReplyJson());
            return;
        }
        var result = relay.RegisterSession(text);
        // The HTTP status is 200 whatever the result says, so a caller has to read the outcome
        // from the JSON.
        Reply(context, 200, result.ToReplyJson());
    }

    /// <summary>{"status":"success","sessions":[{"port":...,"players":...}]}: what runs now and who is in it.</summary>
    internal static string LiveSessionsJson(IReadOnlyDictionary<int, int> live)
    {
        var text = new StringBuilder("{\"status\":\"success\",\"sessions\":[");
        bool first = true;
        foreach ((int port, int players) in live)
        {
            // Ports 7001 with 3 players and 7002 with none give
            // [{"port":7001,"players":3},{"port":7002,"players":0}]; an empty dictionary gives [].
            if (!first) text.Append(',');
            first = false;
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{{\"port\":{port},\"players\":{players}}}");
        }
        return text.Append("]}").ToString();
    }

    private static void Reply(HttpListenerContext context, int status, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        // Counted in encoded bytes, not characters, and set before the first write, which sends
        // the headers.
        context.Response.ContentLength64 = bytes.Length;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a port, which is known only once the probe has
    /// started, so it is read before the probe stops.
    /// </summary>
    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
