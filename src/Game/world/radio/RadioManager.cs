using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The one radio player of the process. It keeps the station list and the playlist clock (the host's
/// once the session is ready), follows the nearest playing radio and streams that station's current
/// track through one non-positional source whose volume fades with the listener's distance.
/// </summary>
public class RadioManager : UpdateBehaviour
{
    public const string RadioPage = "vq-login/vq-radio/radio.php";

    /// <summary>Metres at which a radio fades to nothing.</summary>
    public const float MaxDistance = 32f;

    /// <summary>The source's volume right next to a radio.</summary>
    public const float FullVolume = 0.1f;

    /// <summary>How fast the volume moves, per second, towards a radio's level and towards silence.</summary>
    public const float FadeIn = 3f, FadeOut = 2f;

    /// <summary>The last part of a clip a start offset may point into, so a track never starts on its very end.</summary>
    public const float EndMargin = 0.05f;

    /// <summary>Seconds between attempts at a track that failed, so a dead address is not asked sixty times a second.</summary>
    public const double RetryDelay = 2.0;

    public static RadioManager? Instance;

    public List<RadioStation> Stations = [];

    /// <summary>The playlist clock, in seconds.</summary>
    public double CurrentTime;

    // The host's clock has arrived: the station list loading later must not draw a moment of its own.
    private bool hasHostClock;

    /// <summary>A peer takes the host's playlist clock, so every peer hears the same moment of every station.</summary>
    public void TakeHostClock(double time)
    {
        CurrentTime = time;
        hasHostClock = true;
    }

    private AudioSource? source;
    private string playingStation = "";
    private RadioStation? playingStationData;
    private bool isLoading;
    private RadioEmitter? lastClosest;
    private int lastCount = -1;
    private bool asked;
    private string? lastFailedUrl;
    private double retryAt;
    private bool resumeAtClock;

    public AudioSource? Source => source;

    /// <summary>The station whose track plays (or loads); "" before any.</summary>
    public string PlayingStation => playingStation;

    public RadioStation? PlayingStationData => playingStationData;

    public bool IsLoading => isLoading;

    /// <summary>The radio the player follows; none while no radio plays.</summary>
    public RadioEmitter? Followed => lastClosest;

    public override void DoAwake()
    {
        if (Instance is { } other && other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        // The player outlives the level that carries it.
        if (Transform.Parent is not null) Transform.SetParent(null, false);
        DontDestroyOnLoad(GameObject);

        var holder = new GameObject("RadioAudioObj");
        holder.Transform.SetParent(Transform, false);
        holder.Transform.LocalPosition = Vector3.Zero;
        source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = false;
        source.SpatialBlend = 0f;
        source.Priority = 175;
        source.Volume = 0f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MaxDistance = MaxDistance;
    }

    public override void DoOnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void DoStart()
    {
        if (asked || !ReferenceEquals(Instance, this)) return;
        asked = true;
        NetworkAction.Get(this, RadioPage, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                Log.Warning("The radio stations did not load: " + request?.error);
                return;
            }
            List<RadioStation> stations = ReadStations(request!.text);
            if (stations.Count == 0) return;
            Stations = stations;
            // A random moment of the playlists for the host; a peer that has the host's clock keeps it.
            if (!hasHostClock) CurrentTime = GameRandom.Range(0, 10000);
        });
    }

    /// <summary>
    /// The stations of a station list reply, in display order. A reply that does not read is logged
    /// and counts as no stations; stations without an id are left out and missing lists read as empty.
    /// </summary>
    public static List<RadioStation> ReadStations(string? text)
    {
        RadioJson? reply;
        try
        {
            reply = string.IsNullOrWhiteSpace(text) ? null : JsonRecord.Deserialize<RadioJson>(text, JsonLimits.Reply);
        }
        catch (Exception e)
        {
            Log.Warning("The radio station list does not read and is taken as empty: " + MyJson.Excerpt(e.Message));
            return [];
        }
        if (reply is null)
        {
            Log.Warning("The radio station list is empty or not a record: " + ReceivedValues.Shown(text));
            return [];
        }
        var stations = new List<RadioStation>();
        foreach (RadioStation? station in reply.stations ?? [])
        {
            if (station is null || string.IsNullOrEmpty(station.id)) continue;
            station.name ??= "";
            station.playlist = station.playlist is null ? [] : station.playlist.Where(t => t is not null).ToList();
            foreach (RadioTrack track in station.playlist)
            {
                track.url ??= "";
                track.type ??= "";
            }
            stations.Add(station);
        }
        return stations;
    }

    /// <summary>The first station of the list with this id, or none.</summary>
    public RadioStation? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        for (int i = 0; i < Stations.Count; i++)
        {
            if (Stations[i].id == id) return Stations[i];
        }
        return null;
    }

    public override void DoUpdate()
    {
        float delta = Time.UnscaledDeltaTime;
        CurrentTime += delta;
        if (source is null || !source) return;

        if (InteractionInterface.tool is not { } hub || !hub || Player.modelTransform is not { } listener || !listener)
        {
            source.Volume = 0f;
            return;
        }
        Vector3 here = listener.Position;
        List<RadioEmitter> radios = hub.radiosList;

        RadioEmitter? chosen = null;
        float distance = 0f;
        if (radios.Count == lastCount && lastClosest is { } last && last && last.IsPlaying)
        {
            float d = Vector3.Distance(last.Transform.Position, here);
            if (d < source.MaxDistance)
            {
                chosen = last;
                distance = d;
            }
        }
        if (chosen is null)
        {
            float best = float.PositiveInfinity;
            for (int i = 0; i < radios.Count; i++)
            {
                RadioEmitter radio = radios[i];
                if (!radio || !radio.IsPlaying) continue;
                float d = Vector3.Distance(radio.Transform.Position, here);
                if (d < best)
                {
                    best = d;
                    chosen = radio;
                }
            }
            distance = best;
        }

        if (chosen is not null)
        {
            lastClosest = chosen;
            lastCount = radios.Count;
            HandleEmitter(chosen);
            float target = FullVolume * Mathf.Clamp01(1f - distance / MaxDistance);
            source.Volume = Mathf.MoveTowards(source.Volume, target, FadeIn * delta);
        }
        else
        {
            source.Volume = Mathf.MoveTowards(source.Volume, 0f, FadeOut * delta);
        }
    }

    /// <summary>
    /// Keeps the source on the followed radio's station: a new station starts at the clock's moment of
    /// its current track, and when a track ends the clock's current track starts from its beginning.
    /// </summary>
    public void HandleEmitter(RadioEmitter emitter)
    {
        if (isLoading || string.IsNullOrEmpty(emitter.CurrentStation) || Time.UnscaledTime < retryAt) return;
        if (emitter.CurrentStation != playingStation)
        {
            playingStation = emitter.CurrentStation;
            playingStationData = Find(playingStation);
            if (playingStationData is null) return;
            playingStationData.currentIndex = -1;
            if (playingStationData.TrackAt(CurrentTime, out double offset) is { } track) StartCoroutine(LoadTrack(track, offset));
            return;
        }
        if (playingStationData is null || (source is not null && source.IsPlaying)) return;
        if (playingStationData.TrackAt(CurrentTime, out double into) is { } next) StartCoroutine(LoadTrack(next, resumeAtClock ? into : 0));
    }

    private IEnumerator LoadTrack(RadioTrack track, double offset)
    {
        isLoading = true;
        if (source is not null && source)
        {
            AudioClip? previous = source.Clip;
            source.Stop();
            source.Clip = null;
            if (previous is not null) Destroy(previous);
        }
        track.clip = null;

        // The track plays from where the clock is when it has loaded, not where it was when asked.
        double askedAt = CurrentTime;
        AudioStreamRequest request = AudioStreamRequest.Get(track.url, AudioType.Mpeg);
        yield return request;
        offset += Math.Max(0, CurrentTime - askedAt);
        try
        {
            if (request.Error is not null || request.Clip is not { } clip)
            {
                // Retried after a pause at the clock's moment, as every other peer plays it, not from the
                // track's beginning; said once per address.
                retryAt = Time.UnscaledTime + RetryDelay;
                resumeAtClock = true;
                if (track.url != lastFailedUrl) Log.Warning("A radio track did not load (" + ReceivedValues.Shown(track.url) + "): " + request.Error);
                lastFailedUrl = track.url;
                yield break;
            }
            if (source is null || !source)
            {
                Destroy(clip);
                yield break;
            }
            lastFailedUrl = null;
            resumeAtClock = false;
            track.clip = clip;
            source.Clip = clip;
            source.Time = Math.Clamp((float)offset, 0f, Math.Max(0f, clip.Length - EndMargin));
            source.Play();
        }
        finally
        {
            isLoading = false;
        }
    }
}
