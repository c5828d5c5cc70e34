/*
 * Picks a static colour by the widget's type and writes it once, in Awake, to the Image or Text on
 * the same object. A widget without the expected component is left as it is. The colours are
 * shared, and a change to them reaches only widgets that wake afterwards.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>Colours a menu widget from the theme when it wakes.</summary>
public class ThemeSwapper : Behaviour
{
    public ThemeType type;

    public static Color32 backgroundColor = new(0, 0, 0, 150);
    public static Color32 iconColor = new(255, 255, 255, 255);
    public static Color32 textColor = new(255, 255, 255, 255);
    public static Color32 placeholderColor = new(255, 255, 255, 128);

    protected override void Awake()
    {
        switch (type)
        {
            case ThemeType.Background:
                if (GetComponent<Image>() is { } background) background.Color = ToColor(backgroundColor);
                break;
            case ThemeType.Icon:
                if (GetComponent<Image>() is { } icon) icon.Color = ToColor(iconColor);
                break;
            case ThemeType.Text:
            case ThemeType.OldText:
                if (GetComponent<Text>() is { } label) label.Color = ToColor(textColor);
                break;
            case ThemeType.Placeholder:
                if (GetComponent<Text>() is { } hint) hint.Color = ToColor(placeholderColor);
                break;
        }
    }

    /// <summary>
    /// Scales bytes to the range 0 to 1: the background's alpha of 150 becomes about 0.59.
    /// </summary>
    private static Color ToColor(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
