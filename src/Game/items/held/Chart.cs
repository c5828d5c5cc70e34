namespace Tarnvel;

/// <summary>The hand-held map.</summary>
public partial class Chart : Useable
{
}
