using Corvanth.ContentKit;
using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiTemplates;

/// <summary>
/// The held gun's panels: "Weapon_Panel" (rounds and fire mode, a click cycles the mode) and
/// "Attachment_Panel" (a backdrop whose click closes the menu, and one dialog dropdown per
/// attachment point, placed by the gun).
/// </summary>
public static class GunUi
{
    public const string Output = "ui/GunUI.template.json";

    /// <summary>The dialog dropdown each attachment point copies.</summary>
    public const string Dropdown = "ui/components/kernovar/Dropdown.template.json";

    /// <summary>The gun's texts never read markup; the fields follow in this order.</summary>
    private static JObject Txt(string value, int size, string color, string align, bool bold = false)
    {
        var f = new JObject
        {
            ["text"] = value, ["fontSize"] = size, ["color"] = color, ["alignment"] = align, ["wordWrap"] = false, ["overflow"] = "Overflow",
            ["raycastTarget"] = false, ["richText"] = false,
        };
        if (bold) f["fontStyle"] = "Bold";
        return Component("Text", f);
    }

    public static JObject Build(string content)
    {
        JObject weapon = Node("Weapon_Panel", Rect((1, 0), (1, 0), (1, 0), (300, 118), (-36, 150)), [Group(0), Panel("Weapon_Panel"), Clickable("Weapon_Panel/Weapon_Back")],
        [
            Node("Weapon_Back", Full(), [Img(Window + "D9", "ui/sprites/rounded", "Sliced", raycast: true)]),
            Node("Ammo_Text", Rect((0, 1), (1, 1), (0.5, 1), (-40, 64), (0, -10)), [Txt("0/0", 46, Text, "MiddleRight", bold: true), Mark]),
            Node("Firemode_Text", Rect((0, 0), (1, 0), (0.5, 0), (-40, 36), (0, 12)), [Txt("", 24, Muted, "MiddleRight"), Mark]),
        ]);

        JObject source = TemplateFile.Load(Path.Combine(content, Dropdown));
        var dropdowns = new List<JObject>();
        // Each dropdown hangs off its point on its own side (pivot), so the four do not cover each other.
        (string Name, string Title, (JToken X, JToken Y) Pivot)[] points =
            [("Magazine_Button", "Ammunition", (0.5, 1.6)), ("Tactical_Button", "Tactical", (1.05, 1.2)), ("Barrel_Button", "Barrel", (-0.05, 0.5)), ("Sight_Button", "Sight", (0.5, -0.4))];
        foreach ((string name, string title, (JToken X, JToken Y) pivot) in points)
        {
            JObject d = TemplateTree.Rebase(source, "", "Attachment_Panel/" + name + "/");
            d["name"] = name;
            TemplateTree.Update(TemplateTree.RectOf(d), new JObject
            {
                ["AnchorMin"] = new JArray(0, 0), ["AnchorMax"] = new JArray(0, 0), ["Pivot"] = Pair(pivot), ["SizeDelta"] = new JArray(400, 112), ["AnchoredPosition"] = new JArray(0, 0),
            });
            foreach (JObject c in TemplateTree.Children(d).Where(c => (string?)c["name"] == "Title")) TemplateTree.Fields(c, "Text")["text"] = title;
            ((JArray)d["components"]!).Add(Mark);
            dropdowns.Add(d);
        }

        JObject attach = Node("Attachment_Panel", Full(), [Group(0), Panel("Attachment_Panel"), Clickable("Attachment_Panel/Attachment_Back")],
            [Node("Attachment_Back", Full(), [Img("#0B0D1140", null, raycast: true)]), .. dropdowns]);

        return Root("GunUI", [.. Canvas(6), Group(1)], [weapon, attach]);
    }
}
