namespace Tarnvel;

/// <summary>Clothing held in hand: the fire key plays the dressing clip, after which the piece is put on as the hand lets go.</summary>
public abstract partial class Useable
{
    /// <summary>The parcel: opened for a random item rather than worn, so no clothing handler takes it from the inventory.</summary>
    public const int Parcel = 5021;

    /// <summary>
    /// Plays the dressing clip and, at its end, marks the piece worn and lets go of it; the class's
    /// put-away step then puts it on. The host takes the piece from the inventory when it is put on,
    /// so the hand does not spend it a second time; the parcel, which is never put on, the hand spends.
    /// </summary>
    protected static void Dress(Action markWorn)
    {
        Equipment.busy = true;
        Viewmodel.play("use", () =>
        {
            markWorn();
            if (Equipment.id == Parcel) Equipment.use();
            else Equipment.dequip();
        });
    }
}
