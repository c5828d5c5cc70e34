using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>One tab of a <see cref="ToggleParent"/>: a press and release over it flips it and tells the strip.</summary>
public class ToggleChild : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool hover;
    public bool pressed;
    public UIEvent onClick { get; } = new();
    public Action<ToggleChild, bool>? onClickAction;
    public bool toggled;

    public void OnPointerEnter(PointerEventData eventData) => hover = true;

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!pressed) hover = false;
    }

    public void OnPointerDown(PointerEventData eventData) => pressed = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        if (!hover) return;
        onClick.Invoke();
        toggled = !toggled;
        onClickAction?.Invoke(this, toggled);
    }

    /// <summary>Flips the tab without events.</summary>
    public void Click() => toggled = !toggled;

    /// <summary>Writes the data's text into the tab's first label.</summary>
    public void SetData(InteractableData data)
    {
        Text? label = GetComponentInChildren<Text>(true);
        if (label is not null) label.Value = data.text ?? "";
    }
}
