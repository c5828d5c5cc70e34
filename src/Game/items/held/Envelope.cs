namespace Tarnvel;

/// <summary>A parcel handed over like a pair of trousers.</summary>
public partial class Envelope : Useable
{
}
