using System.Numerics;

namespace Corvanth.Engine;

/// <summary>Keyframed bone motion with events, played by <see cref="Animation"/>.</summary>
public sealed class AnimationClip : EngineObject
{
    private float? length;

    public AnimationClip(string name = "clip")
    {
        Name = name;
    }

    public List<BoneCurve> Curves { get; } = [];

    /// <summary>Sorted by time when the clip starts playing.</summary>
    public List<AnimationEvent> Events { get; } = [];

    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public float FrameRate { get; set; } = 30f;

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float Length
    {
        get
        {
            if (length is { } l) return l;
            float end = 0f;
            foreach (BoneCurve c in Curves) end = MathF.Max(end, c.EndTime);
            return end;
        }
        set => length = MathF.Max(0f, value);
    }

    public BoneCurve AddCurve(string path)
    {
        var curve = new BoneCurve(path);
        Curves.Add(curve);
        return curve;
    }

    public void AddEvent(AnimationEvent e)
    {
        Events.Add(e);
        SortEvents();
    }

    internal void SortEvents() => Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));

    /// <summary>Poses the hierarchy under <paramref name="root"/> as at <paramref name="time"/> seconds, at full weight.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (BoneCurve c in Curves)
        {
            Transform? bone = c.Path.Length == 0 ? root.Transform : root.Transform.Find(c.Path);
            if (bone is null) continue;
            if (c.Positions.Length > 0) bone.LocalPosition = BoneCurve.Evaluate(c.Positions, time);
            if (c.Rotations.Length > 0) bone.LocalRotation = BoneCurve.Evaluate(c.Rotations, time);
            if (c.Scales.Length > 0) bone.LocalScale = BoneCurve.Evaluate(c.Scales, time);
        }
    }

    /// <summary>A clip that moves one bone from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/> (tests, simple props).</summary>
    public static AnimationClip Linear(string name, string path, Vector3 from, Vector3 to, float seconds)
    {
        var clip = new AnimationClip(name);
        clip.AddCurve(path).Positions = [new Key<Vector3>(0f, from), new Key<Vector3>(seconds, to)];
        return clip;
    }
}
