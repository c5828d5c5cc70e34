namespace Tarnvel;

/// <summary>The car jack.</summary>
public partial class Jack : Useable
{
}
