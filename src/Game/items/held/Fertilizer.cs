namespace Tarnvel;

/// <summary>Fertiliser poured on a crop.</summary>
public partial class Fertilizer : Useable
{
}
