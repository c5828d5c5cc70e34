using System.Numerics;

namespace Corvanth.Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// A transform that is a rectangle inside its parent's rectangle. The anchors (fractions of the
/// parent's rectangle) give the anchor area; the size is the anchor area's size plus
/// <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> places the pivot relative to the point of
/// the anchor area at the pivot's fraction. +Y is up, so (0, 0) is the bottom-left corner.
/// The local position stays the stored placement: setting it moves the anchored position, and a
/// change of the parent's rectangle moves the local position so that the anchored position stays.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchorReference;
    private Rect rect = new(-50f, -50f, 100f, 100f);

    // Parts of the UI on this object, registered by the components themselves so the draw and
    // hit-test walks find them without searching the component list.
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal RectMask? Mask;
    internal Canvas? OwnCanvas;

    /// <summary>Raised after the rectangle changed size or position relative to the pivot.</summary>
    public event Action<RectTransform>? DimensionsChanged;

    /// <summary>Raised after a child was added, removed or reordered.</summary>
    public event Action<RectTransform>? ChildrenChanged;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; Refresh(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; Refresh(); } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; Refresh(); } }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { sizeDelta = value; Refresh(); } }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 p = LocalPosition;
            return new Vector2(p.X - anchorReference.X, p.Y - anchorReference.Y);
        }
        set
        {
            Vector3 p = LocalPosition;
            var next = new Vector3(anchorReference.X + value.X, anchorReference.Y + value.Y, p.Z);
            if (next != p) LocalPosition = next;
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect Rect => rect;

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offset = value - (AnchoredPosition - sizeDelta * pivot);
            SetPlacement(AnchoredPosition + offset * (Vector2.One - pivot), sizeDelta - offset);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offset = value - (AnchoredPosition + sizeDelta * (Vector2.One - pivot));
            SetPlacement(AnchoredPosition + offset * pivot, sizeDelta + offset);
        }
    }

    /// <summary>Sets anchors, pivot, size delta and anchored position in one step.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        Refresh();
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        Refresh();
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    private void SetPlacement(Vector2 anchored, Vector2 size)
    {
        sizeDelta = size;
        Refresh();
        AnchoredPosition = anchored;
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on an axis, keeping the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentSize();
        Vector2 delta = sizeDelta;
        float anchorSpan = i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y;
        float value = size - (i == 0 ? parentSize.X : parentSize.Y) * anchorSpan;
        if (i == 0) delta.X = value;
        else delta.Y = value;
        SizeDelta = delta;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> away from it, <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool vertical = edge is RectEdge.Top or RectEdge.Bottom;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        Vector2 aMin = anchorMin, aMax = anchorMax, delta = sizeDelta;
        Vector2 anchored = AnchoredPosition;
        if (vertical)
        {
            aMin.Y = aMax.Y = anchor;
            delta.Y = size;
            anchored.Y = end ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y;
        }
        else
        {
            aMin.X = aMax.X = anchor;
            delta.X = size;
            anchored.X = end ? -inset - size * (1f - pivot.X) : inset + size * pivot.X;
        }
        if (aMin == anchorMin && aMax == anchorMax && delta == sizeDelta && anchored == AnchoredPosition) return;
        anchorMin = aMin;
        anchorMax = aMax;
        sizeDelta = delta;
        Refresh();
        AnchoredPosition = anchored;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Matrix4x4 m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.rect.Size : Vector2.Zero;

    private Vector2 ComputeAnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        Rect pr = p.rect;
        Vector2 fraction = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.X + pr.Width * fraction.X, pr.Y + pr.Height * fraction.Y);
    }

    /// <summary>Recomputes the anchor reference (keeping the anchored position) and the rectangle.</summary>
    private void Refresh()
    {
        Vector2 reference = ComputeAnchorReference();
        if (reference != anchorReference)
        {
            Vector2 shift = reference - anchorReference;
            anchorReference = reference;
            Vector3 p = LocalPosition;
            LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        }
        RefreshRect();
    }

    private void RefreshRect()
    {
        Vector2 parentSize = ParentSize();
        Vector2 size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var next = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (next == rect) return;
        rect = next;
        List<Transform> children = ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child) child.Refresh();
        }
        NotifyDimensionsChanged();
    }

    private void NotifyDimensionsChanged()
    {
        GameObject? go = Owner;
        if (go is not null)
        {
            IReadOnlyList<Component> components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UIBehaviour ui) ui.InvokeDimensionsChanged();
            }
        }
        DimensionsChanged?.Invoke(this);
    }

    internal override void OnAttached()
    {
        // Replacing a plain transform: its local position becomes the anchored position.
        anchorReference = Vector2.Zero;
        Refresh();
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            // The world placement was kept, so the anchored position follows from the new parent.
            anchorReference = ComputeAnchorReference();
            RefreshRect();
        }
        else
        {
            Refresh();
        }
        BroadcastParentChanged(this);
        if (Parent is RectTransform) LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    private static void BroadcastParentChanged(Transform t)
    {
        GameObject? go = t.Owner;
        if (go is null) return;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour ui) ui.InvokeParentChanged();
        }
        for (int i = 0; i < t.ChildList.Count; i++) BroadcastParentChanged(t.ChildList[i]);
    }

    protected internal override void OnChildrenChanged()
    {
        GameObject? go = Owner;
        if (go is not null)
        {
            IReadOnlyList<Component> components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UIBehaviour ui) ui.InvokeChildrenChanged();
            }
        }
        ChildrenChanged?.Invoke(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        // A child that appears or disappears changes its parent's layout.
        if (Parent is RectTransform parent && parent.Owner is { IsDestroyed: false }) LayoutRebuilder.MarkLayoutForRebuild(parent);
        if (!active && Graphic is not null) Graphic.SetAllDirty();
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not RectTransform r) return;
        anchorMin = r.anchorMin;
        anchorMax = r.anchorMax;
        pivot = r.pivot;
        sizeDelta = r.sizeDelta;
        Vector2 anchored = r.AnchoredPosition;
        anchorReference = ComputeAnchorReference();
        RefreshRect();
        AnchoredPosition = anchored;
    }
}
