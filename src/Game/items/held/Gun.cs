using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The held gun; its statistics travel on its view-model template.</summary>
public partial class Gun : Useable
{
    [SerializeField] private GunStats? stats;

    /// <summary>Holds only GunStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as GunStats;
    }

    /// <summary>The local player aims down the sights.</summary>
    public static bool aiming;

    /// <summary>The sight in use draws its picture through the scope camera.</summary>
    public static bool dualrender;
}
