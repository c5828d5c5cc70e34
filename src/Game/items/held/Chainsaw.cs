using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The held chainsaw.</summary>
public partial class Chainsaw : Useable
{
    [SerializeField] private MeleeStats? stats;

    /// <summary>Holds only MeleeStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as MeleeStats;
    }
}
