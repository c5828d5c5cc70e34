using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Lets the topmost open dialog answer the keyboard: Return (or keypad Enter) presses its default
/// button, Escape its cancel button or, when the window shows one, its close button. The builder
/// puts one on every window; only the dialog on top acts, and only once a frame, so closing one
/// dialog does not also answer the one beneath it.
/// </summary>
public sealed class DialogKeys : Behaviour
{
    private static int answeredFrame = -1;

    public DialogPanel? Panel;

    protected override void Update()
    {
        if (Panel is null) return;
        bool enter = InputBroker.GetKeyDown(KeyCode.Return) || InputBroker.GetKeyDown(KeyCode.KeypadEnter);
        bool escape = InputBroker.GetKeyDown(KeyCode.Escape);
        if (!enter && !escape) return;
        if (answeredFrame == Time.FrameCount || !ReferenceEquals(DialogBuilder.Topmost(), Panel)) return;
        // Return belongs to a focused text area that takes new lines.
        if (enter && EventSystem.CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true, MultiLine: true }) return;
        DialogButton? button = escape ? DialogBuilder.CancelButton(Panel) : DialogBuilder.DefaultButton(Panel);
        if (button is not null)
        {
            answeredFrame = Time.FrameCount;
            button.onClick?.Invoke();
            return;
        }
        if (escape && (Panel.preferences?.closeOption ?? false))
        {
            answeredFrame = Time.FrameCount;
            DialogBuilder.Close(Panel, true);
        }
    }
}
