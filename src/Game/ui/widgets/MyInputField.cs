/*
 * Ties a highlight to the focus of an input field found by child name. The title and the field are
 * direct children, while the placeholder and the highlight are searched for beneath the field.
 * Awake hooks the field's select and deselect events to the highlight and sets its starting state.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>A dialog input: a title over a text field whose "selected" highlight fades in while the field has focus.</summary>
public class MyInputField : Behaviour
{
    public const string ElementName = "Element";
    public const string PlaceholderName = "placeholder";
    public const string TitleName = "Title";
    public const string SelectedName = "selected";

    private InputField? input;
    private Text? placeholder;
    private Text? title;
    private CanvasGroup? _selectedGroup;

    public InputField? Input
    {
        get
        {
            // A failed lookup leaves null in the cache, so the next read searches again.
            if (input is null || !input) input = Transform.Find(ElementName)?.GameObject.GetComponent<InputField>();
            return input;
        }
    }

    public Text? Placeholder
    {
        get
        {
            if ((placeholder is null || !placeholder) && Input is { } element) placeholder = element.Transform.FindDeep(PlaceholderName)?.GameObject.GetComponent<Text>();
            return placeholder;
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

    public CanvasGroup? selectedGroup
    {
        get
        {
            // The search starts at the input field, so without the "Element" child there is no
            // highlight either.
            if ((_selectedGroup is null || !_selectedGroup) && Input is { } element) _selectedGroup = element.Transform.FindDeep(SelectedName)?.GameObject.GetComponent<CanvasGroup>();
            return _selectedGroup;
        }
    }

    protected override void Awake()
    {
        // Without an input field no listener is added and the highlight is left untouched.
        if (Input is not { } field) return;
        field.OnSelectEvent.AddListener(_ => selectedGroup.Show());
        field.OnDeselectEvent.AddListener(_ => selectedGroup.Hide());
        selectedGroup.State(false);
    }
}
