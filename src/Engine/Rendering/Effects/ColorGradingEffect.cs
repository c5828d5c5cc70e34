namespace Corvanth.Engine;

public enum ToneMapping
{
    None,

    /// <summary>The filmic curve that rolls bright colours off smoothly.</summary>
    Aces,
}

/// <summary>
/// Colour grading: exposure, a tint, tone mapping and <see cref="Saturation"/>, which drains the
/// colour from the frame: 0 leaves it as it is, 1 turns it grey (the hurt and night-vision looks).
/// </summary>
public sealed class ColorGradingEffect : CameraEffect
{
    private float saturation;

    public override int Order => 30;

    /// <summary>How much colour is taken out, 0 (none) to 1 (grey).</summary>
    public float Saturation
    {
        get => saturation;
        set => saturation = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public ToneMapping ToneMapping { get; set; } = ToneMapping.None;

    /// <summary>Multiplies the colour before tone mapping.</summary>
    public float Exposure { get; set; } = 1f;

    public Color Tint { get; set; } = Color.White;

    public override bool HasEffect => saturation > 0f || ToneMapping != ToneMapping.None || Exposure != 1f || Tint != Color.White;

    /// <summary>The graded colour of one pixel, as the shader works it out.</summary>
    public Color Apply(Color c)
    {
        float r = c.R * Exposure * Tint.R, g = c.G * Exposure * Tint.G, b = c.B * Exposure * Tint.B;
        if (ToneMapping == ToneMapping.Aces)
        {
            r = Aces(r);
            g = Aces(g);
            b = Aces(b);
        }
        float grey = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        r += (grey - r) * saturation;
        g += (grey - g) * saturation;
        b += (grey - b) * saturation;
        return new Color(Mathf.Clamp01(r), Mathf.Clamp01(g), Mathf.Clamp01(b), c.A);
    }

    /// <summary>The usual fitted approximation of the filmic curve.</summary>
    public static float Aces(float x) => Mathf.Clamp01(x * (2.51f * x + 0.03f) / (x * (2.43f * x + 0.59f) + 0.14f));

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var c = (ColorGradingEffect)source;
        saturation = c.saturation;
        ToneMapping = c.ToneMapping;
        Exposure = c.Exposure;
        Tint = c.Tint;
    }
}
