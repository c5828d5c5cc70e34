/*
 * Builds the template files of the character screens as JSON trees and writes them below a target
 * folder. Write is the entry point: it runs one builder per screen and saves each result under the
 * matching path in Outputs. The character, cloth and item builders start from PanelRoot, fill a
 * Card with nodes from the small helpers, and load dialog widgets from the source folder, while
 * the skins builder reuses nodes of the play panel. References inside a tree are paths from the
 * panel's root, so a node's name, its place in the tree and the path given to its helper must
 * agree.
 */
using Corvanth.ContentKit;
using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.TemplateTree;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiPanels;

/// <summary>
/// The menu's character screens: the appearance menu, the cloth and face import, the item preview
/// and the skins chooser, in the look of the play panel and the dialog widgets.
/// </summary>
public static class CharacterPanels
{
    public const string Panels = WorkshopPanels.Panels;
    public const string Kernovar = "ui/components/kernovar/";
    public const string Play = Panels + "Play_Panel.template.json";

    /// <summary>
    /// Write picks these by index, so the order here must match the order of its builder calls.
    /// </summary>
    public static readonly string[] Outputs =
    [
        Panels + "Character_Panel.template.json", Panels + "Cloth_Panel.template.json", Panels + "Item_Panel.template.json", Panels + "Skins_Panel.template.json",
    ];

    /// <summary>
    /// Reads templates below source and writes below target, using the same relative paths in both.
    /// The play panel is loaded here because the skins screen is made from its nodes; the other
    /// builders load the widgets they need themselves.
    /// </summary>
    public static void Write(string source, string target)
    {
        JObject play = TemplateFile.Load(Path.Combine(source, Play));
        TemplateFile.Write(Path.Combine(target, Outputs[0]), CharacterPanel(source), finalNewline: true);
        TemplateFile.Write(Path.Combine(target, Outputs[1]), ClothPanel(source), finalNewline: true);
        TemplateFile.Write(Path.Combine(target, Outputs[2]), ItemPanel(source), finalNewline: true);
        TemplateFile.Write(Path.Combine(target, Outputs[3]), SkinsPanel(play), finalNewline: true);
    }

    /// <summary>
    /// Anchors and pivot all sit in the parent's top left corner, so x counts to the right and y is
    /// negative going down: (60, -50) is 60 right of and 50 below that corner.
    /// </summary>
    private static JObject TopLeft((JToken X, JToken Y) size, (JToken X, JToken Y) position) => Rect((0, 1), (0, 1), (0, 1), size, position);

    /// <summary>These screens' images always say whether they take clicks, before their sprite.</summary>
    private static JObject Image(string color, string? sprite = "ui/sprites/rounded", bool raycast = false)
    {
        var fields = new JObject { ["color"] = color, ["raycastTarget"] = raycast };
        if (sprite is not null)
        {
            // Slicing needs a sprite, so both fields are left out together when there is none, as
            // for a button's icon.
            fields["sprite"] = Asset(sprite);
            fields["type"] = "Sliced";
        }
        return Component("Image", fields);
    }

    /// <summary>A text that never wraps runs over; one that wraps is cut short.</summary>
    private static JObject TextComponent(string value, int size, string color = Text, string alignment = "MiddleLeft", bool bold = false, bool wrap = false) =>
        Txt(value, size, color, alignment, wrap: wrap, bold: bold, overflow: wrap ? "Ellipsis" : "Overflow");

    /// <summary>A node that lists its children even when it has none yet.</summary>
    private static JObject Parent(string name, IEnumerable<JObject> components, IEnumerable<JObject>? children = null) =>
        new() { ["name"] = name, ["components"] = new JArray(components), ["children"] = new JArray(children ?? []) };

    /// <summary>
    /// The root starts with an empty child list, which each builder replaces once its content is
    /// ready. CharacterPanel later searches these components by type.
    /// </summary>
    private static JObject PanelRoot(string name, int sorting = 5) => Parent(name, [.. Canvas(sorting), Group(0), Panel(name)]);

    /// <summary>
    /// The background takes clicks, so a click between the controls stops at the card. The name is
    /// part of every "Card/..." path the builders pass, so renaming it breaks those references.
    /// </summary>
    private static JObject Card((JToken X, JToken Y) size, (JToken X, JToken Y) position) => Parent("Card", [TopLeft(size, position), Image(Window, raycast: true)]);

