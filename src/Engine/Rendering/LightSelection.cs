using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Picks the point and spot lights that light one draw: those whose range reaches the drawn
/// bounds, nearest first, at most <see cref="MaxLightsPerDraw"/>. The directional sun is separate.
/// </summary>
public static class LightSelection
{
    public const int MaxLightsPerDraw = 8;

    /// <summary>Fills <paramref name="into"/> with the lights reaching a sphere, nearest first; returns how many.</summary>
    public static int Nearest(Vector3 center, float radius, Span<Light> into)
    {
        Span<float> distances = stackalloc float[Math.Min(into.Length, 64)];
        int capacity = distances.Length, count = 0;
        IReadOnlyList<Light> lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f || l.IsDestroyed || !l.IsActiveAndEnabled) continue;
            float d = Vector3.Distance(center, l.Transform.Position);
            if (d - radius > l.Range) continue;
            int j;
            if (count < capacity) j = count++;
            else if (d < distances[capacity - 1]) j = capacity - 1; // replaces the farthest kept
            else continue;
            while (j > 0 && distances[j - 1] > d)
            {
                distances[j] = distances[j - 1];
                into[j] = into[j - 1];
                j--;
            }
            distances[j] = d;
            into[j] = l;
        }
        return count;
    }

    /// <summary>How much of a point light reaches <paramref name="distance"/>: 1 at the light, 0 at its range (smooth), as the shader does.</summary>
    public static float Falloff(float distance, float range)
    {
        if (range <= 0f) return 0f;
        float x = Mathf.Clamp01(distance / range);
        float edge = 1f - x * x;
        return edge * edge / (1f + 25f * x * x);
    }
}
