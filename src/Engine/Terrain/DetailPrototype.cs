namespace Corvanth.Engine;

/// <summary>
/// What one detail layer of a terrain grows: a grass texture or a mesh taken from a template object.
/// Each instance gets a width and height between the minimum and maximum and a colour between the dry
/// and healthy colours, chosen by a noise pattern over the ground.
/// </summary>
public sealed class DetailPrototype
{
    /// <summary>The grass texture (alpha cut at one half); used when <see cref="UsePrototypeMesh"/> is false.</summary>
    public Texture2D? PrototypeTexture { get; set; }

    /// <summary>The template whose first mesh (and its renderer's material) is drawn when <see cref="UsePrototypeMesh"/> is true.</summary>
    public GameObject? Prototype { get; set; }

    public bool UsePrototypeMesh { get; set; }

    public DetailRenderMode RenderMode { get; set; } = DetailRenderMode.Grass;

    public Color DryColor { get; set; } = new(0.8f, 0.74f, 0.45f, 1f);
    public Color HealthyColor { get; set; } = new(0.42f, 0.7f, 0.28f, 1f);

    public float MinWidth { get; set; } = 1f;
    public float MaxWidth { get; set; } = 2f;
    public float MinHeight { get; set; } = 1f;
    public float MaxHeight { get; set; } = 2f;

    /// <summary>How quickly sizes and colours change over the ground: about 1 / (10 m) per unit.</summary>
    public float NoiseSpread { get; set; } = 0.1f;

    /// <summary>Instances drawn per unit of a detail cell's value.</summary>
    public float Density { get; set; } = 1f;

    /// <summary>Whether the terrain's <see cref="Terrain.DetailObjectDensity"/> thins this layer out.</summary>
    public bool UseDensityScaling { get; set; } = true;

    /// <summary>A hint that the mesh may be drawn instanced; the patches are merged meshes either way.</summary>
    public bool UseInstancing { get; set; }

    /// <summary>For meshes: 0 keeps them upright, 1 tilts them fully onto the slope under them.</summary>
    public float AlignToGround { get; set; }

    public DetailPrototype Clone() => (DetailPrototype)MemberwiseClone();
}
