using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Lays its direct children out left to right from the left padding, centred vertically; with
/// spreading the free width goes into the gaps so the last child ends at the right padding, and
/// with resizing as well every child gets an equal share of the width. Rebuilds when it wakes,
/// when its own size or its children change, and when a dialog row refits.
/// </summary>
public class CustomHorizontalLayoutGroup : UIBehaviour
{
    public float spacing = 10f;
    public RectOffset padding = new();
    public bool spreadToFillParent = true;
    public bool resizeChildrenToFill;

    /// <summary>Not used.</summary>
    public bool forceRebuild;

    private RectTransform? _parent;
    private readonly List<RectTransform> _children = [];
    private bool rebuilding;

    protected override void Awake()
    {
        base.Awake();
        Rebuild();
    }

    protected override void OnRectTransformDimensionsChange() => Rebuild();

    protected override void OnTransformChildrenChanged() => Rebuild();

    public void Rebuild()
    {
        if (rebuilding) return;
        rebuilding = true;
        try
        {
            Arrange();
        }
        finally
        {
            rebuilding = false;
        }
    }

    private void Arrange()
    {
        _parent = RectTransform;
        _children.Clear();
        for (int i = 0; i < _parent.ChildCount; i++)
        {
            if (_parent.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf) _children.Add(child);
        }
        var centre = new Vector2(0.5f, 0.5f);
        foreach (RectTransform child in _children)
        {
            // The engine keeps a child's local position when its anchors change, so it stays where it was.
            child.AnchorMin = centre;
            child.AnchorMax = centre;
            child.Pivot = centre;
        }
        int n = _children.Count;
        if (n == 0) return;

        float width = _parent.Rect.Width;
        float left = padding?.Left ?? 0, right = padding?.Right ?? 0;
        float spaces = spacing * (n - 1);
        if (resizeChildrenToFill && spreadToFillParent)
        {
            float share = MathF.Max(0f, (width - left - right - spaces) / n);
            foreach (RectTransform child in _children) child.SizeDelta = new Vector2(share, child.SizeDelta.Y);
        }

        float used = 0f;
        foreach (RectTransform child in _children) used += child.Rect.Width;
        float gap = spacing;
        float free = width - left - right - spaces - used;
        if (free > 0f && spreadToFillParent && n > 1) gap += free / (n - 1);

        float x = left - width / 2f;
        foreach (RectTransform child in _children)
        {
            float w = child.Rect.Width;
            child.AnchoredPosition = new Vector2(x + w / 2f, 0f);
            x += w + gap;
        }
    }
}
