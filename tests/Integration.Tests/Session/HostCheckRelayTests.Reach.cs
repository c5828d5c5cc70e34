using System.Globalization;
using System.Numerics;
using Corvanth.Integration.Tests.PlayThrough;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public sealed partial class HostCheckRelayTests
{
    private const int Bandage = 13000, WoodenDoor = 16001, Logs = 18003;

    [Fact]
    public void A_snap_beside_an_item_far_off_takes_nothing_and_a_player_brought_beside_it_takes_it()
    {
        HostAndJoin();
        string annAt = SessionPlayer.AvatarAt(AnnId);
        string far = BuildingSide.Offset(annAt, 100f, 0f);
        ItemSide.Spawn(Bandage, far);
        string item = CheatSide.ItemRecordNear(far);
        Assert.NotEqual("", item);

        // Ann's device snaps her beside the bandage and asks for it in the same flush.
        Settle();
        Cheat(nameof(CheatSide.SnapAndTake), BuildingSide.Offset(item, 1f, 0f), item);
        Pump(() => PutBackLogged() && capture.Entries.Any(e => e.Message.StartsWith("Refused a pick-up of item " + Bandage, StringComparison.Ordinal)),
            "the host to put Ann back and refuse the pick-up");
        Frames(30);
        Assert.Equal(Bandage.ToString(), ItemSide.RecordedAt(far));
        Assert.Equal(0L, ItemSide.Holds(AnnId, Bandage));
        Pump(() => SessionPlayer.Apart(AnnHere(), annAt) < 0.5f, "Ann's own device to be put back");

        // Brought beside it by the host, she asks for it as the item's own trigger does, and takes it.
        string beside = BuildingSide.Offset(item, 1f, 0f);
        MovePeer(ann!, AnnId, beside);
        Pump(() => BuildingSide.ShowsNear(AnnId, beside) && SessionPlayer.Apart(AnnHere(), beside) < 0.5f, "Ann to stand beside the bandage");
        Cheat(nameof(CheatSide.Take), item);
        Pump(() => ItemSide.Holds(AnnId, Bandage) == 1 && ItemSide.RecordedAt(far) == "", "Ann to take the bandage");
    }

    [Fact]
    public void A_snap_beside_a_player_a_door_a_crate_or_a_building_spot_far_off_reaches_none_of_them_and_the_same_request_from_beside_them_does()
    {
        HostAndJoin();
        AvatarSide.Hurt(HostId, 0);
        string door = BuildingSide.Offset(home, 3f, 3f), crate = BuildingSide.Offset(home, -3f, 3f);
        InteractSide.PlaceFor(WoodenDoor, door, AnnId, "");
        InteractSide.PlaceFor(Crate, crate, AnnId, "");
        // Above the bare map's sea, which stands at the host's feet.
        string spot = BuildingSide.Above(BuildingSide.Offset(home, 0f, -3f), 1f);
        string afar = BuildingSide.Offset(home, 100f, 0f);
        var asks = new (string What, string Target, string Beside, Action Ready, Func<string> State)[]
        {
            ("swing", HostId, BuildingSide.Offset(home, 1.5f, 0f), () => AnnTakes(Axe, ItemState.getState(Axe)), () => AvatarSide.Health(HostId).ToString(CultureInfo.InvariantCulture)),
            ("door", door, BuildingSide.Offset(door, 1.5f, 0f), () => { }, () => InteractSide.Record(door)),
            ("crate", crate, BuildingSide.Offset(crate, 1.5f, 0f), () => BuildingSide.Give(AnnId, Logs, 5), () => InteractSide.Holds(AnnId, Logs).ToString(CultureInfo.InvariantCulture)),
            ("barricade", spot, BuildingSide.Offset(spot, 2f, 0f), () => BuildingSide.Give(AnnId, Crate, 5), BuildingSide.Records),
        };
        foreach ((string what, string target, string beside, Action ready, Func<string> state) in asks)
        {
            // Brought 100 m off by the host, her device snaps her beside it and asks in the same flush.
            ready();
            MovePeer(ann!, AnnId, afar);
            Pump(() => BuildingSide.ShowsNear(AnnId, afar), "the host to see Ann 100 m off before the " + what);
            Settle();
            string before = state();
            Cheat(nameof(CheatSide.SnapAndAsk), beside, what, target);
            Pump(() => SessionPlayer.Apart(AnnHere(), afar) < 0.5f, "Ann's own device to be put back before the " + what);
            Frames(30);
            Assert.True(before == state(), "a " + what + " from a snap changed " + before + " to " + state());

            // Brought beside it by the host, the same request goes through.
            MovePeer(ann!, AnnId, beside);
            Pump(() => BuildingSide.ShowsNear(AnnId, beside) && SessionPlayer.Apart(AnnHere(), beside) < 0.5f, "Ann to stand beside the " + what);
            Cheat(nameof(CheatSide.Ask), what, target);
            Pump(() => state() != before, "Ann's " + what + " from beside it to go through");
        }
    }

    [Fact]
    public void A_drivers_claim_that_the_car_jumped_leaves_it_where_the_host_saw_it_and_driving_on_moves_it()
    {
        session = HostListed(SessionText("Night Watch"), inSaveSlot: false);
        StandStill();
        home = BuildingSide.Here();
        VehicleSide.Field();
        int car = VehicleSide.AddCar(-60f, 0f);
        ann = Joined("Ann", AnnId, session, 2, BuildingSide.Offset(home, 3f, 0f), peer => peer.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Field)));
        int annConnection = Play<int>(ann, nameof(PlaySide.Local));
        string vehicles = typeof(VehicleSide).FullName!;
        Pump(() => On<bool>(vehicles, nameof(VehicleSide.Has), car), "Ann to be sent the car");
        // The car settles on the field before anyone gets in.
        Frames(210);

        // Her device snaps her to the car's door from where she stands and asks for the wheel in the same flush: the host seats nobody.
        string door = BuildingSide.Offset(BuildingSide.Above(VehicleSide.Where(car), 0.5f), 0f, 3f);
        Settle();
        string stood = AnnHere();
        Assert.True(SessionPlayer.Apart(stood, door) > 30f, "Ann stands " + SessionPlayer.Apart(stood, door) + " m from the car");
        Cheat(nameof(CheatSide.SnapAndAsk), door, "board", car.ToString(CultureInfo.InvariantCulture));
        Pump(() => SessionPlayer.Apart(AnnHere(), stood) < 0.5f, "Ann's own device to be put back");
        Frames(30);
        Assert.DoesNotContain(annConnection.ToString(CultureInfo.InvariantCulture), VehicleSide.Seats(car).Split(','));
        int putBacks = PutBacks();

        VehicleSide.BringToDoor(car, AnnId);
        ann.Call(vehicles, nameof(VehicleSide.Approach), car);
        Pump(() => VehicleSide.AtDoor(car, annConnection), "the host to see Ann at the door");
        ann.Call(vehicles, nameof(VehicleSide.Use), car);
        Pump(() => On<bool>(vehicles, nameof(VehicleSide.Driving)), "Ann to drive");

        // She drives twenty metres and stops: the host's car is where hers is.
        Vector3 start = VehicleSide.Point(On<string>(vehicles, nameof(VehicleSide.Where), car));
        ann.Call(vehicles, nameof(VehicleSide.Throttle), car, 0f, 1f);
        Pump(() => Vector3.Distance(start, VehicleSide.Point(On<string>(vehicles, nameof(VehicleSide.Where), car))) > 20f, "Ann to drive twenty metres");
        ann.Call(vehicles, nameof(VehicleSide.Throttle), car, 0f, 0f);
        Frames(240);
        Vector3 hers = VehicleSide.Point(On<string>(vehicles, nameof(VehicleSide.Where), car)), mine = VehicleSide.Point(VehicleSide.Where(car));
        Assert.True(Vector3.Distance(hers, mine) < 1.5f, $"the host's car stands at {mine}, Ann's at {hers}");
        Assert.Equal(putBacks, PutBacks());

        // Seated, her device's claim that she stands a kilometre off moves nobody.
        Cheat(nameof(CheatSide.Claim), BuildingSide.Offset(VehicleSide.Where(car), 1000f, 0f));
        Frames(30);
        Assert.True(Vector3.Distance(VehicleSide.Point(SessionPlayer.AvatarAt(AnnId)), mine) < 3f, "the host shows Ann at " + SessionPlayer.AvatarAt(AnnId) + ", her car at " + mine);

        // Her device takes the car 748 m off at once: the host's stays, and hers is put back beside it.
        Cheat(nameof(CheatSide.JumpCar), car, BuildingSide.Offset(VehicleSide.Where(car), 748f, 0f));
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith(PutBack + "vehicle", StringComparison.Ordinal)), "the host to put the car back");
        Pump(() => Vector3.Distance(VehicleSide.Point(On<string>(vehicles, nameof(VehicleSide.Where), car)), mine) < 1.5f, "Ann's own car to be put back");
        Assert.True(Vector3.Distance(VehicleSide.Point(VehicleSide.Where(car)), mine) < 0.5f, "the host's car went to " + VehicleSide.Where(car));
    }
}
