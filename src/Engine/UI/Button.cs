namespace Corvanth.Engine.UI;

/// <summary>A control that runs its click listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private double? clickPressTime;

    public UIEvent OnClick { get; } = new();

    /// <summary>
    /// While the click listeners run: when the press of this click happened, in seconds on the real
    /// clock (a click from code, or none running: now). Listeners that time taps read this, not the frame.
    /// </summary>
    public double ClickPressTime => clickPressTime ?? Time.RealtimeSinceStartupAsDouble;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        clickPressTime = eventData.PressTime;
        try { Press(); }
        finally { clickPressTime = null; }
    }

    /// <summary>Clicks the button from code (does nothing when it is not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
