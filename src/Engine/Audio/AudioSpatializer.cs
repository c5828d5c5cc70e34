using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Where the listener hears from: its position and the rotation whose +X is the right ear.
/// </summary>
public readonly record struct ListenerPose(Vector3 Position, Quaternion Rotation)
{
    public static ListenerPose Origin => new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>
/// Distance attenuation and stereo panning of sources, computed by the engine so the result is the
/// same with or without a sound device and can be checked headless.
/// </summary>
public static class AudioSpatializer
{
    private const float MinimumRange = 1e-4f;

    /// <summary>Volume factor 0..1 of a source at <paramref name="distance"/> metres.</summary>
    public static float Attenuation(AudioRolloffMode mode, float minDistance, float maxDistance, float distance)
    {
        float min = MathF.Max(minDistance, MinimumRange);
        float max = MathF.Max(maxDistance, min);
        if (!(distance > min)) return 1f; // also NaN: a broken position plays at full volume rather than vanishing
        if (mode == AudioRolloffMode.Linear)
        {
            if (max - min < MinimumRange) return 0f;
            return Mathf.Clamp01(1f - (distance - min) / (max - min));
        }
        // Logarithmic falls as min / distance and stops falling at the maximum distance.
        return min / MathF.Min(distance, max);
    }

    /// <summary>
    /// Side of the listener the source is on: -1 fully left, 0 ahead, behind, above or below, +1 fully right.
    /// </summary>
    public static float Pan(in ListenerPose listener, Vector3 sourcePosition)
    {
        Vector3 offset = sourcePosition - listener.Position;
        float distance = offset.Length();
        if (distance < MinimumRange) return 0f;
        Vector3 local = Vector3.Transform(offset, Quaternion.Inverse(listener.Rotation));
        return Mathf.Clamp(local.X / distance, -1f, 1f);
    }

    /// <summary>
    /// Left and right gains of a source before its own volume: a two-dimensional source
    /// (<paramref name="spatialBlend"/> 0) plays both channels unchanged, a three-dimensional one (1)
    /// is attenuated by distance and balanced towards the ear it is on; values between blend the two.
    /// </summary>
    public static (float Left, float Right) Gains(in ListenerPose listener, Vector3 sourcePosition, float spatialBlend,
        AudioRolloffMode mode, float minDistance, float maxDistance)
    {
        float blend = Mathf.Clamp01(spatialBlend);
        if (blend <= 0f) return (1f, 1f);
        float distance = Vector3.Distance(listener.Position, sourcePosition);
        float attenuation = Attenuation(mode, minDistance, maxDistance, distance);
        float pan = Pan(listener, sourcePosition);
        float left = attenuation * (pan > 0f ? 1f - pan : 1f);
        float right = attenuation * (pan < 0f ? 1f + pan : 1f);
        return (1f - blend + blend * left, 1f - blend + blend * right);
    }
}
