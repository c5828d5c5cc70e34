/*
 * Process drives one frame: touches first, the mouse when no finger is down, then an update event
 * for the selected object. For a pointer, Raycast finds the target, HandleEnterExit updates hover,
 * ProcessPress handles down, up and click, and ProcessDrag handles movement. What must last
 * between frames lives in reused PointerEventData objects, three for the mouse buttons and one per
 * finger id. The order of these steps matters, because handlers read the same data object while
 * later steps are still changing it.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>
/// Turns the mouse and touches into UI events once a frame, right after input: one raycast per
/// pointer finds the topmost target (honouring canvas groups and masks), then enter, exit, down,
/// up, click, drag and scroll go to the handlers on it or its ancestors. Touches take over from
/// the mouse while any finger is down. The selected object gets the keyboard each frame.
/// </summary>
public static class EventSystem
{
    /// <summary>
    /// The index is the button number passed to Input, and GetPointer maps ids onto it, so the
    /// order must stay left, right, middle.
    /// </summary>
    private static readonly PointerEventData[] MouseButtons =
    [
        new() { PointerId = -1, Button = PointerButton.Left },
        new() { PointerId = -2, Button = PointerButton.Right },
        new() { PointerId = -3, Button = PointerButton.Middle },
    ];

    /// <summary>
    /// Entries stay after a finger lifts, so a second tap with the same id can still be compared
    /// with the first for double clicks.
    /// </summary>
    private static readonly Dictionary<int, PointerEventData> TouchPointers = [];
    private static readonly BaseEventData SelectionData = new();
    private static GameObject? selected;
    /// <summary>
    /// True while select and deselect handlers run, which makes SetSelectedGameObject ignore nested
    /// calls from them.
    /// </summary>
    private static bool selecting;
    private static bool mouseSeen;

    /// <summary>Off: no pointer or keyboard events reach the UI.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks that count as a double click.</summary>
    public static float DoubleClickTime { get; set; } = 0.3f;

    public static GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>Selects an object (null clears): the old one gets deselect, the new one select.</summary>
    public static void SetSelectedGameObject(GameObject? target)
    {
        if (selecting) return;
        if (target is { IsDestroyed: true }) target = null;
        // Compared with the property rather than the field, so a destroyed selection counts as
        // none.
        if (ReferenceEquals(target, CurrentSelectedGameObject)) return;
        selecting = true;
        try
        {
            SelectionData.Reset();
            // The old object is still the current selection while it handles deselect; the new one
            // already is when it handles select.
            ExecuteEvents.Execute(CurrentSelectedGameObject, SelectionData, ExecuteEvents.Deselect);
            selected = target;
            SelectionData.Reset();
            ExecuteEvents.Execute(selected, SelectionData, ExecuteEvents.Select);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Whether the pointer (the mouse by default, or a finger id) is over a UI object that catches it.</summary>
    public static bool IsPointerOverGameObject(int pointerId = -1)
    {
        // Hover for the mouse is read from the left button's entry, which ProcessMouse updates
        // each time it runs, whichever negative id is asked for.
        if (pointerId < 0) return MouseButtons[0].PointerEnter is { IsDestroyed: false };
        return TouchPointers.TryGetValue(pointerId, out PointerEventData? data) && data.PointerEnter is { IsDestroyed: false };
    }

    /// <summary>Whether the mouse or any finger is over the UI.</summary>
    public static bool IsPointerOverUI
    {
        get
        {
            if (IsPointerOverGameObject()) return true;
            foreach (PointerEventData data in TouchPointers.Values)
            {
                if (data.PointerEnter is { IsDestroyed: false }) return true;
            }
            return false;
        }
    }

    /// <summary>The pointer state of a mouse button (-1, -2, -3) or a finger.</summary>
    public static PointerEventData? GetPointer(int pointerId)
    {
        // Id -1 gives index 0, -2 gives 1 and -3 gives 2.
        if (pointerId is <= -1 and >= -3) return MouseButtons[-pointerId - 1];
        return TouchPointers.TryGetValue(pointerId, out PointerEventData? data) ? data : null;
    }

    /// <summary>The topmost object that catches the pointer at a screen point, and the camera of its canvas.</summary>
    public static GameObject? Raycast(Vector2 screenPoint, out Camera? eventCamera)
    {
        IReadOnlyList<Canvas> canvases = UISystem.Canvases;
        // Backwards, because canvases later in the list lie on top; the first layer with a hit
        // ends the search.
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Camera? camera = canvas.EventCamera;
            bool blocks = true;
            // The walk starts at the canvas itself, so groups above a nested canvas would be
            // missed unless their blocking flag is resolved here.
            if (!canvas.IsRootCanvas && canvas.Transform.Parent is { } parent) CanvasGroup.Resolve(parent, out _, out _, out blocks);
            GameObject? hit = RaycastWalk(canvas.RectTransform, screenPoint, camera, blocks, true);
            if (hit is not null)
            {
                eventCamera = camera;
                return hit;
            }
        }
        eventCamera = null;
        return null;
    }

    public static GameObject? Raycast(Vector2 screenPoint) => Raycast(screenPoint, out _);

    private static GameObject? RaycastWalk(RectTransform rt, Vector2 point, Camera? camera, bool blocks, bool isRoot)
    {
        GameObject go = rt.GameObject;
        if (!go.ActiveInHierarchy) return null;
        // A nested canvas with its own sorting is tested as its own layer by Raycast; walking into
        // it here would give it its parent's depth.
        if (!isRoot && rt.OwnCanvas is { } nested && nested.IsActiveAndEnabled && nested.OverrideSorting) return null;
        // A group that ignores its parents replaces the inherited flag, so it can catch the
        // pointer even below a group that lets it through.
        if (rt.Group is { } group && group.IsActiveAndEnabled) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        // Outside an active mask the whole branch is skipped, the masked object included.
        if (rt.Mask is { } mask && mask.IsActiveAndEnabled && !RectTransformUtility.RectangleContainsScreenPoint(rt, point, camera)) return null;
        // Children come before the object itself, and later siblings before earlier ones, so the
        // topmost graphic is found first.
        for (int i = rt.ChildCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            GameObject? hit = RaycastWalk(child, point, camera, blocks, false);
            if (hit is not null) return hit;
        }
        // The blocking flag is tested here and not on the way down, since a deeper group may have
        // turned it back on.
        if (blocks && rt.Graphic is { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled && graphic.Raycast(point, camera)) return go;
        return null;
    }

    internal static void Process()
    {
        if (!Enabled) return;
        // Known fingers keep this running when the touch count falls to zero, so that vanished
        // ones still get their release.
        if (Input.TouchCount > 0 || TouchPointers.Count > 0) ProcessTouches();
        if (Input.TouchCount == 0) ProcessMouse();
        // Read after the pointers are handled, so an object selected by this frame's press is
        // updated in the same frame.
        GameObject? current = CurrentSelectedGameObject;
        if (current is not null)
        {
            SelectionData.Reset();
            ExecuteEvents.Execute(current, SelectionData, ExecuteEvents.UpdateSelected);
        }
    }

    private static void ProcessMouse()
    {
        Vector2 position = Input.MousePosition;
        GameObject? hit = Raycast(position, out Camera? camera);
        for (int b = 0; b < MouseButtons.Length; b++)
        {
            PointerEventData data = MouseButtons[b];
            data.Reset();
            // There is no earlier position on the first frame, so a zero delta avoids a false jump
            // from the origin.
            data.Delta = mouseSeen ? position - data.Position : Vector2.Zero;
            data.Position = position;
            data.CurrentRaycast = hit;
            data.EnterEventCamera = camera;
            // Scroll is kept on the left button's entry alone, so one wheel movement is sent once
            // and not three times.
            data.ScrollDelta = b == 0 ? Input.MouseScrollDelta : Vector2.Zero;
        }
        mouseSeen = true;
        PointerEventData left = MouseButtons[0];
        HandleEnterExit(left, hit);
        for (int b = 0; b < MouseButtons.Length; b++)
        {
            PointerEventData data = MouseButtons[b];
            bool down = Input.GetMouseButtonDown(b);
            if (down) data.PressTime = Input.GetKeyDownTime(KeyCode.Mouse0 + b);
            ProcessPress(data, hit, camera, down, Input.GetMouseButtonUp(b));
            ProcessDrag(data);
        }
        if (left.ScrollDelta != Vector2.Zero)
        {
            left.Reset();
            ExecuteEvents.ExecuteHierarchy(hit, left, ExecuteEvents.Scroll);
        }
    }

    private static void ProcessTouches()
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (!TouchPointers.TryGetValue(touch.FingerId, out PointerEventData? data))
            {
                data = new PointerEventData { PointerId = touch.FingerId };
                TouchPointers[touch.FingerId] = data;
            }
            data.Reset();
            bool began = touch.Phase == TouchPhase.Began;
            bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // At the start of a touch, the stored position may belong to an earlier touch with the
            // same id, so it is not used for the delta.
            data.Delta = began ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            GameObject? hit = Raycast(touch.Position, out Camera? camera);
            data.CurrentRaycast = hit;
            data.EnterEventCamera = camera;
            // A finger sliding over the screen enters and leaves what it passes, as the mouse does.
            if (!ended) HandleEnterExit(data, hit);
            if (began) data.PressTime = Time.RealtimeSinceStartupAsDouble;
            ProcessPress(data, hit, camera, began, ended);
            // An ended touch gets its last drag step inside ProcessPress; afterwards it leaves
            // whatever it was over, since a lifted finger hovers over nothing.
            if (!ended) ProcessDrag(data);
            else HandleEnterExit(data, null);
        }
        // Fingers that vanished without an end phase are released so nothing stays pressed.
        if (TouchPointers.Count == 0) return;
        foreach (PointerEventData data in TouchPointers.Values)
        {
            bool present = false;
            for (int i = 0; i < count; i++)
            {
                if (Input.GetTouch(i).FingerId == data.PointerId) { present = true; break; }
            }
            // The entry outlives the finger, so the pressed flag is what keeps this release from
            // repeating every frame. It uses the target from the last frame in which the finger
            // was seen.
            if (!present && data.Pressed)
            {
                ProcessPress(data, data.CurrentRaycast, data.PressEventCamera, false, true);
                HandleEnterExit(data, null);
            }
        }
    }

    /// <summary>
    /// Sends exit and enter only for the part of the tree that differs. Moving between two buttons
    /// in one panel, the first gets exit and the second enter, while the panel gets neither. A null
    /// target exits everything.
    /// </summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (ReferenceEquals(data.PointerEnter, target) && target is not null) return;
        if (target is null || data.PointerEnter is null || data.PointerEnter.IsDestroyed)
        {
            // The recorded list is used here because the parents of a destroyed target can no
            // longer be walked.
            for (int i = data.Hovered.Count - 1; i >= 0; i--) ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (target is null) return;
        }
        Transform? common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is { } old)
        {
            for (Transform? t = old.Transform; t is not null && t != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = target;
        for (Transform? t = target.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnter);
            if (!data.Hovered.Contains(t.GameObject)) data.Hovered.Add(t.GameObject);
        }
    }

    /// <summary>
    /// Finds the nearest shared ancestor, which may be one of the two objects themselves, or null
    /// when they are in separate trees.
    /// </summary>
    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? x = a.Transform; x is not null; x = x.Parent)
        {
            for (Transform? y = b.Transform; y is not null; y = y.Parent)
            {
                if (x == y) return x;
            }
        }
        return null;
    }

    /// <summary>
    /// Press and release can both be true in one frame, so the press part comes first and the
    /// release then finds a complete state.
    /// </summary>
    private static void ProcessPress(PointerEventData data, GameObject? hit, Camera? camera, bool pressed, bool released)
    {
        if (pressed)
        {
            data.Pressed = true;
            data.EligibleForClick = true;
            // Movement that led up to the press must not start a drag when ProcessDrag runs later
            // in this frame.
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PressEventCamera = camera;
            GameObject? selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
            // Pressing anything outside the selected object clears the selection; selecting the
            // new target is left to its own handlers.
            if (!ReferenceEquals(selectable, CurrentSelectedGameObject)) SetSelectedGameObject(null);

            // The handler that takes the down event owns the press; if there is none, the nearest
            // click handler does.
            GameObject? press = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.PointerDown)
                                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            double now = data.PressTime;
            // Measured from press to press: with the limit at 0.3, presses on the same object at
            // 5.0 and 5.2 count 1 and 2, and one at 5.6 starts again at 1.
            if (ReferenceEquals(press, data.LastPress) && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = now;
            data.PointerPress = press;
            data.LastPress = press;
            data.RawPointerPress = hit;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
            // Gives the drag handler a chance to turn off UseDragThreshold, which was set back to
            // true above.
            if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
        if (released && data.Pressed)
        {
            // Moved and let go within one frame: the drag begins before it ends, so it still drops.
            ProcessDrag(data);
            data.Pressed = false;
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            // A click needs the release to be over the handler that owns the press. An object that
            // handles both press and drag stays eligible even after dragging.
            if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
            // Drop precedes the end of the drag, while PointerDrag is still set, so the receiver
            // can read what was dropped on it.
            if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.Drop);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
            data.Dragging = false;
            data.PointerDrag = null;
            // Touches are left out because ProcessTouches sends their exits itself.
            if (data.PointerId < 0 && !ReferenceEquals(hit, data.PointerEnter)) HandleEnterExit(data, hit);
        }
    }

    private static void ProcessDrag(PointerEventData data)
    {
        if (!data.Pressed || data.PointerDrag is null || data.PointerDrag.IsDestroyed) return;
        if (!data.Dragging && data.IsPointerMoving)
        {
            // Distance is taken from the press point, so slow movement adds up over frames.
            // Squares are compared: at a threshold of 10, a move of (6, 8) gives 100 and starts
            // the drag, while (6, 7) gives 85 and does not.
            bool beyond = !data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (beyond)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
                data.Dragging = true;
            }
        }
        if (data.Dragging && data.IsPointerMoving)
        {
            // When another object owns the drag, such as a scroll view around a button, the
            // pressed object gets its up event now and loses the click.
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
        }
    }

    /// <summary>
    /// Drops hover, press and selection state without sending exit, up or deselect events. Clearing
    /// mouseSeen makes the next mouse delta zero.
    /// </summary>
    internal static void Reset()
    {
        foreach (PointerEventData data in MouseButtons)
        {
            data.Hovered.Clear();
            data.PointerEnter = data.PointerPress = data.RawPointerPress = data.PointerDrag = data.CurrentRaycast = null;
            data.Pressed = data.Dragging = data.EligibleForClick = false;
            data.Position = data.Delta = Vector2.Zero;
        }
        TouchPointers.Clear();
        selected = null;
        selecting = false;
        mouseSeen = false;
        Enabled = true;
        DragThreshold = 10f;
    }
}
