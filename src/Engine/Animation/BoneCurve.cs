using System.Numerics;

namespace Corvanth.Engine;

/// <summary>A key of a bone curve: a value at a time in seconds.</summary>
public readonly record struct Key<T>(float Time, T Value) where T : struct;

/// <summary>
/// The local position, rotation and scale keys of one bone, addressed by its path below the
/// animated object ("" for the object itself, "hips/spine" for a grandchild). Keys are sorted by
/// time; values between keys are interpolated linearly (rotations spherically). An empty channel
/// leaves that part of the bone alone.
/// </summary>
public sealed class BoneCurve
{
    public BoneCurve(string path)
    {
        Path = path ?? "";
    }

    public string Path { get; }
    public Key<Vector3>[] Positions { get; set; } = [];
    public Key<Quaternion>[] Rotations { get; set; } = [];
    public Key<Vector3>[] Scales { get; set; } = [];

    public float EndTime
    {
        get
        {
            float end = 0f;
            if (Positions.Length > 0) end = MathF.Max(end, Positions[^1].Time);
            if (Rotations.Length > 0) end = MathF.Max(end, Rotations[^1].Time);
            if (Scales.Length > 0) end = MathF.Max(end, Scales[^1].Time);
            return end;
        }
    }

    public static Vector3 Evaluate(Key<Vector3>[] keys, float time)
    {
        int i = Find(keys, time, out float t);
        return i < 0 ? Vector3.Zero : t <= 0f ? keys[i].Value : Vector3.Lerp(keys[i].Value, keys[i + 1].Value, t);
    }

    public static Quaternion Evaluate(Key<Quaternion>[] keys, float time)
    {
        int i = Find(keys, time, out float t);
        return i < 0 ? Quaternion.Identity : t <= 0f ? keys[i].Value : Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, t);
    }

    /// <summary>The key at or before <paramref name="time"/> and how far (0..1) towards the next one; -1 when there are no keys.</summary>
    private static int Find<T>(Key<T>[] keys, float time, out float t) where T : struct
    {
        t = 0f;
        if (keys.Length == 0) return -1;
        if (time <= keys[0].Time) return 0;
        if (time >= keys[^1].Time) return keys.Length - 1;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        float span = keys[hi].Time - keys[lo].Time;
        t = span > 0f ? (time - keys[lo].Time) / span : 0f;
        return lo;
    }
}
