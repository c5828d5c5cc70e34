/*
 * Checks whose word counts for a shared car's position: a joined peer drives it, and the riding
 * host's copy has to follow until she leaves the wheel. PlaySide sets up the session, VehicleSide
 * the field, the car and the inputs; calls for Ann go through peer.Call, since she has her own
 * statics. What one peer does shows on the other only after frames have run, so the test pumps
 * until the effect is visible before it builds on it.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Relay;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>Vehicles through the relay: a joined player drives, the host rides along and sees the car where she has it.</summary>
public sealed class VehicleRelayTests : RelaySessionTest
{
    /// <summary>
    /// An account id, not a connection: BringToDoor finds the player by it, while AtDoor and the
    /// seats use the connection id.
    /// </summary>
    private const string Ann = "5678";

    public VehicleRelayTests() : base("vehicles")
    {
        PlaySide.Start(HostId, "Hosta", Version);
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        // A null peer means the host, whose statics live in this load context; an isolated peer
        // has to destroy its own field in its own context.
        if (peer is null) VehicleSide.Stop();
        else peer.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Stop));
    }

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(VehicleSide).FullName!, method, args)!;

    private void Wait(double seconds)
    {
        double began = Time.UnscaledTime;
        // Frames keep running while the time passes, so the car can roll on and reports can
        // travel; one long sleep would run none.
        while (Time.UnscaledTime - began < seconds)
        {
            Frames(1);
            Thread.Sleep(1);
        }
    }

    private SessionInfo HostSession()
    {
        PlaySide.Host(stub.RootUrl, StartKey, SessionText("Night Drive"));
        Pump(PlaySide.RosterReady, "the host to admit itself");
        return Assert.Single(ListedSessions());
    }

    [Fact]
    public void A_joined_driver_takes_the_car_fifty_metres_the_riding_host_sees_it_there_and_nobody_else_moves_it()
    {
        SessionInfo session = HostSession();
        VehicleSide.Field();
        // The field spans x from -130 to 130, so a car at -60 facing +x has 190 m of ground ahead.
        int car = VehicleSide.AddCar(-60f, 0f);

        IsolatedPeer ann = NewPeer("Ann", Ann);
        ann.Side("Step", 1);
        ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Join), session.ip, session.port);
        Pump(() => Play<bool>(ann, nameof(PlaySide.RosterReady)) && PlaySide.Roster().Split(',').Length == 2, "Ann to be admitted");
        int annConnection = Play<int>(ann, nameof(PlaySide.Local));
        // Field builds a local object only, so Ann needs her own ground under her copy of the car.
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Field));
        Pump(() => On<bool>(ann, nameof(VehicleSide.Has), car), "Ann to be sent the car");
        Wait(3.5);

        // Ann takes the wheel; the host, getting in after her, rides in the first free seat and sees her driving.
        VehicleSide.BringToDoor(car, Ann);
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Approach), car);
        // The door point is about 3 m from the car and AtDoor accepts less than 6 m; the host must
        // see her there before she tries to get in.
        Pump(() => VehicleSide.AtDoor(car, annConnection), "the host to see Ann at the door");
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Use), car);
        Pump(() => On<bool>(ann, nameof(VehicleSide.Driving)), "Ann to drive");
        VehicleSide.Approach(car);
        VehicleSide.Use(car);
        // Seat 0 is the driver's; the host, connection 1, lands in seat 1.
        Assert.Equal(annConnection + ",1,0,0", VehicleSide.Seats(car));
        Assert.False(VehicleSide.Driving());
        Pump(() => On<string>(ann, nameof(VehicleSide.Seats), car) == annConnection + ",1,0,0", "Ann to see the host ride along");

        // She drives fifty metres and lets the car roll to a stop.
        Vector3 start = VehicleSide.Point(On<string>(ann, nameof(VehicleSide.Where), car));
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Throttle), car, 0f, 1f);
        Pump(() => Vector3.Distance(start, VehicleSide.Point(On<string>(ann, nameof(VehicleSide.Where), car))) > 50f, "Ann to drive fifty metres");
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Throttle), car, 0f, 0f);
        Wait(6);
        Vector3 hers = VehicleSide.Point(On<string>(ann, nameof(VehicleSide.Where), car));
        Vector3 mine = VehicleSide.Point(VehicleSide.Where(car));
        Assert.True(Vector3.Distance(start, hers) > 50f, $"the car went only from {start} to {hers}");
        Assert.True(Vector3.Distance(hers, mine) < 1.5f, $"the host's copy stands at {mine}, Ann's car at {hers}");

        // Ann moves to the back: the host's copy is its own again, and her forged reports move nothing.
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Swap), car, 2);
        Pump(() => VehicleSide.Seats(car) == "0,1," + annConnection + ",0", "Ann to move to the back");
        Wait(1);
        Vector3 resting = VehicleSide.Point(VehicleSide.Where(car));
        Assert.True(Vector3.Distance(resting, hers) < 1.5f, $"the host's own copy went to {resting} from {hers}");
        // The car started at z 0 and was never steered, so this claim lies about 100 m off, far
        // beyond the 0.5 m allowed below.
        ann.Call(typeof(VehicleSide).FullName!, nameof(VehicleSide.Forge), car, 0f, VehicleSide.FieldHeight, 100f);
        // The log entry shows that the report arrived; without it, an unmoved car could just mean
        // the report was still on its way.
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Dropped updatePosition from connection", StringComparison.Ordinal)), "the host to drop the forged report");
        Wait(1);
        Assert.True(Vector3.Distance(resting, VehicleSide.Point(VehicleSide.Where(car))) < 0.5f);
    }
}
