using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Passes the session's ready event to the scene services, in the order the scene lists them.</summary>
public class NetworkOrganizer : Behaviour
{
    /// <summary>The services, each an <see cref="INetworkSpawn"/>. The roster comes before anything that answers a joining player.</summary>
    public List<Behaviour> networkSpawns = [];

    protected override void Start() => NetworkEvents.onReady += OnReady;

    protected override void OnDestroy() => NetworkEvents.onReady -= OnReady;

    /// <summary>Every service's ready step in list order; one that fails is logged and the rest still run.</summary>
    public void OnReady()
    {
        foreach (Behaviour entry in networkSpawns.ToArray())
        {
            if (!entry) continue;
            if (entry is not INetworkSpawn service)
            {
                Log.Warning(entry.GetType().Name + " is listed as a network service but has no ready step.");
                continue;
            }
            MyAsync.Try(service.OnReady);
        }
    }
}
