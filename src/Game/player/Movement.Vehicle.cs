using Corvanth.Engine;

namespace Tarnvel;

public partial class Movement
{
    /// <summary>The vehicle the local player sits in, or none.</summary>
    public static Vehicle? vehicle;

    /// <summary>The seat node the local player sits on, or none.</summary>
    public static Transform? seat;
}
