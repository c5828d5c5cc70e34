namespace Corvanth.Engine.UI;

/// <summary>
/// Base of the UI components: keeps its object on a <see cref="RectTransform"/> and receives the
/// rectangle's notifications (size, parent, children, canvas group changes).
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rectangle (the plain transform is replaced by one when the component wakes).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (Transform is RectTransform rt) return rt;
            return GameObject.AddComponent<RectTransform>();
        }
    }

    protected override void Awake()
    {
        if (GameObject.Transform is not UI.RectTransform) GameObject.AddComponent<UI.RectTransform>();
    }

    /// <summary>True when enabled on an active object.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    protected virtual void OnRectTransformDimensionsChange() { }
    protected virtual void OnTransformParentChanged() { }
    protected virtual void OnTransformChildrenChanged() { }
    protected internal virtual void OnCanvasGroupChanged() { }

    internal void InvokeDimensionsChanged() => OnRectTransformDimensionsChange();
    internal void InvokeParentChanged() => OnTransformParentChanged();
    internal void InvokeChildrenChanged() => OnTransformChildrenChanged();
}
