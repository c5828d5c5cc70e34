/*
 * Awake starts the analytics service, and Load then launches a polling routine that sets Loaded
 * once the service has either initialised or failed. The error flag carries a failure from Awake
 * to that routine.
 */
using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>Initialises the online-services core that analytics runs on; start-up goes on even when that fails.</summary>
public class SetupOnlineServices : Behaviour, ILoader
{
    public string environment = "production";
    public bool error;

    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    protected override void Awake()
    {
        try
        {
            AnalyticsService.Initialize(environment);
            if (AnalyticsService.State == AnalyticsService.ServiceState.Failed) error = true;
        }
        catch (Exception e)
        {
            Log.Error(e);
            error = true;
        }
    }

    public IEnumerator Load()
    {
        yield return null;
        // The started routine is not yielded on, so Load can end while Loaded is still false.
        Routines.Run(WaitForCore());
    }

    private IEnumerator WaitForCore()
    {
        yield return null;
        while (true)
        {
            // An exception in Awake may leave State at neither end value; without error the loop
            // would then never finish.
            if (AnalyticsService.State == AnalyticsService.ServiceState.Initialized || error ||
                AnalyticsService.State == AnalyticsService.ServiceState.Failed)
            {
                Loaded = true;
                yield break;
            }
            yield return null;
        }
    }
}
