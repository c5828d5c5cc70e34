using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>
/// Usage analytics: records measures only once the service is ready and the player has agreed.
/// Lives in the start-up scene and must survive into later scenes for sends to be recorded.
/// </summary>
public class AnalyticsLoader : Behaviour, ILoader
{
    public static AnalyticsLoader? Instance { get; private set; }

    /// <summary>The one event every measure is sent on.</summary>
    public static AnalEvent? MainEvent { get; private set; }

    public const string ConsentPreference = "use_analytics";

    public bool Loading { get; set; }
    public bool Loaded { get; set; }
    public bool Initialized;
    public bool CollectingAllowed;

    protected override void Awake()
    {
        Instance = this;
        MainEvent = new AnalEvent("main_event");
        AnalyticsService.Initialized += OnInitialized;
        AnalyticsService.InitializationFailed += OnFailed;
    }

    /// <summary>
    /// Asks the player for consent and calls back with the answer (true for "Yes"). The UI toolkit
    /// sets it to the consent dialog; without one the answer is "No", which asks again next start.
    /// </summary>
    public static Action<Action<bool>> AskConsent { get; internal set; } = answer => answer(false);

    /// <summary>
    /// The answer for runs nobody watches (the --headless program sets it from --analytics, default
    /// no): used instead of asking and kept for this run only, so it never stands in for a player's consent.
    /// </summary>
    public static bool? UnattendedAnswer { get; set; }

    protected override void Start()
    {
        try
        {
            // Asking again is harmless: an initialised core just repeats its notice.
            AnalyticsService.Initialize(AnalyticsService.Environment.Length > 0 ? AnalyticsService.Environment : "production");
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    public IEnumerator Load()
    {
        yield return null;
        if (DedicatedLoader.isDedicated || Saves.SavePrefs.GetBool(ConsentPreference, false))
        {
            AllowCollecting(true);
            Loaded = true;
            yield break;
        }
        if (UnattendedAnswer is { } preset)
        {
            AllowCollecting(preset);
            Loaded = true;
            yield break;
        }
        AskConsent(yes =>
        {
            if (Loaded) return;
            Saves.SavePrefs.SetBool(ConsentPreference, yes);
            AllowCollecting(yes);
            Loaded = true;
        });
    }

    protected override void OnDestroy()
    {
        AnalyticsService.Initialized -= OnInitialized;
        AnalyticsService.InitializationFailed -= OnFailed;
        if (Instance == this) Instance = null;
    }

    private void OnInitialized()
    {
        if (Initialized) return;
        Log.Info("Analytics Initialized");
        Initialized = true;
        AllowCollecting(CollectingAllowed);
    }

    private static void OnFailed(string reason) => Log.Error(reason);

    /// <summary>Records the event when the service is ready and collecting is allowed, then clears it; otherwise it keeps its parameters.</summary>
    public static void Send(AnalEvent? analEvent) => MyAsync.Try(() =>
    {
        if (analEvent is null || Instance is not { Initialized: true, CollectingAllowed: true }) return;
        AnalyticsService.RecordEvent(analEvent.Name, new Dictionary<string, object?>(analEvent.Parameters));
        analEvent.Reset();
    });

    public void AllowCollecting(bool state)
    {
        Log.Info("Collecting Allowed: " + (state ? "True" : "False"));
        CollectingAllowed = state;
        if (!Initialized) return;
        if (state) AnalyticsService.StartCollection();
        else AnalyticsService.StopCollection();
    }
}
