/*
 * Moves a content rectangle behind a view and keeps the scroll bars in step with it. Pointer and
 * wheel handlers, bars and normalised setters change the content's AnchoredPosition right away;
 * LateUpdate then applies spring or inertia, compares the result with the last reported state,
 * refreshes the bars and raises OnValueChanged. UpdateBounds caches both boxes in the view's
 * coordinates and CalculateOffset reads that cache, so the cache must match the content's current
 * position when an offset is asked for. OnDrag has no effect until OnBeginDrag has recorded a
 * starting point.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>
/// Unrestricted sets no limit. Elastic lets drags and inertia overshoot the edge and springs back
/// afterwards. Clamped corrects drag, wheel and inertia steps back to the edge at once.
/// </summary>
public enum ScrollMovement
{
    Unrestricted,
    Elastic,
    Clamped,
}

/// <summary>Whether a scroll bar always shows, or only while the content is larger than the view.</summary>
public enum ScrollbarVisibility
{
    Permanent,
    AutoHide,
}

/// <summary>
/// Scrolls its content inside a viewport (which clips it, see <see cref="RectMask"/>): by
/// dragging, with inertia, by the scroll wheel (times <see cref="ScrollSensitivity"/>), through its
/// scroll bars and through the normalised position (0 = left or bottom, 1 = right or top).
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>
    /// Smoothing time that LateUpdate hands to SmoothDamp for the elastic return; a larger value
    /// returns more slowly.
    /// </summary>
    [SerializeField] private float elasticity = 0.1f;
    [SerializeField] private bool inertia = true;
    /// <summary>
    /// Share of the speed left after one second: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 30f;
    [SerializeField] private Scrollbar? horizontalScrollbar;
    [SerializeField] private Scrollbar? verticalScrollbar;
    [SerializeField] private ScrollbarVisibility horizontalScrollbarVisibility;
    [SerializeField] private ScrollbarVisibility verticalScrollbarVisibility;

    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// The pointer in the view's local coordinates and the content's AnchoredPosition, both taken
    /// when the drag began.
    /// </summary>
    private Vector2 pointerStart, contentStart;
    /// <summary>
    /// The first two are the cache written by UpdateBounds; the prev pair, with prevPosition, holds
    /// what LateUpdate last reported.
    /// </summary>
    private Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    private Vector2 prevPosition;
    /// <summary>
    /// While false, the next LateUpdate refreshes the bars and raises OnValueChanged even if
    /// nothing moved.
    /// </summary>
    private bool hasPrevious;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get => content; set => content = value; }
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovement MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public ScrollbarVisibility HorizontalScrollbarVisibility { get => horizontalScrollbarVisibility; set { horizontalScrollbarVisibility = value; hasPrevious = false; } }
    public ScrollbarVisibility VerticalScrollbarVisibility { get => verticalScrollbarVisibility; set { verticalScrollbarVisibility = value; hasPrevious = false; } }

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        // Subscribes only while active, because OnEnable does it otherwise, and doing both would
        // make the bar call twice.
        set { horizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalFromBar); horizontalScrollbar = value; if (IsActiveAndEnabled) value?.OnValueChanged.AddListener(SetHorizontalFromBar); }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set { verticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalFromBar); verticalScrollbar = value; if (IsActiveAndEnabled) value?.OnValueChanged.AddListener(SetVerticalFromBar); }
    }

    private RectTransform ViewRect => viewport is not null && viewport ? viewport : RectTransform;

    protected override void OnEnable()
    {
        horizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalFromBar);
        verticalScrollbar?.OnValueChanged.AddListener(SetVerticalFromBar);
        hasPrevious = false;
    }

    protected override void OnDisable()
    {
        horizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
        verticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
        // A drag or leftover speed must not carry on when the component is enabled again.
        dragging = false;
        velocity = Vector2.Zero;
    }

    private void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);
    private void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // UpdateBounds widens the content box to at least the view's size, so this catches
            // equal sizes, where the division below would be by about zero.
            if (contentBounds.Width <= viewBounds.Width || Mathf.Approximately(contentBounds.Width, viewBounds.Width))
                return viewBounds.XMin > contentBounds.XMin ? 1f : 0f;
            // With a view from 0 to 100 and content from -50 to 250, 50 of the 200 hidden units
            // lie to the left, which gives 0.25. During an overshoot the result leaves the range 0
            // to 1.
            return (viewBounds.XMin - contentBounds.XMin) / (contentBounds.Width - viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (contentBounds.Height <= viewBounds.Height || Mathf.Approximately(contentBounds.Height, viewBounds.Height))
                return viewBounds.YMin > contentBounds.YMin ? 1f : 0f;
            return (viewBounds.YMin - contentBounds.YMin) / (contentBounds.Height - viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Shifts the content so that the given share of its hidden length lies before the view's left
    /// or bottom edge. For 0.25, a view starting at 0 and 200 hidden units, the content's edge
    /// belongs at -50, and AnchoredPosition moves by the distance from the present edge to there.
    /// The value isn't clamped, and the horizontal and vertical switches aren't consulted. The
    /// distance is measured in the view's coordinates, so it fits as long as the content's parent
    /// shares the view's scale and axes.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null || !content) return;
        UpdateBounds();
        float contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float hidden = contentSize - viewSize;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float targetMin = viewMin - value * hidden;
        Vector2 p = content.AnchoredPosition;
        float next = (axis == 0 ? p.X : p.Y) + targetMin - contentMin;
        // Differences this small are ignored, and then the velocity is kept as well.
        if (MathF.Abs((axis == 0 ? p.X : p.Y) - next) <= 0.01f) return;
        if (axis == 0) p.X = next;
        else p.Y = next;
        content.AnchoredPosition = p;
        // Stops this axis only; inertia would otherwise carry the content away from the position
        // just set.
        velocity = axis == 0 ? new Vector2(0f, velocity.Y) : new Vector2(velocity.X, 0f);
        UpdateBounds();
    }

    /// <summary>Stops any movement (inertia or elastic return).</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null) return;
        UpdateBounds();
        // If the pointer can't be placed on the view's plane, dragging is not set and no drag
        // starts.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStart)) return;
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out Vector2 local)) return;
        UpdateBounds();
        // Counted from the start of the drag, not added up step by step, so content held back at
        // an edge meets the pointer at the same spot again when it returns.
        Vector2 position = contentStart + (local - pointerStart);
        Vector2 offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        // Adding offset has put the content back on the edge; elastic mode now returns a damped
        // part of the overshoot. The offset points against the overshoot, hence the minus. Pulled
        // 100 past the edge of a view 100 wide, the content ends up about 35 past it.
        if (movementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null) return;
        UpdateBounds();
        Vector2 delta = eventData.ScrollDelta;
        // The wheel's positive direction is away from the user, which shows what lies above.
        delta.Y *= -1f;
        // With one axis enabled, the stronger of the two wheel axes drives it, so a sideways wheel
        // can still scroll a vertical list.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        Vector2 position = content.AnchoredPosition + delta * scrollSensitivity;
        // The wheel stops at the edge in elastic mode too, so it causes no spring back.
        if (movementType == ScrollMovement.Clamped || movementType == ScrollMovement.Elastic)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
        eventData.Use();
    }

    /// <summary>
    /// Damps an overshoot: small pulls pass at about 0.55 of their length, and large ones flatten
    /// out towards viewSize. The sign of the input is kept. The floor of 1 avoids a division by
    /// zero for an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Drags, the wheel and LateUpdate all write through here, so an axis that is switched off
    /// keeps its coordinate whatever they computed for it.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        Vector2 current = content.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    protected override void LateUpdate()
    {
        if (content is null || !content) return;
        UpdateBounds();
        // Unscaled time keeps the movement going while game time is slowed or paused.
        float dt = Time.UnscaledDeltaTime;
        // Measured before this frame's movement; UpdateScrollbars gets the same value further
        // down.
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // Each axis chooses separately, so one can spring back while the other still
                // coasts.
                if (movementType == ScrollMovement.Elastic && off != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + off, ref speed, elasticity, dt);
                    // Damping approaches zero without a clean end, so less than one unit per
                    // second counts as rest.
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of the frame rate: two
                    // steps of half a second leave as much speed as one of a full second.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    p += speed * dt;
                }
                else
                {
                    speed = 0f;
                }
                if (axis == 0) { position.X = p; velocity.X = speed; }
                else { position.Y = p; velocity.Y = speed; }
            }
            // The cached bounds still describe the content before this step, which is why the step
            // is passed as a delta.
            if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            // prevPosition still holds the previous frame's position, as it is updated only below.
            // The speed kept for the release follows the measured one smoothly: at 0.02 s per
            // frame it goes a fifth of the way, and from 0.1 s on the whole way.
            Vector2 moved = (content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, moved, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        if (!hasPrevious || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.AnchoredPosition != prevPosition)
        {
            UpdateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            // Recorded after the listeners have run, so a scroll position they set through this
            // class counts as already reported and doesn't raise the event again next frame.
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = content.AnchoredPosition;
            hasPrevious = true;
        }
    }

    /// <summary>
    /// The handle shows the visible share of the content and shrinks during an overshoot: a view of
    /// 100 over content of 400 gives 0.25, and 20 units past the edge give 0.2. Values are set
    /// without notifying, since the bar would otherwise call back into SetNormalizedPosition.
    /// </summary>
    private void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalScrollbar is not null && horizontalScrollbar)
        {
            horizontalScrollbar.Size = contentBounds.Width > 0f ? Mathf.Clamp01((viewBounds.Width - MathF.Abs(offset.X)) / contentBounds.Width) : 1f;
            horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
            ShowWhenNeeded(horizontalScrollbar, horizontalScrollbarVisibility, contentBounds.Width, viewBounds.Width);
        }
        if (verticalScrollbar is not null && verticalScrollbar)
        {
            verticalScrollbar.Size = contentBounds.Height > 0f ? Mathf.Clamp01((viewBounds.Height - MathF.Abs(offset.Y)) / contentBounds.Height) : 1f;
            verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
            ShowWhenNeeded(verticalScrollbar, verticalScrollbarVisibility, contentBounds.Height, viewBounds.Height);
        }
    }

    // Half a pixel of slack: text that fits exactly must not flicker a bar on.
    private static void ShowWhenNeeded(Scrollbar bar, ScrollbarVisibility visibility, float contentSize, float viewSize)
    {
        if (visibility != ScrollbarVisibility.AutoHide) return;
        bool needed = contentSize > viewSize + 0.5f;
        if (bar.GameObject.ActiveSelf != needed) bar.GameObject.SetActive(needed);
    }

    /// <summary>Computes the view box and the content's box in the viewport's coordinates.</summary>
    private void UpdateBounds()
    {
        RectTransform view = ViewRect;
        viewBounds = view.Rect;
        if (content is null || !content)
        {
            // With equal boxes nothing is hidden, and both normalised positions read 0.
            contentBounds = viewBounds;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        Matrix4x4 toView = view.WorldToLocalMatrix;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            // Rotation or negative scale can make any corner the outermost, so the box is built
            // from all four.
            Vector3 p = Vector3.Transform(corners[i], toView);
            xMin = MathF.Min(xMin, p.X); yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X); yMax = MathF.Max(yMax, p.Y);
        }
        // Content smaller than the view counts as the view's size, grown around its pivot.
        Vector2 pivot = content.Pivot;
        float w = xMax - xMin, h = yMax - yMin;
        // The pivot decides where the added room goes: content 60 wide in a view of 100 gets 40
        // more, all on the right for pivot 0, or 20 on each side for pivot 0.5. Small content
        // therefore rests at the left or in the middle.
        if (w < viewBounds.Width)
        {
            float excess = viewBounds.Width - w;
            xMin -= excess * pivot.X;
            xMax += excess * (1f - pivot.X);
        }
        if (h < viewBounds.Height)
        {
            float excess = viewBounds.Height - h;
            yMin -= excess * pivot.Y;
            yMax += excess * (1f - pivot.Y);
        }
        contentBounds = Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// Returns the shift that would close a gap between the view's edge and the content box after
    /// moving it by delta, or zero if there is none. With a view from 0 to 100, content from -20 to
    /// 280 and a delta of 50, the box starts at 30 and the shift is -30. Because the box is at
    /// least as large as the view, a gap can open on one side of an axis at a time.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (movementType == ScrollMovement.Unrestricted) return offset;
        float minX = contentBounds.XMin + delta.X, maxX = contentBounds.XMax + delta.X;
        float minY = contentBounds.YMin + delta.Y, maxY = contentBounds.YMax + delta.Y;
        if (horizontal)
        {
            if (minX > viewBounds.XMin) offset.X = viewBounds.XMin - minX;
            else if (maxX < viewBounds.XMax) offset.X = viewBounds.XMax - maxX;
        }
        if (vertical)
        {
            if (maxY < viewBounds.YMax) offset.Y = viewBounds.YMax - maxY;
            else if (minY > viewBounds.YMin) offset.Y = viewBounds.YMin - minY;
        }
        return offset;
    }
}
