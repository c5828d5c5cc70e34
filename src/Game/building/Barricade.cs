using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The held barricade: doors, crates, beds, fires, lamps, traps.</summary>
public partial class Barricade : Useable
{
    [SerializeField] private BarricadeStats? stats;

    /// <summary>Holds only BarricadeStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as BarricadeStats;
    }
}
