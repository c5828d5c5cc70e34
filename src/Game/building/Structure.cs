namespace Tarnvel;

/// <summary>A held building piece.</summary>
public partial class Structure : Useable
{
}
