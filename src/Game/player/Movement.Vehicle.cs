namespace Tarnvel;

public partial class Movement
{
    /// <summary>The vehicle the local player sits in, or none.</summary>
    public static Vehicle? vehicle;
}
