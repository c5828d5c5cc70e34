/*
 * Answers what size a rectangle wants on one axis by asking the ILayoutElement components on its
 * object. Every public getter ends in Get, which settles one property at a time, so the minimum
 * and preferred size may come from different components. It only reads stored values, so the
 * calculate step for that axis must have run first for the answer to be current.
 */
namespace Corvanth.Engine.UI;

/// <summary>Reads the combined layout wishes of the elements on one rectangle.</summary>
public static class LayoutUtility
{
    private enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>
    /// The fallback of 0 is returned when no element has an opinion, so callers never see the -1
    /// marker.
    /// </summary>
    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0f);
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0f);

    /// <summary>The preferred width, never below the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(Get(rect, Property.MinWidth, 0f), Get(rect, Property.PreferredWidth, 0f));

    /// <summary>
    /// A minimum of 100 with a preferred height of 60 yields 100.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(Get(rect, Property.MinHeight, 0f), Get(rect, Property.PreferredHeight, 0f));

    private static float Get(RectTransform rect, Property property, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        IReadOnlyList<Component> components = rect.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element) continue;
            // Disabled behaviours are skipped, while an element that is not a Behaviour has no
            // enabled state and still counts.
            if (components[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            float value = property switch
            {
                Property.MinWidth => element.MinWidth,
                Property.PreferredWidth => element.PreferredWidth,
                Property.FlexibleWidth => element.FlexibleWidth,
                Property.MinHeight => element.MinHeight,
                Property.PreferredHeight => element.PreferredHeight,
                _ => element.FlexibleHeight,
            };
            // Tested before the priority, so a high-priority element without an opinion does not
            // hide a lower one that has one.
            if (value < 0f) continue;
            int p = element.LayoutPriority;
            // Priority 0 saying 80 loses to priority 1 saying 30; a second element of priority 1
            // saying 50 then raises the result to 50. Component order therefore does not matter.
            if (p > priority)
            {
                result = value;
                priority = p;
            }
            else if (p == priority && value > result)
            {
                result = value;
            }
        }
        return result;
    }
}
