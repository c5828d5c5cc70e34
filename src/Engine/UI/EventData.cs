using System.Numerics;

namespace Corvanth.Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>What a handler is told about selection and keyboard events.</summary>
public class BaseEventData
{
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;
}

/// <summary>
/// One pointer's state, kept and reused per pointer id: mouse buttons are -1 (left), -2 (right)
/// and -3 (middle); touches use their finger ids (0 and up). Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal readonly List<GameObject> Hovered = [];

    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost object under the pointer this frame.</summary>
    public GameObject? CurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the one that got the enter event).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), while pressed.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the press happened, whether or not it handles it.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object being dragged (a drag handler), while pressed.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }
    public double ClickTime { get; internal set; }

    /// <summary>When the current (or last) press happened, in seconds on the real clock, as exactly as the device told it.</summary>
    public double PressTime { get; internal set; }

    /// <summary>Whether this pointer must move past the drag threshold before a drag begins.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The camera of the canvas hit when the press (or the current hit) happened; null for overlays.</summary>
    public Camera? PressEventCamera { get; internal set; }
    public Camera? EnterEventCamera { get; internal set; }

    internal bool Pressed;
    internal GameObject? LastPress;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
}
