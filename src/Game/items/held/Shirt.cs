namespace Tarnvel;

/// <summary>A shirt carried in the hand before it is put on.</summary>
public partial class Shirt : Useable
{
}
