namespace Corvanth.Engine;

/// <summary>One clip of an <see cref="Animation"/>: its play head, speed, blend weight and wrap mode.</summary>
public sealed class AnimationState
{
    internal float TargetWeight;
    internal float FadeSpeed;
    internal bool StopWhenFaded;
    internal int[] Channels = [];

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds since the clip started; keeps counting through loops (see <see cref="NormalizedTime"/>).</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Blend weight 0..1; a crossfade moves it over time.</summary>
    public float Weight { get; set; }

    /// <summary>True while the clip plays (also while it fades out).</summary>
    public bool Enabled { get; set; }

    /// <summary>Default takes the clip's mode.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public float Length => Clip.Length;

    /// <summary>Time in lengths: 1.5 is half way through the second loop.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    internal WrapMode EffectiveWrap
    {
        get
        {
            WrapMode mode = WrapMode != WrapMode.Default ? WrapMode : Clip.WrapMode;
            return mode == WrapMode.Default ? WrapMode.Once : mode;
        }
    }

    /// <summary>The time within the clip that the pose is sampled at.</summary>
    internal float LocalTime
    {
        get
        {
            float length = Length;
            if (length <= 0f) return 0f;
            switch (EffectiveWrap)
            {
                case WrapMode.Loop:
                    float t = Time % length;
                    return t < 0f ? t + length : t;
                case WrapMode.PingPong:
                    float p = Time % (2f * length);
                    if (p < 0f) p += 2f * length;
                    return p <= length ? p : 2f * length - p;
                default:
                    return Math.Clamp(Time, 0f, length);
            }
        }
    }
}
