using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Plays the background music on one looping source: fades a chosen piece in from a random place,
/// lets it play for a random time and fades it out. Only one fade and one stop timer run at a time.
/// </summary>
public class AmbientController : Behaviour
{
    public const string Folder = "sounds/ambience/music";

    /// <summary>Seconds of a forced fade out, and of the fade before a new piece.</summary>
    public const float QuickFade = 1f;

    /// <summary>The loaded definitions by id, in load order (the map's own order: it is only ever added to).</summary>
    public readonly Dictionary<string, AmbientDefinition> ambients = new(StringComparer.Ordinal);

    public AmbientDefinition? currentAmbient;
    public AudioSource? audioSource;

    private Coroutine? transitionRoutine;
    private Coroutine? stopRoutine;

    public bool IsPlaying => audioSource is { } s && s && s.IsPlaying;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            audioSource.Loop = true;
            audioSource.Volume = 0f;
        }
        LoadAmbients();
    }

    /// <summary>Loads every definition of the music folder; a second one with an id already loaded is left out.</summary>
    public void LoadAmbients()
    {
        foreach (AmbientDefinition definition in Resources.LoadAll<AmbientDefinition>(Folder)) Add(definition);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loaded {0} ambient definitions", ambients.Count));
    }

    /// <summary>Adds one definition unless its id is taken.</summary>
    public bool Add(AmbientDefinition definition)
    {
        if (!ambients.TryAdd(definition.ambientId, definition))
        {
            Log.Warning("Ambient definition '" + definition.ambientId + "' is defined twice; the first one stays.");
            return false;
        }
        return true;
    }

    /// <summary>Plays a definition that passes the filter, or fades out what plays when there is none.</summary>
    public void EvaluateAmbient(Func<AmbientDefinition, bool>? predicate)
    {
        AmbientDefinition? selected = predicate is null ? null : SelectAmbient(predicate);
        if (selected is not null) PlayAmbient(selected);
        else StopAmbient(true);
    }

    /// <summary>A definition passing the filter, other than the current one, drawn by weight (priority, at least 1).</summary>
    public AmbientDefinition? SelectAmbient(Func<AmbientDefinition, bool> predicate)
    {
        int total = 0;
        foreach (AmbientDefinition a in ambients.Values)
        {
            if (a != currentAmbient && predicate(a)) total += Weight(a);
        }
        if (total == 0) return null;
        return Pick(predicate, GameRandom.Range(0, total));
    }

    /// <summary>The candidate whose running weight first exceeds <paramref name="r"/>.</summary>
    public AmbientDefinition? Pick(Func<AmbientDefinition, bool> predicate, int r)
    {
        int sum = 0;
        foreach (AmbientDefinition a in ambients.Values)
        {
            if (a == currentAmbient || !predicate(a)) continue;
            sum += Weight(a);
            if (sum > r) return a;
        }
        return null;
    }

    public static int Weight(AmbientDefinition a) => Math.Max(a.priority, 1);

    public void PlayAmbient(AmbientDefinition ambient)
    {
        if (ambient == currentAmbient) return;
        Stop(ref transitionRoutine);
        transitionRoutine = StartCoroutine(TransitionTo(ambient));
        currentAmbient = ambient;
    }

    /// <summary>Ends the stop timer and fades out the current piece (over 1 s when forced, else over its fade time).</summary>
    public void StopAmbient(bool forcely)
    {
        Stop(ref stopRoutine);
        if (currentAmbient is null) return;
        Stop(ref transitionRoutine);
        transitionRoutine = StartCoroutine(FadeOut(forcely, currentAmbient));
        currentAmbient = null;
    }

    public IEnumerator TransitionTo(AmbientDefinition ambient)
    {
        yield return FadeOut(true, null);
        if (audioSource is null || !audioSource || ambient.clip is null) yield break;
        audioSource.Clip = ambient.clip;
        audioSource.TimeSamples = GetRandomStartSample(ambient.clip, 0f, 0.75f);
        audioSource.Volume = 0f;
        audioSource.Play();
        StartStopTimer(ambient);
        float fade = Math.Max(ambient.fadeTime, 0f), t = 0f;
        while (t < fade)
        {
            t += Time.DeltaTime;
            audioSource.Volume = ambient.volume * Math.Min(1f, t / fade);
            yield return null;
        }
        audioSource.Volume = ambient.volume;
    }

    /// <summary>Fades the source to silence, then stops it and takes its clip off; nothing when it is not playing.</summary>
    public IEnumerator FadeOut(bool forcely, AmbientDefinition? ambient)
    {
        if (!IsPlaying) yield break;
        AudioSource source = audioSource!;
        float duration = forcely || ambient is null ? QuickFade : Math.Max(ambient.fadeTime, 0f);
        float from = source.Volume, t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            source.Volume = from * Math.Max(0f, 1f - t / duration);
            yield return null;
        }
        source.Volume = 0f;
        source.Stop();
        source.Clip = null;
    }

    /// <summary>A whole sample from the first <paramref name="minNorm"/> to (not including) <paramref name="maxNorm"/> of the clip, each bound rounded down.</summary>
    public static int GetRandomStartSample(AudioClip clip, float minNorm, float maxNorm)
    {
        int samples = clip.Samples;
        return GameRandom.Range((int)MathF.Floor(samples * minNorm), (int)MathF.Floor(samples * maxNorm));
    }

    public void StartStopTimer(AmbientDefinition ambient)
    {
        Stop(ref stopRoutine);
        stopRoutine = StartCoroutine(StopAfterRandomTime(ambient));
    }

    /// <summary>How long a piece plays before its fade out: from max(min, 10) to the larger of that and max, less the fade.</summary>
    public static float PlayTime(AmbientDefinition ambient)
    {
        float min = Math.Max(ambient.minPlayTime, 10f);
        float max = Math.Max(ambient.maxPlayTime, min);
        return GameRandom.Range(min, max) - ambient.fadeTime;
    }

    public IEnumerator StopAfterRandomTime(AmbientDefinition ambient)
    {
        yield return new WaitForSeconds(PlayTime(ambient));
        stopRoutine = null;
        StopAmbient(false);
    }

    private void Stop(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }
}