    /// <summary>
    /// Places a text by its top left corner. The screen titles pass marked: false and so go without
    /// the Mark component that other labels carry.
    /// </summary>
    private static JObject Label(string name, string value, (JToken X, JToken Y) size, (JToken X, JToken Y) position, int font = 28, string color = Text, string alignment = "MiddleLeft",
        bool bold = false, bool marked = true, bool wrap = false) =>
        Node(name, TopLeft(size, position), [TextComponent(value, font, color, alignment, bold, wrap), .. marked ? [Mark] : Array.Empty<JObject>()]);

    /// <summary>A plain button: its background and button on the root, an optional icon, then the caption.</summary>
    private static JObject Button(string path, string name, string caption, (JToken X, JToken Y) size, (JToken X, JToken Y) position, string color = Secondary, string? iconName = null)
    {
        // The path must be the button's own path from the panel root, such as "Card/Back_Button",
        // because targetGraphic refers to the Image on this same node through it. The rectangle
        // must stay first, since Selectable replaces component 0.
        JObject node = Parent(name,
            [TopLeft(size, position), Image(color, raycast: true), Component("Button", new JObject { ["targetGraphic"] = Ref(path, "Image") }), Mark]);
        // Parent creates this array even when it is empty, so the cast holds.
        var children = (JArray)node["children"]!;
        if (iconName is not null)
        {
            // The back button's icon keeps the default name the button looks up; a named one is found by name.
            children.Add(Node(iconName, Rect((0, 0.5), (0, 0.5), (0, 0.5), (32, 32), (18, 0)), [Image("#FFFFFF", sprite: null), .. iconName != "icon" ? [Mark] : Array.Empty<JObject>()]));
        }
        // The caption stretches over the button less 24 in width, so a 370 wide button leaves it
        // 346. The icon covers 18 to 50 from the left edge, and the caption moves 10 right when
        // there is one. It is added last, so it draws above the icon.
        children.Add(Node("Text", Rect((0, 0), (1, 1), (0.5, 0.5), (-24, 0), (iconName is not null ? 10 : 0, 0)), [TextComponent(caption, 28, Text, "MiddleCenter")]));
        return node;
    }

    /// <summary>A tab of the card's strip: the strip slides its highlight behind the chosen one.</summary>
    private static JObject Tab(string path, string name, string caption, (JToken X, JToken Y) size, (JToken X, JToken Y) position)
    {
        // Works only together with the ToggleParent component that CharacterPanel puts on the card
        // holding the tabs.
        JObject node = Button(path, name, caption, size, position, color: Header);
        ((JArray)node["components"]!).Add(Component("Tarnvel.ToggleChild"));
        return node;
    }

    /// <summary>A button that shows when it is selected: its "bg" fades in behind the caption.</summary>
    private static JObject Selectable(string path, string name, string caption, (int X, int Y) size, (int X, int Y) position)
    {
        // Size and position are plain ints here because the centre is worked out from them: a 370
        // by 80 button at (30, -886) gets its centre at (215, -926). Dividing by 2.0 keeps the
        // half unit of an odd size. The "bg" goes in as the first child, so it draws under the
        // caption.
        JObject node = Button(path, name, caption, size, position);
        // Pivoted on its centre, where the button's fit puts its caption; it stands where a corner-pivoted one would.
        ((JArray)node["components"]!)[0] = Rect((0, 1), (0, 1), (0.5, 0.5), size, (position.X + size.X / 2.0, position.Y - size.Y / 2.0));
        ((JArray)node["children"]!).Insert(0, Node("bg", Full(), [Image(Accent), Group(0)]));
        ((JArray)node["components"]!).Add(Component("Tarnvel.MySelectableButton"));
        return node;
    }

    /// <summary>
    /// Makes an empty grid. The layout gives each child the cell size whatever its own size is, and
    /// the column count stays fixed whatever the width. With a spacing of 10, two rows of 76 take
    /// 162 of the 172 height used by the character screen.
    /// </summary>
    private static JObject Grid(string name, (JToken X, JToken Y) size, (JToken X, JToken Y) position, int columns, int cell) =>
        Parent(name,
        [
            TopLeft(size, position),
            Component("GridLayoutGroup", new JObject { ["cellSize"] = new JArray(cell, cell), ["spacing"] = new JArray(10, 10), ["constraint"] = "FixedColumnCount", ["constraintCount"] = columns }),
            Mark,
        ]);

