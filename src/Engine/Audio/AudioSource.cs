namespace Corvanth.Engine;

/// <summary>
/// Plays a clip, positioned in the world or not (<see cref="SpatialBlend"/>). Gains, panning and the
/// play head are worked out by <see cref="AudioMixer"/>, so a source behaves the same on a machine
/// without a sound device: it plays silent, its time advances and it stops at the clip's end.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private int priority = 128;

    /// <summary>Play head in frames of the clip (fractional while the pitch or the clip's frequency resamples).</summary>
    internal double Position;
    internal bool Playing;
    internal bool Paused;
    internal float GainLeft, GainRight;
    internal float MixedGainLeft, MixedGainRight;
    internal bool Registered;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            Position = 0;
            Playing = false;
            Paused = false;
        }
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts playing when the source is enabled (also the first time its object wakes).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Playback speed and pitch together; 1 is normal, 0 holds the play head.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, 0f, 3f);
    }

    /// <summary>0 plays as a plain two-dimensional sound, 1 is fully placed in the world.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Up to this distance the source is heard at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsNaN(value) ? 1f : MathF.Max(0f, value);
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsNaN(value) ? 500f : MathF.Max(0f, value);
    }

    /// <summary>0 is the most important, 256 the least; when too many sources play at once the least important go quiet first.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    public bool IsPlaying => Playing && !Paused && clip is not null && !clip.IsDestroyed;

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => clip is null || clip.Frequency == 0 ? 0f : (float)(Position / clip.Frequency);
        set
        {
            if (clip is null || clip.Frequency == 0) return;
            SeekFrames(value * (double)clip.Frequency);
        }
    }

    /// <summary>Play position in sample frames.</summary>
    public int TimeSamples
    {
        get => (int)Position;
        set => SeekFrames(value);
    }

    private void SeekFrames(double frames)
    {
        if (clip is null) return;
        int length = clip.Samples;
        if (double.IsNaN(frames) || frames < 0) frames = 0;
        if (frames >= length) frames = Math.Max(0, length - 1);
        Position = frames;
    }

    /// <summary>Plays the clip from the current position (the start once it has stopped); restarts a playing clip.</summary>
    public void Play()
    {
        if (clip is null || clip.IsDestroyed) return;
        if (Playing && !Paused) Position = 0;
        Playing = true;
        Paused = false;
        if (!Registered) AudioMixer.Register(this);
    }

    public void Stop()
    {
        Playing = false;
        Paused = false;
        Position = 0;
    }

    public void Pause()
    {
        if (Playing) Paused = true;
    }

    public void UnPause() => Paused = false;

    protected override void OnEnable()
    {
        AudioMixer.Register(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioMixer.Unregister(this);
    }

    /// <summary>Called by the mixer when a clip that does not loop has played to its end.</summary>
    internal void ReachedEnd()
    {
        Playing = false;
        Paused = false;
        Position = 0;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (AudioSource)source;
        clip = s.clip;
        Loop = s.Loop;
        Mute = s.Mute;
        PlayOnAwake = s.PlayOnAwake;
        volume = s.volume;
        pitch = s.pitch;
        spatialBlend = s.spatialBlend;
        RolloffMode = s.RolloffMode;
        minDistance = s.minDistance;
        maxDistance = s.maxDistance;
        priority = s.priority;
    }
}
