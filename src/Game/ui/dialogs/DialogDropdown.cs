/*
 * Holds the data for a dropdown row; DialogBuilder.SpawnComp reads title, options and index once
 * while building the widget, so later edits to them don't show.
 */
namespace Tarnvel;

public class DialogDropdown : DialogComponent
{
    /// <summary>The title.</summary>
    public string? text;

    /// <summary>The index selected at first.</summary>
    public int defaultValue;

    /// <summary>
    /// Looked up at each change, so it can be swapped while open; the initial selection doesn't
    /// raise it.
    /// </summary>
    public Action<int>? onValueChanged;
    /// <summary>
    /// Runs after options and index are set, but before the title is written and the change
    /// listener added.
    /// </summary>
    public Action<MyDropdown>? obj;
    public MyDropdownOption[]? options;

    public DialogDropdown() { }

    public DialogDropdown(string? text, Action<int>? onValueChanged, Action<MyDropdown>? obj, MyDropdownOption[]? options)
    {
        this.text = text;
        this.onValueChanged = onValueChanged;
        this.obj = obj;
        this.options = options;
    }

    public DialogDropdown(string? text, Action<int>? onValueChanged, int defaultValue, Action<MyDropdown>? obj, MyDropdownOption[]? options)
    {
        this.text = text;
        this.onValueChanged = onValueChanged;
        this.defaultValue = defaultValue;
        this.obj = obj;
        this.options = options;
    }
}
