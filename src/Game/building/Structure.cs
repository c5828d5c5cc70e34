using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A held building piece. While idle its ghost follows the aim and snaps by the piece's rule; a use
/// on a green ghost plays the use clip, and when it has run the piece is asked for where the ghost
/// stood. The host spends the item and checks the request again before the piece is placed.
/// </summary>
public partial class Structure : Useable
{
    /// <summary>How far the aim ray reaches.</summary>
    public const float Reach = 10f;

    /// <summary>How far from the host's copy of the player a requested piece may stand (the aim's reach, the eye height and some slack).</summary>
    public const float HostReach = Reach + 4f;

    public float startedUse = float.MaxValue;
    public GameObject? help;
    public bool safe;
    public bool ready;
    public int rotation;
    public bool done;

    /// <summary>The last aim ray's result, shared by every placer of pieces.</summary>
    public static RaycastHit hit;

    private bool Idle => startedUse == float.MaxValue;

    public override void equip()
    {
        Viewmodel.play("equip", () => Equipment.setup = true);
        int id = Equipment.id;
        help = PlacementGhost.Create(id, Player.modelTransform?.Rotation ?? Quaternion.Identity);
        if (help is null) return;
        if (StructureStats.isLadder(id) && help.Transform.Find("model")?.Find("ladder") is { } ladder) DestroyImmediate(ladder.GameObject);
        rotation = StructureStats.getRotation(id);
        help.Transform.Rotation *= Quaternions.Euler(0f, rotation, 0f);
    }

    public override void dequip()
    {
        if (help is not null && help) Destroy(help);
        help = null;
        PlacementGhost.ClearHint();
    }

    public override void startPrimary()
    {
        if (!safe) return;
        Equipment.busy = true;
        startedUse = Time.RealtimeSinceStartup;
        Viewmodel.play("use");
    }

    public void good() => Placing.Mark(help, true, ref safe, ref ready);

    public void bad() => Placing.Mark(help, false, ref safe, ref ready);

    public override void tick()
    {
        if (help is null || !help) return;
        if (Idle) Preview();
        if (!done && !Idle && UseLength() < Time.RealtimeSinceStartup - startedUse) Complete();
    }

    private void Preview()
    {
        Transform ghost = help!.Transform;
        Camera? eye = Camera.Main ?? Look.view;
        if (eye is null || !Physics.Raycast(eye.Transform.Position, eye.Transform.Forward, out hit, Reach, RayMasks.PLACEABLE))
        {
            bad();
            PlacementGhost.Reason("Cannot Reach");
            ghost.Position = Vector3.Zero;
        }
        else
        {
            ghost.Position = hit.Point;
            float holder = Quaternions.WrapDegrees(Player.modelTransform?.EulerAngles.Y ?? 0f);
            Quaternion aim = Quaternions.Euler(0f, holder + rotation, 0f);
            ghost.Rotation = Quaternion.Lerp(ghost.Rotation, aim, Math.Clamp(4f * Time.DeltaTime, 0f, 1f));
            if (hit.Point.Y <= Ocean.level)
            {
                bad();
                PlacementGhost.Reason("Not Waterproof");
            }
            else if (StructureSnapping.Apply(Equipment.id, hit, ghost.Rotation, rotation) is { } snap)
            {
                if (snap.Valid)
                {
                    ghost.SetPositionAndRotation(snap.Position, snap.Rotation);
                    good();
                    PlacementGhost.ClearHint();
                }
                else
                {
                    bad();
                    PlacementGhost.Reason(snap.Message);
                }
            }
        }
        if (InputBroker.GetKeyDown(InputSettings.reloadKey)) rotation += 45;
    }

    private static float UseLength() => Viewmodel.model is { } arms && arms ? arms.GetClip("use")?.length ?? 0f : 0f;

    private void Complete()
    {
        done = true;
        Transform ghost = help!.Transform;
        int yaw = (int)Quaternions.WrapDegrees(ghost.EulerAngles.Y);
        Point2 slot = Equipment.equipped;
        if (MyNetwork.IsMasterClient) Build(Player.model, slot.x, slot.y, ghost.Position, yaw);
        else Player.model?.LocalView?.RPC(nameof(askBuild), RpcTarget.MasterClient, slot.x, slot.y, ghost.Position, yaw, "");
        Placing.Placed(data);
    }

    /// <summary>The placement request of the player whose avatar this is; the state is never read.</summary>
    [PunRPC]
    public void askBuild(int slot_x, int slot_y, Vector3 position, int rotation, string state, PhotonMessageInfo info)
    {
        if (Placing.Sender(this, info, "Structure.askBuild") is { } avatar) Build(avatar, slot_x, slot_y, position, rotation);
    }

    /// <summary>
    /// Host: places the piece in the player's slot where it asked, once the player is alive, the slot
    /// holds a building piece, the place is within reach of the player and above the sea, no piece
    /// of that kind stands there already and the piece's snapping rule could put it there; the host
    /// spends the piece.
    /// </summary>
    public static bool Build(Player? avatar, int slot_x, int slot_y, Vector3 position, int rotation)
    {
        if (!Placing.HeldSlot(avatar, slot_x, slot_y, EItemType.structure, out Inventory inventory, out ClientItem item)) return false;
        if (!ReceivedValues.IsFinite(position) || position.Y <= Ocean.level || !Placing.InReach(avatar, position, HostReach, "building piece")) return false;
        foreach (ServerStructure standing in SpawnStructures.structures)
        {
            if (standing.id != item.id || Vector3.Distance(standing.position, position) >= 0.05f) continue;
            PeerClocks.Note(avatar, "Refused a building piece " + item.id + " where one stands, asked by " + avatar.GameObject.Name + ".");
            return false;
        }
        if (!StructureSnapping.Allows(item.id, position))
        {
            PeerClocks.Note(avatar, "Refused a building piece " + item.id + " where its rule puts none, asked by " + avatar.GameObject.Name + ".");
            return false;
        }
        Placing.SpendOne(inventory, slot_x, slot_y, item);
        SpawnStructures.placeStructure(item.id, position, Quaternions.WrapDegrees(rotation), "", "", "");
        return true;
    }
}
