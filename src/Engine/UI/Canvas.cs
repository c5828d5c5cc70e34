using System.Numerics;

namespace Corvanth.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, one unit per screen pixel (times the scale factor).</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of a camera at <see cref="Canvas.PlaneDistance"/> so that it fills that camera's view.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. A root canvas sizes its rectangle to the screen (divided by the scale
/// factor a <see cref="CanvasScaler"/> sets); canvases draw in <see cref="SortingOrder"/> order, and
/// a nested canvas with <see cref="OverrideSorting"/> draws on its own (dropdown lists, overlays).
/// </summary>
public sealed class Canvas : UIBehaviour
{
    [SerializeField] private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [SerializeField] private Camera? worldCamera;
    [SerializeField] private float planeDistance = 100f;
    [SerializeField] private int sortingOrder;
    [SerializeField] private bool overrideSorting;
    private float scaleFactor = 1f;
    private Canvas? parentCanvas;
    private bool parentKnown;
    internal int RegistrationOrder;
    internal CanvasScaler? Scaler;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>The camera of a camera-space canvas (also the camera pointer hits use).</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            UISystem.SortCanvases();
        }
    }

    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value) return;
            overrideSorting = value;
            if (IsActiveAndEnabled) Reregister();
        }
    }

    /// <summary>UI units to screen pixels; set by a <see cref="CanvasScaler"/> on a root canvas.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.ScaleFactor;
        set => scaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            if (!parentKnown)
            {
                parentCanvas = Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
                parentKnown = true;
            }
            return parentCanvas;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Root canvases and nested ones with their own sorting are drawn and hit-tested as separate layers.</summary>
    public bool IsRenderRoot => IsRootCanvas || overrideSorting;

    /// <summary>The camera pointer positions are converted with: none for a screen overlay.</summary>
    public Camera? EventCamera => RootCanvas.renderMode == CanvasRenderMode.ScreenSpaceCamera ? RootCanvas.worldCamera : null;

    /// <summary>What this layer drew last (the backend reads it; the benchmark measures it).</summary>
    public UIDrawList DrawList { get; } = new();

    protected override void OnEnable()
    {
        RectTransform.OwnCanvas = this;
        parentKnown = false;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) Scaler = scaler;
        UISystem.Register(this);
        UpdateRootRect();
    }

    protected override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.OwnCanvas == this) rt.OwnCanvas = null;
        UISystem.Unregister(this);
    }

    protected override void OnTransformParentChanged()
    {
        parentKnown = false;
        if (IsActiveAndEnabled) Reregister();
    }

    private void Reregister()
    {
        UISystem.Unregister(this);
        UISystem.Register(this);
    }

    /// <summary>Keeps a root canvas's rectangle the size of the screen (over the scale factor).</summary>
    internal void UpdateRootRect()
    {
        if (!IsRootCanvas) return;
        if (Scaler is { } scaler && scaler.IsActiveAndEnabled) scaleFactor = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        RectTransform rt = RectTransform;
        float scale = scaleFactor;
        var size = new Vector2(Screen.Width / scale, Screen.Height / scale);
        if (rt.AnchorMin != new Vector2(0.5f) || rt.AnchorMax != new Vector2(0.5f)) rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        if (renderMode == CanvasRenderMode.ScreenSpaceCamera && worldCamera is { } cam && cam)
        {
            Transform ct = cam.Transform;
            float unitsPerPixel = cam.Orthographic
                ? 2f * cam.OrthographicSize / cam.PixelHeight
                : 2f * planeDistance * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad) / cam.PixelHeight;
            Vector3 position = ct.Position + ct.Forward * planeDistance;
            if (rt.Position != position) rt.Position = position;
            if (rt.Rotation != ct.Rotation) rt.Rotation = ct.Rotation;
            var s = new Vector3(scale * unitsPerPixel);
            if (rt.LocalScale != s) rt.LocalScale = s;
        }
        else
        {
            var position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
            if (rt.Position != position) rt.Position = position;
            if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
            var s = new Vector3(scale, scale, 1f);
            if (rt.LocalScale != s) rt.LocalScale = s;
        }
    }

    /// <summary>A world point of this canvas in screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        Camera? cam = EventCamera;
        if (cam is null || !cam) return new Vector2(world.X, world.Y);
        Vector3 s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
