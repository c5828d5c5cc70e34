using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Fertiliser: spread on a planted crop within 5 m it brings the harvest closer; the host spends one.</summary>
public partial class Fertilizer : Useable
{
    [NonSerialized] public GameObject? target;
    [NonSerialized] public RaycastHit hit;

    private Action? used;

    public override void equip() => EquipStep();

    public override void startPrimary()
    {
        if (!AimRay(ToolReach, Refillable.WaterMask, out hit) || hit.Collider is not { } collider || !collider) return;
        if (!IsCrop(collider.GameObject)) return;
        target = collider.GameObject;
        UseSound(0.5f);
        Equipment.busy = true;
        used ??= Used;
        Viewmodel.play("use", used);
    }

    /// <summary>A planted crop: a barricade whose parent is named by a seed's item id.</summary>
    public static bool IsCrop(GameObject aimed) =>
        aimed.Tag == "Barricade" && aimed.Transform.Parent is { } parent &&
        int.TryParse(parent.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) &&
        ItemType.getType(id) == (int)EItemType.seed;

    /// <summary>The clip has ended: the host spends the fertiliser it finds in hand, so the hand only lets go (and takes the next of a stack).</summary>
    private void Used()
    {
        if (!this) return;
        int before = HeldAmount;
        if (target is not null && target && target.Transform.Parent is { } crop) InteractionInterface.sendFertilize(crop.Position);
        PutAwaySpent(before);
    }
}
