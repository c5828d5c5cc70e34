namespace Tarnvel;

/// <summary>Binoculars.</summary>
public partial class Optic : Useable
{
}
