using Corvanth.Engine;
using Photon.Pun;

namespace Tarnvel;

/// <summary>The host's session actions: kicking and banning a player, leaving the session cleanly, and the full world save.</summary>
public static partial class NetworkTools
{
    /// <summary>Leaves the session: the host saves the world first (a failed save is logged and the leave goes on); the way back to the menu follows from the disconnect.</summary>
    public static void disconnect()
    {
        Log.Info("disconnecting");
        NeutronManager? manager = NeutronManager.Instance;
        if (manager is null) return;
        if (MyNetwork.IsMasterClient && MyNetwork.IsConnected) TrySave("before leaving");
        manager.Disconnect();
    }

    /// <summary>The full world save, with a failure logged as an error instead of reaching the caller.</summary>
    public static void TrySave(string when)
    {
        try
        {
            save();
        }
        catch (Exception e)
        {
            Log.Error("The world save " + when + " failed: " + e);
        }
    }
}
