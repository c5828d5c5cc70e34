namespace Tarnvel;

/// <summary>Trousers carried in the hand before they are put on.</summary>
public partial class Pants : Useable
{
}
