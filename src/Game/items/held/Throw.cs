namespace Tarnvel;

/// <summary>A thrown item: grenades, flares, smoke.</summary>
public partial class Throw : Useable
{
}
