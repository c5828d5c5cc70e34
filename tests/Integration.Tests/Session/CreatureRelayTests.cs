/*
 * Checks creature replication by running the host in this test's own context and a joined player,
 * Ann, as an isolated peer. The test calls the host's side through static helpers directly and
 * Ann's side by method name, so both answer in plain values that can be compared. The zombie
 * exists before Ann joins, so her copy must come from the list she is sent. Only then is it lured
 * away, while both positions are sampled frame by frame.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Relay;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>Creatures through the relay: the host moves them, a joined player's copies follow.</summary>
public sealed class CreatureRelayTests : RelaySessionTest
{
    private const string Ann = "5678";

    public CreatureRelayTests() : base("creatures")
    {
        PlaySide.Start(HostId, "Hosta", Version);
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        if (peer is null) CreatureSide.Stop();
        else peer.Call(typeof(CreatureSide).FullName!, nameof(CreatureSide.Stop));
    }

    /// <summary>
    /// The method is found by name in the peer, so T must match its real return type or the cast
    /// throws.
    /// </summary>
    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(CreatureSide).FullName!, method, args)!;

    /// <summary>Hosts through the lobby and waits for the host's own admission; the session as the lobby lists it.</summary>
    private SessionInfo HostSession()
    {
        PlaySide.Host(stub.RootUrl, StartKey, SessionText("Graveyard Shift"));
        Pump(PlaySide.RosterReady, "the host to admit itself");
        return Assert.Single(ListedSessions());
    }

    [Fact]
    public void A_joined_players_copy_of_a_running_zombie_stays_within_four_metres_of_the_hosts_for_ten_seconds()
    {
        SessionInfo session = HostSession();

        CreatureSide.Field();
        // Start and lure lie 80 m apart, both inside the 100 m graph and the 200 m attraction
        // range.
        int zombie = CreatureSide.AddZombie(-40f, -30f);
        Assert.True(CreatureSide.Has(zombie));

        // Ann joins and is sent the creature list.
        IsolatedPeer ann = NewPeer("Ann", Ann);
        ann.Side("Step", 1);
        ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Join), session.ip, session.port);
        Pump(() => Play<bool>(ann, nameof(PlaySide.RosterReady)) && PlaySide.Roster().Split(',').Length == 2, "Ann to be admitted");
        ann.Call(typeof(CreatureSide).FullName!, nameof(CreatureSide.Field));
        Pump(() => On<bool>(ann, nameof(CreatureSide.Has), zombie), "Ann to be sent the zombie");
        // Exact text equality works because nothing has lured the zombie yet; Where rounds to
        // millimetres.
        Assert.Equal(CreatureSide.Where(zombie), On<string>(ann, nameof(CreatureSide.Where), zombie));

        // A shot far across the field: the zombie runs for it, and Ann's copy keeps up.
        CreatureSide.Attract(40f, -30f, 200f);
        Pump(() => CreatureSide.Running(zombie) == nameof(ZombieChaseState), "the zombie to run");
        Vector2 start = CreatureSide.Flat(CreatureSide.Where(zombie));
        double began = Time.UnscaledTime;
        float worst = 0f;
        while (Time.UnscaledTime - began < 10.0)
        {
            Frames(1);
            Thread.Sleep(1);
            float apart = Vector2.Distance(CreatureSide.Flat(CreatureSide.Where(zombie)), CreatureSide.Flat(On<string>(ann, nameof(CreatureSide.Where), zombie)));
            // Gaps in the first half second don't count: one at 0.3 s is ignored, one at 0.6 s is
            // kept.
            if (Time.UnscaledTime - began > 0.5) worst = MathF.Max(worst, apart);
        }
        Vector2 end = CreatureSide.Flat(CreatureSide.Where(zombie));
        // Without this, a zombie that stood still would pass with no gap at all; 20 m in ten
        // seconds means averaging over 2 m/s.
        Assert.True(Vector2.Distance(start, end) > 20f, $"the zombie ran only from {start} to {end}");
        Assert.True(worst < SpawnAnimals.SnapDistance, $"Ann's copy fell {worst} m behind");
        float last = Vector2.Distance(end, CreatureSide.Flat(On<string>(ann, nameof(CreatureSide.Where), zombie)));
        Assert.True(last < SpawnAnimals.SnapDistance, $"Ann's copy ends {last} m off");
    }
}
