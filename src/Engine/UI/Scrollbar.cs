/*
 * Maps a value from 0 to 1 to the position of a handle on its track, and pointer input back to a
 * value. Changes to the value go through Set, which clamps, snaps to steps, redraws and, if asked,
 * raises OnValueChanged. UpdateVisuals places the handle purely by its anchors, so the handle's
 * parent serves as the track, and OnDrag measures against that same parent. OnBeginDrag stores the
 * grip point that OnDrag subtracts.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>A bar whose handle shows how much of a list is visible (<see cref="Size"/>) and where (<see cref="Value"/>, 0..1); dragging it scrolls.</summary>
public sealed class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SliderDirection direction = SliderDirection.BottomToTop;
    [SerializeField] private float value;
    [SerializeField] private float size = 0.2f;
    [SerializeField] private int numberOfSteps;

    /// <summary>
    /// Distance from the handle's centre to the point where it was gripped. It stays zero if the
    /// drag began beside the handle, whose centre then goes to the pointer.
    /// </summary>
    private Vector2 dragOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public int NumberOfSteps { get => numberOfSteps; set { numberOfSteps = Math.Max(0, value); Set(this.value, true); } }

    public float Size
    {
        get => size;
        set { float s = Mathf.Clamp01(value); if (s != size) { size = s; UpdateVisuals(); } }
    }

    public float Value
    {
        get
        {
            // Snapped on reading too, so a stored number that did not pass through Set still reads
            // as a step.
            float v = value;
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        float next = Mathf.Clamp01(input);
        // Five steps give stops at 0, 0.25, 0.5, 0.75 and 1, so 0.3 becomes 0.25. With 0 or 1
        // steps the value is continuous, which also avoids dividing by zero.
        if (numberOfSteps > 1) next = MathF.Round(next * (numberOfSteps - 1)) / (numberOfSteps - 1);
        // An unchanged value ends here, so listeners hear of real changes only.
        if (next == value) return;
        value = next;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(next);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        if (handleRect is null || !handleRect) return;
        Vector2 min = Vector2.Zero, max = Vector2.One;
        // The handle can travel only the part of the track it doesn't cover. Size 0.2 and value
        // 0.5 give anchors from 0.4 to 0.6; at value 0 a reversed bar has them from 0.8 to 1.
        float movement = Value * (1f - size);
        float lo = Reversed ? 1f - movement - size : movement;
        if (Axis == 0) { min.X = lo; max.X = lo + size; }
        else { min.Y = lo; max.Y = lo + size; }
        handleRect.AnchorMin = min;
        handleRect.AnchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>A press on the track beside the handle moves the handle one page towards it.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable() || handleRect is null || !handleRect) return;
        if (RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position, eventData.PressEventCamera)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, eventData.PressEventCamera, out Vector2 local)) return;
        float towards = Axis == 0 ? local.X - handleRect.Rect.Center.X : local.Y - handleRect.Rect.Center.Y;
        // A handle of size 0 would give a page of no length, so a tenth is used instead.
        float step = size > 0f ? size : 0.1f;
        // On a reversed bar the value grows towards the left or bottom, which flips the
        // comparison.
        bool forward = towards > 0f != Reversed;
        Value = Value + (forward ? step : -step);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragOffset = Vector2.Zero;
        if (handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position, eventData.EnterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            dragOffset = local - handleRect.Rect.Center;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != PointerButton.Left) return;
        RectTransform area = handleRect?.Parent as RectTransform ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out Vector2 local)) return;
        Rect r = area.Rect;
        // Where the handle's lower left corner would lie, measured from the track's own corner.
        Vector2 handleCorner = local - dragOffset - r.Position - (handleRect is null ? Vector2.Zero : handleRect.Rect.Size * 0.5f);
        float remaining = (Axis == 0 ? r.Width : r.Height) * (1f - size);
        // A handle that fills the track has no room to move, and the division below needs a
        // positive length. On a track of 200 with size 0.25, 150 remain, so a corner at 75 gives
        // 0.5. Results outside 0 to 1 are clamped by Set.
        if (remaining <= 0f) return;
        float v = (Axis == 0 ? handleCorner.X : handleCorner.Y) / remaining;
        Value = Reversed ? 1f - v : v;
    }
}
