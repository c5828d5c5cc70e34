using System.Numerics;
using Corvanth.Integration.Tests.PlayThrough;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public sealed partial class HostCheckRelayTests
{
    private const int Bandage = 13000;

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
        Assert.False(PutBackLogged());

        // Her device takes the car 748 m off at once: the host's stays, and hers is put back beside it.
        Cheat(nameof(CheatSide.JumpCar), car, BuildingSide.Offset(VehicleSide.Where(car), 748f, 0f));
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith(PutBack + "vehicle", StringComparison.Ordinal)), "the host to put the car back");
        Pump(() => Vector3.Distance(VehicleSide.Point(On<string>(vehicles, nameof(VehicleSide.Where), car)), mine) < 1.5f, "Ann's own car to be put back");
        Assert.True(Vector3.Distance(VehicleSide.Point(VehicleSide.Where(car)), mine) < 0.5f, "the host's car went to " + VehicleSide.Where(car));
    }
}
