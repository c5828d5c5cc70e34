using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Draws a frame: every live camera in depth order, opaque surfaces first and transparent ones back
/// to front, then the overlay drawers (the UI). The world's +Z forward is flipped into the GPU's
/// -Z in the view matrix; matrices are transposed into the backend's column order.
/// </summary>
internal sealed unsafe class RaylibRenderer : IGraphicsDevice, IDisposable
{
    private readonly SurfaceShaders surfaces = new("surface");
    // Compiled when first needed: a start-up screen without water or terrain does not wait for their shaders.
    private WaterShader? water;
    private readonly SkyDrawer sky = new();
    private readonly PostProcessor post = new();
    private readonly EffectDrawer effectDrawer = new();
    private TerrainDrawer? terrainDrawer;
    private Camera? frameCamera;
    private readonly List<CameraEffect> cameraEffects = [];
    private readonly List<Renderer> effectRenderers = [];
    private RL.Material material;
    private string? pendingScreenshot;
    private readonly List<(Renderer Renderer, float Distance)> transparent = [];
    private readonly List<(Renderer Renderer, float Distance)> opaque = [];
    private bool depthClearUnavailable;

    public RaylibRenderer()
    {
        GpuContext.Begin();
        material = RL.Raylib.LoadMaterialDefault();
    }

    /// <summary>Drawers that run after the cameras, in order, with 2D drawing active (the UI registers one).</summary>
    public static readonly List<Action> OverlayDrawers = [];

    public void CaptureScreenshot(string path) => pendingScreenshot = path;

