/*
 * Delivers UI events to components through handler interfaces: the caller names an interface and
 * passes a delegate, usually one of the static fields, that makes the matching call on it. Execute
 * serves a single object and reaches each live component that implements the interface.
 * ExecuteHierarchy first lets GetEventHandler climb the parents to the nearest object that
 * CanHandle accepts, then runs Execute on that object alone. No state is kept between calls.
 */
namespace Corvanth.Engine.UI;

/// <summary>Sends events to the handlers on an object or the nearest ancestor that has one (enabled behaviours only).</summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, e) => h.OnDrop(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
    public static readonly Action<ISelectHandler, BaseEventData> Select = static (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = static (h, e) => h.OnDeselect(e);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = static (h, e) => h.OnUpdateSelected(e);

    /// <summary>Runs the event on every enabled handler of <typeparamref name="T"/> on the object; true when there was one.</summary>
    public static bool Execute<T, TData>(GameObject? target, TData data, Action<T, TData> functor) where T : class, IEventSystemHandler
    {
        // A null or destroyed target counts as unhandled, so the result of a failed lookup can be
        // passed straight in.
        if (target is null || target.IsDestroyed) return false;
        bool handled = false;
        IReadOnlyList<Component> components = target.Components;
        // Count is read again on each pass, so the index stays in bounds if a handler removes
        // components while it runs.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            // Set before the call, so a handler that throws still counts as having handled the
            // event.
            handled = true;
            // The exception is logged and swallowed here, so one failing handler does not keep the
            // event from the next.
            try { functor(handler, data); }
            catch (Exception e) { Log.Exception(e); }
            // A handler may destroy its own object; the remaining components are then skipped, but
            // the result stays true.
            if (target.IsDestroyed) break;
        }
        return handled;
    }

    /// <summary>Runs the event on the first object from <paramref name="target"/> upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? target, TData data, Action<T, TData> functor) where T : class, IEventSystemHandler
    {
        GameObject? handler = GetEventHandler<T>(target);
        if (handler is null) return null;
        // The result of Execute is ignored: the object found is returned even if its handler
        // threw.
        Execute(handler, data, functor);
        return handler;
    }

    /// <summary>
    /// Applies the same test as Execute, so an object accepted here has a component that Execute
    /// would call.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i])) return true;
        }
        return false;
    }

    /// <summary>The object from <paramref name="target"/> upwards that would handle <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? target) where T : class, IEventSystemHandler
    {
        // The search starts at the target itself; a null target ends the loop at once and gives
        // null.
        for (Transform? t = target?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to check, so not being destroyed is
    /// enough.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
