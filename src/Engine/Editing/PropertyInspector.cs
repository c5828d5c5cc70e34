/*
 * Builds an editable list for one object and keeps it in step with that object. Inspect clears the
 * old rows and runs Section per component, which calls FieldRow, VectorRow and TextRow to create
 * the controls; Place stacks them using the running offset y. Text rows store their reader in
 * shown, and Update polls those readers to refresh the fields. Edits travel the other way: the
 * control's listener writes the setting by reflection or through a delegate, then raises Edited.
 * Format and TryParse or TryParseVector form the pair that turns values into text and back.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Editing;

/// <summary>
/// The settings of one object's components in a scroll list that fills its own rectangle: a
/// header per component that <see cref="ComponentFilter"/> lets through, a field per public setting
/// of a simple kind (numbers, text, switches, choices, vectors; a transform's position, rotation and
/// scale), and a button per method marked <see cref="InspectorButtonAttribute"/>. A typed value
/// that does not read is refused and the field shows the setting again.
/// </summary>
public sealed class PropertyInspector : Behaviour
{
    public const float RowHeight = 36f;

    /// <summary>
    /// One entry per text row, pairing the field with the function that yields its current text;
    /// TextRow adds entries and Inspect clears them before the fields are destroyed.
    /// </summary>
    private readonly List<(Func<string> Read, InputField Field)> shown = [];
    private RectTransform? content;
    private GameObject? target;
    private double nextRefresh;
    /// <summary>
    /// Distance from the top of the content to the next free row; Inspect resets it and Place
    /// advances it, so rows appear in the order they are created.
    /// </summary>
    private float y;

    /// <summary>False leaves a component out.</summary>
    public Func<Component, bool>? ComponentFilter { get; set; }

    /// <summary>Raised after a setting was changed or a button ran, with the component.</summary>
    public event Action<Component>? Edited;

    public GameObject? Target => target;

    protected override void Start()
    {
        // The content check keeps a second run from building another list, and without a
        // RectTransform there is no rectangle to fill, so nothing is built.
        if (content is not null || GameObject.GetComponent<RectTransform>() is not { } own) return;
        ScrollRect scroll = UIFactory.CreateScrollView(own, "Inspector Scroll", Vector2.Zero, out RectTransform c);
        scroll.RectTransform.Stretch();
        content = c;
        // Inspect may have been called before the list existed; it then only stored the target,
        // and this call builds its rows.
        Inspect(target);
    }

    protected override void Update()
    {
        if (Time.UnscaledTime < nextRefresh) return;
        // Polling runs about five times a second on unscaled time, so readers that use reflection
        // do not run every frame.
        nextRefresh = Time.UnscaledTime + 0.2f;
        // The reference can be non-null while the object itself tests false; the rows must go
        // before their readers touch its components.
        if (target is not null && !target)
        {
            Inspect(null);
            return;
        }
        // Values change under the fields (the gizmo drags); a field being typed in is left alone.
        foreach ((Func<string> read, InputField field) in shown)
        {
            if (field.IsFocused) continue;
            string value = read();
            if (field.Text != value) field.SetTextWithoutNotify(value);
        }
    }

    /// <summary>Shows an object's settings; null empties the list.</summary>
    public void Inspect(GameObject? obj)
    {
        target = obj;
        shown.Clear();
        if (content is null) return;
        // Counting down keeps the remaining indices valid even if a child leaves the list as it is
        // destroyed.
        for (int i = content.ChildCount - 1; i >= 0; i--) Destroy(content.GetChild(i).GameObject);
        y = 4f;
        if (obj is not null && obj)
        {
            Header(obj.Name);
            foreach (Component component in obj.Components)
            {
                if (component is null || (ComponentFilter is { } filter && !filter(component))) continue;
                Section(component);
            }
        }
        // y is now just past the last row. For a lone transform it runs 4, 38, 72 after two
        // headers, then 62 per vector row to 258, giving a height of 266.
        content.SizeDelta = new Vector2(0f, y + 8f);
    }

    private void Section(Component component)
    {
        Header(component.GetType().Name);
        // A transform is edited through properties, which the field scan below would not find, so
        // its three rows are written out and the scan is skipped.
        if (component is Transform t)
        {
            VectorRow(component, "Position", () => t.Position, v => t.Position = v);
            VectorRow(component, "Rotation", () => t.EulerAngles, v => t.EulerAngles = v);
            VectorRow(component, "Scale", () => t.LocalScale, v => t.LocalScale = v);
            return;
        }
        foreach (FieldInfo field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Readonly fields and constants get no row because a row must be able to write its
            // value back.
            if (field.IsInitOnly || field.IsLiteral) continue;
            FieldRow(component, field);
        }
        // NonPublic lets a private method carry the button attribute, though private methods
        // declared in a base class are not returned by this search.
        foreach (MethodInfo method in component.GetType().GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            if (method.GetCustomAttribute<InspectorButtonAttribute>() is not { } button || method.GetParameters().Length != 0) continue;
            Button b = UIFactory.CreateButton(content!, method.Name, button.Label, primary: true, size: new Vector2(0f, RowHeight - 4f));
            Place(b.RectTransform, 8f, RowHeight - 4f);
            b.OnClick.AddListener(() =>
            {
                // Invoke wraps an exception thrown by the method, so the useful message is in
                // InnerException; catching it here keeps a failing button from breaking the click
                // handling.
                try
                {
                    method.Invoke(component, null);
                }
                catch (TargetInvocationException e)
                {
                    Log.Error($"'{button.Label}' failed: {e.InnerException?.Message ?? e.Message}");
                }
                // Raised after a failure too, since the method may have changed settings before it
                // threw.
                Edited?.Invoke(component);
            });
        }
    }

    private void FieldRow(Component component, FieldInfo field)
    {
        Type type = field.FieldType;
        if (type == typeof(Vector3))
        {
            VectorRow(component, field.Name, () => (Vector3)field.GetValue(component)!, v => field.SetValue(component, v));
            return;
        }
        if (type == typeof(bool))
        {
            Toggle toggle = UIFactory.CreateToggle(content!, field.Name, field.Name, (bool)field.GetValue(component)!);
            Place(toggle.RectTransform, 8f, RowHeight - 8f);
            toggle.OnValueChanged.AddListener(on =>
            {
                field.SetValue(component, on);
                Edited?.Invoke(component);
            });
            return;
        }
        if (type.IsEnum)
        {
            Label(field.Name);
            // The same array fills the dropdown and is indexed by the listener, so the chosen
            // position leads straight back to the enum name.
            string[] names = Enum.GetNames(type);
            Dropdown choice = UIFactory.CreateDropdown(content!, field.Name, names, new Vector2(0f, RowHeight - 4f));
            Place(choice.RectTransform, 8f, RowHeight - 4f);
            // IndexOf gives -1 when the value has no single matching name, such as a number
            // outside the enum; Max turns that into the first entry.
            choice.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(names, field.GetValue(component)?.ToString())));
            choice.OnValueChanged.AddListener(i =>
            {
                field.SetValue(component, Enum.Parse(type, names[i]));
                Edited?.Invoke(component);
            });
            return;
        }
        // A field of another type gets no row at all.
        if (type != typeof(string) && type != typeof(int) && type != typeof(float) && type != typeof(double)) return;
        TextRow(component, field.Name, () => Format(field.GetValue(component)), text =>
        {
            if (!TryParse(type, text, out object? value)) return false;
            field.SetValue(component, value);
            return true;
        });
    }

    private void VectorRow(Component component, string name, Func<Vector3> read, Action<Vector3> write)
    {
        TextRow(component, name, () => Format(read()), text =>
        {
            if (!TryParseVector(text, out Vector3 v)) return false;
            write(v);
            return true;
        });
    }

    /// <summary>
    /// Adds a label and an input whose text comes from read; write returns false when the text does
    /// not parse and must then leave the setting unchanged.
    /// </summary>
    private void TextRow(Component component, string name, Func<string> read, Func<string, bool> write)
    {
        Label(name);
        InputField input = UIFactory.CreateInputField(content!, name, name, new Vector2(0f, RowHeight - 4f));
        Place(input.RectTransform, 8f, RowHeight - 4f);
        input.SetTextWithoutNotify(read());
        input.OnEndEdit.AddListener(text =>
        {
            if (write(text)) Edited?.Invoke(component);
            else Log.Warning($"'{text}' is not a value for {name}.");
            // Reading back after both outcomes restores the old value on refusal and tidies
            // accepted text: typing 1.23456 for a float shows 1.235.
            input.SetTextWithoutNotify(read());
        });
        shown.Add((read, input));
    }

    private void Header(string text)
    {
        Text label = UIFactory.CreateText(content!, "Header", text, 19f, TextAnchor.MiddleLeft, UISkin.Default.Accent);
        label.FontStyle = FontStyles.Bold;
        Place(label.RectTransform, 8f, RowHeight - 6f);
    }

    private void Label(string text)
    {
        Text label = UIFactory.CreateText(content!, "Label", text, 16f, TextAnchor.MiddleLeft, UISkin.Default.MutedText);
        Place(label.RectTransform, 12f, 22f);
    }

    private void Place(RectTransform rt, float inset, float height)
    {
        // The row takes the content's width less the inset on both sides; y is negated because it
        // counts downwards from the top edge.
        rt.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(-inset * 2f, height));
        y += height + 4f;
    }

    /// <summary>
    /// Uses the invariant culture so the result can be parsed again on any system: a vector of 1,
    /// 2.5 and 0 becomes "1, 2.5, 0". Float, double and Vector3 must stay above IFormattable, which
    /// they also implement, or they would lose the three-decimal limit.
    /// </summary>
    public static string Format(object? value) => value switch
    {
        null => "",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.###}, {v.Y:0.###}, {v.Z:0.###}"),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public static bool TryParse(Type type, string text, out object? value)
    {
        // Null doubles as the failure mark, so an unsupported type or unreadable text returns
        // false, while empty text is still a valid string. Text such as 1e50 overflows a float to
        // infinity and is refused by the IsFinite test.
        value = null;
        if (type == typeof(string)) value = text;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) value = i;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) value = f;
        else if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) value = d;
        return value is not null;
    }

    /// <summary>Three finite numbers separated by commas or spaces.</summary>
    public static bool TryParseVector(string text, out Vector3 v)
    {
        v = default;
        // Dropping empty entries lets ", " count as one separator; "1,5 2 3" yields four parts and
        // is refused, as a comma is not a decimal sign here.
        string[] parts = text.Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3) return false;
        var n = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i])) return false;
        }
        v = new Vector3(n[0], n[1], n[2]);
        return true;
    }
}
