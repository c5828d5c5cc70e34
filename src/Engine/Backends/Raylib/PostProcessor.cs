using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Runs a camera's effects: the camera draws into an off-screen colour and depth image (multisampled
/// and then resolved into the plain one when the quality level asks for antialiasing), the passes run
/// between two more images, and the last one is copied onto the camera's place on its target.
/// A view that a full blur covers (a screen over the world) is drawn at a quarter of its size each
/// way: the blur leaves no pixel of it to see, and a software renderer pays for every one. The images
/// of the last two sizes are kept, so opening and closing such a screen allocates nothing.
/// </summary>
internal sealed unsafe class PostProcessor : IDisposable
{
    public const int BlurredShrink = 4;

    private readonly PassShader occlusion = new(PostShaderSource.AmbientOcclusion);
    private readonly PassShader fog = new(PostShaderSource.Fog);
    private readonly PassShader fogWithOcclusion = new(PostShaderSource.FogWithOcclusion);
    private readonly PassShader darken = new(PostShaderSource.Darken);
    private readonly PassShader shafts = new(PostShaderSource.SunShafts);
    private readonly PassShader bright = new(PostShaderSource.BrightPass);
    private readonly PassShader blur = new(PostShaderSource.Blur);
    private readonly PassShader combine = new(PostShaderSource.Combine);
    private readonly PassShader grading = new(PostShaderSource.Grading);
    private readonly PassShader gradingWithGlow = new(PostShaderSource.GradingWithGlow);
    private readonly PassShader copy = new(PostShaderSource.Copy);
    private RL.RenderTexture2D scene, ping, pong;
    // Half the size each way: bloom and blur spread light over many pixels, so they are worked out on a
    // quarter of the pixels and drawn back up with filtering.
    private RL.RenderTexture2D halfA, halfB;
    private int halfWidth, halfHeight;
    private uint sceneDepth;
    private int width, height;
    // The camera's view on its target, which the image is stretched over when it was drawn smaller;
    // blurs and glows spread over the same part of the view whatever size it was drawn at.
    private int viewWidth = 1, viewHeight = 1;
    // The images of the size used before the current one.
    private Images spare;

    /// <summary>One size's off-screen images.</summary>
    private struct Images
    {
        public RL.RenderTexture2D Scene, Ping, Pong, HalfA, HalfB;
        public uint SceneDepth;
        public int Width, Height, HalfWidth, HalfHeight;
    }

    /// <summary>
    /// How many times smaller the camera's view is drawn for these effects: <see cref="BlurredShrink"/>
    /// when the last pass is a blur that shows none of the sharp image, else 1.
    /// </summary>
    public static int Shrink(List<CameraEffect> effects) =>
        effects.Count > 0 && effects[^1] is BlurEffect { Amount: >= 1f } ? BlurredShrink : 1;
    private readonly MultisampleTarget multisampled = new();
    private bool drawingMultisampled;
    private readonly Action resolve;

    public PostProcessor() => resolve = () => multisampled.ResolveInto(scene.Id, width, height);

    /// <summary>
    /// The off-screen image (with depth) the camera draws into this frame, with
    /// <paramref name="samples"/> samples a pixel where the driver can (1: a plain one).
    /// </summary>
    public RL.RenderTexture2D Begin(int w, int h, int samples)
    {
        if (w != width || h != height || scene.Id == 0)
        {
            Images current = Take();
            if (spare.Scene.Id != 0 && spare.Width == w && spare.Height == h) Put(spare);
            else
            {
                Unload(spare);
                Allocate(w, h);
            }
            spare = current;
        }
        drawingMultisampled = samples > 1 && multisampled.Prepare(w, h, samples);
        return drawingMultisampled ? multisampled.Target : scene;
    }

    /// <summary>After the camera drew (its texture mode ended): a multisampled image is resolved into the plain one the passes read.</summary>
    public void EndScene()
    {
        if (!drawingMultisampled) return;
        drawingMultisampled = false;
        DrawCalls.Part("resolve");
        DrawCalls.Native(resolve);
    }

    private Images Take() => new()
    {
        Scene = scene, Ping = ping, Pong = pong, HalfA = halfA, HalfB = halfB, SceneDepth = sceneDepth,
        Width = width, Height = height, HalfWidth = halfWidth, HalfHeight = halfHeight,
    };

