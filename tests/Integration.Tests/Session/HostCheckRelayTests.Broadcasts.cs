/*
 * Ann's isolated peer sends the host requests it must drop, each paired with a counterpart that
 * must go through. HostAndJoin comes first in each test, because it sets the home position and the
 * peer that later lines use. Direct calls to the side classes act on the host in this load
 * context, while ann.Call, On and Cheat run in Ann's peer. Pump waits for something to happen; a
 * fixed count of Frames gives an unwanted change time to show before an assertion that nothing
 * changed.
 */
using Corvanth.Integration.Tests.PlayThrough;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public sealed partial class HostCheckRelayTests
{
    private const int Radio = 16015, Crate = 16012;

    /// <summary>
    /// Both targets are first punched in the open from the same spot, so health that stays put
    /// later points to the wall and not to reach.
    /// </summary>
    [Fact]
    public void A_punch_through_a_wall_is_refused_and_one_in_the_open_lands()
    {
        HostAndJoin();
        CreatureSide.Field();
        AvatarSide.Hurt(HostId, 0);
        string beside = BuildingSide.Offset(home, 1.5f, 0f);
        HostMoves.Teleport(AnnId, beside);
        // Both peers must agree on the distance, since Ann's peer makes the punch and the host
        // decides whether it lands.
        Pump(() => AvatarSide.Distance(AnnId, HostId) < 1.6f && On<float>(typeof(AvatarSide).FullName!, nameof(AvatarSide.Distance), AnnId, HostId) < 1.6f, "Ann to stand beside the host");

        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Punch), HostId, (int)ELimb.Torso);
        Pump(() => AvatarSide.Health(HostId) < 100, "Ann's punch to land");
        int punched = AvatarSide.Health(HostId);

        // A direct call builds the wall on the host alone, so Ann's peer is told to build its own.
        SessionPlayer.WallBetween(beside, home);
        ann.Call(typeof(SessionPlayer).FullName!, nameof(SessionPlayer.WallBetween), beside, home);
        Frames(30);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Punch), HostId, (int)ELimb.Torso);
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Refused a punch by Ann", StringComparison.Ordinal)), "the host to refuse the punch through the wall");
        Frames(20);
        Assert.Equal(punched, AvatarSide.Health(HostId));

        // The same for a zombie: brought beside it, Ann punches it in the open, and not through a wall.
        int zombie = SessionPlayer.StillZombie(BuildingSide.Offset(home, 0f, 20f));
        Frames(30);
        // Ann's spot is worked out from where the zombie stands after the wait, not from where it
        // was asked to spawn.
        string zombieAt = SessionPlayer.ZombieAt(zombie), atZombie = BuildingSide.Offset(zombieAt, 1.5f, 0f);
        HostMoves.Teleport(AnnId, atZombie);
        Pump(() => BuildingSide.ShowsNear(AnnId, atZombie) && SessionPlayer.Apart(AnnHere(), atZombie) < 0.5f, "Ann to stand beside the zombie");
        int whole = SessionPlayer.ZombieHealth(zombie);
        Cheat(nameof(CheatSide.PunchAnimal), zombie);
        Pump(() => SessionPlayer.ZombieHealth(zombie) < whole, "Ann's punch to land on the zombie");
        int zombiePunched = SessionPlayer.ZombieHealth(zombie);
        SessionPlayer.WallBetween(atZombie, zombieAt);
        ann.Call(typeof(SessionPlayer).FullName!, nameof(SessionPlayer.WallBetween), atZombie, zombieAt);
        Frames(30);
        Cheat(nameof(CheatSide.PunchAnimal), zombie);
        // No log entry is awaited here, so these frames are what gives the punch time to reach the
        // host before health is compared.
        Frames(60);
        Assert.Equal(zombiePunched, SessionPlayer.ZombieHealth(zombie));
    }

    [Fact]
    public void A_radio_switched_from_afar_corpses_of_nobody_and_a_sound_far_from_its_maker_change_nothing_and_the_same_from_near_do()
    {
        HostAndJoin();
        CreatureSide.Field();
        string annAt = SessionPlayer.AvatarAt(AnnId);

        // The radio beside Ann, switched on from 61 m, stays off; switched on at it, it plays.
        string radio = BuildingSide.Offset(home, 0f, 3f);
        BuildingSide.PlaceBarricade(Radio, radio, 0f);
        Pump(() => RadioSide.Radio(radio).Length > 0 && On<string>(typeof(RadioSide).FullName!, nameof(RadioSide.Radio), radio) == RadioSide.Radio(radio), "both to register the radio");
        // The radio's text starts with its id and ends with station and switch, as in " valley-fm
        // on"; Ann's cheats need the id, the assertions the ending.
        string radioId = RadioSide.Radio(radio).Split(' ')[0];
        string afar = BuildingSide.Offset(radio, 61f, 0f);
        MovePeer(ann!, AnnId, afar);
        Pump(() => BuildingSide.ShowsNear(AnnId, afar), "the host to see Ann 61 m off");
        Cheat(nameof(CheatSide.SwitchOn), radioId);
        Pump(() => capture.Entries.Any(e => e.Message.Contains("the player is not at that radio", StringComparison.Ordinal)), "the host to refuse the switch from afar");
        Frames(20);
        Assert.EndsWith(" off", RadioSide.Radio(radio));
        // Her joining place is 3 m from home on one axis and the radio 3 m on the other, so she is
        // back about 4.2 m from it.
        MovePeer(ann!, AnnId, annAt);
        Pump(() => BuildingSide.ShowsNear(AnnId, annAt), "the host to see Ann back beside the radio");
        ann!.Call(typeof(RadioSide).FullName!, nameof(RadioSide.Tune), radio, "valley-fm");
        ann.Call(typeof(RadioSide).FullName!, nameof(RadioSide.SwitchOn), radio);
        Pump(() => RadioSide.Radio(radio).EndsWith(" valley-fm on", StringComparison.Ordinal), "Ann's switch at the radio to reach the host");

        // Twenty corpses nobody left: none on the host.
        Cheat(nameof(CheatSide.Corpses), BuildingSide.Offset(home, 300f, 0f), 20);
        Pump(() => capture.Entries.Any(e => e.Message.Contains("SpawnPlayers.createBody from connection", StringComparison.Ordinal)), "the host to drop the corpses");
        Frames(20);
        Assert.False(CheatSide.AnyCorpse());
        // Twenty calls must leave exactly one log entry; a second would fail here.
        Assert.Single(capture.Entries, e => e.Message.Contains("SpawnPlayers.createBody from connection", StringComparison.Ordinal));

        // A footstep claimed 85 m from Ann draws no zombie; one at her feet draws the zombie near her.
        int far = SessionPlayer.StillZombie(BuildingSide.Offset(annAt, 0f, 80f));
        int near = SessionPlayer.StillZombie(BuildingSide.Offset(annAt, 0f, -10f));
        Cheat(nameof(CheatSide.Footstep), BuildingSide.Offset(annAt, 0f, 85f));
        Frames(30);
        Assert.False(CheatSide.Drawn(far), "a sound 85 m from its maker drew the zombie there");
        Cheat(nameof(CheatSide.Footstep), annAt);
        Pump(() => CheatSide.Drawn(near), "Ann's footstep to draw the zombie near her");
        Assert.False(CheatSide.Drawn(far));

        // From 61 m again, neither a retune nor a switch off reaches the playing radio; at it, the switch off does.
        MovePeer(ann!, AnnId, afar);
        Pump(() => BuildingSide.ShowsNear(AnnId, afar), "the host to see Ann 61 m off again");
        Cheat(nameof(CheatSide.Retune), radioId, "night-waves");
        Cheat(nameof(CheatSide.SwitchOff), radioId);
        // The refusal logged earlier would satisfy a wait on the log at once, so a chat line sent
        // after both requests shows that the host has handled them.
        HeardAfter("the switches from afar");
        Assert.EndsWith(" valley-fm on", RadioSide.Radio(radio));
        MovePeer(ann!, AnnId, annAt);
        Pump(() => BuildingSide.ShowsNear(AnnId, annAt), "the host to see Ann back beside the radio again");
        ann.Call(typeof(RadioSide).FullName!, nameof(RadioSide.SwitchOff), radio);
        // The old station in this ending also shows that the retune to night-waves never took
        // hold.
        Pump(() => RadioSide.Radio(radio).EndsWith(" valley-fm off", StringComparison.Ordinal), "Ann's switch off at the radio to reach the host");
    }

    /// <summary>
    /// Records and the count in Ann's first cell are checked together: a refused crate must cost
    /// her nothing, a placed one exactly one.
    /// </summary>
    [Fact]
    public void Three_placements_at_one_crates_place_make_no_more_and_one_beside_it_stands()
    {
        HostAndJoin();
        // Above the bare map's sea, which stands at the host's feet.
        string crate = BuildingSide.Above(BuildingSide.Offset(home, 1.5f, 2f), 1f);
        BuildingSide.PlaceBarricade(Crate, crate, 0f);
        BuildingSide.Give(AnnId, Crate, 5);
        ann!.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.Hold), Crate, 5);
        // Waiting here keeps a later refusal from being about what she holds instead of the
        // occupied place.
        Pump(() => BuildingSide.HeldOnHost(AnnId) == nameof(Barricade), "the host to know Ann holds crates");

        Cheat(nameof(CheatSide.Build), crate, 3);
        // One refusal ends the wait; the frames after it leave time for the rest of the three
        // requests.
        Pump(() => capture.Entries.Count(e => e.Message.StartsWith("Refused a barricade " + Crate, StringComparison.Ordinal)) >= 1, "the host to refuse the crates where one stands");
        Frames(30);
        Assert.Single(BuildingSide.Records().Split('|'));
        Assert.Equal(5, BuildingSide.FirstCell(AnnId));

        string beside = BuildingSide.Offset(crate, 0f, 1.5f);
        Cheat(nameof(CheatSide.Build), beside, 1);
        Pump(() => BuildingSide.Records().Split('|').Length == 2, "the host to place Ann's crate beside the other");
        Assert.Equal(4, BuildingSide.FirstCell(AnnId));
    }
}
