/*
 * Refits the height on Start and on each text change; MyParent calls SetFitters again after its
 * layout sets the width, because wrapping changes the height needed.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>A dialog text: keeps its width and takes the height its text needs.</summary>
public class MyText : Behaviour
{
    private Text? localText;

    public Text? LocalText
    {
        get
        {
            if (localText is null || !localText) localText = GetComponent<Text>();
            return localText;
        }
    }

    public string text
    {
        get => LocalText?.Value ?? "";
        set
        {
            if (LocalText is { } label) label.Value = value ?? "";
            SetFitters();
        }
    }

    protected override void Start() => SetFitters();

    public void SetFitters()
    {
        // Without a Text on this object or a RectTransform, nothing is resized.
        if (LocalText is not { } label || Transform is not RectTransform rt) return;
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, label.PreferredHeight);
    }
}
