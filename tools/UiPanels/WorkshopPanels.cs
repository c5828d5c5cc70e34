/*
 * Produces two workshop templates. WorkshopPanel loads the server browser panel, gives it a new
 * name, resizes and renames some of its widgets, adds two copies of the dialog dropdown and builds
 * a new list row, then replaces the window's child list with just the widgets it wants.
 * FetchingPanel builds its small card from nothing. References here are full paths from the root,
 * so whenever a widget is renamed or moved, Rebase or Renamed must be called with its old and new
 * path.
 */
using Corvanth.ContentKit;
using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.TemplateTree;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiPanels;

/// <summary>
/// The workshop's panel templates, made from the server browser's window and the dialog dropdown:
/// regenerate after either source template changes.
/// </summary>
public static class WorkshopPanels
{
    /// <summary>
    /// Folder shared by the browser template that is read and the two panels that are written.
    /// </summary>
    public const string Panels = "ui/components/panels/";
    public const string Browser = Panels + "ServerBrowser_Panel.template.json";
    public const string Dropdown = "ui/components/kernovar/Dropdown.template.json";

    /// <summary>
    /// The order matters: Write puts the workshop panel at index 0 and the fetching card at index
    /// 1.
    /// </summary>
    public static readonly string[] Outputs = [Panels + "Workshop_Panel.template.json", Panels + "WorkshopFetching_Panel.template.json"];

    public static void Write(string source, string target)
    {
        TemplateFile.Write(Path.Combine(target, Outputs[0]), WorkshopPanel(source), finalNewline: true);
        TemplateFile.Write(Path.Combine(target, Outputs[1]), FetchingPanel(), finalNewline: true);
    }

    /// <summary>One of the row's texts: plain, cut short with an ellipsis, the weight last.</summary>
    private static JObject TextNode(string name, (JToken X, JToken Y) anchorMin, (JToken X, JToken Y) anchorMax, (JToken X, JToken Y) pivot, (JToken X, JToken Y) size,
        (JToken X, JToken Y) position, int sizePx, string color, string alignment, bool bold = false)
    {
        // Rich text is off, so tags inside a title or description show as typed. The weight is
        // written only for bold text; otherwise the key is missing. The Text component follows the
        // rectangle, and the code that edits the details text counts on finding it at index 1.
        var fields = new JObject
        {
            ["text"] = "", ["fontSize"] = sizePx, ["color"] = color, ["alignment"] = alignment, ["wordWrap"] = false,
            ["overflow"] = "Ellipsis", ["raycastTarget"] = false, ["richText"] = false,
        };
        if (bold) fields["fontStyle"] = "Bold";
        return Node(name, Rect(anchorMin, anchorMax, pivot, size, position), [Component("Text", fields)]);
    }

