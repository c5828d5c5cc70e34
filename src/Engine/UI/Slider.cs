/*
 * Maps a number in a range to a fraction from 0 to 1 and shows that fraction through the anchors
 * of a fill and a handle. Presses and drags run the other way: UpdateDrag turns the pointer
 * position into a fraction, and NormalizedValue and Value pass it on to Set. Set is where a new
 * value is clamped, stored, drawn and announced, in that order. Selectable supplies the pressed
 * and selected state and decides whether input is accepted.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked),
/// shown by a fill rectangle and a handle and set by pressing or dragging. Listeners run only when
/// the value really changes, and never for <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private RectTransform? fillRect;
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SliderDirection direction;
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private float value;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public float MinValue
    {
        get => minValue;
        // Re-clamps the stored value and notifies if that moves it. The extra UpdateVisuals is
        // needed because Set returns early when the value stays: 5 in 0 to 10 is still 5 in 0 to
        // 20, but its fraction drops from 0.5 to 0.25.
        set { if (minValue != value) { minValue = value; Set(this.value, true); UpdateVisuals(); } }
    }

    public float MaxValue
    {
        get => maxValue;
        set { if (maxValue != value) { maxValue = value; Set(this.value, true); UpdateVisuals(); } }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { if (wholeNumbers != value) { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }
    }

    public float Value
    {
        // MathF.Round takes halves to the even neighbour, so 2.5 reads as 2 and 3.5 as 4.
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds leave no range to take a fraction of, so the slider then reads as empty.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, Value);
        // Goes through Value, so whole numbers snap: 0.37 in 0 to 10 gives 3.7, is stored as 4 and
        // reads back as 0.4.
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float Clamp(float input)
    {
        // Sorting the bounds lets MinValue be larger than MaxValue.
        float v = Mathf.Clamp(input, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float next = Clamp(input);
        if (value == next) return;
        value = next;
        // Drawn before listeners run, so they see the fill and handle at the new value.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(next);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Written straight to the field, so a serialized value outside the range is corrected
        // without an event.
        value = Clamp(value);
        UpdateVisuals();
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// The fill spans from its starting edge to the fraction: 0.25 gives anchors 0 to 0.25, or 0.75
    /// to 1 when reversed. The handle gets the same anchor at both ends of the axis, so it follows
    /// a point, and stays stretched from 0 to 1 across it.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (fillRect is not null && fillRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect is not null && handleRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call selects and marks the press first; the value then jumps to the pointer
        // without waiting for a drag.
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        // Measures in the rectangle the handle's anchors refer to, so the handle lands under the
        // pointer; falls back to the fill's parent, then to the slider itself.
        RectTransform? area = (handleRect?.Parent ?? fillRect?.Parent) as RectTransform ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out Vector2 local)) return;
        Rect r = area.Rect;
        // With XMin -100 and width 200, a local X of -50 gives 50 / 200 = 0.25, or 0.75 once
        // reversed. The floor on the size avoids dividing by zero in a collapsed area.
        float n = Axis == 0 ? (local.X - r.XMin) / MathF.Max(1e-5f, r.Width) : (local.Y - r.YMin) / MathF.Max(1e-5f, r.Height);
        n = Mathf.Clamp01(n);
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
