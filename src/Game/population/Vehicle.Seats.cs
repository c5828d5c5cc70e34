using System.Numerics;

namespace Tarnvel;

public partial class Vehicle
{
    /// <summary>How far above the vehicle a leaving player stands until the seats' exit tests come.</summary>
    public const float ExitRaise = 2f;

    /// <summary>Who sits on each seat (none on an empty one). The seats come with the vehicles; until then nobody sits.</summary>
    public object?[] passengers = [];

    /// <summary>Where a leaving player stands and dropped items land: for now straight above the vehicle.</summary>
    public virtual Vector3 getPosition() => Transform.Position + new Vector3(0f, ExitRaise, 0f);

    /// <summary>Takes the player off the vehicle's seats. The seats come with the vehicles; until then nobody sits.</summary>
    public virtual void eject(int player)
    {
    }
}
