using System.Globalization;
using System.Numerics;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// One-shot positional sounds heard on every peer: the caller's device plays the sound at once and
/// sends one call to the others, which play it when their listener is in range. Sounds play from a
/// pool of six reusable sources per clip; on the host a sound may also draw creatures. Lives on the
/// network object and talks through its view.
/// </summary>
public class NetworkSounds : Behaviour, INetworkSpawn, IViewContainer
{
    /// <summary>The resource folder every sound path starts with; it is dropped before sending.</summary>
    public const string Folder = "Sounds/";

    /// <summary>Sources kept per clip.</summary>
    public const int PoolSize = 6;

    /// <summary>The maximum distance of <see cref="askSound"/>, in metres.</summary>
    public const float DefaultMaxDistance = 32f;

    /// <summary>Longest distance a sound may carry (min or max), in metres; larger values are clamped.</summary>
    public const float DistanceLimit = 500f;

    /// <summary>Highest pitch a source plays.</summary>
    public const float PitchLimit = 3f;

    private const string ModelName = "sounds";

    public static NetworkSounds? tool;

    private static GameObject? _model;

    /// <summary>Clips by the name hash of their path below <see cref="Folder"/>; kept for the whole run.</summary>
    public static readonly Dictionary<int, AudioClip> clipCache = [];

    /// <summary>The six pooled sources of each clip, by the same hash; emptied for each session.</summary>
    public static readonly Dictionary<int, AudioSource?[]> sourcesPool = [];

    /// <summary>Builds resource paths without a new builder each time.</summary>
    public static readonly StringBuilder stringBuilder = new(64);

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>The parent of every pooled source: the child "sounds" of the current scene's root object, found on first use.</summary>
    public static GameObject? model
    {
        get
        {
            if (_model) return _model;
            string? scene = Level.currentSceneName;
            _model = string.IsNullOrEmpty(scene) ? null : GameObject.Find(scene)?.Transform.Find(ModelName)?.GameObject;
            return _model;
        }
    }

    protected override void Awake()
    {
        tool = this;
        Clear();
    }

    protected override void OnDestroy()
    {
        if (tool == this) tool = null;
    }

    public void OnReady() => Clear();

    /// <summary>Forgets the pools (their objects belong to the scene); the clips stay.</summary>
    public static void Clear() => sourcesPool.Clear();

    /// <summary>A sound heard up to <see cref="DefaultMaxDistance"/> metres away that draws no creatures.</summary>
    public static void askSound(string path, Vector3 position, float volume, float pitch, float min) =>
        askSoundMaxAttract(path, position, volume, pitch, min, DefaultMaxDistance, -1f);

    /// <summary>A sound heard up to <paramref name="max"/> metres away that draws no creatures.</summary>
    public static void askSoundMax(string path, Vector3 position, float volume, float pitch, float min, float max) =>
        askSoundMaxAttract(path, position, volume, pitch, min, max, -1f);

