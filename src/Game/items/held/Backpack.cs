namespace Tarnvel;

/// <summary>A backpack carried in the hand before it is put on.</summary>
public partial class Backpack : Useable
{
}
