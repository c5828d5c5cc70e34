using System.Numerics;

namespace Corvanth.Engine;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A view into the world. Looks along its transform's +Z with +Y up. Projection maths runs
/// headless, so picking and screen conversions are testable without a GPU.
/// </summary>
public sealed class Camera : Behaviour
{
    private float depth;

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>The part of the target drawn to, in normalised coordinates (origin bottom-left).</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// Per-layer draw distances: a renderer farther than its layer's distance is not drawn; 0 (the
    /// default) means the far plane. Measured to the renderer's bounds centre, spherically when
    /// <see cref="LayerCullSpherical"/>, else along the view direction.
    /// </summary>
    public float[] LayerCullDistances { get; set; } = new float[32];

    public bool LayerCullSpherical { get; set; }

    /// <summary>Whether the camera keeps a depth texture for effects that read it.</summary>
    public bool DepthTexture { get; set; }

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Draws this camera into its <see cref="TargetTexture"/> at once, enabled or not (a disabled
    /// camera draws only when asked). Does nothing without a target or on a host without a GPU.
    /// </summary>
    public void Render()
    {
        if (TargetTexture is null) return;
        GraphicsDevice.Current?.Render(this);
    }

    /// <summary>Cameras draw from low to high depth; a higher one draws over a lower one.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            RenderRegistry.ResortCameras();
        }
    }

    /// <summary>The first live camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (Camera c in RenderRegistry.Cameras)
            {
                if (c.CompareTag("MainCamera")) return c;
            }
            return null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras;

    public int PixelWidth => Math.Max(1, (int)((TargetTexture?.Width ?? Screen.Width) * ViewportRect.Width));
    public int PixelHeight => Math.Max(1, (int)((TargetTexture?.Height ?? Screen.Height) * ViewportRect.Height));
    public Rect PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
            return new Rect(ViewportRect.X * w, ViewportRect.Y * h, PixelWidth, PixelHeight);
        }
    }

    public float Aspect => (float)PixelWidth / PixelHeight;

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>World to camera space (camera looks along +Z).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 rigid = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(rigid, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// The view matrix in the GPU's convention: camera space with Z flipped, because the GPU
    /// looks down -Z while the world's forward is +Z.
    /// </summary>
    public Matrix4x4 GpuViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Projection to clip space with depth in -1..1 (row-vector layout).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                float h = OrthographicSize * 2f, w = h * Aspect;
                return new Matrix4x4(
                    2f / w, 0, 0, 0,
                    0, 2f / h, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float scale = 1f / MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            return new Matrix4x4(
                scale / Aspect, 0, 0, 0,
                0, scale, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    /// <summary>
    /// Whether a renderer with these world bounds on this layer should be drawn: inside the view
    /// frustum and within the layer's cull distance.
    /// </summary>
    public bool ShouldDraw(Bounds worldBounds, int layer)
    {
        Vector3 eye = Transform.Position;
        float limit = (uint)layer < 32 ? LayerCullDistances[layer] : 0f;
        if (limit > 0f)
        {
            float distance = LayerCullSpherical
                ? Vector3.Distance(eye, worldBounds.Center)
                : Vector3.Dot(worldBounds.Center - eye, Transform.Forward);
            if (distance > limit) return false;
        }
        return InFrustum(worldBounds, GpuViewMatrix * ProjectionMatrix);
    }

    /// <summary>Box against the six clip planes of a view-projection (row-vector) matrix; conservative.</summary>
    public static bool InFrustum(Bounds b, Matrix4x4 m)
    {
        // Planes from the columns of the row-vector matrix: left, right, bottom, top, near, far.
        Span<Vector4> planes =
        [
            new(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            new(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            new(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            new(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            new(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43),
            new(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        ];
        Vector3 c = b.Center, e = b.Extents;
        foreach (Vector4 p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + p.W + reach < 0f) return false;
        }
        return true;
    }

    /// <summary>Screen pixels (origin bottom-left) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), GpuViewMatrix * ProjectionMatrix);
        Vector3 camera = Vector3.Transform(world, WorldToCameraMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(0, 0, camera.Z);
        Rect px = PixelRect;
        float x = (clip.X / clip.W + 1f) * 0.5f * px.Width + px.X;
        float y = (clip.Y / clip.W + 1f) * 0.5f * px.Height + px.Y;
        return new Vector3(x, y, camera.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 screen = WorldToScreenPoint(world);
        Rect px = PixelRect;
        return new Vector3((screen.X - px.X) / px.Width, (screen.Y - px.Y) / px.Height, screen.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Rect px = PixelRect;
        return ViewportPointToRay(new Vector2((screen.X - px.X) / px.Width, (screen.Y - px.Y) / px.Height));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Quaternion rotation = Transform.Rotation;
        Vector3 position = Transform.Position;
        if (Orthographic)
        {
            Vector3 offset = new(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        Vector3 direction = new(nx * tan * Aspect, ny * tan, 1f);
        Vector3 worldDirection = Vector3.Transform(direction, rotation);
        return new Ray(position + Vector3.Normalize(worldDirection) * NearClipPlane, worldDirection);
    }

    /// <summary>A screen pixel at distance z in front of the camera, in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Ray ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Vector3 forward = Transform.Forward;
        float along = Vector3.Dot(ray.Direction, forward);
        Vector3 origin = Orthographic ? ray.Origin - forward * NearClipPlane : Transform.Position;
        return along > 1e-6f ? origin + ray.Direction * (screen.Z / along) : origin;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var c = (Camera)source;
        FieldOfView = c.FieldOfView;
        NearClipPlane = c.NearClipPlane;
        FarClipPlane = c.FarClipPlane;
        Orthographic = c.Orthographic;
        OrthographicSize = c.OrthographicSize;
        ClearFlags = c.ClearFlags;
        BackgroundColor = c.BackgroundColor;
        ViewportRect = c.ViewportRect;
        CullingMask = c.CullingMask;
        TargetTexture = c.TargetTexture;
        LayerCullDistances = (float[])c.LayerCullDistances.Clone();
        LayerCullSpherical = c.LayerCullSpherical;
        DepthTexture = c.DepthTexture;
        depth = c.depth;
    }
}
