using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnResources
{
    /// <summary>A node fell on the host.</summary>
    [PunRPC(HostOnly = true)]
    public void delete(int index)
    {
        if (MyNetwork.IsMasterClient) return;
        DeleteRes(index);
    }

    /// <summary>A felled node grew back on the host.</summary>
    [PunRPC(HostOnly = true)]
    public void reviveResource(int index)
    {
        if (MyNetwork.IsMasterClient) return;
        ReviveRes(index);
    }

    /// <summary>Host: answers the connection that asked (the sender, whatever number it claims) with the felled list.</summary>
    [PunRPC]
    public void AskResources(int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient) return;
        int asker = ReceivedValues.SenderOf(info);
        if (asker == MyNetwork.LocalPlayer) return;
        LocalView?.RPC(nameof(TellResources), asker, MyJson.TrySerialize(destroyed));
    }

    /// <summary>Client: the host's felled list replaces this peer's; each listed node shows its stump, in list order.</summary>
    [PunRPC(HostOnly = true)]
    public void TellResources(string serialized)
    {
        if (MyNetwork.IsMasterClient) return;
        DestroyedResources? received = MyJson.TryDeserialize<DestroyedResources>(serialized);
        if (received?.resources is null)
        {
            Log.Warning("The host's felled trees and rocks did not read; every node stays standing here.");
            return;
        }
        destroyed = received;
        foreach (int index in destroyed.resources) DeleteRes(index);
    }
}