    public void Render(Camera camera)
    {
        if (camera.IsDestroyed || camera.TargetTexture is null) return;
        try { DrawCamera(camera); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Set by the window host: builds the overlays' draw lists for this frame and tells whether they draw
    /// what they drew last. Null: frames are always drawn.
    /// </summary>
    public Func<bool>? OverlaysUnchanged { get; set; }

    /// <summary>Frames drawn and frames kept from the last one (for tests and benchmarks).</summary>
    public int FramesDrawn { get; private set; }
    public int FramesKept { get; private set; }

    public void DrawFrame()
    {
        if (CanKeepLastFrame())
        {
            KeepLastFrame();
            return;
        }
        DrawCalls.BeginDrawing();
        RenderStats.BeginFrame();
        IReadOnlyList<Camera> cameras = RenderRegistry.Cameras;
        if (!FirstCameraCoversTheWindow(cameras)) DrawCalls.ClearBackground(new RL.Color(0, 0, 0, 255));
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.IsDestroyed || !camera.IsActiveAndEnabled) continue;
            try { DrawCamera(camera); }
            catch (Exception e) { Log.Exception(e); }
        }
        RenderStats.EndFrame();
        for (int i = 0; i < OverlayDrawers.Count; i++)
        {
            DrawCalls.Part("the UI");
            try { OverlayDrawers[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            SaveScreenshot(path);
        }
        DrawCalls.EndDrawing();
        RememberFrame();
    }

    // A camera that fills the window with its own clear, or with its effects' opaque image, leaves
    // nothing of a clear before it to see: a whole-window clear costs what a full-screen pass does.
    private bool FirstCameraCoversTheWindow(IReadOnlyList<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.IsDestroyed || !camera.IsActiveAndEnabled) continue;
            if (camera.TargetTexture is not null) continue;
            if (camera.ViewportRect != new Rect(0f, 0f, 1f, 1f)) return false;
            if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) return true;
            CameraEffect.Collect(camera, cameraEffects);
            return cameraEffects.Count > 0;
        }
        return false;
    }

    // A screen that does not change (a dialog on a backdrop) is not drawn again: when no camera draws
    // more than a clear colour and the overlays' draw lists are what was drawn, the window keeps showing
    // the last frame (nothing is swapped) and only input is read. It is drawn afresh every 30th frame all the
    // same (half a second at 60 frames a second), in case the window system lost its pixels.
    private const int KeepAtMostFrames = 29;
    private int keptInARow;
    private readonly List<Camera> drawnCameras = [];
    private readonly List<(Color Background, Rect Viewport)> drawnClears = [];
    private int drawnWidth, drawnHeight;
    private bool lastFrameKnown;
    private double lastFrameEnd;

    /// <summary>Why the last drawn frame could not be kept (for benchmarks and checks).</summary>
    public string LastDrawReason { get; private set; } = "";

    private bool CanKeepLastFrame()
    {
        // Built every frame, so the UI's lists are ready for a draw whatever the answer.
        bool overlays = OverlaysUnchanged is { } unchanged ? unchanged() : OverlayDrawers.Count == 0;
        string? refusal = KeepRefusal(overlays);
        if (refusal is null) return true;
        LastDrawReason = refusal;
        return false;
    }

    private string? KeepRefusal(bool overlaysUnchanged)
    {
        if (!lastFrameKnown) return "first frame";
        if (!overlaysUnchanged) return "the overlays changed";
        if (pendingScreenshot is not null) return "a screenshot";
        if (RenderRegistry.Renderers.Count > 0) return "renderers";
        if (Terrain.ActiveTerrains.Count > 0) return "terrain";
        if (RL.Raylib.GetScreenWidth() != drawnWidth || RL.Raylib.GetScreenHeight() != drawnHeight) return "the window's size";
        if (keptInARow >= KeepAtMostFrames) return "the refresh";
        IReadOnlyList<Camera> cameras = RenderRegistry.Cameras;
        int k = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.IsDestroyed || !camera.IsActiveAndEnabled) continue;
            if (k == drawnCameras.Count || !ReferenceEquals(drawnCameras[k], camera) || !ClearsOnly(camera)) return "a camera";
            if (drawnClears[k] != (camera.BackgroundColor, camera.ViewportRect)) return "a camera's clear";
            k++;
        }
        return k == drawnCameras.Count ? null : "a camera";
    }

    private bool ClearsOnly(Camera camera)
    {
        if (camera.ClearFlags != CameraClearFlags.SolidColor || camera.TargetTexture is not null) return false;
        CameraEffect.Collect(camera, cameraEffects);
        return cameraEffects.Count == 0;
    }

    private void RememberFrame()
    {
        drawnCameras.Clear();
        drawnClears.Clear();
        IReadOnlyList<Camera> cameras = RenderRegistry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.IsDestroyed || !camera.IsActiveAndEnabled) continue;
            drawnCameras.Add(camera);
            drawnClears.Add((camera.BackgroundColor, camera.ViewportRect));
        }
        drawnWidth = RL.Raylib.GetScreenWidth();
        drawnHeight = RL.Raylib.GetScreenHeight();
        lastFrameKnown = true;
        lastFrameEnd = RL.Raylib.GetTime();
        keptInARow = 0;
        FramesDrawn++;
    }

    private void KeepLastFrame()
    {
        // What EndDrawing would have done besides drawing: read input, keep to the frame rate.
        RL.Raylib.PollInputEvents();
        int target = Screen.TargetFrameRate;
        if (target > 0)
        {
            double wait = lastFrameEnd + 1.0 / target - RL.Raylib.GetTime();
            if (wait > 0) RL.Raylib.WaitTime(wait);
        }
        lastFrameEnd = RL.Raylib.GetTime();
        keptInARow++;
        FramesKept++;
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            RL.Image image = RL.Raylib.LoadImageFromScreen();
            bool ok = RL.Raylib.ExportImage(image, path);
            RL.Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {path}");
            else Log.Error($"Could not write the screenshot to {path}");
        }
        catch (Exception e)
        {
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
        }
    }

    private void DrawCamera(Camera camera)
    {
        RenderTexture? target = camera.TargetTexture;
        int targetWidth = target?.Width ?? RL.Raylib.GetRenderWidth();
        int targetHeight = target?.Height ?? RL.Raylib.GetRenderHeight();
        Rect vp = camera.ViewportRect;
        int x = (int)(vp.X * targetWidth), y = (int)(vp.Y * targetHeight);
        int w = Math.Max(1, (int)(vp.Width * targetWidth)), h = Math.Max(1, (int)(vp.Height * targetHeight));
        // With effects the camera draws into an off-screen image of its own size (smaller under a blur
        // that hides every pixel of it); the passes then place it.
        CameraEffect.Collect(camera, cameraEffects);
        bool effects = cameraEffects.Count > 0;
        int finalX = x, finalY = y, finalWidth = w, finalHeight = h, finalTargetHeight = targetHeight;
        if (effects)
        {
            int shrink = PostProcessor.Shrink(cameraEffects);
            w = Math.Max(1, w / shrink);
            h = Math.Max(1, h / shrink);
            // A shrunken view is blurred away, so its edges need no smoothing.
            DrawCalls.BeginTextureMode(post.Begin(w, h, shrink > 1 ? 1 : QualitySettings.AntiAliasing));
            x = y = 0;
            targetWidth = w;
            targetHeight = h;
        }
        else if (target is not null) DrawCalls.BeginTextureMode(GpuRenderTexture.Get(target));
        bool partial = x != 0 || y != 0 || w != targetWidth || h != targetHeight;

        DrawCalls.DrawRenderBatchActive();
        if (partial) DrawCalls.BeginScissorMode(x, targetHeight - y - h, w, h);
        DrawCalls.Part("clear");
        bool skyBehind = false;
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                DrawCalls.ClearBackground(ToNative(camera.BackgroundColor));
                break;
            case CameraClearFlags.Skybox:
                DrawCalls.ClearBackground(ToNative(RenderSettings.SkyColor));
                skyBehind = true;
                break;
            case CameraClearFlags.Depth:
                ClearDepth();
                break;
        }
        if (partial) DrawCalls.EndScissorMode();

        DrawCalls.Viewport(x, y, w, h);
        DrawCalls.MatrixMode(RL.MatrixMode.Projection);
        DrawCalls.PushMatrix();
        DrawCalls.LoadIdentity();
        DrawCalls.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        DrawCalls.MatrixMode(RL.MatrixMode.ModelView);
        DrawCalls.LoadIdentity();
        DrawCalls.SetMatrixModelView(Matrix4x4.Transpose(camera.GpuViewMatrix));
        DrawCalls.EnableDepthTest();
        DrawCalls.EnableBackfaceCulling();
        // Front faces wind clockwise in the world; after the Z flip the GPU sees them counter-clockwise
        // from behind, so the faces to drop are the GPU's front ones.
        DrawCalls.SetCullFace(0);

        SetFrameUniforms(camera);
        Vector3 cameraPosition = camera.Transform.Position;
        int mask = camera.CullingMask;
        transparent.Clear();
        opaque.Clear();
        effectRenderers.Clear();
        IReadOnlyList<Renderer> renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            int layer = r.GameObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            if (r is not (ParticleSystem or LineRenderer) && !camera.ShouldDraw(r.WorldBounds, layer)) continue;
            if (r is ParticleSystem or LineRenderer)
            {
                effectRenderers.Add(r);
                continue;
            }
            if (r.SharedMaterial.Transparent || r is Decal)
            {
                transparent.Add((r, Vector3.DistanceSquared(cameraPosition, r.Transform.Position)));
                continue;
            }
            opaque.Add((r, Vector3.DistanceSquared(cameraPosition, r.WorldBounds.Center)));
        }
        // Nearest first, then the ground, then the sky where nothing stands: in software every covered
        // pixel shaded twice costs what it costs, and the depth test skips those already behind something.
        DrawCalls.Part("opaque surfaces");
        opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (r, _) in opaque) DrawRenderer(r);
        if (Terrain.ActiveTerrains.Count > 0) terrainDrawer ??= new TerrainDrawer();
        DrawCalls.Part("terrain");
        terrainDrawer?.Draw(camera);
        if (skyBehind)
        {
            DrawCalls.Part("sky");
            if (sky.DrawBehind(camera))
            {
                DrawCalls.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
                DrawCalls.SetMatrixModelView(Matrix4x4.Transpose(camera.GpuViewMatrix));
            }
        }
        if (transparent.Count > 0)
        {
            DrawCalls.Part("transparent surfaces");
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            DrawCalls.DrawRenderBatchActive();
            DrawCalls.DisableDepthMask();
            foreach (var (r, _) in transparent) DrawRenderer(r);
            DrawCalls.DrawRenderBatchActive();
            DrawCalls.EnableDepthMask();
        }
        DrawCalls.Part("particles and lines");
        effectDrawer.Draw(camera, effectRenderers);

        DrawCalls.DrawRenderBatchActive();
        DrawCalls.SetCullFace(1);
        DrawCalls.MatrixMode(RL.MatrixMode.Projection);
        DrawCalls.PopMatrix();
        DrawCalls.MatrixMode(RL.MatrixMode.ModelView);
        DrawCalls.LoadIdentity();
        DrawCalls.DisableDepthTest();
        DrawCalls.Viewport(0, 0, targetWidth, targetHeight);
        if (effects)
        {
            DrawCalls.EndTextureMode();
            post.EndScene();
            post.Finish(camera, cameraEffects, target, finalX, finalY, finalWidth, finalHeight, finalTargetHeight);
        }
        else if (target is not null) DrawCalls.EndTextureMode();
    }

    private void SetFrameUniforms(Camera camera)
    {
        surfaces.BeginCamera(camera);
        frameCamera = camera;
        water?.SetFrame(camera);
    }

    private void DrawRenderer(Renderer renderer)
    {
        Mesh? mesh;
        Matrix4x4 model;
        switch (renderer)
        {
            case MeshRenderer meshRenderer:
                mesh = meshRenderer.Mesh;
                model = renderer.Transform.LocalToWorldMatrix;
                break;
            case Decal decal:
                mesh = Decal.QuadMesh;
                model = decal.QuadMatrix;
                break;
            default:
                return;
        }
        if (mesh is null) return;
        GpuMesh? gpu = GpuMesh.Get(mesh);
        if (gpu is null) return;
        Material m = renderer.SharedMaterial;
        MaterialPropertyBlock? block = renderer.PropertyBlock;
        Texture? main = MaterialPropertyBlock.ResolveTexture(block, m, Material.MainTextureProperty);
        RL.Texture2D native = main is RenderTexture rt ? GpuRenderTexture.Get(rt).Texture : GpuTexture.Get(main as Texture2D ?? Texture2D.White);
        Texture2D? positions = m.Shader == Material.VertexAnimationShader
            ? MaterialPropertyBlock.ResolveTexture(block, m, VertexAnimation.VatTexture) as Texture2D
            : null;
        SurfaceShader program = surfaces.Prepare(m, renderer.WorldBounds, vertexAnimated: positions is not null);
        bool animatedDraw = positions is not null && program.Animated;
        material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = animatedDraw ? GpuTexture.Get(positions!) : default;
        if (animatedDraw) program.SetVertexAnimation(m, block);
        material.Shader = program.Shader;
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = native;
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToNative(MaterialPropertyBlock.ResolveColor(block, m, Material.ColorProperty));
        if (m.Shader == Material.WaterShader && Water(frameCamera) is { Valid: true } waterShader)
        {
            material.Shader = waterShader.Shader;
            waterShader.SetDraw(m, block);
        }
        DrawCalls.DrawMesh(gpu.Native, material, Matrix4x4.Transpose(model));
        RenderStats.CountDraw();
    }

    private WaterShader Water(Camera? camera)
    {
        if (water is not null) return water;
        water = new WaterShader();
        if (camera is not null) water.SetFrame(camera);
        return water;
    }

    private void ClearDepth()
    {
        if (depthClearUnavailable) return;
        try
        {
            DrawCalls.DrawRenderBatchActive();
            DrawCalls.ClearDepth();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            depthClearUnavailable = true;
            Log.Warning("Depth-only camera clears are not available on this system.");
        }
    }

    public Texture2D? ReadPixels(RenderTexture texture)
    {
        if (texture.GpuHandle is not GpuRenderTexture gpu) return null;
        RL.Image image = RL.Raylib.LoadImageFromTexture(gpu.Native.Texture);
        try
        {
            if (image.Format != RL.PixelFormat.UncompressedR8G8B8A8) RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
            var result = new Texture2D(image.Width, image.Height);
            // Render targets are stored bottom row first, as textures are.
            new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(result.Pixels);
            result.Apply();
            return result;
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    internal static RL.Color ToNative(Color c)
    {
        Color32 c32 = c;
        return new RL.Color(c32.R, c32.G, c32.B, c32.A);
    }

    public void Dispose()
    {
        material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = default;
        surfaces.Dispose();
        water?.Dispose();
        sky.Dispose();
        post.Dispose();
        terrainDrawer?.Dispose();
        GpuContext.End();
    }
}
