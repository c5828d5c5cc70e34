using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A hat carried in the hand before it is put on.</summary>
public partial class Hat : Useable
{
    [SerializeField] private ClothStats? stats;

    /// <summary>The piece was put on by this use.</summary>
    [NonSerialized] public bool wear;

    private Action? worn;

    /// <summary>Holds only ClothStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as ClothStats;
    }

    public override void equip() => EquipStep();

    public override void startPrimary() => Dress(worn ??= () => wear = true);

    /// <summary>Runs while the hand still names the item, so the piece just used is the one put on.</summary>
    public override void dequip()
    {
        if (wear) Player.clothes?.changeHat(Equipment.id);
    }
}
