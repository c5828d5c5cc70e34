/*
 * Describes a slider in a dialog as plain data, with one callback for the value and one for the
 * MySlider widget.
 */
namespace Tarnvel;

public class DialogSlider : DialogComponent
{
    /// <summary>The title.</summary>
    public string? text;

    public float defaultValue;

    /// <summary>The factor of the value label.</summary>
    public float multiplier;

    public Action<float>? onValueChanged;
    public Action<MySlider>? obj;

    /// <summary>
    /// Leaves multiplier and defaultValue at 0, so set them afterwards.
    /// </summary>
    public DialogSlider() { }

    public DialogSlider(string? text, Action<float>? onValueChanged, float defaultValue, Action<MySlider>? obj, float multiplier)
    {
        this.text = text;
        this.onValueChanged = onValueChanged;
        this.defaultValue = defaultValue;
        this.obj = obj;
        this.multiplier = multiplier;
    }
}
