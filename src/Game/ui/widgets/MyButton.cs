using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// A dialog button that keeps its width fitted to its caption and icon: the caption plus 40 (and 30
/// more with an icon), never narrower than 150; its height is the template's.
/// </summary>
public class MyButton : Behaviour
{
    public const float MinWidth = 150f;
    public const float Padding = 40f;
    public const float IconExtra = 30f;
    public const float IconMargin = 25f;
    public const string IconName = "icon";

    /// <summary>False until the first fit.</summary>
    public bool _updated;

    private Text? textObject;
    private Image? _icon;

    public Button? Button => GetComponent<Button>();

    public Text? TextObject => FindParts().text;

    public Image? Icon => FindParts().icon;

    public string text
    {
        get => FindParts().text?.Value ?? "";
        set
        {
            if (FindParts().text is { } label) label.Value = value ?? "";
            SetFitters();
        }
    }

    public Sprite? icon
    {
        get => FindParts().icon?.Sprite;
        set
        {
            if (FindParts().icon is { } image) image.Sprite = value;
            SetFitters();
        }
    }

    protected override void Start()
    {
        if (!_updated) SetFitters();
    }

    private (Text? text, Image? icon) FindParts()
    {
        if (_icon is null || !_icon) _icon = Transform.FindDeep(IconName)?.GameObject.GetComponent<Image>();
        if (textObject is null || !textObject) textObject = GetComponentInChildren<Text>(true);
        return (textObject, _icon);
    }

    public void SetFitters()
    {
        (Text? label, Image? image) = FindParts();
        _updated = true;
        bool hasIcon = image is not null && image.Sprite is not null;
        if (image is not null) image.GameObject.SetActive(hasIcon);
        float extra = hasIcon ? IconExtra : 0f;
        float textWidth = 0f;
        if (label is not null)
        {
            label.Margin = hasIcon ? new Vector4(IconMargin, 0f, 0f, 0f) : Vector4.Zero;
            Vector2 preferred = label.GetPreferredValues(0f, 0f);
            RectTransform box = label.RectTransform;
            box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0.5f, 0.5f);
            box.SizeDelta = preferred;
            // In the middle of the button whatever its pivot: a button pivoted on its bottom edge
            // would otherwise carry its caption on that edge.
            box.AnchoredPosition = Vector2.Zero;
            textWidth = preferred.X - label.Margin.X - label.Margin.Z;
        }
        if (Transform is RectTransform rt) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, MathF.Max(textWidth + Padding + extra, MinWidth));
    }
}
