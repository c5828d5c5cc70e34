using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A hat carried in the hand before it is put on.</summary>
public partial class Hat : Useable
{
    [SerializeField] private ClothStats? stats;

    /// <summary>Holds only ClothStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as ClothStats;
    }
}