    private void Put(Images i) =>
        (scene, ping, pong, halfA, halfB, sceneDepth, width, height, halfWidth, halfHeight) =
        (i.Scene, i.Ping, i.Pong, i.HalfA, i.HalfB, i.SceneDepth, i.Width, i.Height, i.HalfWidth, i.HalfHeight);

    private void Allocate(int w, int h)
    {
        width = w;
        height = h;
        scene = CreateTarget(w, h, withDepth: true);
        ping = CreateTarget(w, h, false);
        pong = CreateTarget(w, h, false);
        halfWidth = Math.Max(1, w / 2);
        halfHeight = Math.Max(1, h / 2);
        halfA = CreateTarget(halfWidth, halfHeight, false);
        halfB = CreateTarget(halfWidth, halfHeight, false);
    }

    private RL.RenderTexture2D CreateTarget(int w, int h, bool withDepth)
    {
        uint fbo = RL.Rlgl.LoadFramebuffer();
        RL.Rlgl.EnableFramebuffer(fbo);
        uint color = RL.Rlgl.LoadTexture(null, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        RL.Rlgl.FramebufferAttach(fbo, color, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        uint depth = withDepth ? DepthTexture24(w, h) : RL.Rlgl.LoadTextureDepth(w, h, true);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth,
            withDepth ? RL.FramebufferAttachTextureType.Texture2D : RL.FramebufferAttachTextureType.Renderbuffer, 0);
        if (!RL.Rlgl.FramebufferComplete(fbo)) Log.Error("An off-screen image for camera effects could not be made.");
        RL.Rlgl.DisableFramebuffer();
        if (withDepth) sceneDepth = depth;
        var target = new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
            Depth = new RL.Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedGrayscale },
        };
        RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(target.Texture, RL.TextureWrap.Clamp);
        return target;
    }

    // A depth texture of a named size, as a multisampled depth buffer resolves only into one of its own format.
    private static unsafe uint DepthTexture24(int w, int h)
    {
        NativeGl.glGenTextures(1, out uint id);
        NativeGl.glBindTexture(NativeGl.Texture2D, id);
        NativeGl.glTexImage2D(NativeGl.Texture2D, 0, (int)NativeGl.DepthComponent24, w, h, 0, NativeGl.DepthComponent, NativeGl.UnsignedInt, null);
        NativeGl.glTexParameteri(NativeGl.Texture2D, NativeGl.TextureMinFilter, NativeGl.Nearest);
        NativeGl.glTexParameteri(NativeGl.Texture2D, NativeGl.TextureMagFilter, NativeGl.Nearest);
        NativeGl.glTexParameteri(NativeGl.Texture2D, NativeGl.TextureWrapS, NativeGl.ClampToEdge);
        NativeGl.glTexParameteri(NativeGl.Texture2D, NativeGl.TextureWrapT, NativeGl.ClampToEdge);
        NativeGl.glBindTexture(NativeGl.Texture2D, 0);
        return id;
    }

    private RL.Texture2D DepthTexture => new() { Id = sceneDepth, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedGrayscale };

    // The camera's place on its target, where the last pass writes its result straight away.
    private RenderTexture? finalTarget;
    private int finalX, finalY, finalTargetHeight;
    private bool toFinal, placed;

    /// <summary>
    /// Runs <paramref name="effects"/> over the camera's image into the camera's rectangle
    /// (<paramref name="x"/>, <paramref name="y"/> from the bottom-left, <paramref name="w"/> by
    /// <paramref name="h"/>, stretched when the image was drawn smaller) of its target: the last pass
    /// writes there itself, so no copy follows unless that pass had nothing to do.
    /// </summary>
    public void Finish(Camera camera, List<CameraEffect> effects, RenderTexture? target, int x, int y, int w, int h, int targetHeight)
    {
        (finalTarget, finalX, finalY, finalTargetHeight) = (target, x, y, targetHeight);
        (viewWidth, viewHeight) = (Math.Max(1, w), Math.Max(1, h));
        placed = false;
        glow = 0f;
        occluded = false;
        RL.RenderTexture2D current = scene;
        for (int i = 0; i < effects.Count; i++)
        {
            CameraEffect effect = effects[i];
            bool last = i == effects.Count - 1;
            DrawCalls.Part(effect.GetType().Name);
            try
            {
                current = effect switch
                {
                    AmbientOcclusionEffect a => RunOcclusion(camera, a, current, last, foggedNext: !last && effects[i + 1] is FogEffect),
                    FogEffect f => RunFog(camera, f, current, last),
                    SunShaftsEffect s => RunShafts(camera, s, current, last),
                    BloomEffect b => RunBloom(b, current, last, gradedNext: !last && effects[i + 1] is ColorGradingEffect),
                    ColorGradingEffect g => RunGrading(g, current, last),
                    BlurEffect b => RunBlur(b, current, last),
                    _ => current,
                };
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                toFinal = false;
            }
        }
        finalTarget = null;
        if (placed) return;
        if (target is not null) DrawCalls.BeginTextureMode(GpuRenderTexture.Get(target));
        DrawCalls.Part("copy to the target");
        DrawCalls.BeginShaderMode(copy.Shader);
        var source = new RL.Rectangle(0, 0, width, -height);
        var dest = new RL.Rectangle(x, targetHeight - y - viewHeight, viewWidth, viewHeight);
        DrawCalls.DrawTexturePro(current.Texture, source, dest, Vector2.Zero, 0f, RL.Color.White);
        DrawCalls.EndShaderMode();
        if (target is not null) DrawCalls.EndTextureMode();
    }

    /// <summary>The next pass (the effect's last) writes into the camera's place on its target instead of <paramref name="destination"/>.</summary>
    private RL.RenderTexture2D Into(RL.RenderTexture2D destination, bool last)
    {
        toFinal = last;
        return destination;
    }

    private RL.RenderTexture2D Other(RL.RenderTexture2D current) => current.Id == ping.Id ? pong : ping;

    // A pass is Begin, the shader's uniforms, then End (no closures: this runs every frame).
    private void Begin(PassShader shader, RL.RenderTexture2D destination)
    {
        if (!toFinal) DrawCalls.BeginTextureMode(destination);
        else if (finalTarget is not null) DrawCalls.BeginTextureMode(GpuRenderTexture.Get(finalTarget));
        DrawCalls.BeginShaderMode(shader.Shader);
    }

    private void End(RL.RenderTexture2D source)
    {
        if (toFinal)
        {
            var from = new RL.Rectangle(0, 0, width, -height);
            var to = new RL.Rectangle(finalX, finalTargetHeight - finalY - viewHeight, viewWidth, viewHeight);
            DrawCalls.DrawTexturePro(source.Texture, from, to, Vector2.Zero, 0f, RL.Color.White);
            DrawCalls.EndShaderMode();
            if (finalTarget is not null) DrawCalls.EndTextureMode();
            toFinal = false;
            placed = true;
            return;
        }
        DrawCalls.DrawTextureRec(source.Texture, new RL.Rectangle(0, 0, width, -height), Vector2.Zero, RL.Color.White);
        DrawCalls.EndShaderMode();
        DrawCalls.EndTextureMode();
    }

    /// <summary>Ends a pass that draws a source of any size over the whole of a destination of any size.</summary>
    private static void EndScaled(RL.RenderTexture2D source, RL.RenderTexture2D destination)
    {
        var from = new RL.Rectangle(0, 0, source.Texture.Width, -source.Texture.Height);
        var to = new RL.Rectangle(0, 0, destination.Texture.Width, destination.Texture.Height);
        DrawCalls.DrawTexturePro(source.Texture, from, to, Vector2.Zero, 0f, RL.Color.White);
        DrawCalls.EndShaderMode();
        DrawCalls.EndTextureMode();
    }

    // Steps are in texture coordinates, so a blur reaches as far at half size as it did at full size.
    private void BlurPass(RL.RenderTexture2D source, RL.RenderTexture2D destination, Vector2 step)
    {
        Begin(blur, destination);
        blur.Set("blurStep", step);
        EndScaled(source, destination);
    }

    private void SetCameraBasis(PassShader s, Camera camera)
    {
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        s.Set("tanHalf", new Vector2(tan * camera.Aspect, tan));
        s.Set("cameraRight", camera.Transform.Right);
        s.Set("cameraUp", camera.Transform.Up);
        s.Set("cameraForward", camera.Transform.Forward);
    }

    // The occlusion's factor (at half size, in halfB) that the fog pass right after it applies.
    private bool occluded;

    private RL.RenderTexture2D RunOcclusion(Camera camera, AmbientOcclusionEffect effect, RL.RenderTexture2D source, bool last, bool foggedNext)
    {
        // The darkening at half size (each pixel reads 21 depths), applied at full size by the next pass.
        Begin(occlusion, halfB);
        occlusion.SetTexture("depthTexture", DepthTexture);
        occlusion.Set("clipPlanes", new Vector2(camera.NearClipPlane, camera.FarClipPlane));
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        occlusion.Set("tanHalf", new Vector2(tan * camera.Aspect, tan));
        occlusion.Set("texel", new Vector2(1f / width, 1f / height));
        occlusion.Set("aoParams", new Vector3(Mathf.Clamp01(effect.Intensity), effect.Radius, MathF.Max(1f, effect.MaxDistance)));
        EndScaled(source, halfB);
        if (foggedNext)
        {
            occluded = true;
            return source;
        }
        RL.RenderTexture2D destination = Into(Other(source), last);
        Begin(darken, destination);
        darken.SetTexture("secondTexture", halfB.Texture);
        End(source);
        return destination;
    }

    private RL.RenderTexture2D RunFog(Camera camera, FogEffect effect, RL.RenderTexture2D source, bool last)
    {
        FogParameters p = effect.Resolve();
        RL.RenderTexture2D destination = Into(Other(source), last);
        PassShader shader = occluded ? fogWithOcclusion : fog;
        Begin(shader, destination);
        if (occluded) shader.SetTexture("secondTexture", halfB.Texture);
        occluded = false;
        shader.SetTexture("depthTexture", DepthTexture);
        shader.Set("clipPlanes", new Vector2(camera.NearClipPlane, camera.FarClipPlane));
        SetCameraBasis(shader, camera);
        shader.Set("fogDistance", new Vector2(p.StartDistance, p.EndDistance));
        shader.Set("fogStart", Rgb(p.StartColor));
        shader.Set("fogEnd", Rgb(p.EndColor));
        shader.Set("directionalColor", Rgb(p.DirectionalColor));
        shader.Set("directionalDir", p.DirectionalDirection.LengthSquared() > 0f ? p.DirectionalDirection : Vector3.UnitY);
        End(source);
        return destination;
    }

    private RL.RenderTexture2D RunShafts(Camera camera, SunShaftsEffect effect, RL.RenderTexture2D source, bool last)
    {
        if (effect.SunViewportPosition(camera) is not { } sun) return source;
        RL.RenderTexture2D destination = Into(Other(source), last);
        Begin(shafts, destination);
        shafts.SetTexture("depthTexture", DepthTexture);
        shafts.Set("sunPosition", sun);
        shafts.Set("shaftColor", Rgb(effect.Color));
        shafts.Set("shaftParams", new Vector2(effect.Intensity, Mathf.Clamp01(effect.Length)));
        End(source);
        return destination;
    }

    // The bloom's glow (at half size, in halfA) that the grading pass right after it adds, and by how much.
    private float glow;

    private RL.RenderTexture2D RunBloom(BloomEffect effect, RL.RenderTexture2D source, bool last, bool gradedNext)
    {
        // The glow: the bright parts at half size, blurred there; added back over the frame at full size.
        Begin(bright, halfA);
        bright.Set("threshold", Mathf.Clamp(effect.Threshold, 0f, 0.999f));
        EndScaled(source, halfA);
        // One blur each way with steps sqrt 2 wider spreads the glow as far as two at the plain step did.
        float radius = MathF.Max(0.5f, effect.Radius / 4f) * MathF.Sqrt(2f);
        BlurPass(halfA, halfB, new Vector2(radius / viewWidth, 0f));
        BlurPass(halfB, halfA, new Vector2(0f, radius / viewHeight));
        if (gradedNext)
        {
            // The grading pass that follows adds the glow as it reads the frame: a full-size pass fewer.
            glow = effect.Intensity;
            return source;
        }
        RL.RenderTexture2D destination = Into(Other(source), last);
        Begin(combine, destination);
        combine.SetTexture("secondTexture", halfA.Texture);
        combine.Set("combineParams", new Vector2(effect.Intensity, 0f));
        End(source);
        return destination;
    }

    private RL.RenderTexture2D RunGrading(ColorGradingEffect effect, RL.RenderTexture2D source, bool last)
    {
        RL.RenderTexture2D destination = Into(Other(source), last);
        PassShader shader = glow > 0f ? gradingWithGlow : grading;
        Begin(shader, destination);
        if (glow > 0f) shader.SetTexture("secondTexture", halfA.Texture);
        shader.Set("grading", new Vector4(effect.Exposure, effect.Saturation, effect.ToneMapping == ToneMapping.Aces ? 1f : 0f, glow));
        shader.Set("tint", Rgb(effect.Tint));
        glow = 0f;
        End(source);
        return destination;
    }

    private RL.RenderTexture2D RunBlur(BlurEffect effect, RL.RenderTexture2D source, bool last)
    {
        // Blurred at half size (the source stays sharp for the mix), then mixed over it at full size.
        float step = MathF.Max(0.25f, effect.KernelSize);
        int passes = Math.Clamp(effect.Passes, 1, 8);
        RL.RenderTexture2D from = source;
        for (int i = 0; i < passes; i++)
        {
            float spread = step * (1f + i * 0.5f);
            BlurPass(from, halfA, new Vector2(spread / viewWidth, 0f));
            BlurPass(halfA, halfB, new Vector2(0f, spread / viewHeight));
            from = halfB;
        }
        RL.RenderTexture2D destination = Into(Other(source), last);
        Begin(combine, destination);
        combine.SetTexture("secondTexture", halfB.Texture);
        combine.Set("combineParams", new Vector2(0f, Mathf.Clamp01(effect.Amount)));
        End(source);
        return destination;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void Release()
    {
        multisampled.Release();
        Unload(Take());
        Unload(spare);
        scene = ping = pong = halfA = halfB = default;
        spare = default;
    }

    private static void Unload(Images images)
    {
        Unload(images.Scene);
        Unload(images.Ping);
        Unload(images.Pong);
        Unload(images.HalfA);
        Unload(images.HalfB);
    }

    private static void Unload(RL.RenderTexture2D t)
    {
        if (t.Id == 0) return;
        RL.Rlgl.UnloadTexture(t.Texture.Id);
        RL.Rlgl.UnloadFramebuffer(t.Id); // also frees the depth attachment
    }

    public void Dispose()
    {
        Release();
        occlusion.Dispose();
        fog.Dispose();
        fogWithOcclusion.Dispose();
        darken.Dispose();
        shafts.Dispose();
        bright.Dispose();
        blur.Dispose();
        combine.Dispose();
        grading.Dispose();
        gradingWithGlow.Dispose();
        copy.Dispose();
    }
}

