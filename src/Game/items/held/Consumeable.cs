using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Food, drinks, medicine and drugs taken from the hand.</summary>
public partial class Consumeable : Useable
{
    [SerializeField] private ConsumeableStats? stats;

    /// <summary>Holds only ConsumeableStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as ConsumeableStats;
    }
}
