using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// How a surface is drawn: a shader by name, a main colour and texture, and named properties
/// (floats, colours, vectors, textures) the shader reads.
/// </summary>
public sealed class Material : EngineObject
{
    public const string LitShader = "Lit";
    public const string UnlitShader = "Unlit";

    /// <summary>Vertices placed from a position texture (see <see cref="VertexAnimation"/>), lit like "Lit".</summary>
    public const string VertexAnimationShader = "VertexAnimation";

    /// <summary>
    /// A water surface: deep colour "_DeepColor" looking down, "_ReflectionColor" at grazing angles,
    /// the main colour's tint and alpha, waves of strength "_GerstnerIntensity" catching the light
    /// from "_WorldLightDir" (towards the sun; the sun's own without it).
    /// </summary>
    public const string WaterShader = "Water";

    /// <summary>The sky drawn behind everything (see <see cref="Skybox"/>).</summary>
    public const string SkyboxShader = "Skybox";

    /// <summary>Particles and lines that add light (fire, sparks, tracers).</summary>
    public const string ParticlesAdditiveShader = "Particles/Additive";

    /// <summary>Particles and lines blended by their alpha (smoke, dust).</summary>
    public const string ParticlesAlphaShader = "Particles/Alpha";

    /// <summary>The property names of the main colour and texture, as blocks and shaders know them.</summary>
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(string shader = LitShader)
    {
        Shader = shader;
        Name = shader;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Transparent = source.Transparent;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    public string Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Alpha-blended and drawn after opaque surfaces.</summary>
    public bool Transparent { get; set; }

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;
    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.TryGetValue(name, out Color v) ? v : Color.Black;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out Vector4 v) ? v : Vector4.Zero;
    public void SetTexture(string name, Texture? value) => textures[name] = value;
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out Texture? v) ? v : null;

    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    /// <summary>The material renderers use when none is set: lit, white.</summary>
    public static Material Default { get; } = new(LitShader) { Name = "Default" };
}
