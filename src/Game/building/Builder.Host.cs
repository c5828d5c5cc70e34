using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's side of the building plan, on the requesting player's avatar: the craft charges the
/// piece's own recipe and grants the piece to that player; a placement is taken only for a granted
/// piece not placed yet, once per craft, with the owner and clan the host knows for the player.
/// </summary>
public partial class Builder
{
    /// <summary>How far from the host's copy of the player a piece may be crafted and placed.</summary>
    public const float HostReach = Reach + 4f;

    /// <summary>Host: pieces paid for and not placed yet, per avatar.</summary>
    public static readonly List<(Player Avatar, int Id, Vector3 Position)> granted = [];

    /// <summary>Host: the avatar whose own device sent the request, alive and within reach of the place; null otherwise.</summary>
    private Player? Requester(Vector3 pos, PhotonMessageInfo info, string what)
    {
        if (Placing.Sender(this, info, "Builder." + what) is not { } avatar || !Placing.Alive(avatar) || !ReceivedValues.IsFinite(pos)) return null;
        return Placing.InReach(avatar, pos, HostReach, "building piece") ? avatar : null;
    }

    /// <summary>Host: charges the piece's recipe when the request names it exactly, then grants the piece to the player's device.</summary>
    [PunRPC]
    public void AskStructureCraft(int id1, int id1Amount, int id2, int id2Amount, int tool, int rewardId, Vector3 pos, float rot, PhotonMessageInfo info)
    {
        if (Requester(pos, info, nameof(AskStructureCraft)) is not { } avatar || !float.IsFinite(rot)) return;
        if (StructureStats.GetStats(rewardId)?.blueprint is not { } b || ItemType.getType(rewardId) != (int)EItemType.structure) return;
        if ((b.id_0, b.amount_0, b.id_1, b.amount_1, b.idTool) != (id1, id1Amount, id2, id2Amount, tool)) return;
        if (avatar.GetComponent<Inventory>() is not { } inventory || !inventory.CraftNotItem(id1, id1Amount, id2, id2Amount, tool)) return;
        NetworkSounds.askSound("Sounds/General/craft", avatar.Transform.Position, 0.5f, GameRandom.Range(0.95f, 1.05f), 1f);
        granted.RemoveAll(g => !g.Avatar);
        granted.Add((avatar, rewardId, pos));
        avatar.LocalView!.RPC(nameof(TellPlace), avatar.LocalView.Owner, rewardId, pos, rot);
    }

    /// <summary>The host's grant of a paid piece: placed at once where it was asked for.</summary>
    [PunRPC(HostOnly = true)]
    public void TellPlace(int id, Vector3 pos, float rot) => Place(id, pos, rot);

    /// <summary>The owner's placement of a granted piece.</summary>
    public void Place(int id, Vector3 pos, float rot)
    {
        string state = PlayerSettings.id + "_" + PlayerSettings.friendHash;
        Player.model?.LocalView?.RPC(nameof(askBuild), RpcTarget.MasterClient, id, pos, rot, state, PlayerSettings.id, PlayerSettings.friendHash);
        if (Look.view is { } view && data?.GetAudioPath("use") is { Length: > 0 } sound)
            NetworkSounds.askSound(sound, view.Transform.Position + view.Transform.Forward * 0.5f, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
        ToIdle();
    }

    /// <summary>Host: places a piece granted to this player and not placed yet; owner, clan and state are the host's record of the player, never the values sent.</summary>
    [PunRPC]
    public void askBuild(int id, Vector3 position, float rotation, string state, string owner, string friendHash, PhotonMessageInfo info)
    {
        if (Requester(position, info, nameof(askBuild)) is not { } avatar || !float.IsFinite(rotation)) return;
        int grant = granted.FindIndex(g => g.Avatar == avatar && g.Id == id && Vector3.Distance(g.Position, position) < 0.01f);
        if (grant < 0)
        {
            PeerClocks.Note(avatar, "Refused a building piece " + id + " that " + avatar.GameObject.Name + " was not granted.");
            return;
        }
        granted.RemoveAt(grant);
        (string who, string clan) = Barricade.OwnerOf(avatar);
        SpawnStructures.placeStructure(id, position.Fix(100f), rotation, who + "_" + clan, who, clan);
    }
}