    /// <summary>
    /// Plays the sound "Sounds/..." here at once, then sends it once to every other peer. With an
    /// attract multiplier above 0 the host's creatures within volume x max + min metres are drawn
    /// to it. Nothing happens before the service woke.
    /// </summary>
    public static void askSoundMaxAttract(string path, Vector3 position, float volume, float pitch, float min, float max, float attractMultiplier)
    {
        NetworkSounds? service = tool;
        if (!service) return;
        if (path is null || !path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase))
        {
            Log.Error("A sound path must start with \"" + Folder + "\": " + ReceivedValues.Shown(path));
            return;
        }
        string clip = path[Folder.Length..];
        service!.Un_TellSoundMax(clip, position, volume, pitch, min, max, attractMultiplier);
        if (service.LocalView is not { } view) return;
        object?[] args = soundArgs.Set(1, position).Set(2, volume).Set(3, pitch).Set(4, min).Set(5, max).Set(6, attractMultiplier).Args;
        args[0] = clip;
        view.RPC(nameof(Un_TellSoundMax), RpcTarget.Others, args);
    }

    // Written before every send (the packet is encoded before the call returns), so a sound sends no new boxes.
    private static readonly RpcArgBuffer soundArgs = new("", Vector3.Zero, 0f, 0f, 0f, 0f, 0f);

    /// <summary>Metres from its sender's avatar (as the host has it) within which a sound may draw creatures: a footstep sounds at the walker's feet.</summary>
    public const float AttractReach = 8f;

    /// <summary>Plays one sound on this peer (path below "Sounds/"); values from other peers are checked first.</summary>
    [PunRPC]
    public void Un_TellSoundMax(string path, Vector3 position, float volume, float pitch, float min, float max, float attractMultiplier, PhotonMessageInfo info)
    {
        if (DedicatedLoader.isDedicated) return;
        Camera? listener = Look.view;
        if (!listener) return;
        if (!Accept(path, ref position, ref volume, ref pitch, ref min, ref max, attractMultiplier)) return;

        // Before the range test: the host's creatures hear what its own listener is too far away for.
        if (attractMultiplier > 0f && MyNetwork.IsMasterClient && NearSender(ReceivedValues.SenderOf(info), position))
            SpawnAnimals.attract(position, volume * max + min);

        Vector3 heard = listener!.Transform.Position;
        float dx = heard.X - position.X, dz = heard.Z - position.Z;
        if (MathF.Sqrt(dx * dx + dz * dz) > max) return;

        int key = StableHash.Of(path);
        AudioClip? clip = Clip(key, path);
        if (clip is null) return;
        AudioSource?[] sources = Pool(key, path, clip);

        for (int i = 0; i < sources.Length; i++)
        {
            AudioSource? source = sources[i];
            if (!source) break;
            if (source!.IsPlaying) continue;
            source.Transform.Position = position;
            Play(source, clip, volume, pitch, min, max);
            return;
        }
        PlayTemporary(path, clip, position, volume, pitch, min, max);
    }

    /// <summary>Plays one sound made on this peer.</summary>
    public void Un_TellSoundMax(string path, Vector3 position, float volume, float pitch, float min, float max, float attractMultiplier) =>
        Un_TellSoundMax(path, position, volume, pitch, min, max, attractMultiplier, default);

    /// <summary>Host: a sound that would draw creatures was made by this peer or near where the host has the avatar of the player who sent it.</summary>
    private static bool NearSender(int sender, Vector3 position)
    {
        if (sender == MyNetwork.LocalPlayer) return true;
        if (NetworkUserList.getModelFromPlayer(sender) is not { } avatar || !avatar) return false;
        float distance = Vector3.Distance(avatar.Transform.Position, position);
        if (distance <= AttractReach || (avatar.GetComponent<NetworkInterpolation>() is { } replicated && replicated.HostVetted(position, AttractReach))) return true;
        PeerClocks.NoteOutOfReach(avatar, "Refused to let a sound from connection " + sender.ToString(System.Globalization.CultureInfo.InvariantCulture) + " draw creatures: it was made "
            + distance.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " m from its player.");
        return false;
    }

    /// <summary>Checks and clamps what a sound call carries; false (logged) when it cannot be played.</summary>
    private static bool Accept(string path, ref Vector3 position, ref float volume, ref float pitch, ref float min, ref float max, float attractMultiplier)
    {
        string? problem = null;
        if (!ReceivedValues.IsFolderPath(path)) problem = "the path leaves the sounds folder";
        else if (!ReceivedValues.TryPosition(ref position)) problem = "the position is not a number";
        else if (!float.IsFinite(volume) || !float.IsFinite(pitch) || !float.IsFinite(min) || !float.IsFinite(max) || !float.IsFinite(attractMultiplier))
            problem = "a level, pitch or distance is not a number";
        if (problem is not null)
        {
            Log.Warning("Dropped the sound \"" + ReceivedValues.Shown(path) + "\": " + problem);
            return false;
        }
        volume = Mathf.Clamp01(volume);
        pitch = Mathf.Clamp(pitch, 0f, PitchLimit);
        min = Mathf.Clamp(min, 0f, DistanceLimit);
        max = Mathf.Clamp(max, 0f, DistanceLimit);
        return true;
    }

    private static AudioClip? Clip(int key, string path)
    {
        if (clipCache.TryGetValue(key, out AudioClip? cached) && cached) return cached;
        stringBuilder.Clear().Append(Folder).Append(path);
        string resource = stringBuilder.ToString();
        // Asked first so names that are no resource leave nothing behind in the resource cache.
        if (!Resources.Exists(resource)) return null;
        AudioClip? clip = Resources.Load<AudioClip>(resource);
        if (clip is null) return null;
        clipCache[key] = clip;
        return clip;
    }

    private static AudioSource?[] Pool(int key, string path, AudioClip clip)
    {
        if (sourcesPool.TryGetValue(key, out AudioSource?[]? pooled)) return pooled;
        var holder = new GameObject("SoundPool_" + path);
        holder.Transform.SetParent(model?.Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = Vector3.Zero;
        var sources = new AudioSource?[PoolSize];
        for (int i = 0; i < PoolSize; i++)
        {
            var child = new GameObject(string.Format(CultureInfo.InvariantCulture, "SFX_{0}_{1}", path, i));
            child.Transform.SetParent(holder.Transform, worldPositionStays: false);
            sources[i] = NewSource(child, clip);
        }
        sourcesPool[key] = sources;
        return sources;
    }

    /// <summary>A seventh overlapping play (or one whose pooled source is gone) gets an object of its own that goes when the clip ends.</summary>
    private static void PlayTemporary(string path, AudioClip clip, Vector3 position, float volume, float pitch, float min, float max)
    {
        var temporary = new GameObject("SFX_temp_" + path);
        temporary.Transform.SetParent(model?.Transform, worldPositionStays: false);
        temporary.Transform.Position = position;
        Play(NewSource(temporary, clip), clip, volume, pitch, min, max);
        EngineObject.Destroy(temporary, clip.Length / MathF.Max(MathF.Abs(pitch), 0.01f) + 0.1f);
    }

    private static AudioSource NewSource(GameObject holder, AudioClip clip)
    {
        AudioSource source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = false;
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Logarithmic;
        return source;
    }

    private static void Play(AudioSource source, AudioClip clip, float volume, float pitch, float min, float max)
    {
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.MinDistance = min;
        source.MaxDistance = max;
        source.Play();
    }
}
