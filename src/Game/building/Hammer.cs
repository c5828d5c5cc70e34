namespace Tarnvel;

/// <summary>The building hammer: swings like a melee weapon and opens a piece's menu.</summary>
public partial class Hammer : Melee
{
}
