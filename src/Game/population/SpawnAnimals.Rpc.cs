using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnAnimals
{
    /// <summary>Host: sends the whole collection to the connection that asked (the sender, whatever number it claims).</summary>
    [PunRPC]
    public void AskAI(int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient) return;
        int asker = ReceivedValues.SenderOf(info);
        if (asker == MyNetwork.LocalPlayer) return;
        LocalView?.RPC(nameof(TellAI), asker, animals.ToString());
    }

    /// <summary>Client: the host's creatures replace this peer's and are spawned.</summary>
    [PunRPC(HostOnly = true)]
    public void TellAI(string serialized)
    {
        if (MyNetwork.IsMasterClient) return;
        SpawnedAI.Collection received = SpawnedAI.Collection.Parse(serialized);
        // A second answer must not leave the first one's objects behind as strays.
        foreach (SpawnedAI old in animals.list)
        {
            if (old?.spawned is { } body && body) EngineObject.Destroy(body.GameObject);
        }
        animals = received;
        FillAnimalDic();
        animals.SpawnAll();
        ready = true;
    }

    [PunRPC(HostOnly = true)]
    public void TellDie(int handle)
    {
        if (!ready || Live(handle) is not { } ai) return;
        ai.TellDie();
    }

    [PunRPC(HostOnly = true)]
    public void TellRevive(int handle)
    {
        if (!ready || Live(handle) is not { } ai) return;
        ai.TellRevive();
    }

    /// <summary>Client: where the host's creature stands; only the host moves creatures, so the host ignores it.</summary>
    [PunRPC(HostOnly = true)]
    public void TellPos(int handle, Vector3 position, float yaw)
    {
        if (MyNetwork.IsMasterClient || !ready || Live(handle) is not { } ai) return;
        if (!ReceivedValues.IsFinite(position) || !float.IsFinite(yaw)) return;
        SetPredictedPos(position, ai, ai.Transform);
        ai.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
    }

    [PunRPC(HostOnly = true)]
    public void TellVisual(int handle, int stance)
    {
        if (MyNetwork.IsMasterClient || !ready || Live(handle) is not { visual: { } visual }) return;
        visual.TellNetworkUpdate(stance);
    }

    [PunRPC(HostOnly = true)]
    public void TellPlay(int handle, int clip, float seconds)
    {
        if (MyNetwork.IsMasterClient || !ready || Live(handle) is not { visual: { } visual }) return;
        if (!float.IsFinite(seconds)) return;
        visual.Play(clip, seconds);
    }
}
