using System.Numerics;

namespace Tarnvel;

public partial class SpawnStructures
{
    /// <summary>
    /// The registry's damage rule for the building piece at a position (health kept between 0 and its
    /// maximum, destroyed on every peer at 0). The structure registry sets it; until then damage changes nothing.
    /// </summary>
    public static Action<Vector3, int>? damageRule;

    /// <summary>Host: damages the building piece at that position; nothing when none is there.</summary>
    public static void damage(Vector3 position, int amount)
    {
        if (!MyNetwork.IsMasterClient || !float.IsFinite(position.X + position.Y + position.Z)) return;
        damageRule?.Invoke(position, amount);
    }
}
