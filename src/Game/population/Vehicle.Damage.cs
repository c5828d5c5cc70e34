namespace Tarnvel;

public partial class Vehicle
{
    /// <summary>Host: the vehicle takes damage. Stand-in until vehicle condition lands: it takes none yet.</summary>
    public virtual void damage(int amount)
    {
    }
}