    /// <summary>
    /// Groups controls under one node with its own Group, so that they can be handled as one.
    /// Positions of the children count from this node's corner, not from the card's.
    /// </summary>
    private static JObject SubPanel(string name, (JToken X, JToken Y) size, (JToken X, JToken Y) position, IEnumerable<JObject> children) =>
        Parent(name, [TopLeft(size, position), Group(1), Mark], children);

    /// <summary>The list template: background and button, the picture (second image), a hidden overlay (third).</summary>
    private static JObject ListButton(string path) => new()
    {
        ["name"] = "List_Button",
        ["active"] = false,
        ["components"] = new JArray(TopLeft((76, 76), (0, 0)), Image(Header, raycast: true), Component("Button", new JObject { ["targetGraphic"] = Ref(path, "Image") })),
        ["children"] = new JArray(
            Node("Picture", Rect((0, 0), (1, 1), (0.5, 0.5), (-14, -14), (0, 0)), [Img("#FFFFFF", preserveAspect: true)]),
            Node("Overlay", Rect((0, 0), (1, 1), (0.5, 0.5), (0, 0), (0, 0)), [Image("#FFFFFF40", raycast: false)])),
    };

    /// <summary>A copy of a dialog widget placed at the corner position; a slider's and a dropdown's references follow it to its new path.</summary>
    private static JObject KernovarWidget(string source, string name, string template, string path, (JToken X, JToken Y) size, (JToken X, JToken Y) position, bool marked = true)
    {
        // Each call loads the template anew, so changes to one copy don't reach another.
        JObject node = TemplateFile.Load(Path.Combine(source, Kernovar + template + ".template.json"));
        // Names the child through which the widget's own references run. Templates without an
        // entry here, such as "Text", are not rebased, so their path argument has no effect.
        string? first = template switch { "Slider" => "Control", "Dropdown" => "Element", _ => null };
        // A slider's reference to "Control" becomes "Card/Rotation_Slider/Control". Left alone, it
        // would be looked up from the panel root, where no such node exists.
        if (first is not null) node = Rebase(node, first, path + "/" + first);
        node["name"] = name;
        ((JArray)node["components"]!)[0] = TopLeft(size, position);
        // Added at the end, so that the components of the template keep their indexes; ItemPanel
        // relies on that when it edits component 1.
        if (marked) ((JArray)node["components"]!).Add(Mark);
        return node;
    }

