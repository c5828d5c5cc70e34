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

/// <summary>World items through the relay: the host in this test's own load context, one player as an isolated peer who also cheats.</summary>
public sealed class ItemRelayTests : RelaySessionTest
{
    private const string Ann = "5678";
    private const int Can = 14021;
    private const int Bandage = 13000;

    public ItemRelayTests() : base("items")
    {
        PlaySide.Start(HostId, "Hosta", Version);
        BuildingSide.LoadItems();
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        if (peer is null)
        {
            ItemSide.Stop();
            BuildingSide.Stop();
            return;
        }
        peer.Call(typeof(ItemSide).FullName!, nameof(ItemSide.Stop));
        peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.Stop));
    }

    private static string SessionText() => SessionText("Scavengers");

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(ItemSide).FullName!, method, args)!;

    private SessionInfo HostSession() => HostListed(SessionText(), inSaveSlot: false);

    [Fact]
    public void A_late_joiner_is_sent_what_lies_round_it_a_pick_up_vanishes_on_both_peers_and_a_forged_pick_up_20_m_away_or_removal_changes_nothing()
    {
        SessionInfo session = HostSession();
        string home = BuildingSide.Here();
        string annAt = BuildingSide.Offset(home, 2f, 2f);
        // Something already lies there when Ann comes: she asks for her cells and is sent it.
        string before = BuildingSide.Offset(home, 0f, 3f);
        ItemSide.Spawn(Can, before);
        IsolatedPeer ann = Joined("Ann", Ann, session, 2, annAt);
        Pump(() => On<string>(ann, nameof(ItemSide.ShownAt), before) == Can.ToString(), "Ann to be sent what lay there before she came");
        Pump(() => BuildingSide.ShowsNear(Ann, annAt), "the host to see Ann beside it");
        Assert.True(SpawnItems.tool!.ready);

        string near = BuildingSide.Offset(annAt, 1f, 0.5f), far = BuildingSide.Offset(annAt, 20f, 0f), other = BuildingSide.Offset(home, -1.5f, 0f);
        ItemSide.Spawn(Can, near);
        ItemSide.Spawn(Bandage, far);
        ItemSide.Spawn(Bandage, other);
        Pump(() => On<string>(ann, nameof(ItemSide.ShownAt), near) == Can.ToString() && ItemSide.ShownAt(near) == Can.ToString()
                   && On<string>(ann, nameof(ItemSide.ShownAt), far) == Bandage.ToString(), "both peers to show the items");

        // Ann takes the can: it leaves the host's records and her inventory holds it; the host sees it vanish.
        Assert.True(On<bool>(ann, nameof(ItemSide.Take), near));
        Pump(() => ItemSide.ShownAt(near) == "" && On<string>(ann, nameof(ItemSide.ShownAt), near) == "", "the can to vanish on both peers");
        Assert.Equal("", ItemSide.RecordedAt(near));
        Assert.Equal(1L, ItemSide.Holds(Ann, Can));

        // A pick-up from 20 m away and a removal only the host may send are refused; nothing changes anywhere.
        ann.Call(typeof(ItemSide).FullName!, nameof(ItemSide.Cheat), far, other);
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Refused a pick-up of item " + Bandage, StringComparison.Ordinal))
                   && capture.Entries.Any(e => e.Message.Contains("SpawnItems.destroyItem from connection", StringComparison.Ordinal)), "the host to refuse the forged calls");
        Frames(20);
        Assert.Equal(0L, ItemSide.Holds(Ann, Bandage));
        Assert.Equal((Bandage.ToString(), Bandage.ToString()), (ItemSide.RecordedAt(far), ItemSide.RecordedAt(other)));
        Assert.Equal((Bandage.ToString(), Bandage.ToString()), (ItemSide.ShownAt(far), ItemSide.ShownAt(other)));
        Assert.Equal(Bandage.ToString(), On<string>(ann, nameof(ItemSide.ShownAt), far));
    }
}
