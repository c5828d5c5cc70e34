using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiTemplates;

/// <summary>The nearby-items list: its own canvas over the HUD, a column at the right edge with one hidden entry that the list copies.</summary>
public static class ItemsScroll
{
    public const string Output = "ui/ItemsScroll.template.json";

    public static JObject Build()
    {
        // One entry: the button's own back, then the item's picture and its name.
        JObject entry = Node("Item_Entry", Rect((0, 1), (1, 1), (0.5, 1), (0, 64), (0, 0)),
        [
            Component("Image", new JObject { ["color"] = Window + "E6", ["sprite"] = Asset("ui/sprites/rounded"), ["type"] = "Sliced" }),
            Clickable("Items_Scroll/Item_Entry"),
        ],
        [
            Node("Item_Image", Rect((0, 0.5), (0, 0.5), (0, 0.5), (52, 52), (8, 0)),
                [Component("Image", new JObject { ["color"] = "#FFFFFF", ["preserveAspect"] = true, ["raycastTarget"] = false })]),
            Node("Item_Text", Rect((0, 0), (1, 1), (0, 0.5), (-84, 0), (72, 0)),
            [
                Component("Text", new JObject
                {
                    ["text"] = "", ["fontSize"] = 24, ["color"] = Text, ["alignment"] = "MiddleLeft", ["wordWrap"] = false, ["overflow"] = "Ellipsis",
                    ["raycastTarget"] = false, ["richText"] = false,
                }),
            ]),
        ], active: false);

        JObject scroll = Node("Items_Scroll", Rect((1, 0.5), (1, 0.5), (1, 0.5), (380, 700), (-24, 40)),
            [Component("CanvasGroup", new JObject { ["alpha"] = 1, ["interactable"] = true, ["blocksRaycasts"] = true })],
            [entry, Node("Items_Container", Full())]);

        return Root("ItemsScroll", Canvas(6), [scroll]);
    }
}
