/*
 * Stores itself in its RectTransform's Group slot while enabled, so that Resolve can climb the
 * parents of a transform and combine the groups it meets. Alpha and raycast blocking are simply
 * read during such a walk. A change to the interactable or ignore flag, or to the enabled state,
 * is also pushed down through NotifySubtree, so controls below can react at once.
 */
namespace Corvanth.Engine.UI;

/// <summary>
/// Fades, disables and makes transparent to the pointer a whole subtree. Nested groups multiply
/// their alpha and AND their flags unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            NotifySubtree();
        }
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value) return;
            ignoreParentGroups = value;
            NotifySubtree();
        }
    }

    protected override void OnEnable()
    {
        RectTransform.Group = this;
        NotifySubtree();
    }

    protected override void OnDisable()
    {
        // Empties the slot only if it still holds this group, so another group's registration
        // survives.
        if (Transform is RectTransform rt && rt.Group == this) rt.Group = null;
        NotifySubtree();
    }

    private void NotifySubtree()
    {
        if (Owner is not { ActiveInHierarchy: true }) return;
        Notify(Transform);
    }

    /// <summary>
    /// Depth first, an object's own components before its children. Nested groups do not stop the
    /// walk.
    /// </summary>
    private static void Notify(Transform t)
    {
        IReadOnlyList<Component> components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour ui && ui.IsActiveAndEnabled) ui.OnCanvasGroupChanged();
        }
        for (int i = 0; i < t.ChildCount; i++) Notify(t.GetChild(i));
    }

    /// <summary>The alpha, interactable and raycast flags that reach <paramref name="t"/> through every group above it.</summary>
    public static void Resolve(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (Transform? node = t; node is not null; node = node.Parent)
        {
            if (node is not RectTransform rt || rt.Group is not { } group) continue;
            // Alpha 0.5 inside a group of 0.8 gives 0.4. A group that ignores its parents still
            // applies its own values, because the break comes after them.
            alpha *= group.alpha;
            interactable &= group.interactable;
            blocksRaycasts &= group.blocksRaycasts;
            if (group.ignoreParentGroups) break;
        }
    }
}
