using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Vehicle
{
    /// <summary>How far from the vehicle the host lets a player get in; further requests come from no one at the door.</summary>
    public const float EnterReach = 10f;

    /// <summary>Seat keys, in seat order.</summary>
    private static readonly KeyCode[] SeatKeys = [KeyCode.F1, KeyCode.F2, KeyCode.F3, KeyCode.F4, KeyCode.F5, KeyCode.F6];

    [NonSerialized] private static RaycastHit hit;

    /// <summary>The local player gets in (asking for the driver's seat) or, when seated, out.</summary>
    public override void trigger()
    {
        if (d is null) return;
        if (Movement.vehicle is { } seated && seated)
        {
            if (MyNetwork.IsMasterClient) eject(MyNetwork.LocalPlayer);
            else SpawnVehicles.SendHost(nameof(SpawnVehicles.askExit), d.h, MyNetwork.LocalPlayer);
            return;
        }
        Swap(0);
    }

    /// <summary>Every frame while seated: the first seat key pressed whose seat exists moves the player there.</summary>
    public virtual void control()
    {
        for (int i = 0; i < SeatKeys.Length && i < passengers.Length; i++)
        {
            if (!InputBroker.GetKeyDown(SeatKeys[i])) continue;
            Swap(i);
            return;
        }
    }

    /// <summary>Asks the host for a seat.</summary>
    public void Swap(int seat)
    {
        if (d is null) return;
        if (MyNetwork.IsMasterClient) askSwap(MyNetwork.LocalPlayer, seat);
        else SpawnVehicles.SendHost(nameof(SpawnVehicles.askSwap), d.h, MyNetwork.LocalPlayer, seat);
    }

    /// <summary>Host, for a request from the network: a player getting in must stand near the vehicle.</summary>
    public void askSwapFrom(int player, int seat)
    {
        if (SeatOf(player) == -1 && !NearVehicle(player))
        {
            PeerClocks.NoteOutOfReach(NetworkUserList.getModelFromPlayer(player),
                "Dropped askSwap from connection " + player.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", who is not at the vehicle.");
            return;
        }
        askSwap(player, seat);
    }

    private bool NearVehicle(int player)
    {
        if (player == MyNetwork.LocalPlayer) return true;
        Player? avatar = NetworkUserList.getModelFromPlayer(player);
        return avatar is not null && avatar && Vector3.Distance(avatar.Transform.Position, Transform.Position) <= EnterReach;
    }

    /// <summary>
    /// Host: seats the player at the seat asked for, or the first empty one when it is taken by
    /// someone else. A new entry needs an intact vehicle slower than <see cref="BoardingSpeed"/>.
    /// </summary>
    public void askSwap(int player, int seat)
    {
        if (!MyNetwork.IsMasterClient || d is null || seat < 0 || seat >= passengers.Length) return;
        int index = seat;
        if (passengers[seat] is { } taken)
        {
            if (taken.player == player) return;
            index = Array.IndexOf(passengers, null);
            if (index < 0) return;
        }
        bool newEntry = SeatOf(player) == -1;
        if (newEntry && (wrecked || exploded || Math.Abs(lastSpeed) >= BoardingSpeed)) return;
        for (int i = 0; i < passengers.Length; i++)
        {
            if (passengers[i] is not { } p || p.player != player) continue;
            passengers[i] = null;
            if (i == 0)
            {
                // The driver moves over: whoever stays in charge of the body, it stops.
                SpeedZero();
                ReleaseBody();
            }
        }
        if (index == 0)
        {
            ForgetDriverReports();
            if (fuel > 0) NetworkSounds.askSound(IgnitionSound, Transform.Position + Right * 2f, 1f, GameRandom.Range(0.9f, 1.1f), 1f);
            if (carPhysics is { } car)
            {
                car.isKinematic = true;
                car.motorTorque = 0f;
            }
        }
        passengers[index] = new Passenger(player);
        if (player == MyNetwork.LocalPlayer)
        {
            tellEnter(index);
            tellFuel_Pizza(fuel);
            updateSpeed(lastSpeed);
        }
        else
        {
            SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellEnter), d.h, index);
            SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellFuel), d.h, fuel);
            SpawnVehicles.SendTo(player, nameof(SpawnVehicles.updateSpeed), d.h, lastSpeed);
        }
        tellSitting(player, index);
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellSitting), d.h, player, index);
    }

    public const string IgnitionSound = "Sounds/Vehicles/ignition";

    /// <summary>Host: the player asked to leave.</summary>
    public void askExit(int player) => eject(player);

    /// <summary>Host: takes the player off every seat it holds and tells everyone.</summary>
    public virtual void eject(int player)
    {
        if (!MyNetwork.IsMasterClient || d is null) return;
        bool held = false;
        for (int i = 0; i < passengers.Length; i++)
        {
            if (passengers[i] is not { } p || p.player != player) continue;
            held = true;
            if (i == 0)
            {
                SpeedZero();
                ReleaseBody();
            }
            passengers[i] = null;
        }
        if (!held) return;
        if (player == MyNetwork.LocalPlayer)
        {
            HideCockpit();
            tellEnter(-1);
        }
        else
        {
            SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellEnter), d.h, -1);
        }
        tellSitting(player, -1);
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellSitting), d.h, player, -1);
    }

    /// <summary>Host: everyone out, in seat order.</summary>
    public void ejectAll()
    {
        for (int i = 0; i < passengers.Length; i++)
        {
            if (passengers[i] is { } p) eject(p.player);
        }
    }

    /// <summary>
    /// Host: a player left the session. Its seat is emptied and every peer is told, so nobody keeps
    /// seeing a driver who is gone (and the seat can be taken again).
    /// </summary>
    public void PlayerDisconnected(int player)
    {
        if (!MyNetwork.IsMasterClient || d is null) return;
        int seat = SeatOf(player);
        if (seat < 0) return;
        passengers[seat] = null;
        if (seat == 0)
        {
            SpeedZero();
            ReleaseBody();
        }
        tellSitting(player, -1);
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellSitting), d.h, player, -1);
    }

    /// <summary>Host: speed 0 here and on every other peer.</summary>
    private void SpeedZero()
    {
        if (d is null) return;
        updateSpeed(0);
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.updateSpeed), d.h, 0);
    }

    /// <summary>Host: the body is simulated here again, at rest.</summary>
    private void ReleaseBody()
    {
        ForgetDriverReports();
        if (carPhysics is not { } car) return;
        car.isKinematic = false;
        car.motorTorque = 0f;
    }

    /// <summary>Host: the seats and condition to a player whose copy has set up (for the host itself only what it does not know).</summary>
    public void askState(int player)
    {
        if (!MyNetwork.IsMasterClient || d is null) return;
        bool own = player == MyNetwork.LocalPlayer;
        for (int i = 0; i < passengers.Length; i++)
        {
            if (passengers[i] is not { } p) continue;
            if (own) tellSitting(p.player, i);
            else SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellSitting), d.h, p.player, i);
        }
        if (own)
        {
            tellHealth_Pizza(health);
            tellHeadlights(headlights);
            tellSirens(sirens);
            tellExploded_Pizza(exploded);
            return;
        }
        SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellHealth), d.h, health);
        SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellHeadlights), d.h, headlights);
        SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellSirens), d.h, sirens);
        SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellWrecked), d.h, wrecked);
        SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellExploded), d.h, exploded);
        SpawnVehicles.SendTo(player, nameof(SpawnVehicles.updatePosition), d.h, Transform.Position, Transform.Rotation);
        if (GetComponent<Painter>() is { } painter)
        {
            Color32 c = painter.color;
            SpawnVehicles.SendTo(player, nameof(SpawnVehicles.tellColor), d.h, c.R, c.G, c.B, c.A);
        }
    }

    /// <summary>Every peer: the player's avatar sits on the seat, or (-1) is back among the players.</summary>
    public void tellSitting(int player, int seat)
    {
        if (seat >= passengers.Length || seat < -1) return;
        // Every peer keeps the seat list, so every peer knows who drives (motion is taken only from the driver).
        if (!MyNetwork.IsMasterClient)
        {
            for (int i = 0; i < passengers.Length; i++)
            {
                if (passengers[i] is { } p && p.player == player) passengers[i] = null;
            }
            if (seat >= 0) passengers[seat] = new Passenger(player);
        }
        Player? avatar = NetworkUserList.getModelFromPlayer(player);
        if (avatar is null || !avatar) return;
        Transform body = avatar.Transform;
        if (body.Parent is { } parent && parent.GameObject.Name == "0" && parent.Parent == seats) StopEngine();
        if (seat == -1)
        {
            Transform? container = SpawnPlayers.model is { } players && players ? players.Transform.Find("models") ?? players.Transform : null;
            body.SetParent(container, worldPositionStays: true);
            if (ReferenceEquals(avatar.vehicle, this)) avatar.vehicle = null;
            // The host takes the seat it saw as where the player now stands; what the device said while seated does not count.
            if (MyNetwork.IsMasterClient) avatar.GetComponent<NetworkInterpolation>()?.HostPlaced(body.Position);
            return;
        }
        if (seats?.Find(seat.ToString(System.Globalization.CultureInfo.InvariantCulture)) is not { } place) return;
        if (seat == 0) StartEngine();
        body.SetParent(place, worldPositionStays: false);
        body.LocalPosition = new Vector3(0f, 0f, 0.25f);
        body.LocalRotation = Quaternions.Euler(0f, 90f, 90f);
        avatar.vehicle = this;
    }

    /// <summary>The seated player's device: it now sits on the seat, or (-1) has left.</summary>
    public void tellEnter(int index)
    {
        if (d is null || index >= passengers.Length || index < -1) return;
        if (LocalDriving)
        {
            updateSpeed(0);
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.updateSpeed), d.h, 0);
        }
        if (index == -1)
        {
            HideCockpit();
            if (Player.modelTransform is { } me && me)
            {
                Vector3 exit = getPosition();
                if (exit.Y < Ocean.level) exit.Y = Ocean.level + 5f;
                me.Position = exit;
            }
            Movement.isDriving = false;
            Movement.vehicle = null;
            Movement.seat = null;
            if (Movement.control is { } capsule && capsule) capsule.Enabled = true;
            if (!MyNetwork.IsMasterClient && carPhysics is { } car)
            {
                car.isKinematic = true;
                car.motorTorque = 0f;
            }
            Look.yaw = ((Transform.EulerAngles.Y % 360f) + 360f) % 360f + 90f;
        }
        else
        {
            Movement.vehicle = this;
            Movement.seat = seats?.Find(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Movement.isDriving = index == 0;
            if (index == 0) Equipment.dequip();
            if (Movement.control is { } capsule && capsule) capsule.Enabled = false;
            BuildCockpit();
            if (carPhysics is { } car)
            {
                if (index == 0)
                {
                    car.SetPosition(Transform.Position);
                    car.isKinematic = false;
                }
                else
                {
                    car.isKinematic = !(MyNetwork.IsMasterClient && Driver == -1);
                }
                car.motorTorque = 0f;
            }
        }
        Equipment.swung = false;
        Look.resetCameraPosition();
        Stance.change(0);
    }

    /// <summary>Where a leaving player stands and a seated player's drops land: beside the vehicle, or on its roof when both sides are blocked.</summary>
    public virtual Vector3 getPosition()
    {
        Vector3 origin = Transform.Position;
        Vector3 up = Transform.Up;
        Vector3 start = origin + Transform.Forward;
        if (!MyPhysics.RaycastClosest(new Ray(start, -up), out hit, 3f, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            return origin - 2.5f * up + Vector3.UnitY;
        if (MyPhysics.RaycastClosest(new Ray(start, up), out hit, 3f, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            return origin + new Vector3(0f, 2f, 0f);
        return origin + 2.5f * up + Vector3.UnitY;
    }

    /// <summary>The vehicle's travel direction (the model's own x axis).</summary>
    public Vector3 Right => Transform.Right;
}
