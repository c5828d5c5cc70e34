namespace Corvanth.Engine;

/// <summary>Bright parts of the frame glow: what is above <see cref="Threshold"/> is blurred and added back.</summary>
public sealed class BloomEffect : CameraEffect
{
    public override int Order => 20;

    /// <summary>Brightness (luminance, 0..1) from which pixels glow.</summary>
    public float Threshold { get; set; } = 0.8f;

    public float Intensity { get; set; } = 0.8f;

    /// <summary>Spread of the glow in pixels.</summary>
    public float Radius { get; set; } = 6f;

    public override bool HasEffect => Intensity > 0f;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var b = (BloomEffect)source;
        Threshold = b.Threshold;
        Intensity = b.Intensity;
        Radius = b.Radius;
    }
}
