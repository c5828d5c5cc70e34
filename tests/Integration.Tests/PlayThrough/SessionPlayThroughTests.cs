using Corvanth.Integration.Tests.Peers;
using Corvanth.Integration.Tests.Session;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.PlayThrough;

/// <summary>
/// A session played through end to end on loopback: the relay and the web stand-in's lobby, the host
/// in this test's own load context, Ann and Bob as isolated peers, each on its own data folder. The
/// players act through the game's keys and requests on the fixed clock and every step waits for what
/// the others would see.
/// </summary>
public sealed class SessionPlayThroughTests : RelaySessionTest
{
    private const string Ann = "5678", Bob = "4242";
    private const int Axe = 8000, Food = 14021, Bandage = 13000, Crate = 16012, Logs = 18003;

    private SessionInfo? session;
    private Func<string> detail = () => "";

    protected override string TimeoutDetail() => detail();

    // Three games step in turn on one machine; a loaded one gives each wait a long while.
    public SessionPlayThroughTests() : base("playthrough", patienceSeconds: 90)
    {
        PlaySide.Start(HostId, "Hosta", Version);
        BuildingSide.LoadItems();
        AvatarSide.SaveInSlot();
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        string[] sides = [typeof(InteractSide).FullName!, typeof(ItemSide).FullName!, typeof(CreatureSide).FullName!, typeof(BuildingSide).FullName!];
        if (peer is not null)
        {
            peer.Call(typeof(SessionPlayer).FullName!, nameof(SessionPlayer.Stop));
            foreach (string side in sides) peer.Call(side, "Stop");
            return;
        }
        SessionPlayer.Stop();
        InteractSide.Stop();
        ItemSide.Stop();
        CreatureSide.Stop();
        BuildingSide.Stop();
        AvatarSide.NoSaveSlot();
    }

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(SessionPlayer).FullName!, method, args)!;

    private static void On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(SessionPlayer).FullName!, method, args);

    private static T Side<T>(IsolatedPeer peer, Type side, string method, params object?[] args) => (T)peer.Call(side.FullName!, method, args)!;

    /// <summary>
    /// Hosts through the lobby on a field the zombies can walk, with a zombie standing still at an
    /// offset from the host's spawn (joiners are sent the world's creatures as they come); the spawn.
    /// </summary>
    private string HostOnField(float zombieX, float zombieZ, out int zombie)
    {
        PlaySide.Host(stub.RootUrl, StartKey, SessionText("Last Light"));
        Pump(() => PlaySide.RosterReady() && BuildingSide.Here().Length > 0, "the host to admit itself");
        CreatureSide.Field();
        string home = BuildingSide.Here();
        zombie = SessionPlayer.StillZombie(BuildingSide.Offset(home, zombieX, zombieZ));
        session = ListedSessions().Last();
        return home;
    }

    /// <summary>A player starts the game, joins the listed session and walks to a place.</summary>
    private IsolatedPeer Join(string name, string accountId, int players, string place)
    {
        IsolatedPeer peer = NewPeer(name, accountId);
        peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.LoadItems));
        peer.Side("Step", 1);
        Rejoin(peer, name, players);
        peer.Call(typeof(CreatureSide).FullName!, nameof(CreatureSide.Field));
        MovePeer(peer, accountId, place);
        return peer;
    }

    private void Rejoin(IsolatedPeer peer, string name, int players)
    {
        detail = () => "roster " + PlaySide.Roster() + "; " + name + ": roster " + Play<string>(peer, nameof(PlaySide.Roster)) + ", events " + Play<string>(peer, nameof(PlaySide.EventLog))
                       + ", here " + Side<string>(peer, typeof(BuildingSide), nameof(BuildingSide.Here)) + ", cells " + On<string>(peer, nameof(SessionPlayer.MyCells))
                       + ", notice " + Play<string>(peer, nameof(PlaySide.Notice)) + ", chat " + Play<string>(peer, nameof(PlaySide.ChatLines)) + ", log " + Play<string>(peer, nameof(PlaySide.LastLogLines), 12) + "\n";
        JoinAndAwait(peer, session!, players, () => On<string>(peer, nameof(SessionPlayer.MyCells)).Length > 0, name + " to be admitted and told its grid");
    }

    /// <summary>Host: gives a player the item and waits until that player's own peer shows it in the first cell.</summary>
    private void Give(IsolatedPeer peer, string accountId, int id, int amount)
    {
        AvatarSide.GiveMany(accountId, id, amount);
        Func<string> before = detail;
        detail = () => peer.Name + ": cells " + On<string>(peer, nameof(SessionPlayer.MyCells)) + ", on the host " + AvatarSide.Cells(accountId) + " with health " + AvatarSide.Health(accountId) + "; " + before();
        Pump(() => On<string>(peer, nameof(SessionPlayer.MyCells)).Split(',').Contains(id + ":" + amount), peer.Name + " to be told of item " + id);
        detail = before;
    }

    /// <summary>Every peer shows the player's avatar within half a metre of where the player's own peer has it.</summary>
    private void AllSee(IsolatedPeer walker, string accountId, IsolatedPeer other)
    {
        string Own() => On<string>(walker, nameof(SessionPlayer.AvatarAt), accountId);
        Pump(() => SessionPlayer.Apart(SessionPlayer.AvatarAt(accountId), Own()) < 0.5f
                   && SessionPlayer.Apart(On<string>(other, nameof(SessionPlayer.AvatarAt), accountId), Own()) < 0.5f,
            "the host and " + other.Name + " to see " + walker.Name + " where she or he walked to (" + Own() + ")");
    }

    [Fact]
    public void Three_players_see_each_other_walk_chat_trade_by_dropping_fight_a_zombie_and_one_finds_her_items_when_she_comes_back()
    {
        // Everyone stands on the map's ground, whatever its height where the host appeared.
        string home = HostOnField(0f, -25f, out int zombie);
        IsolatedPeer ann = Join("Ann", Ann, 2, SessionPlayer.Ground(BuildingSide.Offset(home, 3f, 0f)));
        IsolatedPeer bob = Join("Bob", Bob, 3, SessionPlayer.Ground(BuildingSide.Offset(home, -3f, 0f)));

        // Ann walks north and Bob east on their forward keys; each of the three sees the others arrive.
        string annFrom = On<string>(ann, nameof(SessionPlayer.AvatarAt), Ann), bobFrom = On<string>(bob, nameof(SessionPlayer.AvatarAt), Bob);
        On(ann, nameof(SessionPlayer.StartWalking), 0f);
        On(bob, nameof(SessionPlayer.StartWalking), 90f);
        Frames(90);
        On(ann, nameof(SessionPlayer.StopWalking));
        On(bob, nameof(SessionPlayer.StopWalking));
        Assert.InRange(SessionPlayer.Apart(annFrom, On<string>(ann, nameof(SessionPlayer.AvatarAt), Ann)), 3f, 8f);
        Assert.InRange(SessionPlayer.Apart(bobFrom, On<string>(bob, nameof(SessionPlayer.AvatarAt), Bob)), 3f, 8f);
        AllSee(ann, Ann, bob);
        AllSee(bob, Bob, ann);

        // A global line from Ann reaches the host and Bob.
        PlaySide.SendChat(NetworkChat.GlobalType, "over here");
        ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.SendChat), NetworkChat.GlobalType, "meet by the fire");
        Pump(() => PlaySide.Chat() == "meet by the fire" && Play<string>(bob, nameof(PlaySide.Chat)) == "meet by the fire", "Ann's line to reach the host and Bob");
        Assert.StartsWith("Ann:0:meet by the fire|Hosta:0:over here", Play<string>(bob, nameof(PlaySide.ChatLines)), StringComparison.Ordinal);

        // Ann takes the axe in hand and drops it; Bob walks over and picks it up: it left her and is his.
        Give(ann, Ann, Axe, 1);
        On(ann, nameof(SessionPlayer.PressHotBar), 1);
        Pump(() => On<int>(ann, nameof(SessionPlayer.InHand)) == Axe, "Ann to take the axe in hand");
        string annAt = On<string>(ann, nameof(SessionPlayer.AvatarAt), Ann);
        On(ann, nameof(SessionPlayer.PressDrop));
        Pump(() => On<string>(bob, nameof(SessionPlayer.ItemNear), Axe, annAt, 2f).Length > 0, "Bob to see the axe at Ann's feet");
        Assert.Equal(0L, ItemSide.Holds(Ann, Axe));
        Pump(() => !On<string>(ann, nameof(SessionPlayer.MyCells)).Contains(Axe + ":", StringComparison.Ordinal), "Ann's own grid to lose the axe");
        string axeAt = On<string>(bob, nameof(SessionPlayer.ItemNear), Axe, annAt, 2f);
        // The axe rests on its own bounds above the ground; Bob's feet go on the ground beside it.
        string besideAxe = SessionPlayer.Ground(BuildingSide.Offset(axeAt, 1f, 0f));
        MovePeer(bob, Bob, besideAxe);
        Pump(() => BuildingSide.ShowsNear(Bob, besideAxe), "the host to see Bob beside the axe");
        Assert.True(Side<bool>(bob, typeof(ItemSide), nameof(ItemSide.Take), axeAt));
        Pump(() => ItemSide.Holds(Bob, Axe) == 1 && On<string>(bob, nameof(SessionPlayer.MyCells)).StartsWith(Axe + ":1", StringComparison.Ordinal),
            "Bob to hold the axe");
        Pump(() => SessionPlayer.ItemNear(Axe, annAt, 2f) == "" && On<string>(ann, nameof(SessionPlayer.ItemNear), Axe, annAt, 2f) == "", "the axe to vanish from the ground for everyone");
        Assert.Equal(0L, ItemSide.Holds(Ann, Axe));

        // Ann steps back out of the zombie's way while the host moves it at Bob; every peer sees it come, Bob's axe
        // kills it, and it lies dead for everyone.
        string aside = SessionPlayer.Ground(BuildingSide.Offset(home, -12f, 12f));
        MovePeer(ann, Ann, aside);
        Pump(() => BuildingSide.ShowsNear(Ann, aside), "the host to see Ann step aside");
        On(bob, nameof(SessionPlayer.PressHotBar), 1);
        Pump(() => On<int>(bob, nameof(SessionPlayer.InHand)) == Axe && BuildingSide.HeldOnHost(Bob) == nameof(Melee), "Bob to take the axe in hand");
        string bobAt = On<string>(bob, nameof(SessionPlayer.AvatarAt), Bob);
        string spawn = SessionPlayer.ZombieAt(zombie);
        Pump(() => Side<bool>(ann, typeof(CreatureSide), nameof(CreatureSide.Has), zombie) && Side<bool>(bob, typeof(CreatureSide), nameof(CreatureSide.Has), zombie), "Ann and Bob to be sent the zombie");
        SessionPlayer.Wake(zombie);
        SpawnAnimals.attract(SessionPlayer.Parsed(bobAt), 60f);
        Pump(() => SessionPlayer.Apart(SessionPlayer.ZombieAt(zombie), bobAt) < 2.5f, "the zombie to reach Bob");
        Assert.InRange(SessionPlayer.Rise(bobAt, SessionPlayer.ZombieAt(zombie)), -0.5f, 0.5f);
        Assert.True(SessionPlayer.Apart(On<string>(ann, nameof(SessionPlayer.ZombieAt), zombie), spawn) > 8f, "Ann saw the zombie stay where it rose");
        string struck = "";
        for (int swing = 0; swing < 12 && !SessionPlayer.ZombieDead(zombie); swing++)
        {
            int before = SessionPlayer.ZombieHealth(zombie);
            Pump(() => SessionPlayer.Apart(On<string>(bob, nameof(SessionPlayer.ZombieAt), zombie), On<string>(bob, nameof(SessionPlayer.AvatarAt), Bob)) < 1.5f
                       && On<float>(bob, nameof(SessionPlayer.EyeToZombie), zombie) < On<float>(bob, nameof(SessionPlayer.HeldReach)), "Bob to see the zombie within his swing");
            struck = On<string>(bob, nameof(SessionPlayer.SwingAt), zombie);
            Pump(() => SessionPlayer.ZombieHealth(zombie) < before || SessionPlayer.ZombieDead(zombie), "Bob's swing to hurt the zombie (his ray struck " + struck + ")");
        }
        Assert.True(SessionPlayer.ZombieDead(zombie), "the zombie outlived a dozen swings");
        Pump(() => On<bool>(ann, nameof(SessionPlayer.ZombieDead), zombie) && On<bool>(bob, nameof(SessionPlayer.ZombieDead), zombie), "the zombie to die on Ann's and Bob's screens");

        // Ann leaves with food in her grid and joins again: the host kept it for her.
        Give(ann, Ann, Food, 7);
        ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.DisconnectTwice));
        Pump(() => Play<string>(ann, nameof(PlaySide.Scene)) == GameScenes.Menu && PlaySide.Roster().Split(',').Length == 2
                   && Play<bool>(ann, nameof(PlaySide.HasManager)), "Ann to leave and her menu to be ready to join");
        Assert.Equal("", SessionPlayer.AvatarAt(Ann));
        Rejoin(ann, "Ann", 3);
        Pump(() => On<string>(ann, nameof(SessionPlayer.MyCells)).Split(',').Contains(Food + ":7"), "Ann to find her food again");
        Assert.Contains(Food + ":7", AvatarSide.Cells(Ann).Split(','));
        Pump(() => On<string>(bob, nameof(SessionPlayer.AvatarAt), Ann).Length > 0, "Bob to see Ann back");
    }

    [Fact]
    public void A_cheating_peers_hit_through_a_wall_pick_up_from_afar_and_raid_on_anothers_crate_change_nothing()
    {
        // Bob will stand 3 m west of the host's spawn with a still zombie 2 m north of him.
        string home = HostOnField(-3f, 2f, out int zombie);
        IsolatedPeer ann = Join("Ann", Ann, 2, BuildingSide.Offset(home, 3f, 0f));
        IsolatedPeer bob = Join("Bob", Bob, 3, BuildingSide.Offset(home, -3f, 0f));
        Give(bob, Bob, Axe, 1);
        On(bob, nameof(SessionPlayer.PressHotBar), 1);
        Pump(() => On<int>(bob, nameof(SessionPlayer.InHand)) == Axe && BuildingSide.HeldOnHost(Bob) == nameof(Melee), "Bob to take the axe in hand");
        string bobAt = On<string>(bob, nameof(SessionPlayer.AvatarAt), Bob);
        Pump(() => BuildingSide.ShowsNear(Bob, bobAt), "the host to see Bob where he stands");

        // A wall stands between Bob and the zombie; Bob swings at it through the wall.
        string beyond = SessionPlayer.ZombieAt(zombie);
        SessionPlayer.WallBetween(bobAt, beyond);
        bob.Call(typeof(SessionPlayer).FullName!, nameof(SessionPlayer.WallBetween), bobAt, beyond);
        Pump(() => Side<bool>(ann, typeof(CreatureSide), nameof(CreatureSide.Has), zombie) && Side<bool>(bob, typeof(CreatureSide), nameof(CreatureSide.Has), zombie), "Ann and Bob to be sent the zombie");
        On(bob, nameof(SessionPlayer.ForgeSwingAt), zombie);
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Refused a swing by", StringComparison.Ordinal)), "the host to refuse the swing through the wall");

        // An item 20 m off: Bob asks for it from where he stands.
        string far = BuildingSide.Offset(bobAt, -20f, 0f);
        ItemSide.Spawn(Bandage, far);
        Pump(() => Side<string>(ann, typeof(ItemSide), nameof(ItemSide.ShownAt), far) == Bandage.ToString() && Side<string>(bob, typeof(ItemSide), nameof(ItemSide.ShownAt), far) == Bandage.ToString(),
            "Ann and Bob to see the bandage");
        On(bob, nameof(SessionPlayer.ForgePickUp), SessionPlayer.ItemNear(Bandage, far, 0.1f));
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Refused a pick-up of item " + Bandage, StringComparison.Ordinal)), "the host to refuse the pick-up from afar");

        // Ann's crate beside them both holds her logs; Bob asks for them.
        string crate = BuildingSide.Offset(home, 0f, -2f);
        InteractSide.PlaceFor(Crate, crate, Ann, "");
        Pump(() => Side<string>(ann, typeof(InteractSide), nameof(InteractSide.Shows), crate) == "Crate:", "Ann to see her crate");
        Give(ann, Ann, Logs, 5);
        ann.Call(typeof(InteractSide).FullName!, nameof(InteractSide.PutIntoCrate), crate, 0, 0, 1, 2, true);
        Pump(() => Side<string>(ann, typeof(InteractSide), nameof(InteractSide.Shows), crate) == "Crate:1,2=" + Logs + "x5", "Ann to see her logs in the crate");
        bob.Call(typeof(InteractSide).FullName!, nameof(InteractSide.TakeFromCrate), crate, 1, 2, true);
        Frames(40);

        // Nothing changed on the host or for Ann.
        Assert.Equal(100, SessionPlayer.ZombieHealth(zombie));
        Assert.False(On<bool>(ann, nameof(SessionPlayer.ZombieDead), zombie));
        Assert.Equal(Bandage.ToString(), ItemSide.RecordedAt(far));
        Assert.Equal(Bandage.ToString(), Side<string>(ann, typeof(ItemSide), nameof(ItemSide.ShownAt), far));
        Assert.Equal((0, 0, 1), (InteractSide.Holds(Bob, Bandage), InteractSide.Holds(Bob, Logs), InteractSide.Holds(Bob, Axe)));
        Assert.Equal(0, InteractSide.Holds(Ann, Logs));
        Assert.Equal("Crate:1,2=" + Logs + "x5", Side<string>(ann, typeof(InteractSide), nameof(InteractSide.Shows), crate));
        Assert.DoesNotContain(Logs + ":", On<string>(bob, nameof(SessionPlayer.MyCells)), StringComparison.Ordinal);
    }
}
