using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The held repair torch.</summary>
public partial class Repair : Useable
{
    [SerializeField] private MeleeStats? stats;

    /// <summary>Holds only MeleeStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as MeleeStats;
    }
}
