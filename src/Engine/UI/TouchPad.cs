using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>
/// An on-screen look pad: while a finger (or the mouse) drags on it, <see cref="Horizontal"/> and
/// <see cref="Vertical"/> give this frame's movement in screen pixels times the sensitivity; they
/// read 0 in frames without movement. Found by its object's name like any widget.
/// </summary>
public sealed class TouchPad : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private float sensitivityX = 1f;
    [SerializeField] private float sensitivityY = 1f;

    private Vector2 delta;
    private int deltaFrame = -1;

    public float SensitivityX { get => sensitivityX; set => sensitivityX = value; }
    public float SensitivityY { get => sensitivityY; set => sensitivityY = value; }

    public bool IsPressed { get; private set; }

    /// <summary>The pointer holding the pad (-1 the mouse, 0 and up a finger); meaningful while pressed.</summary>
    public int PointerId { get; private set; }

    private Vector2 Current => deltaFrame == Time.FrameCount ? delta : Vector2.Zero;

    public float Horizontal => Current.X * sensitivityX;
    public float Vertical => Current.Y * sensitivityY;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsPressed) return;
        IsPressed = true;
        PointerId = eventData.PointerId;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != PointerId) return;
        IsPressed = false;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsPressed || eventData.PointerId != PointerId) return;
        if (deltaFrame != Time.FrameCount)
        {
            delta = Vector2.Zero;
            deltaFrame = Time.FrameCount;
        }
        delta += eventData.Delta;
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        deltaFrame = -1;
    }
}
