/*
 * Plays building scenarios over the relay and passes when the host and the joined peers report the
 * same text for what stands. The host's side is called directly, while a player's side is called
 * by method name inside its isolated peer, so only plain values cross. StartHost comes first, then
 * HostSession, then the joins; after that, Expected turns the host's records into the text AllShow
 * waits for. BuildingSide and PlaySide are static, so the host's copies are stopped before
 * StartHost runs a second time.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Relay;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// Barricades and building pieces through the relay: the host in this test's own load context, two
/// players as isolated peers (one joining late, one cheating), then the world saved and hosted again.
/// </summary>
public sealed class BuildingRelayTests : RelaySessionTest
{
    private const string Ann = "5678";
    private const string Bob = "4242";

    public BuildingRelayTests() : base("building")
    {
        // xUnit builds a new instance for each test, so both tests begin with a started host but
        // no session yet.
        StartHost();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        // A null peer means the host's own side, which lives in this load context and is called
        // directly.
        if (peer is null) BuildingSide.Stop();
        else On(peer, nameof(BuildingSide.Stop));
    }

    private void StartHost()
    {
        PlaySide.Start(HostId, "Hosta", Version);
        BuildingSide.LoadItems();
        host.Step();
    }

    /// <summary>
    /// The result comes back as an object and is cast, so T must be the exact return type of the
    /// named method; a mismatch shows only when the test runs.
    /// </summary>
    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(BuildingSide).FullName!, method, args)!;

    private static void On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(BuildingSide).FullName!, method, args);

    /// <summary>
    /// Hosting goes through the save slot both times in the first test, which is how the second
    /// session finds what the first one saved.
    /// </summary>
    private SessionInfo HostSession() => HostListed(SessionText("Builders"), inSaveSlot: true);

    /// <summary>The host's records in the form peers show them (health dropped).</summary>
    private static string Expected() =>
        string.Join("|", BuildingSide.Records().Split('|', StringSplitOptions.RemoveEmptyEntries).Select(r => r[..r.LastIndexOf(' ')]));

    /// <summary>
    /// The expected text is a snapshot taken by the caller, so the host must place or break pieces
    /// before calling. The host's own view is compared too, not just its records.
    /// </summary>
    private void AllShow(string expected, string what, params IsolatedPeer[] players) =>
        Pump(() => BuildingSide.Shown() == expected && players.All(p => On<string>(p, nameof(BuildingSide.Shown)) == expected), what);

    [Fact]
    public void Pieces_and_barricades_agree_on_three_peers_a_cheat_changes_nothing_and_a_saved_world_loads_the_same_set()
    {
        SessionInfo session = HostSession();
        string home = BuildingSide.Here();
        string door = BuildingSide.Offset(home, 3f, 0f), crate = BuildingSide.Offset(home, -3f, 2f), lamp = BuildingSide.Offset(home, 0f, -4f);
        string floor = BuildingSide.Offset(home, 12f, 12f), wall = BuildingSide.Offset(home, 12f, 15f), roof = BuildingSide.Offset(home, 18f, 12f);

        IsolatedPeer ann = Joined("Ann", Ann, session, 2, BuildingSide.Offset(home, 2f, 2f));
        BuildingSide.PlaceBarricade(16001, door, 90f);
        BuildingSide.PlaceBarricade(16003, crate, 0f);
        BuildingSide.PlaceStructure(17000, floor, 0f);
        BuildingSide.PlaceStructure(17001, wall, 180f);
        // Two barricades and two structures make four records, so the comparison below cannot pass
        // on an empty world.
        Assert.Equal(4, Expected().Split('|').Length);
        AllShow(Expected(), "Ann to show the first two barricades and pieces", ann);

        // Bob joins late and gets the same set; then more is placed and some broken while all three watch.
        IsolatedPeer bob = Joined("Bob", Bob, session, 3, BuildingSide.Offset(home, -2f, -2f));
        AllShow(Expected(), "Bob to show what stood before he came", ann, bob);
        BuildingSide.PlaceBarricade(16008, lamp, 45f);
        BuildingSide.PlaceStructure(17004, roof, 90f);
        BuildingSide.BreakBarricade(crate);
        BuildingSide.BreakStructure(floor);
        // The foundation was the only 17000, so its absence proves the break took effect before
        // the peers are compared.
        Assert.DoesNotContain("17000@", Expected(), StringComparison.Ordinal);
        AllShow(Expected(), "all three to agree after placing and breaking", ann, bob);

        // Ann forges what only the host may send and asks to remove the host's piece: nothing changes anywhere.
        string before = BuildingSide.Records();
        // The door and the wall are still standing here, unlike the crate and the floor, so the
        // forged damage has real targets.
        On(ann, nameof(BuildingSide.Cheat), door, wall);
        // Both log entries show that the requests reached the host; without this wait, unchanged
        // records could just mean they had not arrived.
        Pump(() => capture.Entries.Any(e => e.Message.Contains("SpawnStructures.DamageStructure from connection", StringComparison.Ordinal))
                   && capture.Entries.Any(e => e.Message.Contains("SpawnBarricades.DamageBarricade from connection", StringComparison.Ordinal)), "the host to drop the forged damage");
        Frames(30);
        // Records still carry health here, so damage too small to destroy a piece would also be
        // noticed.
        Assert.Equal(before, BuildingSide.Records());
        AllShow(Expected(), "the cheat to change nothing", ann, bob);

        // Saved, hosted again from the same save slot: the same set loads, and a new joiner sees it.
        BuildingSide.Save();
        PlaySide.DisconnectTwice();
        Frames(5);
        foreach (IsolatedPeer peer in peers)
        {
            On(peer, nameof(BuildingSide.Stop));
            peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Stop));
            peer.Dispose();
        }
        // Cleared only after the loop that walks it, so no disposed peer stays listed when the
        // next one joins.
        peers.Clear();
        BuildingSide.Stop();
        PlaySide.Stop();
        StartHost();
        session = HostSession();
        // The comparison includes health, so the pieces must come back as damaged or whole as they
        // were saved.
        Pump(() => BuildingSide.Records() == before, "the saved world to load");
        IsolatedPeer again = Joined("Ann", Ann, session, 2, BuildingSide.Offset(BuildingSide.Here(), 2f, 2f));
        AllShow(Expected(), "the loaded world on the host and a new joiner", again);
    }

    [Fact]
    public void A_wall_one_player_places_appears_for_the_other_and_a_forged_placement_40_m_away_is_refused()
    {
        SessionInfo session = HostSession();
        string home = BuildingSide.Here();
        IsolatedPeer ann = Joined("Ann", Ann, session, 2, BuildingSide.Offset(home, 2f, 2f));
        // The host has to show Ann in place and, further down, know what she holds before her
        // first request is sent.
        Pump(() => BuildingSide.ShowsNear(Ann, BuildingSide.Offset(home, 2f, 2f)), "the host to see Ann beside it");
        BuildingSide.Give(Ann, 17001, 3);
        On(ann, nameof(BuildingSide.Hold), 17001, 3);
        Pump(() => BuildingSide.HeldOnHost(Ann) == nameof(Structure), "the host to know Ann holds a wall");

        // A foundation above this map's sea with pillars on its far corners: the wall's rule gives their edge.
        string floor = BuildingSide.Above(BuildingSide.Offset(home, 6f, 2f), 1f);
        BuildingSide.PlaceStructure(17000, floor, 0f);
        BuildingSide.PlaceStructure(17003, BuildingSide.Offset(floor, 3f, 3f), 0f);
        BuildingSide.PlaceStructure(17003, BuildingSide.Offset(floor, -3f, 3f), 0f);
        Frames(2);
        // Halfway between the pillars at (-3, 3) and (3, 3) from the floor, and 5 m along the
        // ground from Ann: 4 m in x and 3 m in z.
        string wall = BuildingSide.Offset(floor, 0f, 3f);
        On(ann, nameof(BuildingSide.AskPiece), wall, 0);
        // Four is the foundation, two pillars and Ann's wall.
        Pump(() => SpawnStructures.structures.Count == 4, "the host to place Ann's wall (sea " + Ocean.level + ", at " + wall + ", cell " + BuildingSide.FirstCell(Ann) + ")");
        Assert.Contains("S 17001@" + wall + " 0", Expected(), StringComparison.Ordinal);
        AllShow(Expected(), "the wall on both peers", ann);
        // One of the three walls given was spent on the placement.
        Assert.Equal(2, BuildingSide.FirstCell(Ann));

        // The edge without pillars is within reach, but no rule puts a wall there.
        On(ann, nameof(BuildingSide.AskPiece), BuildingSide.Offset(floor, 0f, -3f), 0);
        Pump(() => capture.Entries.Any(e => e.Message.Contains("where its rule puts none", StringComparison.Ordinal)), "the host to refuse the unsupported wall");
        // Ann stands at x 2 and this point is at x 42 with the same z, hence the 40 m.
        On(ann, nameof(BuildingSide.AskPiece), BuildingSide.Above(BuildingSide.Offset(home, 42f, 2f), 1f), 0);
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Refused a building piece", StringComparison.Ordinal)), "the host to refuse the far piece");
        Frames(20);
        Assert.Equal(Expected(), On<string>(ann, nameof(BuildingSide.Shown)));
        // Neither refused request added a structure or cost Ann a wall.
        Assert.Equal((4, 2), (SpawnStructures.structures.Count, BuildingSide.FirstCell(Ann)));
    }
}
