using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The one full-screen busy overlay: a spinner, a line of text under it and background art, on a
/// canvas that blocks all input while shown. Requests bracket themselves with <see cref="AddQueue"/>
/// and <see cref="RemoveQueue"/>, which raise the overlay (without the art) at once; with nothing
/// pending, a poll five times a second keeps it up (with the art) while the scene is still being
/// prepared. Loaders and the web client write progress to <see cref="text"/>. The counts are
/// process-wide; the overlay object belongs to the scene that holds it.
/// </summary>
public class LoadingScreen : UpdateBehaviour, IRunsWhilePaused
{
    /// <summary>A pending count untouched this long (seconds of the game clock) is dropped by one at the overlay's next poll.</summary>
    public const double QueueExpirySeconds = 30;

    /// <summary>The poll decides at most once in this many unscaled seconds.</summary>
    public const double PollInterval = 0.2;

    /// <summary>The overlay a scene instantiates.</summary>
    public const string Template = "ui/components/panels/LoadingScreen";

    public const string IndicatorName = "LoadingIndicator";
    public const string BackgroundsName = "backgrounds";
    public const string PanelName = "Loading_Panel";
    public const string TextName = "Loading_Text";

    private const string SpinName = "spin";

    /// <summary>One turn of the spinner, in seconds.</summary>
    public const float SpinSeconds = 1f;

    private static CanvasGroup? _cg;
    private static CanvasGroup? _bg;
    private static Animation? _la;
    private static Text? _localText;

    /// <summary>Pending operations; never below 0.</summary>
    public static int loadingQueue;

    /// <summary>When the next poll is due, in unscaled seconds.</summary>
    public double lastUpdate;

    /// <summary>When the pending count expires: 30 s after the last add or remove, on the game clock.</summary>
    public static double lastQueue;

    private static string currentText = "";

    // The poll runs on unscaled seconds: it keeps going while the world is paused, so a pause opened
    // under the overlay cannot hold it up.
    private static double PollClock => Time.UnscaledTime;

    /// <summary>Every line written, as it is written (tests follow a load's progress with it).</summary>
    internal static Action<string>? textWritten;

    /// <summary>The line under the indicator; kept until the pending count falls to 0 or someone writes another.</summary>
    public static string text
    {
        get => currentText;
        set
        {
            currentText = value ?? "";
            if (LocalText is { } label) label.Value = currentText;
            textWritten?.Invoke(currentText);
        }
    }

    /// <summary>Whether the overlay is shown (its canvas group is interactable); writing switches it at once.</summary>
    public static bool loading
    {
        get => _cg is not null && _cg && _cg.Interactable;
        set => SetCanvasState(value);
    }

    private static Text? LocalText
    {
        get
        {
            if (_localText is not null && _localText) return _localText;
            _localText = PendrovaManager.GetPanel(PanelName)?.FindObject(TextName)?.GetComponent<Text>();
            return _localText;
        }
    }

    /// <summary>One more pending operation: the overlay goes up at once, without the art.</summary>
    public static void AddQueue()
    {
        loadingQueue++;
        lastQueue = UpdateManager.timeSinceStartup + QueueExpirySeconds;
        if (loadingQueue <= 0) return;
        ShowBackgrounds(false);
        SetCanvasState(true);
    }

    /// <summary>
    /// One pending operation less; the text is cleared when the last one ends. An unmatched call leaves
    /// the count at 0. The overlay itself comes down at the next poll.
    /// </summary>
    public static void RemoveQueue()
    {
        loadingQueue--;
        lastQueue = UpdateManager.timeSinceStartup + QueueExpirySeconds;
        if (loadingQueue < 0)
        {
            loadingQueue = 0;
            return;
        }
        if (loadingQueue == 0) text = "";
    }

