using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiTemplates;

/// <summary>
/// The debug overlay, the object the game option "Debug" puts over every scene: its own canvas above
/// everything but the console, a dim card in the top-left corner holding the figures.
/// </summary>
public static class DebugOverlay
{
    /// <summary>Below the content root itself, not under "ui".</summary>
    public const string Output = "Debug.template.json";

    public static JObject Build()
    {
        JObject figures = Node("Debug_Text", Rect((0, 0), (1, 1), (0, 1), (-24, -16), (12, -8)), [Txt("", 20, Text, "UpperLeft", rich: false)]);
        JObject card = Node("Debug_Panel", Rect((0, 1), (0, 1), (0, 1), (520, 170), (16, -16)), [Img(Field + "B3")], [figures]);
        return Root("Debug", [.. Canvas(31000), Component("Tarnvel.DebugOverlay", new JObject { ["label"] = Ref("Debug_Text", "Text") })], [card]);
    }
}
