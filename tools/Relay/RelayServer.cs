using Corvanth.Engine;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Relay;

/// <summary>
/// The relay: sessions registered by hosts (each on its own UDP port), ticked on one background
/// thread, and an optional loopback-only HTTP call through which the lobby's "start" request is
/// forwarded. Tests start it in-process; the console program wraps it.
/// </summary>
public sealed class RelayServer : IDisposable
{
    private readonly object gate = new();
    private readonly List<RelaySession> sessions = [];
    private readonly RegistrationEndpoint? registration;
    private readonly KcpLinkLimiter linkLimiter;
    private Thread? thread;
    private volatile bool stopping;
    private int nextSessionId = 1;

    public RelayServer(RelayOptions? options = null)
    {
        Options = options ?? new RelayOptions();
        linkLimiter = new KcpLinkLimiter(Options.MaxLinksPerAddress);
        if (Options.RegistrationPort >= 0) registration = new RegistrationEndpoint(this, Options.RegistrationPort);
    }

    public RelayOptions Options { get; }

    /// <summary>The loopback port of the registration call, or 0 when there is none.</summary>
    public int RegistrationPort => registration?.Port ?? 0;

    public int SessionCount
    {
        get { lock (gate) return sessions.Count; }
    }

    /// <summary>Starts ticking (about once a millisecond) and the registration call, if configured.</summary>
    public void Start()
    {
        if (thread is not null) return;
        registration?.Start();
        thread = new Thread(Run) { IsBackground = true, Name = "Relay" };
        thread.Start();
        Log.Info(registration is null
            ? "Relay: running."
            : $"Relay: running; sessions are registered by POST to http://127.0.0.1:{registration.Port}/sessions.");
    }

    /// <summary>
    /// Registers a session from the lobby session text and opens its port. Thread-safe. The reply
    /// names where the host (and later every joining peer) connects, and carries the host key with
    /// which the registrant proves it is the host.
    /// </summary>
    public RelayRegistration RegisterSession(string sessionText)
    {
        if (!RelaySessionInfo.TryParse(sessionText, out var info, out string error))
        {
            Log.Warning($"Relay: refused a session registration: {error}");
            return RelayRegistration.Failure(error);
        }
        lock (gate)
        {
            string hostKey = SessionPassword.NewHostKey();
            var session = new RelaySession(nextSessionId, info, Options, hostKey, linkLimiter, Environment.TickCount64);
            try
            {
                session.Start();
            }
            catch (Exception exception) when (exception is System.Net.Sockets.SocketException or ArgumentException)
            {
                session.Dispose();
                Log.Error($"Relay: could not open a port for a session: {exception.Message}");
                return RelayRegistration.Failure("The relay could not open a port for the session.");
            }
            nextSessionId++;
            sessions.Add(session);
            Log.Info($"Relay: session {session.Id} \"{info.Name}\" registered on port {session.Port} " +
                     $"(map {info.MapId}, mode {info.ModeId}, version {info.Version}, {(info.PasswordDigest.Length > 0 ? "private" : "public")}).");
            return new RelayRegistration(true, Options.PublicHost, session.Port, "", hostKey);
        }
    }

    /// <summary>The sessions that run now, by their port, with the peers that have joined them (the host too). Thread-safe.</summary>
    public IReadOnlyDictionary<int, int> LivePlayers()
    {
        lock (gate)
        {
            var live = new Dictionary<int, int>(sessions.Count);
            foreach (var session in sessions)
            {
                if (!session.Closed) live[session.Port] = session.JoinedCount;
            }
            return live;
        }
    }

    /// <summary>One pass over every session; the background thread calls this, tests may too.</summary>
    public void Tick()
    {
        lock (gate)
        {
            long now = Environment.TickCount64;
            for (int i = sessions.Count - 1; i >= 0; i--)
            {
                var session = sessions[i];
                try
                {
                    session.Tick(now);
                }
                catch (Exception exception)
                {
                    // One broken session must not take the others down.
                    Log.Error($"Relay session {session.Id} failed and is closed: {exception}");
                    session.Dispose();
                    sessions.RemoveAt(i);
                    continue;
                }
                if (session.Closed)
                {
                    session.Dispose();
                    sessions.RemoveAt(i);
                    Log.Info($"Relay: session {session.Id} ended.");
                }
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread?.Join();
        registration?.Dispose();
        lock (gate)
        {
            foreach (var session in sessions) session.Dispose();
            sessions.Clear();
        }
    }

    private void Run()
    {
        while (!stopping)
        {
            Tick();
            Thread.Sleep(1);
        }
    }
}
