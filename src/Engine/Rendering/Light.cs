/*
 * Describes a light source and keeps it listed in RenderRegistry between OnEnable and OnDisable.
 * Sun searches that same list, so a disabled light drops out of the choice without a check of its
 * own.
 */
namespace Corvanth.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light. Directional lights shine along their transform's +Z.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;
    public bool Shadows { get; set; }

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>The brightest live directional light, or null.</summary>
    public static Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (Light l in RenderRegistry.Lights)
            {
                // The strict comparison keeps the earlier light on a tie: intensities 1, 2, 2 pick
                // the second. Intensity has no minimum here, so a lone directional light at 0 is
                // still returned.
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var l = (Light)source;
        Type = l.Type;
        Color = l.Color;
        Intensity = l.Intensity;
        Range = l.Range;
        SpotAngle = l.SpotAngle;
        Shadows = l.Shadows;
    }
}
