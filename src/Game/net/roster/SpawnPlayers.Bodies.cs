using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnPlayers
{
    public const string CorpseTemplate = "Prefabs/Game/corpse";

    /// <summary>Seconds a corpse lies before it goes.</summary>
    public const float CorpseLifetime = 100f;

    public const string SuicideText = "You died at your own hand. Everyone is disappointed.";

    /// <summary>Leaves a corpse with this look here and on every other peer; a failure is logged and the death goes on.</summary>
    public static void die(Vector3 position, int rotation, int face, int hair, int skinColor, int hairColor)
    {
        try
        {
            if (tool is null) throw new InvalidOperationException("There is no roster to leave a corpse with.");
            tool.createBody(position, rotation, face, hair, skinColor, hairColor);
            tool.LocalView?.RPC(nameof(createBody), RpcTarget.Others, position, rotation, face, hair, skinColor, hairColor);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// A corpse at the position, turned (rotation + 90) degrees, dressed in the look; it goes after
    /// <see cref="CorpseLifetime"/> seconds. Only the host leaves corpses, for deaths it saw.
    /// </summary>
    [PunRPC(HostOnly = true)]
    public void createBody(Vector3 position, int rotation, int face, int hair, int skinColor, int hairColor)
    {
        GameObject? template = Resources.Load<GameObject>(CorpseTemplate);
        if (template is null)
        {
            Log.Warning("No corpse template at " + CorpseTemplate);
            return;
        }
        GameObject corpse = Instantiate(template, position, Quaternions.Euler(0f, rotation + SpawnYawOffset, 0f));
        corpse.Name = "corpse";
        if (corpse.GetComponentInChildren<Character>(true) is { } body)
        {
            body.face = face;
            body.hair = hair;
            body.skinColor = skinColor;
            body.hairColor = hairColor;
            body.wear();
        }
        Destroy(corpse, CorpseLifetime);
    }

    /// <summary>The local player's own death, through the host.</summary>
    public static void reset()
    {
        if (tool is null) return;
        if (MyNetwork.IsMasterClient) tool.SuicideNet(MyNetwork.LocalPlayer);
        else tool.LocalView?.RPC(nameof(SuicideNet), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
    }

    /// <summary>A client's own death, for the connection that asked.</summary>
    [PunRPC]
    public void SuicideNet(int p, PhotonMessageInfo info) => Suicide(info.Sender);

    /// <summary>The host's own death.</summary>
    public void SuicideNet(int p) => Suicide(MyNetwork.LocalPlayer);

    private void Suicide(int player)
    {
        if (!MyNetwork.IsMasterClient || !ready) return;
        NetworkUser? user = NetworkUserList.FindByPlayer(player);
        if (user is null || !user.model) return;
        user.model!.GetComponent<Life>()?.damage(1000, SuicideText);
    }
}
