using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnVehicles
{
    /// <summary>Sends a vehicle message to the others through the manager's view; nothing without a manager.</summary>
    public static void SendOthers(string method, params object?[] args) => Send(method, RpcTarget.Others, 0, args);

    /// <summary>Sends a vehicle message to one connection.</summary>
    public static void SendTo(int connection, string method, params object?[] args) => Send(method, RpcTarget.TARGET, connection, args);

    /// <summary>Sends a vehicle message to the host.</summary>
    public static void SendHost(string method, params object?[] args) => Send(method, RpcTarget.MasterClient, 0, args);

    private static void Send(string method, RpcTarget target, int connection, object?[] args)
    {
        if (tool is not { } manager || !manager || manager.LocalView is not { } view) return;
        try
        {
            if (target == RpcTarget.TARGET) view.RPC(method, connection, args);
            else view.RPC(method, target, args);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Host: the whole collection to the connection that asked (the sender, whatever number it claims).</summary>
    [PunRPC]
    public void AskVehicles(int p, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient) return;
        int asker = ReceivedValues.SenderOf(info);
        if (asker == MyNetwork.LocalPlayer) return;
        LocalView?.RPC(nameof(TellVehicles), asker, vehicles.ToString());
    }

    /// <summary>Client: the host's vehicles replace this peer's and are spawned.</summary>
    [PunRPC(HostOnly = true)]
    public void TellVehicles(string serialized)
    {
        if (MyNetwork.IsMasterClient) return;
        if (VehicleData.Collection.Parse(serialized) is not { } received) return;
        DestroyLive();
        vehiclesDic.Clear();
        vehicles = received;
        vehicles.SpawnAll();
        ready = true;
    }

    /// <summary>Client: one new vehicle; before the collection came it is dropped (the collection will hold it).</summary>
    [PunRPC(HostOnly = true)]
    public void AddVehicle(string serialized)
    {
        if (MyNetwork.IsMasterClient || !ready) return;
        if (VehicleData.ParseOne(serialized) is not { } record || vehiclesDic.ContainsKey(record.h)) return;
        vehicles.list.Add(record);
        record.Spawn();
        vehiclesDic[record.h] = record;
    }

    [PunRPC]
    public void askExit(int handle, int p, PhotonMessageInfo info)
    {
        if (MyNetwork.IsMasterClient && Live(handle) is { } vehicle) vehicle.askExit(ReceivedValues.SenderOf(info));
    }

    [PunRPC]
    public void askState(int handle, int p, PhotonMessageInfo info)
    {
        if (MyNetwork.IsMasterClient && Live(handle) is { } vehicle) vehicle.askState(ReceivedValues.SenderOf(info));
    }

    [PunRPC]
    public void askSwap(int handle, int p, int s, PhotonMessageInfo info)
    {
        if (MyNetwork.IsMasterClient && Live(handle) is { } vehicle) vehicle.askSwapFrom(ReceivedValues.SenderOf(info), s);
    }

    [PunRPC(HostOnly = true)]
    public void tellColor(int handle, byte r, byte g, byte b, byte a) => Live(handle)?.tellColor(r, g, b, a);

    [PunRPC(HostOnly = true)]
    public void tellEnter(int handle, int i) => Live(handle)?.tellEnter(i);

    [PunRPC(HostOnly = true)]
    public void tellExploded(int handle, bool s) => Live(handle)?.tellExploded_Pizza(s);

    [PunRPC(HostOnly = true)]
    public void tellFuel(int handle, int f) => Live(handle)?.tellFuel_Pizza(f);

    [PunRPC(HostOnly = true)]
    public void tellHealth(int handle, int f) => Live(handle)?.tellHealth_Pizza(f);

    [PunRPC(HostOnly = true)]
    public void tellSitting(int handle, int p, int s) => Live(handle)?.tellSitting(p, s);

    [PunRPC(HostOnly = true)]
    public void tellWrecked(int handle, bool s) => Live(handle)?.tellWrecked_Pizza(s);

    [PunRPC(HostOnly = true)]
    public void reviveVehicle(int handle) => Live(handle)?.revive();

    /// <summary>Lights: from the host or the vehicle's driver.</summary>
    [PunRPC]
    public void tellHeadlights(int handle, bool s, PhotonMessageInfo info)
    {
        if (FromDriverOrHost(handle, info, nameof(tellHeadlights)) is { } vehicle) vehicle.tellHeadlights(s);
    }

    [PunRPC]
    public void tellSirens(int handle, bool s, PhotonMessageInfo info)
    {
        if (FromDriverOrHost(handle, info, nameof(tellSirens)) is { } vehicle) vehicle.tellSirens(s);
    }

    [PunRPC]
    public void updatePosition(int handle, Vector3 p, Quaternion r, PhotonMessageInfo info)
    {
        if (FromDriverOrHost(handle, info, nameof(updatePosition)) is not { } vehicle) return;
        if (!ReceivedValues.TryPosition(ref p) || !ReceivedValues.TryRotation(ref r))
        {
            Log.Warning("Dropped a vehicle position that is not a place.");
            return;
        }
        int sender = ReceivedValues.SenderOf(info);
        if (MyNetwork.IsMasterClient)
        {
            if (sender != MyNetwork.LocalPlayer && !vehicle.WithinBound(p)) return;
        }
        else if (sender == MyNetwork.MasterClient && vehicle.LocalDriving)
        {
            // Only a refused report brings the host's pose to the driver's own device.
            vehicle.PutBack(p, r);
            return;
        }
        vehicle.updatePosition(p, r);
    }

    [PunRPC]
    public void updateSpeed(int handle, int s, PhotonMessageInfo info)
    {
        if (FromDriverOrHost(handle, info, nameof(updateSpeed)) is { } vehicle) vehicle.updateSpeed(s);
    }

    [PunRPC]
    public void updateTurn(int handle, int s, PhotonMessageInfo info)
    {
        if (FromDriverOrHost(handle, info, nameof(updateTurn)) is { } vehicle) vehicle.lastTurn = s;
    }

    /// <summary>
    /// The live vehicle when the message comes from this peer, the host, or the player in the
    /// vehicle's driver's seat; anyone else's motion or lights are dropped with a warning.
    /// </summary>
    private static Vehicle? FromDriverOrHost(int handle, PhotonMessageInfo info, string method)
    {
        if (Live(handle) is not { } vehicle) return null;
        int sender = ReceivedValues.SenderOf(info);
        if (sender == MyNetwork.LocalPlayer || sender == MyNetwork.MasterClient || vehicle.Driver == sender) return vehicle;
        Log.Warning("Dropped " + method + " from connection " + sender.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", who does not drive that vehicle.");
        return null;
    }
}
