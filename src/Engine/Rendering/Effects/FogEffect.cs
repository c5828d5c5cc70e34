using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Distance fog over the finished image: from <see cref="StartDistance"/> to <see cref="EndDistance"/>
/// the colour goes from the scene to the fog colour, itself running from <see cref="StartColor"/>
/// near to <see cref="EndColor"/> far, and warmed towards <see cref="DirectionalColor"/> when looking
/// into the light. The sky is left to the skybox. With <see cref="Material"/> set, its named
/// properties ("_FogColorStart", "_FogColorEnd", "_FogDistanceStart", "_FogDistanceEnd",
/// "_DirectionalColor", "_DirectionalDir") take the place of the fields each frame.
/// </summary>
public sealed class FogEffect : CameraEffect
{
    public const string ColorStartProperty = "_FogColorStart";
    public const string ColorEndProperty = "_FogColorEnd";
    public const string DistanceStartProperty = "_FogDistanceStart";
    public const string DistanceEndProperty = "_FogDistanceEnd";
    public const string DirectionalColorProperty = "_DirectionalColor";
    public const string DirectionalDirectionProperty = "_DirectionalDir";

    public override int Order => 0;

    public float StartDistance { get; set; }
    public float EndDistance { get; set; } = 300f;
    public Color StartColor { get; set; } = new(0.7f, 0.75f, 0.85f);
    public Color EndColor { get; set; } = new(0.7f, 0.75f, 0.85f);

    /// <summary>Added to the fog looking towards the light (black: none).</summary>
    public Color DirectionalColor { get; set; } = Color.Black;

    /// <summary>The direction towards the light (for the sun, its backward direction).</summary>
    public Vector3 DirectionalDirection { get; set; } = Vector3.UnitY;

    /// <summary>Optional source of the values above by their property names.</summary>
    public Material? Material { get; set; }

    /// <summary>The values in force, from the material where it has them.</summary>
    public FogParameters Resolve()
    {
        var p = new FogParameters(StartDistance, EndDistance, StartColor, EndColor, DirectionalColor, DirectionalDirection);
        Material? m = Material;
        if (m is null || m.IsDestroyed) return p;
        if (m.Colors.TryGetValue(ColorStartProperty, out Color cs)) p = p with { StartColor = cs, EndColor = cs };
        if (m.Colors.TryGetValue(ColorEndProperty, out Color ce)) p = p with { EndColor = ce };
        if (m.Floats.TryGetValue(DistanceStartProperty, out float ds)) p = p with { StartDistance = ds };
        if (m.Floats.TryGetValue(DistanceEndProperty, out float de)) p = p with { EndDistance = de };
        if (m.Colors.TryGetValue(DirectionalColorProperty, out Color dc)) p = p with { DirectionalColor = dc };
        if (m.Vectors.TryGetValue(DirectionalDirectionProperty, out Vector4 dd)) p = p with { DirectionalDirection = new Vector3(dd.X, dd.Y, dd.Z) };
        return p;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var f = (FogEffect)source;
        StartDistance = f.StartDistance;
        EndDistance = f.EndDistance;
        StartColor = f.StartColor;
        EndColor = f.EndColor;
        DirectionalColor = f.DirectionalColor;
        DirectionalDirection = f.DirectionalDirection;
        Material = f.Material;
    }
}

/// <summary>The fog a <see cref="FogEffect"/> draws this frame.</summary>
public readonly record struct FogParameters(float StartDistance, float EndDistance, Color StartColor, Color EndColor, Color DirectionalColor, Vector3 DirectionalDirection)
{
    /// <summary>How much fog covers a point <paramref name="distance"/> away: 0 up to the start, 1 from the end on.</summary>
    public float Amount(float distance)
    {
        float span = EndDistance - StartDistance;
        if (span <= 1e-4f) return distance >= EndDistance ? 1f : 0f;
        return Mathf.Clamp01((distance - StartDistance) / span);
    }

    /// <summary>The fog's own colour at that distance looking along <paramref name="viewDirection"/>.</summary>
    public Color ColorAt(float distance, Vector3 viewDirection)
    {
        Color c = Color.Lerp(StartColor, EndColor, Amount(distance));
        Vector3 toLight = DirectionalDirection.LengthSquared() > 0f ? Vector3.Normalize(DirectionalDirection) : Vector3.UnitY;
        float glow = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Normalize(viewDirection), toLight)), 8f);
        return new Color(c.R + DirectionalColor.R * glow, c.G + DirectionalColor.G * glow, c.B + DirectionalColor.B * glow, 1f);
    }
}
