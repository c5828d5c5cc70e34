/*
 * Describes a text input in a dialog as plain data; the constructors only store their arguments.
 */
namespace Tarnvel;

public class DialogInput : DialogComponent
{
    /// <summary>The title.</summary>
    public string? text;

    /// <summary>The initial content.</summary>
    public string? defaultText;

    public Action<string>? onValueChanged;
    public Action<MyInputField>? obj;

    public DialogInput() { }

    /// <summary>
    /// Leaves obj null; set the field afterwards or use the longer overload, where the widget
    /// callback comes before defaultText.
    /// </summary>
    public DialogInput(string? text, Action<string>? onValueChanged, string? defaultText)
    {
        this.text = text;
        this.onValueChanged = onValueChanged;
        this.defaultText = defaultText;
    }

    public DialogInput(string? text, Action<string>? onValueChanged, Action<MyInputField>? inputObj, string? defaultText)
    {
        this.text = text;
        this.onValueChanged = onValueChanged;
        obj = inputObj;
        this.defaultText = defaultText;
    }
}
