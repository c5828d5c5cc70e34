/*
 * Plays door, crate, campfire and bed interactions through a relay, checking what the peers show
 * and what the host records. The constructor swaps the static clan check and starts the host's
 * side. Each test then calls Neighbours to bring in Ann and Bob, places objects on the host with
 * InteractSide.PlaceFor, and acts as a player through On, or through InteractSide directly for the
 * host's own player. Accepted actions are awaited with AllShow or Pump; refused ones are checked
 * after a fixed run of frames. StopSide clears the static state of whichever side it is given.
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
/// Placed objects used through the relay: the host in this test's own load context, Ann (a member
/// of the host's clan, as the clan service confirms) and Bob (who only claims that clan) as isolated
/// peers standing beside the host.
/// </summary>
public sealed class InteractRelayTests : RelaySessionTest
{
    private const string Ann = "5678", Bob = "4242";
    private const string Clan = "77";
    private const int WoodenDoor = 16001, Crate = 16012, Bedroll = 16004, Campfire = 16013, Logs = 18003;

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the delegate as it was
    /// before the body replaces it. ClanClaims.verify is static, so StopSide has to put it back or
    /// the replacement would carry over into later tests.
    /// </summary>
    private readonly Action<Behaviour, string, string, Action<bool>> verify = ClanClaims.verify;

    public InteractRelayTests() : base("interact")
    {
        // The clan service lists Ann, and nobody else, in the clan.
        ClanClaims.verify = static (_, account, clan, answer) => answer(account == Ann && clan == Clan);
        PlaySide.Start(HostId, "Hosta", Version);
        BuildingSide.LoadItems();
        InteractSide.SetClan(Clan, "Wolves");
        host.Step();
    }

    /// <summary>
    /// A null peer means the host's side in this load context. A peer has its own static state, so
    /// its cleanup has to run inside it, by type and method name.
    /// </summary>
    protected override void StopSide(IsolatedPeer? peer)
    {
        if (peer is not null)
        {
            peer.Call(typeof(InteractSide).FullName!, nameof(InteractSide.Stop));
            peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.Stop));
            return;
        }
        ClanClaims.verify = verify;
        InteractSide.Stop();
        BuildingSide.Stop();
    }

    private static string SessionText() => SessionText("Neighbours");

    /// <summary>
    /// Runs an InteractSide method inside the peer, so it reads and changes that peer's state and
    /// not the host's.
    /// </summary>
    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(InteractSide).FullName!, method, args)!;

    private static void On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(InteractSide).FullName!, method, args);

    /// <summary>
    /// The player count includes the host, so Ann joins as 2 and Bob as 3. An empty clan id leaves
    /// the peer without a clan claim.
    /// </summary>
    private IsolatedPeer Joined(string name, string accountId, SessionInfo session, int players, string place, string clanId) =>
        Joined(name, accountId, session, players, place, peer =>
        {
            if (clanId.Length > 0) On(peer, nameof(InteractSide.SetClan), clanId, "Wolves");
        });

    private SessionInfo HostSession() => HostListed(SessionText(), inSaveSlot: true);

    /// <summary>
    /// Both peers claim clan 77, but the replaced check confirms only Ann. The wait for her
    /// confirmation matters: until the host has it, she is no more than another claimant and a clan
    /// door could refuse her.
    /// </summary>
    private (IsolatedPeer Ann, IsolatedPeer Bob, string Home) Neighbours()
    {
        SessionInfo session = HostSession();
        string home = BuildingSide.Here();
        IsolatedPeer ann = Joined("Ann", Ann, session, 2, BuildingSide.Offset(home, 1f, 1f), Clan);
        IsolatedPeer bob = Joined("Bob", Bob, session, 3, BuildingSide.Offset(home, -1f, 1f), Clan);
        Pump(() => NetworkUserList.getUserFromID(Ann)?.friend == Clan, "the clan service to confirm Ann");
        return (ann, bob, home);
    }

    /// <summary>
    /// The host is checked as well as the listed peers, and all must show the same text at the same
    /// moment.
    /// </summary>
    private void AllShow(string place, string expected, string what, params IsolatedPeer[] players) =>
        Pump(() => InteractSide.Shows(place) == expected && players.All(p => On<string>(p, nameof(InteractSide.Shows), place) == expected), what);

    [Fact]
    public void A_door_opens_for_its_owner_and_a_verified_clan_member_and_not_for_a_peer_that_only_claims_the_clan()
    {
        (IsolatedPeer ann, IsolatedPeer bob, string home) = Neighbours();
        Assert.Equal("", NetworkUserList.getUserFromID(Bob)!.friend);
        string door = BuildingSide.Offset(home, 3f, 0f);
        InteractSide.PlaceFor(WoodenDoor, door, HostId, Clan);
        AllShow(door, "Door:shut:" + HostId, "the door on every peer", ann, bob);
        // Bob's own game believes his claim; the host does not.
        Assert.Equal(("Open", "Open"), (On<string>(ann, nameof(InteractSide.Hint), door), On<string>(bob, nameof(InteractSide.Hint), door)));

        On(bob, nameof(InteractSide.Use), door);
        // A refusal gives no change to wait for, so the frames allow Bob's request time to arrive
        // before the door is checked.
        Frames(30);
        // The record joins owner id, clan hash and state with underscores; the shut door still
        // carries "f".
        Assert.Equal(HostId + "_" + MD5.hash(Clan) + "_f_", InteractSide.Record(door));
        Assert.Equal("Door:shut:" + HostId, On<string>(bob, nameof(InteractSide.Shows), door));

        On(ann, nameof(InteractSide.Use), door);
        AllShow(door, "Door:open:" + HostId, "Ann to open the door for everyone", ann, bob);
        // Bob is refused on an open door too, so he can neither open nor shut it.
        On(bob, nameof(InteractSide.Use), door);
        Frames(30);
        Assert.Equal("Door:open:" + HostId, InteractSide.Shows(door));

        InteractSide.Use(door);
        AllShow(door, "Door:shut:" + HostId, "the owner to shut it", ann, bob);

        // A door of Bob's own opens for Bob and nobody else.
        string bobs = BuildingSide.Offset(home, -3f, 0f);
        // With no clan on the door, only the owner's account id can match, which shuts out Ann and
        // the host although they share a clan.
        InteractSide.PlaceFor(WoodenDoor, bobs, Bob, "");
        AllShow(bobs, "Door:shut:" + Bob, "Bob's door on every peer", ann, bob);
        On(ann, nameof(InteractSide.Use), bobs);
        InteractSide.Use(bobs);
        Frames(30);
        Assert.Equal("Door:shut:" + Bob, On<string>(bob, nameof(InteractSide.Shows), bobs));
        On(bob, nameof(InteractSide.Use), bobs);
        AllShow(bobs, "Door:open:" + Bob, "Bob to open his own door", ann, bob);
    }

    [Fact]
    public void A_crates_contents_reach_its_members_only_and_a_stranger_takes_nothing_out()
    {
        (IsolatedPeer ann, IsolatedPeer bob, string home) = Neighbours();
        string crate = BuildingSide.Offset(home, 2f, -2f);
        // The crate carries no clan hash, so it is Ann's alone. The host's clan 77, which she
        // shares, gives no view into it.
        InteractSide.PlaceFor(Crate, crate, Ann, "");
        AllShow(crate, "Crate:", "the empty crate on every peer", ann, bob);
        BuildingSide.Give(Ann, Logs, 5);
        BuildingSide.Give(Bob, Logs, 1);

        // Moves the whole stack from inventory cell (0, 0) to row 1, column 2, which Shows writes
        // as "1,2=18003x5" and which leaves Ann with none.
        On(ann, nameof(InteractSide.PutIntoCrate), crate, 0, 0, 1, 2, true);
        Pump(() => On<string>(ann, nameof(InteractSide.Shows), crate) == "Crate:1,2=" + Logs + "x5", "Ann to see her logs in the crate");
        Assert.Equal(0, InteractSide.Holds(Ann, Logs));
        Frames(30);
        // Neither Bob nor the host's own player is in Ann's clan: neither is shown what is inside.
        Assert.Equal(("Crate:", "Crate:"), (On<string>(bob, nameof(InteractSide.Shows), crate), InteractSide.Shows(crate)));

        // Bob asks to take them out: nothing moves.
        On(bob, nameof(InteractSide.TakeFromCrate), crate, 1, 2, true);
        Frames(30);
        Assert.Equal((1, "Crate:1,2=" + Logs + "x5"), (InteractSide.Holds(Bob, Logs), On<string>(ann, nameof(InteractSide.Shows), crate)));
        // Bob offers his single log for the free slot (0, 0). He must still hold 1 afterwards and
        // Ann's crate must still list only her 5.
        On(bob, nameof(InteractSide.PutIntoCrate), crate, 0, 0, 0, 0, true);
        Frames(30);
        Assert.Equal((1, "Crate:1,2=" + Logs + "x5"), (InteractSide.Holds(Bob, Logs), On<string>(ann, nameof(InteractSide.Shows), crate)));

        // With the last argument false only one unit moves: the crate drops from 5 to 4 and Ann
        // goes from 0 to 1.
        On(ann, nameof(InteractSide.TakeFromCrate), crate, 1, 2, false);
        Pump(() => InteractSide.Holds(Ann, Logs) == 1 && On<string>(ann, nameof(InteractSide.Shows), crate) == "Crate:1,2=" + Logs + "x4", "Ann to take one log back");
    }

    [Fact]
    public void A_campfire_one_player_lights_burns_for_the_other_and_a_second_bed_releases_the_first_for_everyone()
    {
        (IsolatedPeer ann, IsolatedPeer bob, string home) = Neighbours();
        string fire = BuildingSide.Offset(home, 0f, 3f);
        string first = BuildingSide.Offset(home, 2f, 3f), second = BuildingSide.Offset(home, -2f, 3f);
        InteractSide.PlaceFor(Campfire, fire, Ann, "");
        InteractSide.PlaceFor(Bedroll, first, Ann, "");
        InteractSide.PlaceFor(Bedroll, second, Ann, "");
        AllShow(fire, "Campfire:out", "the campfire on every peer", ann, bob);

        On(ann, nameof(InteractSide.Use), fire);
        AllShow(fire, "Campfire:lit", "Ann's fire to burn for Bob", ann, bob);
        // The fire is Ann's and has no clan, yet Bob's use counts: campfires are open to other
        // players, unlike doors.
        On(bob, nameof(InteractSide.Use), fire);
        AllShow(fire, "Campfire:out", "Bob to put it out for everyone", ann, bob);

        On(ann, nameof(InteractSide.Use), first);
        AllShow(first, "Bed:" + Ann, "Ann's claim on the first bed", ann, bob);
        // An empty hint means Bob's peer shows the bed but offers him nothing; a missing object
        // would give "?".
        Assert.Equal("", On<string>(bob, nameof(InteractSide.Hint), first));
        On(bob, nameof(InteractSide.Use), first);
        Frames(30);
        // A bed's record is just the claimant's account id, so a successful claim by Bob would
        // have replaced Ann's.
        Assert.Equal(Ann, InteractSide.Record(first));
        On(ann, nameof(InteractSide.Use), second);
        AllShow(second, "Bed:" + Ann, "Ann's claim on the second bed", ann, bob);
        // "Bed:" with nothing after it is a bed without a claimant. Ann's second claim has to
        // clear the first on every side.
        AllShow(first, "Bed:", "the first bed free again", ann, bob);
    }
}
