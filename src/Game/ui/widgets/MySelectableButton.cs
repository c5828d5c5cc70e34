/*
 * Reports clicks without changing its own selection: a click hands this button to selectRequest,
 * and the look changes when IsSelected is set. Awake finds the background, applies the current
 * flag and hooks the click. Start and the text setter size the button to its label.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// A button of an authored screen that shows whether it is selected (its "bg" fades in); a click asks
/// its owner through <see cref="selectRequest"/>, which decides the selection.
/// </summary>
public class MySelectableButton : Behaviour
{
    public const string BackgroundName = "bg";
    public const float MinHeight = 40f;
    public const float Padding = 40f;

    /// <summary>
    /// Writing this field directly skips UpdateLook; IsSelected stores the flag and refreshes the
    /// background.
    /// </summary>
    public bool isSelected;
    private CanvasGroup? _bg;
    public Action<MySelectableButton>? selectRequest;

    /// <summary>Carried, never run.</summary>
    public Action<bool>? onSelectedChanged;

    private Text? textObject;

    public bool IsSelected
    {
        get => isSelected;
        set
        {
            isSelected = value;
            UpdateLook();
        }
    }

    public Button? Button => GetComponent<Button>();

    public string text
    {
        get => TextObject?.Value ?? "";
        set
        {
            if (TextObject is { } label) label.Value = value ?? "";
            SetFitters();
        }
    }

    private Text? TextObject
    {
        get
        {
            if (textObject is null || !textObject) textObject = GetComponentInChildren<Text>(true);
            return textObject;
        }
    }

    protected override void Awake()
    {
        _bg = Transform.Find(BackgroundName)?.GameObject.GetComponent<CanvasGroup>();
        UpdateLook();
        // The delegate is read at click time, so an owner may assign it after Awake; while it is
        // null, clicks do nothing.
        Button?.OnClick.AddListener(() => selectRequest?.Invoke(this));
    }

    protected override void Start() => SetFitters();

    private void UpdateLook()
    {
        if (isSelected) _bg.Show();
        else _bg.Hide();
    }

    public void SetFitters()
    {
        if (TextObject is not { } label || Transform is not RectTransform rt) return;
        Vector2 preferred = label.GetPreferredValues(0f, 0f);
        RectTransform box = label.RectTransform;
        // With both anchors on one point, SizeDelta is the label's actual size rather than an
        // offset from its parent's.
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0.5f, 0.5f);
        box.SizeDelta = preferred;
        box.LocalPosition = Vector3.Zero;
        // Only the height follows the label: a preferred height of 30 gives 30 + 40 = 70.
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, MathF.Max(preferred.Y + Padding, MinHeight));
    }
}