    /// <summary>Shows or hides the overlay at once; the spinner runs only while it is shown.</summary>
    public static void SetCanvasState(bool on)
    {
        if (_cg is null || !_cg || _cg.Interactable == on) return;
        _cg.State(on);
        if (_la is null || !_la) return;
        if (on && !_la.IsPlaying()) _la.Play();
        else if (!on && _la.IsPlaying()) _la.Stop();
    }

    public static void ShowBackgrounds(bool on) => _bg.State(on);

    public override void DoAwake()
    {
        _cg = GetComponent<CanvasGroup>();
        _bg = Transform.Find(BackgroundsName)?.GameObject.GetComponent<CanvasGroup>();
        _la = Transform.Find(IndicatorName)?.GameObject.GetComponent<Animation>();
        _localText = null;
        if (_cg is null) Log.Warning($"The busy overlay '{Name}' has no canvas group; it cannot show.");
        if (_la is not null && _la.Clip is null)
        {
            _la.PlayAutomatically = false;
            _la.Clip = SpinClip();
        }
        ShowWhilePreparing();
    }

    public override void DoStart()
    {
        if (LocalText is { } label) label.Value = currentText;
        ShowWhilePreparing();
    }

    // A scene that opens while its world is still being prepared shows the overlay in its very first
    // frame, not a frame of black before the first poll.
    private static void ShowWhilePreparing()
    {
        if (loadingQueue > 0 || !SceneNeedsOverlay()) return;
        ShowBackgrounds(true);
        SetCanvasState(true);
    }

    public override void DoUpdate()
    {
        // While a dialog asks the player something, nothing is waited for but the answer: the spinner
        // holds still under it (and a still screen need not be drawn again).
        if (_la is not null && _la && _la[SpinName] is { } spin) spin.Speed = DialogBuilder.AnyIsOpen() ? 0f : 1f;
        double polled = PollClock;
        if (polled < lastUpdate) return;
        lastUpdate = polled + PollInterval;
        double now = UpdateManager.timeSinceStartup;
        if (loadingQueue <= 0)
        {
            ShowBackgrounds(true);
            SetCanvasState(SceneNeedsOverlay());
            return;
        }
        ShowBackgrounds(false);
        SetCanvasState(true);
        if (lastQueue <= now) RemoveQueue();
    }

    // The frame the overlay first saw the local player in the world; -1 while there is none.
    private static int playerSeenFrame = -1;

    /// <summary>
    /// With nothing pending: whether the world is still being prepared. In the game the overlay waits
    /// for the local player and stays one poll longer, so the first picture under it is the world
    /// drawn from the player's eyes rather than a black screen.
    /// </summary>
    public static bool SceneNeedsOverlay()
    {
        string? scene = Level.currentSceneName;
        if (scene == GameScenes.Setup) return true;
        if (scene == GameScenes.Login) return false;
        if (MyNetwork.networkMode == NetworkMode.Neutron && MyNetwork.Manager is not null && MyNetwork.IsConnecting && !MyNetwork.IsConnected) return true;
        bool ready = scene == GameScenes.Menu
            || PlayerDrawn()
            || (Camera.Main is not null && Level.IsEditor && scene == GameScenes.Game)
            || DedicatedLoader.isDedicated;
        return Level.IsChangingScene || !ready;
    }

    private static bool PlayerDrawn()
    {
        if (!Player.model)
        {
            playerSeenFrame = -1;
            return false;
        }
        if (playerSeenFrame < 0) playerSeenFrame = Time.FrameCount;
        return Time.FrameCount > playerSeenFrame;
    }

    /// <summary>A looping clockwise turn of the indicator about the screen axis.</summary>
    private static AnimationClip SpinClip()
    {
        var clip = new AnimationClip(SpinName) { WrapMode = WrapMode.Loop };
        var keys = new Key<Quaternion>[5];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = new Key<Quaternion>(SpinSeconds * i / 4f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI * 0.5f * i));
        clip.AddCurve("").Rotations = keys;
        return clip;
    }
}
