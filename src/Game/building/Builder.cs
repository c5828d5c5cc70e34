namespace Tarnvel;

/// <summary>The building tool: places pieces from its plan.</summary>
public partial class Builder : Useable
{
}
