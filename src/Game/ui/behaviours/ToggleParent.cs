using System.Collections;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>A strip of tabs with one selected at a time and a highlight that slides to it.</summary>
public class ToggleParent : UIBehaviour
{
    public const float SlideSeconds = 0.25f;

    /// <summary>The sliding highlight.</summary>
    public RectTransform? backgroundPivot;

    public List<ToggleChild> toggles = [];
    public ToggleChild? selected;

    public IReadOnlyList<ToggleChild> Toggles => toggles;

    public ToggleChild? Selected => selected;

    protected override void Awake()
    {
        base.Awake();
        toggles ??= [];
        if (toggles.Count == 0)
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                if (Transform.GetChild(i).GameObject.GetComponent<ToggleChild>() is { } child) toggles.Add(child);
            }
        }
        foreach (ToggleChild toggle in toggles)
        {
            if (toggle is not null) Subscribe(toggle);
        }
    }

    protected override void Start() => StartCoroutine(PlaceHighlight());

    private IEnumerator PlaceHighlight()
    {
        yield return WaitForEndOfFrame.Instance;
        if (backgroundPivot is not null && backgroundPivot && selected is not null && selected) backgroundPivot.Position = selected.Transform.Position;
    }

    private void Subscribe(ToggleChild toggle)
    {
        toggle.onClickAction -= OnClick;
        toggle.onClickAction += OnClick;
    }

    public void OnClick(ToggleChild toggle, bool state)
    {
        if (toggle != selected || state)
        {
            selected?.Click();
            selected = toggle;
            if (backgroundPivot is not null && backgroundPivot) backgroundPivot.TweenPosition(toggle.Transform.Position, SlideSeconds);
            return;
        }
        // The selected tab was clicked off: it stays selected.
        toggle.Click();
    }

    /// <summary>A copy of the first tab filled with <paramref name="data"/>; null when the strip has no tab to copy.</summary>
    public ToggleChild? CreateToggle(InteractableData data)
    {
        if (toggles.Count == 0 || toggles[0] is null || !toggles[0]) return null;
        GameObject copy = Instantiate(toggles[0].GameObject, Transform);
        ToggleChild toggle = copy.GetComponent<ToggleChild>()!;
        toggle.SetData(data);
        toggles.Add(toggle);
        Subscribe(toggle);
        return toggle;
    }

    public void RemoveToggle(ToggleChild toggle)
    {
        toggles.Remove(toggle);
        if (toggle is not null && toggle) Destroy(toggle.GameObject);
    }
}