    /// <summary>
    /// The card is 820 wide with 30 free on both sides of its 760 wide content; paired buttons are
    /// 370 wide with a gap of 20. From the top, the title, tabs, sub panel, slider and bottom
    /// buttons end at 86, 180, 760, 882 and 966 of 980, so making one row taller means moving those
    /// below it.
    /// </summary>
    private static JObject CharacterPanel(string source)
    {
        JObject panel = PanelRoot("Character_Panel");
        JObject body = Card((820, 980), (60, -50));
        const string Base = "Card";
        const int SwatchCell = 76;
        JObject skin = SubPanel("Skin_Panel", (760, 560), (30, -200),
        [
            Label("Face_Category", "Face style", (760, 44), (0, 0), font: 30, bold: true),
            Grid("Face_List", (760, 172), (0, -56), 9, SwatchCell),
            Label("Skin_Category", "Skin color", (760, 44), (0, -250), font: 30, bold: true),
            Grid("Skin_List", (760, 172), (0, -306), 9, SwatchCell),
        ]);
        // Takes the same rectangle as the skin panel, because the two tabs switch between them.
        // Keep the size and position of both equal.
        JObject hair = SubPanel("Hair_Panel", (760, 560), (30, -200),
        [
            Label("HairStyle_Category", "Hair style", (760, 44), (0, 0), font: 30, bold: true),
            Grid("HairStyle_List", (760, 172), (0, -56), 9, SwatchCell),
            Label("HairColor_Category", "Hair color", (760, 44), (0, -250), font: 30, bold: true),
            Grid("HairColor_List", (760, 172), (0, -306), 9, SwatchCell),
        ]);
        JObject rotation = KernovarWidget(source, "Rotation_Slider", "Slider", Base + "/Rotation_Slider", (760, 112), (30, -770));
        // The appearance menu writes its own "Rotation: N°" into the title; it has no value label.
        rotation["components"] = new JArray(rotation["components"]!.Where(c => (string?)c["type"] != "MySlider"));
        rotation["children"] = new JArray(rotation["children"]!.Where(c => (string?)c["name"] != "Value"));
        // Later children draw above earlier ones, so the highlight has to follow the tabs. It
        // takes no clicks, so they still reach the tab below. It starts exactly over the Skin tab,
        // and the "59" appended to the color is its alpha, about 35 percent.
        body["children"] = new JArray(
            Label("Title", "Character", (760, 70), (30, -16), font: 44, bold: true, marked: false),
            Tab(Base + "/Skin_Button", "Skin_Button", "Skin", (370, 80), (30, -100)),
            Tab(Base + "/Hair_Button", "Hair_Button", "Hair", (370, 80), (420, -100)),
            // A tint over the chosen tab, which the strip slides to the next one chosen.
            Node("Tab_Highlight", TopLeft((370, 80), (30, -100)), [Image(Accent + "59")]),
            skin, hair, rotation,
            Selectable(Base + "/Hand_Button", "Hand_Button", "Right handed", (370, 80), (30, -886)),
            Button(Base + "/Back_Button", "Back_Button", "Back", (370, 80), (420, -886), iconName: "Back_Icon"),
            ListButton(Base + "/List_Button"));
        ((JArray)body["components"]!).Add(Component("Tarnvel.ToggleParent", new JObject { ["backgroundPivot"] = Ref(Base + "/Tab_Highlight", "RectTransform") }));
        panel["children"] = new JArray(body);
        // Registers the inactive List_Button node as the panel's prefab under that key. The
        // reference must equal the node's real path under the card. If no component has this type,
        // nothing is registered and no error is raised.
        foreach (JToken c in panel["components"]!)
        {
            if ((string?)c["type"] == "PendrovaPanel")
                c["fields"]!["_prefabs"] = new JArray(new JObject { ["key"] = "List_Button", ["component"] = new JObject { ["$ref"] = Base + "/List_Button" } });
        }
        return panel;
    }

    /// <summary>
    /// Stacks its rows in a 600 wide card: the 88 high buttons step by 100, which leaves gaps of
    /// 12, and the back button ends at 620 of 640. The slider keeps its value label and its
    /// MySlider component here, unlike the one of the character screen.
    /// </summary>
    private static JObject ClothPanel(string source)
    {
        JObject panel = PanelRoot("Cloth_Panel");
        JObject body = Card((600, 640), (60, -80));
        // The name "icon" leaves the icon without a Mark; the "Back_Icon" of the character screen
        // gets one.
        JObject back = Button("Card/Back_Button", "Back_Button", "Back", (260, 88), (30, -532), iconName: "icon");
        body["children"] = new JArray(
            Label("Title", "Cloth", (540, 70), (30, -16), font: 44, bold: true, marked: false),
            Button("Card/Reset_Button", "Reset_Button", "Reset", (540, 88), (30, -100)),
            Button("Card/Import_Button", "Import_Button", "Import Body", (540, 88), (30, -200), color: Accent),
            Button("Card/ImportFace_Button", "ImportFace_Button", "Import Face", (540, 88), (30, -300), color: Accent),
            KernovarWidget(source, "Rotation_Slider", "Slider", "Card/Rotation_Slider", (540, 112), (30, -404)),
            back);
        panel["children"] = new JArray(body);
        return panel;
    }

