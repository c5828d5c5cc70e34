using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's side of the hammer, on the requesting player's avatar: what the menu shows, and the
/// repair, upgrade and barricade destruction it asks for. Every request comes from the avatar's own
/// device, names a place within reach of where the host sees that player, and may touch only what
/// the player may manage.
/// </summary>
public partial class Hammer
{
    /// <summary>How far from the host's copy of the player a request may name an object (the look reach, the eye height and some slack).</summary>
    public const float HostReach = Reach + 4f;

    /// <summary>Sent in place of the owner and clan hash to a player who may not manage the object: they read as somebody else's.</summary>
    public const string Withheld = "-";

    private const int FullRepair = -100000;

    /// <summary>Host: the avatar whose device sent the request, alive and within reach of the place; null (with a log line) otherwise.</summary>
    private Player? Requester(Vector3 pos, PhotonMessageInfo info, string what, out NetworkUser? user)
    {
        user = null;
        if (!MyNetwork.IsMasterClient || GetComponent<Player>() is not { } avatar || !avatar) return null;
        int sender = ReceivedValues.SenderOf(info);
        if (avatar.LocalView is not { } view || sender != view.Owner)
        {
            Log.Warning("Dropped Hammer." + what + " from connection " + info.Sender + ": only the player's own device sends it.");
            return null;
        }
        if (avatar.GetComponent<Life>() is not { dead: false } || !ReceivedValues.IsFinite(pos)) return null;
        if (Vector3.Distance(avatar.Transform.Position, pos) > HostReach)
        {
            Log.Warning("Dropped Hammer." + what + " for an object " + Vector3.Distance(avatar.Transform.Position, pos).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " m from " + avatar.GameObject.Name + ".");
            return null;
        }
        user = NetworkUserList.getUserFromPlayer(sender);
        return user is null ? null : avatar;
    }

    private static bool May(NetworkUser user, string owner, string friendHash) =>
        MayManage(owner, friendHash, user.id, user.friend.Length > 0 ? MD5.hash(user.friend) : "");

    /// <summary>Host: the structure record within a centimetre of the place, the last such in the registry's order.</summary>
    private static ServerStructure? PieceAt(Vector3 pos)
    {
        ServerStructure? found = null;
        foreach (ServerStructure record in SpawnStructures.structures)
        {
            if (Vector3.Distance(record.position, pos) <= SpawnStructures.Match) found = record;
        }
        return found;
    }

    /// <summary>Host: the health, state, owner and clan hash of the object, answered to the asking device; the owner only to a player who may manage it.</summary>
    [PunRPC]
    public void AskOpenHammerMenu(int localPlayer, Vector3 pos, bool isStructure, int ts, PhotonMessageInfo info)
    {
        if (Requester(pos, info, nameof(AskOpenHammerMenu), out NetworkUser? user) is not { } avatar || user is null) return;
        (int health, string state, string owner, string friendHash) = (-1, "", "", "");
        if (isStructure)
        {
            if (PieceAt(pos) is { } piece) (health, state, owner, friendHash) = (piece.health, piece.state, piece.owner, piece.friendHash);
        }
        else if (SpawnBarricades.GetServerBarricade(pos) is { } record)
        {
            (health, state, owner, friendHash) = (record.health, record.state, record.owner, record.friendHash);
        }
        if (owner.Length > 0 && !May(user, owner, friendHash)) (state, owner, friendHash) = ("", Withheld, Withheld);
        avatar.LocalView!.RPC(nameof(TellOpenHammerMenu), ReceivedValues.SenderOf(info), health, state, ts, owner, friendHash, pos, isStructure);
    }

    /// <summary>Host: restores the object's full health for the price its damage costs, paid from the player's inventory.</summary>
    [PunRPC]
    public void AskToRepair(bool isStructure, Vector3 pos, int id0, int a0, PhotonMessageInfo info)
    {
        if (Requester(pos, info, nameof(AskToRepair), out NetworkUser? user) is not { } avatar || user is null) return;
        int health, maximum;
        string owner, friendHash;
        if (isStructure)
        {
            if (SpawnStructures.GetStructureInPos(pos, SpawnStructures.Match) is not { } piece) return;
            (health, maximum, owner, friendHash) = (piece.health, StructureStats.getHealth(piece.id), piece.owner, piece.friendHash);
        }
        else
        {
            if (SpawnBarricades.GetServerBarricade(pos) is not { } record) return;
            (health, maximum, owner, friendHash) = (record.health, BarricadeStats.getHealth(record.id), record.owner, record.friendHash);
        }
        int price = RepairPrice(health, maximum);
        if (!May(user, owner, friendHash) || id0 != RepairItem || a0 != price || price <= 0) return;
        if (avatar.GetComponent<Inventory>() is not { } inventory || !inventory.CraftNotItem(id0, a0, -1, 0, -1)) return;
        if (isStructure) SpawnStructures.damage(pos, FullRepair);
        else SpawnBarricades.damage(pos, FullRepair);
    }

    /// <summary>Host: replaces a piece by one of its upgrades for the upgrade's price; the new piece keeps the place, yaw, state, owner and clan.</summary>
    [PunRPC]
    public void AskToUpgrade(Vector3 pos, int resultId, int id0, int a0, PhotonMessageInfo info)
    {
        if (Requester(pos, info, nameof(AskToUpgrade), out NetworkUser? user) is not { } avatar || user is null) return;
        if (SpawnStructures.GetStructureInPos(pos, 0.1f) is not { } piece || !May(user, piece.owner, piece.friendHash)) return;
        if (StructureStats.GetStats(piece.id)?.upgrades is not { } upgrades) return;
        bool listed = false;
        foreach (BuildingUpgrade upgrade in upgrades)
        {
            if (upgrade is not null && upgrade.id == resultId && upgrade.blueprint is { } b && b.id_0 == id0 && b.amount_0 == a0) listed = true;
        }
        if (!listed || avatar.GetComponent<Inventory>() is not { } inventory || !inventory.CraftNotItem(id0, a0, -1, 0, -1)) return;
        Vector3 at = piece.position;
        SpawnStructures.tool?.LocalView?.RPC(nameof(SpawnStructures.RemoveStructure), RpcTarget.All, at);
        SpawnStructures.placeStructure(resultId, at, piece.rotation, piece.state, piece.owner, piece.friendHash);
    }

    /// <summary>Host: the menu's destroy for a barricade the player may manage.</summary>
    [PunRPC]
    public void AskDestroyBarricade(Vector3 pos, PhotonMessageInfo info)
    {
        if (Requester(pos, info, nameof(AskDestroyBarricade), out NetworkUser? user) is null || user is null) return;
        if (SpawnBarricades.GetServerBarricade(pos) is not { } record || !May(user, record.owner, record.friendHash)) return;
        SpawnBarricades.remove(pos);
    }
}
