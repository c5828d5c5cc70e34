using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The held seed bag: plants a crop.</summary>
public partial class Plant : Useable
{
    [SerializeField] private BarricadeStats? stats;

    /// <summary>Holds only BarricadeStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as BarricadeStats;
    }
}