    private static JObject WorkshopPanel(string source)
    {
        JObject panel = TemplateFile.Load(Path.Combine(source, Browser));
        panel["name"] = "Workshop_Panel";
        foreach (JToken c in panel["components"]!)
        {
            // The panel component holds the panel's name a second time as its key, so both have to
            // be changed together.
            if ((string?)c["type"] == "PendrovaPanel") c["fields"]!["key"] = "Workshop_Panel";
        }
        JObject window = Child(panel, "Window");
        // Looks up the window's direct children by name. A widget missing from the browser
        // template stops the run with an exception at its lookup, and of two with the same name
        // the later one counts.
        var byName = new Dictionary<string, JObject>();
        foreach (JObject c in Children(window)) byName[(string)c["name"]!] = c;
        Child(byName["Header_Bar"], "Title")["components"]![1]!["fields"]!["text"] = "Workshop";

        JObject nameInput = byName["Name_InputField"];
        Update(RectOf(nameInput), new JObject { ["SizeDelta"] = new JArray(560, 132), ["AnchoredPosition"] = new JArray(40, -120) });

        JObject Dropdown(string name, int x)
        {
            // The template is loaded anew for each call, so the two dropdowns share no nodes. Its
            // references start at "Element"; they become, for example,
            // "Window/Filter_Dropdown/Element" to fit the place in this panel. The constant needs
            // its class name here because this local function has the same name.
            JObject node = Rebase(TemplateFile.Load(Path.Combine(source, WorkshopPanels.Dropdown)), "Element", "Window/" + name + "/Element");
            node["name"] = name;
            Update(RectOf(node), new JObject
            {
                ["AnchorMin"] = new JArray(0, 1), ["AnchorMax"] = new JArray(0, 1), ["Pivot"] = new JArray(0, 1), ["SizeDelta"] = new JArray(380, 132), ["AnchoredPosition"] = new JArray(x, -120),
            });
            ((JArray)node["components"]!).Add(Mark);
            return node;
        }

        // With the pivot at the top left these span 630 to 1010 and 1040 to 1420, a gap of 30
        // between them.
        JObject typeDropdown = Dropdown("Filter_Dropdown", 630);
        JObject sortDropdown = Dropdown("WorkFilter_Dropdown", 1040);

        JObject refresh = byName["Refresh_Button"];
        Update(RectOf(refresh), new JObject { ["SizeDelta"] = new JArray(200, 88), ["AnchoredPosition"] = new JArray(1540, -204) });

        // The name and the references to the old path change in one step; the size changes below
        // do not affect paths.
        JObject pages = Renamed(byName["PaginationController"], "ScrollPagination", "Window/PaginationController", "Window/ScrollPagination");
        Update(RectOf(pages), new JObject { ["SizeDelta"] = new JArray(1600, 712), ["AnchoredPosition"] = new JArray(40, -264) });
        foreach (JToken c in pages["components"]!)
        {
            // Five rows of 116 take 580 of the 620 given to Content below, which leaves 40 for the
            // four gaps. Change the count, the row height and that size together.
            if ((string?)c["type"] == "UIPaginationController") c["fields"]!["itemsPerPage"] = 5;
        }
        Update(RectOf(Child(pages, "Content")), new JObject { ["SizeDelta"] = new JArray(0, 620) });

        // The row: its background and button, the icon (its second picture), then the three texts.
        JObject sourceRow = byName["World_Button"];
        // Takes over a copy of the world row's components but none of its children. References
        // into the old row are moved to "Window/Button" before the new children are added.
        var row = new JObject { ["name"] = "Button", ["components"] = sourceRow["components"]!.DeepClone(), ["children"] = new JArray() };
        row = Rebase(row, "Window/World_Button", "Window/Button");
        Update(RectOf(row), new JObject { ["SizeDelta"] = new JArray(1600, 116), ["AnchoredPosition"] = new JArray(40, -264) });
        var icon = (JObject)Child(sourceRow, "icon").DeepClone();
        Update(RectOf(icon), new JObject { ["SizeDelta"] = new JArray(176, 99), ["AnchoredPosition"] = new JArray(12, 0) });
        icon["components"]![1]!["fields"]!["preserveAspect"] = true;
        // The row is 1600 wide and split at 0.55, that is at 880. Title and details run from 206,
        // just past the icon's end at 188, to 874; the numbers run from 884 to 1580. Downwards the
        // title takes 10 to 50 and the details 50 to 110 of the 116.
        row["children"] = new JArray(
            icon,
            TextNode("title", (0, 1), (0.55, 1), (0, 1), (-212, 40), (206, -10), 28, Text, "MiddleLeft", bold: true),
            TextNode("details", (0, 0), (0.55, 1), (0, 1), (-212, -56), (206, -50), 20, Muted, "UpperLeft"),
            TextNode("numbers", (0.55, 0), (1, 1), (1, 0.5), (-24, -20), (-20, 0), 20, "#B8C0CE", "MiddleRight"));
        foreach (JObject t in Children(row).Skip(1))
        {
            // Only the details may run over several lines, so the no-wrap setting from TextNode is
            // turned round for this one text.
            if ((string?)t["name"] != "details") continue;
            t["components"]![1]!["fields"]!["wordWrap"] = true;
            t["components"]![1]!["fields"]!["lineSpacing"] = 1.0;
        }

        JObject back = byName["Back_Button"];
        JObject manage = Renamed(byName["Connect_Button"], "ManageMods_Button", "Window/Connect_Button", "Window/ManageMods_Button");
        Update(RectOf(manage), new JObject { ["SizeDelta"] = new JArray(300, 88), ["AnchoredPosition"] = new JArray(1490, 64) });
        Child(manage, "Text")["components"]![1]!["fields"]!["text"] = "Mod creator";
        Child(manage, "Text")["components"]![0]!["fields"]!["SizeDelta"] = new JArray(220, 40);

        // This list decides both what remains and the drawing order; a browser widget not named
        // here, such as World_Button, is dropped. Json.NET copies a token that already has a
        // parent when it is added elsewhere, so edits to the widgets have to be made before this
        // line.
        window["children"] = new JArray(byName["Shadow"], byName["Body"], byName["Header_Bar"], nameInput, typeDropdown, sortDropdown, refresh, pages, row, back, manage);
        // 1680 is the 1600 of the list and its rows plus 40 at each side.
        RectOf(window)["SizeDelta"] = new JArray(1680, 1000);
        return panel;
    }

    /// <summary>A small card in the lower right corner over every menu screen: icon, name, task.</summary>
    private static JObject FetchingPanel() =>
        Root("WorkshopFetching_Panel", Canvas(90),
        [
            Node("Card", Rect((1, 0), (1, 0), (1, 0), (460, 112), (-32, 32)),
            [
                Img(Window, "ui/sprites/rounded", "Sliced"),
                Group(0),
                Component("Tarnvel.WorkshopFetchingPanel", new JObject
                {
                    ["panel"] = Ref("Card", "CanvasGroup"),
                    ["workImage"] = Ref("Card/Icon", "MyImage"),
                    ["workName"] = Ref("Card/Name", "MyText"),
                    ["workProgress"] = Ref("Card/Progress", "MyText"),
                }),
            ],
            [
                Node("Accent", Rect((0, 0), (0, 1), (0, 0.5), (6, -36), (10, 0)), [Img(Accent, "ui/sprites/pill", "Sliced")]),
                Node("Icon", Rect((0, 0.5), (0, 0.5), (0, 0.5), (128, 72), (28, 0)), [Img("#FFFFFF", preserveAspect: true), Component("MyImage")]),
                Node("Name", Rect((0, 0.5), (1, 0.5), (0, 0), (-190, 36), (172, 2)),
                    [Txt("", 26, Text, "MiddleLeft", bold: true, rich: false, overflow: "Ellipsis"), Component("MyText")]),
                Node("Progress", Rect((0, 0.5), (1, 0.5), (0, 1), (-190, 30), (172, -4)),
                    [Txt("", 22, Muted, "MiddleLeft", rich: false, overflow: "Ellipsis"), Component("MyText")]),
            ]),
        ]);
}