/// <summary>
/// A full-screen pass shader over the backend's default vertex shader, with uniform locations looked
/// up once. It compiles on first use, so a start without effects (or without this one) pays nothing for it.
/// </summary>
internal sealed class PassShader : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly string fragment;
    private RL.Shader shader;
    private bool compiled;

    public PassShader(string fragment) => this.fragment = fragment;

    public RL.Shader Shader
    {
        get
        {
            if (compiled) return shader;
            compiled = true;
            shader = RL.Raylib.LoadShaderFromMemory(null, fragment);
            if (!RL.Raylib.IsShaderValid(shader)) Log.Error("A camera effect shader failed to compile; that effect is skipped.");
            return shader;
        }
    }

    private int Location(string name)
    {
        if (!locations.TryGetValue(name, out int loc)) locations[name] = loc = RL.Raylib.GetShaderLocation(Shader, name);
        return loc;
    }

    public void Set(string name, float v) { int l = Location(name); if (l >= 0) DrawCalls.SetShaderValue(shader, l, v, RL.ShaderUniformDataType.Float); }
    public void Set(string name, Vector2 v) { int l = Location(name); if (l >= 0) DrawCalls.SetShaderValue(shader, l, v, RL.ShaderUniformDataType.Vec2); }
    public void Set(string name, Vector3 v) { int l = Location(name); if (l >= 0) DrawCalls.SetShaderValue(shader, l, v, RL.ShaderUniformDataType.Vec3); }
    public void Set(string name, Vector4 v) { int l = Location(name); if (l >= 0) DrawCalls.SetShaderValue(shader, l, v, RL.ShaderUniformDataType.Vec4); }
    public void SetTexture(string name, RL.Texture2D t) { int l = Location(name); if (l >= 0) DrawCalls.SetShaderValueTexture(shader, l, t); }

    public void Dispose()
    {
        if (shader.Id != 0) RL.Raylib.UnloadShader(shader);
        shader = default;
        compiled = false;
    }
}
