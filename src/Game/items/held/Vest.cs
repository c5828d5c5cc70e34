namespace Tarnvel;

/// <summary>A vest carried in the hand before it is put on.</summary>
public partial class Vest : Useable
{
}
