using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The game scene's service that tells the mods the session is ready ("OnNetworkReadyCallback", once per session).</summary>
public class GameModeManager : Behaviour, INetworkSpawn
{
    public void OnReady() => ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnNetworkReadyCallback));
}
