using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The held seed bag. Its ghost shows the crop at the aim point; the crop goes only into fertile
/// ground or a planter, on a gentle slope, above the sea and in free space. A use on a green ghost
/// plays the use clip, whose end asks the host to plant where the ghost stood; the host checks the
/// place again, stamps the planting time with its own clock and spends the seed.
/// </summary>
public partial class Plant : Useable
{
    /// <summary>How far the aim ray reaches.</summary>
    public const float Reach = 5f;

    /// <summary>How far from the host's copy of the player a crop may be planted.</summary>
    public const float HostReach = Reach + 4f;

    public const string CannotReach = "Cannot Reach";
    public const string TooSteep = "Too Steep";
    public const string NotWaterproof = "Not Waterproof";
    public const string NoSpace = "No Space";
    public const string InfertileSoil = "Infertile Soil";

    /// <summary>The terrain texture slots crops grow in.</summary>
    private static readonly int[] FertileLayers = [0, 7, 8];

    [SerializeField] private BarricadeStats? stats;

    public float startedUse = float.MaxValue;
    public GameObject? help;
    public bool safe;
    public bool ready;
    public int rotation;

    /// <summary>The last aim ray's result, shared by every seed bag.</summary>
    public static RaycastHit hit;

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
        int id = Equipment.id;
        help = PlacementGhost.Create(id, Player.modelTransform?.Rotation ?? Quaternion.Identity);
        if (help is null) return;
        if (help.Transform.Find("model")?.GameObject.GetComponent<Interactable>() is { } interactable) DestroyImmediate(interactable);
        rotation = BarricadeStats.getRotation(id);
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
        Viewmodel.play("use", PlantHere);
    }

    public void good() => Placing.Mark(help, true, ref safe, ref ready);

    public void bad() => Placing.Mark(help, false, ref safe, ref ready);

    public override void tick()
    {
        if (!Idle || help is null || !help) return;
        Transform ghost = help.Transform;
        Camera? eye = Camera.Main ?? Look.view;
        if (eye is null || !Physics.Raycast(eye.Transform.Position, eye.Transform.Forward, out hit, Reach, RayMasks.PLACEABLE))
        {
            bad();
            PlacementGhost.Reason(CannotReach);
            ghost.Position = Vector3.Zero;
        }
        else
        {
            ghost.Position = hit.Point;
            float holder = Quaternions.WrapDegrees(Player.modelTransform?.EulerAngles.Y ?? 0f);
            Quaternion aim = Quaternions.Euler(0f, holder + rotation, 0f);
            ghost.Rotation = Quaternion.Lerp(ghost.Rotation, aim, Math.Clamp(4f * Time.DeltaTime, 0f, 1f));
            string reason = Verdict(hit, ghost.Position, BarricadeStats.getLinked(Equipment.id), Player.modelTransform);
            if (reason.Length == 0)
            {
                good();
                PlacementGhost.ClearHint();
            }
            else
            {
                bad();
                PlacementGhost.Reason(reason);
            }
        }
        if (Input.GetMouseButtonDown(1)) rotation += 45;
    }

    /// <summary>
    /// Why a crop may not go at the point of the hit ("" when it may), tested in this order: slope,
    /// sea, space above, space at the foot, soil. The planter's own body (when given) takes no space:
    /// one may plant at one's feet.
    /// </summary>
    public static string Verdict(in RaycastHit hit, Vector3 at, bool linked, Transform? planter = null)
    {
        if (hit.Normal.Y <= 0.5f && !linked) return TooSteep;
        if (hit.Point.Y <= Ocean.level) return NotWaterproof;
        if (!Placing.FreeStanding(at, planter)) return NoSpace;
        return Fertile(hit) ? "" : InfertileSoil;
    }

    /// <summary>The terrain where its dominant texture is a fertile one, or a planter piece.</summary>
    public static bool Fertile(in RaycastHit hit)
    {
        if (hit.Collider is not { } collider || !collider) return false;
        if (collider.GameObject.Name == LevelGround.MainName) return Array.IndexOf(FertileLayers, Ground.material(hit.Point)) >= 0;
        return collider.Transform.Parent?.GameObject.Name is "17006" or "17007";
    }

    /// <summary>Sends the planting of the ghost as it stands, plays the use sound and takes the next seed in hand.</summary>
    private void PlantHere()
    {
        if (help is null || !help) return;
        Transform ghost = help.Transform;
        Vector3 euler = Placing.Wrapped(ghost.EulerAngles);
        Point2 slot = Equipment.equipped;
        string state = BarricadeStats.getState(Equipment.id);
        if (MyNetwork.IsMasterClient) Build(Player.model, slot.x, slot.y, ghost.Position, euler);
        else Player.model?.LocalView?.RPC(nameof(askBuild), RpcTarget.MasterClient, slot.x, slot.y, ghost.Position, euler, state);
        Placing.Placed(data);
    }

    /// <summary>The planting request of the player whose avatar this is; the state sent is not used.</summary>
    [PunRPC]
    public void askBuild(int slot_x, int slot_y, Vector3 position, Vector3 rotation, string state, PhotonMessageInfo info)
    {
        if (Placing.Sender(this, info, "Plant.askBuild") is { } avatar) Build(avatar, slot_x, slot_y, position, rotation);
    }

    /// <summary>
    /// Host: plants the seed in the player's slot where it asked, once the player is alive, the slot
    /// holds a seed, the place is within reach and the ground there passes the crop's tests as the
    /// host sees it. The crop has no owner; its planting time is the host's clock, so no device can
    /// send a crop that is ripe at once. The host spends the seed.
    /// </summary>
    public static bool Build(Player? avatar, int slot_x, int slot_y, Vector3 position, Vector3 rotation)
    {
        if (!Placing.HeldSlot(avatar, slot_x, slot_y, EItemType.seed, out Inventory inventory, out ClientItem item)) return false;
        if (!ReceivedValues.IsFinite(position) || !ReceivedValues.IsFinite(rotation) || !Placing.InReach(avatar, position, HostReach, "crop")) return false;
        // The ground under the asked point, as the aim would have hit it.
        string reason = Placing.Occupied(position) ? NoSpace : Physics.Raycast(position + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out RaycastHit under, 0.6f, RayMasks.PLACEABLE)
            ? Verdict(under, position, BarricadeStats.getLinked(item.id), avatar.Transform)
            : CannotReach;
        if (reason.Length > 0)
        {
            PeerClocks.Note(avatar, "Refused a crop where it cannot grow (" + reason + "), asked by " + avatar.GameObject.Name + ".");
            return false;
        }
        Placing.SpendOne(inventory, slot_x, slot_y, item);
        SpawnBarricades.placeBarricade(item.id, position, Placing.Wrapped(rotation), Epoch.getSeconds().ToString(CultureInfo.InvariantCulture), "", "");
        return true;
    }
}
