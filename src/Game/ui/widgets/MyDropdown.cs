using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>A dialog dropdown: a title over a list of options.</summary>
public class MyDropdown : Behaviour
{
    public const string ElementName = "Element";
    public const string TitleName = "Title";

    private Dropdown? dropdown;
    private Text? title;

    public Dropdown? Dropdown
    {
        get
        {
            if (dropdown is null || !dropdown) dropdown = Transform.Find(ElementName)?.GameObject.GetComponent<Dropdown>();
            return dropdown;
        }
    }

    public Text? Title
    {
        get
        {
            if (title is null || !title) title = Transform.Find(TitleName)?.GameObject.GetComponent<Text>();
            return title;
        }
    }

    /// <summary>The selected index; writing it fires the dropdown's change event.</summary>
    public int value
    {
        get => Dropdown?.Value ?? 0;
        set
        {
            if (Dropdown is { } d) d.Value = value;
        }
    }

    public void SetOptions(MyDropdownOption[]? options) => SetOptions((IEnumerable<MyDropdownOption>?)options);

    public void SetOptions(List<MyDropdownOption>? options) => SetOptions((IEnumerable<MyDropdownOption>?)options);

    private void SetOptions(IEnumerable<MyDropdownOption>? options)
    {
        if (Dropdown is not { } d) return;
        d.ClearOptions();
        if (options is null) return;
        var entries = new List<DropdownOption>();
        foreach (MyDropdownOption option in options)
        {
            if (option is not null) entries.Add(new DropdownOption(option.text ?? "", option.image));
        }
        d.AddOptions(entries);
    }

    /// <summary>Selects every option whose text is <paramref name="name"/>, in order (the last match stays); no match changes nothing.</summary>
    public void SetValue(string name)
    {
        if (Dropdown is not { } d) return;
        for (int i = 0; i < d.Options.Count; i++)
        {
            if (d.Options[i].Text == name) d.Value = i;
        }
    }
}
