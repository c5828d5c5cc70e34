using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A container that is drunk from and filled again.</summary>
public partial class Refillable : Useable
{
    [SerializeField] private ConsumeableStats? stats;

    /// <summary>Holds only ConsumeableStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as ConsumeableStats;
    }
}
