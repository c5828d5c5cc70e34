using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A water container: full ("f") it is drunk from, empty ("e") it is filled at water below the sea
/// level or at a well within 5 m.
/// </summary>
public partial class Refillable : Useable
{
    public const string Full = "f", Empty = "e";
    public const string WellName = "well_0";

    /// <summary>Every layer except 1, 2, 8, 10, 12, 22, 23 and 24.</summary>
    public const int WaterMask = unchecked((int)0xFE3FEAF9);

    [SerializeField] private ConsumeableStats? stats;

    /// <summary>When the use began; the largest float until then.</summary>
    [NonSerialized] public float startedUse = float.MaxValue;

    /// <summary>Drinking rather than refilling.</summary>
    [NonSerialized] public bool self;

    /// <summary>The request was sent.</summary>
    [NonSerialized] public bool done;

    [NonSerialized] public RaycastHit hit;

    /// <summary>Holds only ConsumeableStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as ConsumeableStats;
    }

    public override void equip() => EquipStep();

    public override void dequip() => Interact.hint = "";

    public override void startPrimary()
    {
        string clip;
        if (HeldState != Full)
        {
            if (!AimRay(ToolReach, WaterMask, out hit) || hit.Collider is not { } collider || !collider) return;
            if (!(hit.Point.Y < Ocean.level) && collider.GameObject.Name != WellName) return;
            self = false;
            clip = "use";
        }
        else
        {
            self = true;
            UseSound(0.5f);
            clip = "drink";
        }
        Equipment.busy = true;
        startedUse = Now;
        Viewmodel.play(clip);
    }

    public override void tick()
    {
        Interact.hint = HeldState == Full ? "Full" : "Empty";
        if (done || Now - startedUse <= ClipLength(self ? "drink" : "use")) return;
        done = true;
        Point2 slot = Equipment.equipped;
        Request(self ? nameof(useSelf) : nameof(useRefill), slot.x, slot.y);
        Equipment.dequip();
    }

    /// <summary>Host: the living holder drinks a full container in its hand, which is then empty.</summary>
    [PunRPC]
    public void useSelf(int slot_x, int slot_y, PhotonMessageInfo info)
    {
        if (!FromLivingHolder(info, nameof(useSelf)) || !HeldCell(slot_x, slot_y, out ClientItem cell) || cell.state != Full) return;
        if (StatsOf<ConsumeableStats>(cell.id) is not { } drunk || HolderLife is not { } life) return;
        life.drink(drunk.water);
        SetCellState(slot_x, slot_y, Empty);
    }

    /// <summary>Host: an empty container in the living holder's hand is filled when water or a well is within reach.</summary>
    [PunRPC]
    public void useRefill(int slot_x, int slot_y, PhotonMessageInfo info)
    {
        if (!FromLivingHolder(info, nameof(useRefill)) || !HeldCell(slot_x, slot_y, out ClientItem cell) || cell.state != Empty) return;
        if (StatsOf<ConsumeableStats>(cell.id) is null || !WaterNear()) return;
        SetCellState(slot_x, slot_y, Full);
    }

    private static readonly Collider[] Around = new Collider[32];

    /// <summary>Compass points around the holder where the host looks for ground under the sea.</summary>
    private static readonly Vector2[] Compass =
        [new(0f, 0f), new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    /// <summary>
    /// Host: the sea lies within reach of the holder (its surface no further below the feet than the
    /// reach, over ground under it close by), or a well stands within reach.
    /// </summary>
    private bool WaterNear()
    {
        Vector3 at = Transform.Position;
        float reach = ToolReach + HostSlack;
        if (at.Y - Ocean.level < reach)
        {
            // Without a terrain there is no ground to find: the holder standing low enough is all the host can tell.
            if (!Ground.terrain) return true;
            foreach (Vector2 c in Compass)
            {
                if (Ground.height(new Vector3(at.X + c.X * ToolReach, at.Y, at.Z + c.Y * ToolReach)) < Ocean.level) return true;
            }
        }
        int count = Physics.OverlapSphereNonAlloc(at, reach, Around, WaterMask);
        bool found = false;
        for (int i = 0; i < count && !found; i++)
        {
            if (Around[i] is { } near && near && near.GameObject.Name == WellName) found = true;
        }
        Array.Clear(Around);
        return found;
    }
}
