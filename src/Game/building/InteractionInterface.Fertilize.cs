using System.Numerics;

namespace Tarnvel;

public partial class InteractionInterface
{
    /// <summary>
    /// Asks the host to fertilise the crop at the position. Stand-in until the crops' hub handlers
    /// land: the host's "askFertilize" comes with them.
    /// </summary>
    public static void sendFertilize(Vector3 position)
    {
        if (tool is { } hub && hub && hub.LocalView is { } view) view.RPC("askFertilize", RpcTarget.MasterClient, position);
    }
}
