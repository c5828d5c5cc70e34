namespace Corvanth.Engine;

/// <summary>
/// Screen-space ambient occlusion: creases, corners and the ground under things darken by how much
/// of the depth image around each pixel stands in front of it within <see cref="Radius"/> metres.
/// Runs first, before fog, so distant fog is not darkened.
/// </summary>
public sealed class AmbientOcclusionEffect : CameraEffect
{
    public override int Order => -10;

    /// <summary>How dark full occlusion gets (0 none, 1 black).</summary>
    public float Intensity { get; set; } = 0.8f;

    /// <summary>The neighbourhood searched for occluders, in metres.</summary>
    public float Radius { get; set; } = 0.6f;

    /// <summary>Beyond this distance in metres occlusion fades out (far pixels are too coarse to judge).</summary>
    public float MaxDistance { get; set; } = 120f;

    public override bool HasEffect => Intensity > 0f && Radius > 0f;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var a = (AmbientOcclusionEffect)source;
        Intensity = a.Intensity;
        Radius = a.Radius;
        MaxDistance = a.MaxDistance;
    }
}
