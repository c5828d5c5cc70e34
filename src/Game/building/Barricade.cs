using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The held barricade: doors, crates, beds, fires, lamps, traps. Its ghost clips onto a socket of a
/// building piece that takes its custom type, or stands freely (upright, or along the surface for an
/// oriented item) where the slope, the sea and the space allow. A use on a green ghost asks the host
/// to place it; the host checks the request again, builds the barricade's state itself and spends the item.
/// </summary>
public partial class Barricade : Useable
{
    /// <summary>How far the aim and socket rays reach.</summary>
    public const float Reach = 5f;

    /// <summary>How far from the host's copy of the player a requested barricade may stand.</summary>
    public const float HostReach = Reach + 4f;

    [SerializeField] private BarricadeStats? stats;

    public float startedUse = float.MaxValue;
    public GameObject? help;
    public bool safe;
    public bool ready;
    public int rotation;

    /// <summary>The last aim ray's and socket ray's results, shared by every barricade placer.</summary>
    public static RaycastHit hit;

    public static RaycastHit socketHit;

    /// <summary>Holds only BarricadeStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as BarricadeStats;
    }

    private bool Idle => startedUse == float.MaxValue;

    public override void equip()
    {
        Viewmodel.play("equip", () => Equipment.setup = true);
        updateHelp();
    }

    /// <summary>A fresh ghost of the held item, red until the first preview says otherwise.</summary>
    public void updateHelp()
    {
        if (help is not null && help) DestroyImmediate(help);
        int id = Equipment.id;
        help = PlacementGhost.Create(id, Player.modelTransform?.Rotation ?? Quaternion.Identity);
        if (help is null) return;
        Transform? model = help.Transform.Find("model");
        if (model?.GameObject.GetComponent<Interactable>() is { } interactable) DestroyImmediate(interactable);
        if (help.Transform.Find("nav2") is { } nav2) DestroyImmediate(nav2.GameObject);
        if (model?.Find("clip") is { } clip) DestroyImmediate(clip.GameObject);
        if (BarricadeStats.getElectric(id) && model is not null && Resources.Load<GameObject>("Prefabs/Help/electricity") is { } electricity)
        {
            GameObject shown = Instantiate(electricity, model, false);
            shown.Name = "electricity";
            shown.Transform.LocalPosition = Vector3.Zero;
            shown.Transform.LocalRotation = Quaternion.Identity;
        }
        rotation = BarricadeStats.getRotation(id);
        help.Transform.Rotation *= Quaternions.Euler(0f, rotation, 0f);
        ready = false;
        safe = true;
        bad();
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
        startedUse = 0f;
        Equipment.busy = true;
        Viewmodel.play("use", () => Place(Equipment.id, Vector3.Zero, Quaternion.Identity));
    }

    public void good() => Placing.Mark(help, true, ref safe, ref ready);

    public void bad() => Placing.Mark(help, false, ref safe, ref ready);

    public override void tick()
    {
        if (!Idle || help is null || !help) return;
        Camera? eye = Camera.Main ?? Look.view;
        if (eye is not null)
        {
            Vector3 from = eye.Transform.Position, along = eye.Transform.Forward;
            bool aimed = Physics.Raycast(from, along, out hit, Reach, RayMasks.PLACEABLE);
            bool socketed = Physics.Raycast(from, along, out socketHit, Reach, RayMasks.SOCKET, QueryTriggerInteraction.Collide);
            if (!(socketed && OnSocket())) Free(aimed);
        }
        if (InputBroker.GetKeyDown(InputSettings.aimKey)) rotation += 45;
    }

    /// <summary>Poses the ghost on the socket the socket ray hit when it takes this item; false to fall back to free placement.</summary>
    private bool OnSocket()
    {
        if (Placing.SupportAt(socketHit, custom: true, stats?.customType ?? "", default) is not { } support) return false;
        Transform ghost = help!.Transform;
        Placing.PoseOnSocket(ghost, socketHit, support);
        Vector3 centre = ghost.Find("model")?.GameObject.GetComponentInChildren<Renderer>(true)?.WorldBounds.Center ?? ghost.Position;
        if (SpaceTaken(centre, socketHit.Collider!.Transform.Parent!))
        {
            bad();
            PlacementGhost.Reason(Texts.Loc("NO_SPACE"));
        }
        else
        {
            PlacementGhost.ClearHint();
            good();
        }
        return true;
    }

    private static readonly Collider[] inTheWay = new Collider[16];

    /// <summary>
    /// Another piece stands where a socketed barricade would go. The piece that carries the socket is
    /// not in the way: a doorway's body spans its own gap, where its door stands.
    /// </summary>
    private static bool SpaceTaken(Vector3 centre, Transform piece)
    {
        int n = Physics.OverlapSphereNonAlloc(centre, 0.15f, inTheWay, RayMasks.ERRORSTRUCT);
        bool taken = false;
        for (int i = 0; i < n; i++)
        {
            if (!taken && !inTheWay[i].Transform.IsChildOf(piece)) taken = true;
            inTheWay[i] = null!;
        }
        return taken;
    }

    private void Free(bool aimed)
    {
        Transform ghost = help!.Transform;
        int id = Equipment.id;
        if (!aimed)
        {
            bad();
            PlacementGhost.Reason(Texts.Loc("CANNOT_REACH"));
            ghost.Position = Vector3.Zero;
            return;
        }
        PlacementGhost.ClearHint();
        ghost.Position = hit.Point;
        bool oriented = BarricadeStats.getOriented(id);
        bool linked = BarricadeStats.getLinked(id);
        if (oriented || BarricadeStats.getFocused(id) && hit.Normal.Y > -0.1f && hit.Normal.Y < 0.1f)
            ghost.Rotation = Quaternions.LookRotation(hit.Normal, Vector3.UnitY) * Quaternions.Euler(0f, -90f, -90f) * Quaternions.Euler(0f, rotation, 0f);
        else
            ghost.Rotation = Quaternions.Euler(0f, Quaternions.WrapDegrees(Player.modelTransform?.EulerAngles.Y ?? 0f) + rotation, 0f);

        if (hit.Normal.Y <= 0.5f && !linked)
        {
            bad();
            PlacementGhost.Reason(Texts.Loc("TOO_STEEP"));
        }
        else if (hit.Point.Y <= Ocean.level)
        {
            bad();
            PlacementGhost.Reason(Texts.Loc("NOT_WATERPROOF"));
        }
        else if (linked
                 || oriented && !Blocked(ghost.Position + hit.Normal * 0.1f, 0.05f)
                 || !oriented && Placing.FreeStanding(ghost.Position))
        {
            good();
            PlacementGhost.ClearHint();
        }
        else
        {
            bad();
            PlacementGhost.Reason(Texts.Loc("NO_SPACE"));
        }
    }

    private static bool Blocked(Vector3 at, float radius) => Placing.Blocked(at, radius);

    /// <summary>Sends the placement of the ghost as it stands (the arguments are not read) and takes the next item in hand.</summary>
    public void Place(int id, Vector3 pos, Quaternion rot)
    {
        if (help is null || !help) return;
        Transform ghost = help.Transform;
        Vector3 euler = Placing.Wrapped(ghost.EulerAngles);
        Point2 slot = Equipment.equipped;
        string state = BarricadeStats.getState(Equipment.id);
        if (MyNetwork.IsMasterClient) Build(Player.model, slot.x, slot.y, ghost.Position, euler);
        else Player.model?.LocalView?.RPC(nameof(askBuild), RpcTarget.MasterClient, slot.x, slot.y, ghost.Position, euler, state, PlayerSettings.id, PlayerSettings.friendHash);
        Placing.Placed(data);
    }

    /// <summary>The placement request of the player whose avatar this is; the state, owner and clan sent are not used.</summary>
    [PunRPC]
    public void askBuild(int slot_x, int slot_y, Vector3 position, Vector3 rotation, string state, string owner, string friendHash, PhotonMessageInfo info)
    {
        if (Placing.Sender(this, info, "Barricade.askBuild") is { } avatar) Build(avatar, slot_x, slot_y, position, rotation);
    }

    /// <summary>
    /// Host: places the barricade in the player's slot where it asked, once the player is alive, the
    /// slot holds a barricade, and the place is within reach and above the sea. Owner, clan and the
    /// item's first state are the host's own record of the player, so a crate or door cannot be
    /// forged for someone else; the host spends the item.
    /// </summary>
    public static bool Build(Player? avatar, int slot_x, int slot_y, Vector3 position, Vector3 rotation)
    {
        if (!Placing.HeldSlot(avatar, slot_x, slot_y, EItemType.barricade, out Inventory inventory, out ClientItem item)) return false;
        if (!ReceivedValues.IsFinite(position) || !ReceivedValues.IsFinite(rotation) || position.Y <= Ocean.level) return false;
        if (!Placing.InReach(avatar, position, HostReach, "barricade")) return false;
        if (!SpaceFor(item.id, position, avatar.Transform, out string why))
        {
            PeerClocks.Note(avatar, "Refused a barricade " + item.id + " asked by " + avatar.GameObject.Name + ": " + why + ".");
            return false;
        }
        (string owner, string friendHash) = OwnerOf(avatar);
        string state = StateFor(item.id, owner, friendHash);
        Placing.SpendOne(inventory, slot_x, slot_y, item);
        SpawnBarricades.placeBarricade(item.id, position, Placing.Wrapped(rotation), state, owner, friendHash);
        return true;
    }

    /// <summary>
    /// Host: the place has the room the placing device asks for. No barricade stands there already
    /// (the device's own test does not see barricades, and a socket gives every asker the same
    /// pose); an upright barricade standing on the ground needs the free-standing room its ghost
    /// needs. Sockets, walls and linked items are judged by the first test alone.
    /// </summary>
    public static bool SpaceFor(int id, Vector3 position, Transform planter, out string why)
    {
        why = "";
        if (Placing.Occupied(position))
        {
            why = "another barricade stands there";
            return false;
        }
        if (BarricadeStats.getLinked(id) || BarricadeStats.getOriented(id)) return true;
        // Stood on the ground as the device's aim found it (a socket's floor is a piece, which the aim does not take).
        bool onGround = Physics.Raycast(position + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out RaycastHit _, 0.2f, RayMasks.PLACEABLE);
        if (!onGround || Placing.FreeStanding(position, planter)) return true;
        why = "something stands in its way";
        return false;
    }

    /// <summary>The placer's account id and clan hash as the host knows them (its own settings for its own player).</summary>
    public static (string Owner, string FriendHash) OwnerOf(Player avatar)
    {
        if (avatar == Player.model) return (PlayerSettings.id, PlayerSettings.friendHash);
        NetworkUser? user = avatar.LocalView is { } view ? NetworkUserList.FindByPlayer(view.Owner) : null;
        if (user is null) return ("", "");
        return (user.id, user.friend.Length > 0 ? MD5.hash(user.friend) : "");
    }

    /// <summary>The first state of a placed item, its player and clan entries filled for the placer.</summary>
    public static string StateFor(int id, string owner, string friendHash)
    {
        DefaultState? template = BarricadeStats.GetStats(id)?.state;
        return template?.ToString(owner, friendHash) ?? "";
    }
}
