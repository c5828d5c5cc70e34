using Corvanth.Engine;
using Photon.Pun;

namespace Tarnvel;

/// <summary>Session actions other parts of the game call. So far: leaving the session and kicking a player.</summary>
public static partial class NetworkTools
{
    /// <summary>Leaves the session; the way back to the menu follows from the disconnect.</summary>
    public static void disconnect()
    {
        Log.Info("disconnecting");
        NeutronManager? manager = NeutronManager.Instance;
        if (manager is null) return;
        manager.Disconnect();
    }
}
