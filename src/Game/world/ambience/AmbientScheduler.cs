using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Decides when background music may start: now and then, by chance, while the music option is on,
/// in the game, with the local player alive, not bleeding and not hurt for a while; the piece must
/// suit the time of day. Music that is no longer allowed fades out within half a second.
/// </summary>
public class AmbientScheduler : Behaviour
{
    /// <summary>Seconds since the local player was last hurt before music may play.</summary>
    public const float CalmAfterHurt = 180f;

    public const float CheckInterval = 0.5f;

    public float minDelay = 20f;
    public float maxDelay = 60f;
    public float playChance = 0.6f;

    /// <summary>Real time when music was last seen playing.</summary>
    public float lastPlaying;

    public AmbientController? controller;

    private static readonly HashSet<string> QuietScenes = new(StringComparer.Ordinal) { GameScenes.Login, GameScenes.Menu, GameScenes.Setup };
    private readonly WaitForSeconds check = new(CheckInterval);
    private Func<AmbientDefinition, bool>? allowed;

    protected override void Start()
    {
        controller ??= GetComponent<AmbientController>();
        allowed = IsAmbientAllowed;
        StartCoroutine(Schedule());
        StartCoroutine(Watch());
    }

    public static bool IsAmbientAllowedInScene() => !QuietScenes.Contains(Level.currentSceneName ?? "");

    public static bool IsAmbientAllowedGeneral()
    {
        if (!GameSettings.cachedMusic || !IsAmbientAllowedInScene()) return false;
        if (Player.model is not { } player || !player) return false;
        Life? life = Player.life ?? player.GetComponent<Life>();
        if (life is not null && (life.bleeding || life.dead)) return false;
        return Time.RealtimeSinceStartup - GameUI.lastFlash > CalmAfterHurt;
    }

    public static bool IsAmbientAllowed(AmbientDefinition a) =>
        IsAmbientAllowedGeneral() && (Sun.IsDay ? a.playAtDay : a.playAtNight);

    /// <summary>Seconds until the next chance for music.</summary>
    public float NextDelay() => GameRandom.Range(minDelay, maxDelay);

    /// <summary>
    /// One chance for music: notes whether some plays, then, once quiet for at least the shortest
    /// delay and with music allowed, by <see cref="playChance"/> evaluates a piece. True when it did.
    /// </summary>
    public bool TryEvaluate()
    {
        if (controller is null || !controller) return false;
        float now = Time.RealtimeSinceStartup;
        if (controller.IsPlaying) lastPlaying = now;
        if (now - lastPlaying < minDelay || !IsAmbientAllowedGeneral() || GameRandom.Value > playChance) return false;
        controller.EvaluateAmbient(allowed ??= IsAmbientAllowed);
        return true;
    }

    private IEnumerator Schedule()
    {
        while (true)
        {
            yield return new WaitForSeconds(NextDelay());
            TryEvaluate();
        }
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return check;
            if (controller is not null && controller && controller.IsPlaying && !IsAmbientAllowedGeneral()) controller.StopAmbient(true);
        }
    }
}
