namespace Tarnvel;

/// <summary>A vest carried in the hand before it is put on.</summary>
public partial class Vest : Useable
{
    /// <summary>The piece was put on by this use.</summary>
    [NonSerialized] public bool wear;

    private Action? worn;

    public override void equip() => EquipStep();

    public override void startPrimary() => Dress(worn ??= () => wear = true);

    /// <summary>Runs while the hand still names the item, so the piece just used is the one put on.</summary>
    public override void dequip()
    {
        if (wear) Player.clothes?.changeVest(Equipment.id);
    }
}
