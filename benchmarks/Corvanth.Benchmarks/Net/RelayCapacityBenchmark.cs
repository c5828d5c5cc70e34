using System.Diagnostics;
using System.Globalization;
using System.Net;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Relay;

namespace Corvanth.Benchmarks.Net;

/// <summary>
/// How many full sessions one relay core carries: <see cref="Sessions"/> sessions of 32 players (the
/// host dialog's default most) on one relay, every player sending a move to all the others 30 times a
/// second (the game flushes at most that often), each session's players on a thread of their own, for
/// two seconds an operation. The relay runs on its one thread as the program runs it; its CPU time
/// (read from the kernel's account of that thread) over the wall time is the share of a core the
/// traffic takes. After the run it prints that share per session and the sessions a core carries at
/// that rate, and whether every move arrived. Everything runs on loopback.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class RelayCapacityBenchmark
{
    private const int PlayersPerSession = 32, FlushesPerSecond = 30;
    private static readonly TimeSpan Traffic = TimeSpan.FromSeconds(2);

    private RelayServer relay = null!;
    private readonly List<List<RelayBenchPeer>> sessions = [];
    private double relaySeconds, wallSeconds;
    private long sent, arrived;

    [Params(1, 4)]
    public int Sessions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        // Every peer here comes from the one loopback address, where real players come from many: the
        // per-address bounds on links and joins are lifted so they measure nothing here.
        relay = new RelayServer(new RelayOptions { BindAddress = IPAddress.Loopback, MaxLinksPerAddress = 1000, JoinsPerAddressPerMinute = 100_000 });
        relay.Start();
        for (int s = 0; s < Sessions; s++)
        {
            RelayRegistration registration = relay.RegisterSession("""{"name":"capacity","mapId":1,"version":"1.0.7","password":""}""");
            var peers = new List<RelayBenchPeer>();
            for (int i = 0; i < PlayersPerSession; i++)
            {
                var peer = new RelayBenchPeer();
                peers.Add(peer);
                peer.Join(registration.Port, i == 0 ? registration.HostKey : null, peers);
            }
            sessions.Add(peers);
        }
    }

    [Benchmark(Description = "two seconds of full sessions' traffic")]
    public void FullSessions()
    {
        long relayBefore = RelayThreadTicks();
        var wall = Stopwatch.StartNew();
        var threads = new List<Thread>();
        foreach (List<RelayBenchPeer> peers in sessions)
        {
            var thread = new Thread(() => Play(peers)) { IsBackground = true, Name = "Session players" };
            threads.Add(thread);
            thread.Start();
        }
        foreach (Thread thread in threads) thread.Join();
        wallSeconds += wall.Elapsed.TotalSeconds;
        relaySeconds += (RelayThreadTicks() - relayBefore) / (double)ClockTicksPerSecond;
    }

    /// <summary>A session's players flush a move each 30 times a second, and read what reaches them, for the traffic's time.</summary>
    private void Play(List<RelayBenchPeer> peers)
    {
        long before = peers.Sum(p => p.Moves);
        var clock = Stopwatch.StartNew();
        int flushes = 0;
        while (clock.Elapsed < Traffic)
        {
            if (clock.Elapsed.TotalSeconds * FlushesPerSecond >= flushes)
            {
                flushes++;
                foreach (RelayBenchPeer peer in peers) peer.SendMove(flushes);
            }
            foreach (RelayBenchPeer peer in peers) peer.Client.Tick();
            Thread.Sleep(1);
        }
        // What is still on its way arrives within a moment.
        var settle = Stopwatch.StartNew();
        long expected = before + (long)flushes * PlayersPerSession * (PlayersPerSession - 1);
        while (peers.Sum(p => p.Moves) < expected && settle.Elapsed < TimeSpan.FromSeconds(2))
        {
            foreach (RelayBenchPeer peer in peers) peer.Client.Tick();
            Thread.Sleep(1);
        }
        Interlocked.Add(ref sent, expected - before);
        Interlocked.Add(ref arrived, peers.Sum(p => p.Moves) - before);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        double share = relaySeconds / wallSeconds;
        double perSession = share / Sessions;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Sessions} full sessions: the relay's thread busy {100 * share:0.0} % of the time ({100 * perSession:0.00} % a session), so one core carries about {1 / perSession:0} full sessions; {arrived} of {sent} moves arrived."));
        foreach (List<RelayBenchPeer> peers in sessions)
            foreach (RelayBenchPeer peer in peers) peer.Client.Dispose();
        sessions.Clear();
        relay.Dispose();
        Log.ConsoleEnabled = true;
    }

    // The kernel's count of the relay thread's user and system time, in clock ticks.
    private const int ClockTicksPerSecond = 100;

    private static long RelayThreadTicks()
    {
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != "Relay") continue;
            string stat = File.ReadAllText(Path.Combine(task, "stat"));
            // After the command's closing bracket: state is field 3, utime 14, stime 15.
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException("The relay's thread was not found.");
    }
}
