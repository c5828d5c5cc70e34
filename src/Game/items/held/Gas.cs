namespace Tarnvel;

/// <summary>A fuel can.</summary>
public partial class Gas : Useable
{
}