    /// <summary>
    /// Shows an item's text in a scroll area below a dropdown and a rotation slider. The rows end
    /// at 86, 222, 334 and 980 of the card's 1000.
    /// </summary>
    private static JObject ItemPanel(string source)
    {
        JObject panel = PanelRoot("Item_Panel");
        JObject body = Card((720, 1000), (60, -40));
        // Sits beside the title, not at the bottom: 450 + 240 = 690 lines its right edge up with
        // the 660 wide controls that start at 30.
        JObject back = Button("Card/Back_Button", "Back_Button", "Back", (240, 76), (450, -18), iconName: "icon");
        // The statistics of a gun run long: the text scrolls inside its area.
        JObject description = KernovarWidget(source, "Item_Text", "Text", "", (0, 60), (0, 0));
        ((JArray)description["components"]!)[0] = Rect((0, 1), (1, 1), (0.5, 1), (0, 60), (0, 0));
        // Relies on the Text widget keeping its text component second, right after the rectangle.
        var fields = (JObject)description["components"]![1]!["fields"]!;
        // The text starts at the top left and may run past its 60 high box, as the scroll area
        // does the clipping. With richText off, tags in an item's text show as plain characters.
        Update(fields, new JObject { ["alignment"] = "UpperLeft", ["fontSize"] = 20, ["richText"] = false, ["overflow"] = "Overflow", ["lineSpacing"] = 1.0 });
        JObject scroll = TemplateFile.Load(Path.Combine(source, Kernovar + "Scroll.template.json"));
        // The scroll widget refers to two of its children, so both need the new path. "Viewport"
        // becomes "Card/Text_Scroll/Viewport", which must match the name set next.
        scroll = Rebase(Rebase(scroll, "Viewport", "Card/Text_Scroll/Viewport"), "Scrollbar", "Card/Text_Scroll/Scrollbar");
        scroll["name"] = "Text_Scroll";
        ((JArray)scroll["components"]!)[0] = TopLeft((660, 640), (30, -340));
        JObject content = Child(Child(scroll, "Viewport"), "Content");
        // Replaces all components the template had on Content. The layout group sets the child's
        // width but takes its height as it is, and the fitter then makes Content that high, so the
        // scroll range follows the height of the description's own rectangle.
        content["components"] = new JArray(
            Rect((0, 1), (1, 1), (0.5, 1), (0, 60), (0, 0)),
            Component("VerticalLayoutGroup", new JObject { ["childControlWidth"] = true, ["childControlHeight"] = false, ["childForceExpandHeight"] = false }),
            Component("ContentSizeFitter", new JObject { ["verticalFit"] = "PreferredSize" }));
        content["children"] = new JArray(description);
        body["children"] = new JArray(
            Label("Title", "Item", (400, 70), (30, -16), font: 44, bold: true, marked: false),
            back,
            KernovarWidget(source, "Item_Dropdown", "Dropdown", "Card/Item_Dropdown", (660, 132), (30, -90)),
            KernovarWidget(source, "Rotation_Slider", "Slider", "Card/Rotation_Slider", (660, 112), (30, -222)),
            scroll);
        panel["children"] = new JArray(body);
        return panel;
    }

    /// <summary>
    /// Has no card: its nodes hang directly from the root, as they do in the play panel, so their
    /// paths start with the button's own name.
    /// </summary>
    private static JObject SkinsPanel(JObject play)
    {
        JObject panel = PanelRoot("Skins_Panel");
        JObject source = Child(play, "Singleplayer_Button");
        var title = (JObject)Child(play, "Play_Title").DeepClone();
        // The text is taken to be component 1 of the copied node, as it is for both captions
        // below; a play panel with another component order would break this.
        title["components"]![1]!["fields"]!["text"] = "Skins";
        // Rebase moves the references inside the button to the new name, and the next line renames
        // the node itself. Both are needed, or the button's references would point to a node this
        // panel doesn't have.
        JObject item = Rebase(source, "Singleplayer_Button", "Item_Button");
        item["name"] = "Item_Button";
        Child(item, "Text")["components"]![1]!["fields"]!["text"] = "Item";
        JObject cloth = Rebase(Child(play, "Multiplayer_Button"), "Multiplayer_Button", "Cloth_Button");
        cloth["name"] = "Cloth_Button";
        Child(cloth, "Text")["components"]![1]!["fields"]!["text"] = "Cloth";
        foreach (JObject node in new[] { item, cloth })
        {
            // These show their icon, so the caption moves clear of it.
            var caption = (JObject)Child(node, "Text")["components"]![0]!["fields"]!;
            // For a caption stretched across its button and pivoted in the centre, 84 less width
            // and a shift of 30 leave 72 free on the left, for the icon, and 12 on the right.
            caption["SizeDelta"] = new JArray(-84, 0);
            caption["AnchoredPosition"] = new JArray(30, 0);
        }
        // Cloned before it is moved, so the loaded play panel keeps its own position.
        var back = (JObject)Child(play, "Back_Button").DeepClone();
        RectOf(back)["AnchoredPosition"] = new JArray(-460, -520);
        panel["children"] = new JArray(title, item, cloth, back);
        return panel;
    }
}
