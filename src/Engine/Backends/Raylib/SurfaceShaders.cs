namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// The variants of the surface shader, compiled on first use: with or without vertex animation,
/// unlit, lit by the sun alone or with point and spot lights too, and each fog mode or none. A draw
/// picks its variant after its lights are chosen; the camera's fog picks it for the whole frame. Each
/// variant gets the frame's sun, eye and fog the first time a camera uses it.
/// </summary>
internal sealed class SurfaceShaders : IDisposable
{
    private const int FogModes = 4;   // none, linear, exponential, exponential squared
    private const int Lightings = 3;  // unlit, sun only, sun and point lights
    private readonly SurfaceShader?[] variants = new SurfaceShader?[2 * Lightings * FogModes];
    private readonly int[] frameOf = new int[2 * Lightings * FogModes];
    private readonly Light[] picked = new Light[LitShaderSource.MaxLights];
    private readonly string what;
    private Camera? camera;
    private int frame;
    private int fog;

    public SurfaceShaders(string what) => this.what = what;

    /// <summary>Starts a camera's draws: its fog mode holds for them, frame values are set again.</summary>
    public void BeginCamera(Camera camera)
    {
        this.camera = camera;
        frame++;
        fog = RenderSettings.Fog ? Math.Clamp((int)RenderSettings.FogMode + 1, 1, FogModes - 1) : 0;
    }

    /// <summary>
    /// Chooses the lights of one draw and the variant that draws it, with its values set. A vertex-animated
    /// draw falls back to the plain variant when its variant did not compile.
    /// </summary>
    public SurfaceShader Prepare(Material material, Bounds bounds, bool vertexAnimated)
    {
        bool unlit = material.Shader == Material.UnlitShader;
        int count = unlit ? 0 : LightSelection.Nearest(bounds.Center, bounds.Extents.Length(), picked);
        int lighting = unlit ? 0 : count > 0 ? 2 : 1;
        SurfaceShader shader = Variant(vertexAnimated, lighting);
        if (vertexAnimated && !shader.Valid) shader = Variant(false, lighting);
        shader.SetDraw(material, picked, count);
        return shader;
    }

    private SurfaceShader Variant(bool vertexAnimated, int lighting)
    {
        int index = ((vertexAnimated ? Lightings : 0) + lighting) * FogModes + fog;
        SurfaceShader? shader = variants[index];
        if (shader is null)
        {
            (string vertex, string fragment) = LitShaderSource.Variant(vertexAnimated, lit: lighting > 0, pointLights: lighting == 2, fog);
            shader = variants[index] = new SurfaceShader(vertex, fragment, vertexAnimated ? what + " (vertex animation)" : what, vertexAnimated);
        }
        if (frameOf[index] != frame && camera is not null)
        {
            shader.SetFrame(camera);
            frameOf[index] = frame;
        }
        return shader;
    }

    public void Dispose()
    {
        for (int i = 0; i < variants.Length; i++)
        {
            variants[i]?.Dispose();
            variants[i] = null;
        }
    }
}
