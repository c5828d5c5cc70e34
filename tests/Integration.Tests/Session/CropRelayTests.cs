using Photon.Pun;
using Corvanth.Integration.Tests.Peers;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// A crop through the relay: the host in this test's own load context, Ann who plants it and Bob who
/// comes to look only once it is ripe, as isolated peers. Every clock reads the clock service's time,
/// moved on together when the test lets time pass.
/// </summary>
public sealed class CropRelayTests : RelaySessionTest
{
    private const string Ann = "5678", Bob = "4242";
    private const int Carrots = 22000, Planter = 17006;
    private const int Dawn = 1_700_000_000;

    // A crop looks at its clock every 3 s of its own game time; a loaded machine steps the peers slowly.
    public CropRelayTests() : base("crops", patienceSeconds: 90)
    {
        PlaySide.Start(HostId, "Hosta", Version);
        BuildingSide.LoadItems();
        CropSide.SetClock(Dawn);
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        if (peer is not null)
        {
            peer.Call(typeof(CropSide).FullName!, nameof(CropSide.Stop));
            peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.Stop));
            return;
        }
        CropSide.Stop();
        BuildingSide.Stop();
    }

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(CropSide).FullName!, method, args)!;

    private static void On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(CropSide).FullName!, method, args);

    // The clock service gives every device the same time.
    private IsolatedPeer Joined(string name, string accountId, SessionInfo session, int players, string place) =>
        Joined(name, accountId, session, players, place, peer => On(peer, nameof(CropSide.SetClock), CropSide.Clock()));

    /// <summary>Time passes on every device alike.</summary>
    private void Wait(int seconds)
    {
        int now = CropSide.Clock() + seconds;
        CropSide.SetClock(now);
        foreach (IsolatedPeer peer in peers) On(peer, nameof(CropSide.SetClock), now);
    }

    [Fact]
    public void A_crop_one_peer_plants_ripens_for_both_at_the_hosts_time_and_a_late_look_shows_it_ripe()
    {
        SessionInfo session = HostListed(SessionText("Farmers"), inSaveSlot: true);
        string home = CropSide.Surface(BuildingSide.Here());
        string annStands = CropSide.Surface(BuildingSide.Offset(home, 2f, 0f));
        IsolatedPeer ann = Joined("Ann", Ann, session, 2, annStands);
        Pump(() => BuildingSide.ShowsNear(Ann, annStands), "the host to see Ann where she stands");

        // A planter on the ground beside Ann; she holds carrot seeds.
        string box = BuildingSide.Above(CropSide.Surface(BuildingSide.Offset(home, 4f, 2f)), 0.3f);
        BuildingSide.PlaceStructure(Planter, box, 0f);
        host.Step();
        string soil = CropSide.Surface(box);
        Assert.NotEqual("", soil);
        BuildingSide.Give(Ann, Carrots, 2);
        ann.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.Hold), Carrots, 2);
        Pump(() => BuildingSide.HeldOnHost(Ann) == nameof(Plant), "the host to know Ann holds seeds");

        // Her device claims the crop was planted long ago: the host stamps its own time.
        On(ann, nameof(CropSide.AskPlant), soil, "0");
        Pump(() => CropSide.Record(soil) != "none", "the host to plant Ann's crop");
        Assert.InRange(int.Parse(CropSide.Record(soil), System.Globalization.CultureInfo.InvariantCulture), Dawn, CropSide.Clock());
        Assert.Equal(1, BuildingSide.FirstCell(Ann));
        Pump(() => On<string>(ann, nameof(CropSide.Shows), soil) == "growing" && CropSide.Shows(soil) == "growing", "the growing crop on both");

        // Unripe, a harvest gives nothing. The host must have dealt with it before time moves on, or
        // it would reach a ripe crop: a question sent after it comes back only once it has.
        On(ann, nameof(CropSide.Harvest), soil);
        On(ann, nameof(CropSide.AskAgain), soil);
        Pump(() => On<bool>(ann, nameof(CropSide.Answered), soil), "the host to answer Ann after her harvest");
        Assert.NotEqual("none", CropSide.Record(soil));
        Assert.Equal("growing", On<string>(ann, nameof(CropSide.Shows), soil));

        Wait(HarvestStats.getGrowth(Carrots) + 2);
        // A crop looks at its time every few seconds of game time: those frames go ten at a time,
        // since a loaded machine's call into a peer for each single frame is slow.
        for (int i = 0; i < 40 && !(CropSide.Shows(soil) == "ripe" && On<string>(ann, nameof(CropSide.Shows), soil) == "ripe"); i++) Frames(1, batch: 10);
        Pump(() => On<string>(ann, nameof(CropSide.Shows), soil) == "ripe" && CropSide.Shows(soil) == "ripe", "the crop to ripen on both");

        // Bob comes only now and finds it ripe at once.
        IsolatedPeer bob = Joined("Bob", Bob, session, 3, CropSide.Surface(BuildingSide.Offset(home, -2f, 0f)));
        Pump(() => On<string>(bob, nameof(CropSide.Shows), soil) == "ripe", "Bob's late look to show the crop ripe");

        On(ann, nameof(CropSide.Harvest), soil);
        Pump(() => CropSide.Record(soil) == "none" && On<string>(bob, nameof(CropSide.Shows), soil) == "", "the harvest to take the crop away for everyone");
    }
}
