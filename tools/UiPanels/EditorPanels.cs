/*
 * Builds the editor screen and two brush marker templates as JSON trees in memory and writes them
 * below a target folder. Write calls Build, which assembles the toolbar, the object placement
 * panel and the terrain panel from small helpers that each return one node with its components and
 * children. A helper does not know where its node will end up, so it writes references as short
 * paths that start at its own name. ResolveNearest has to run on the finished screen before it is
 * saved, because only then can those short paths be turned into full ones. No state is kept
 * between calls and no input file is read.
 */
using Corvanth.ContentKit;
using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiPanels;

/// <summary>
/// The world editor's screen and its brush markers, laid out on the 1920 x 1080 reference canvas in
/// the house colours; widget names are the ones the editor's panels look up. The side panels are as
/// wide (or tall) as they slide.
/// </summary>
public static class EditorPanels
{
    /// <summary>
    /// Output paths relative to the folder handed to Write; each is combined with it by
    /// Path.Combine.
    /// </summary>
    public const string Screen = "ui/EditorUI.template.json";
    public const string Brush = "edit/Brush.template.json";
    public const string Paint = "edit/Paint.template.json";

    /// <summary>Below the toolbar and the mode strip.</summary>
    private const int Top = 140;

    /// <summary>
    /// The screen is built and its references are resolved before the first file is written, so a
    /// reference that names nothing throws while the target is still untouched.
    /// </summary>
    public static void Write(string target)
    {
        JObject root = Build();
        ResolveNearest(root);
        TemplateFile.Write(Path.Combine(target, Screen), root, finalNewline: true);
        // A marker holds just a colour and an arrow number, with no reference to another object,
        // so this tree is written without a pass through ResolveNearest.
        TemplateFile.Write(Path.Combine(target, Brush), Root("Brush", [],
            [Marker("Adjust_Up", "#6EE06E", 1), Marker("Adjust_Down", "#FF6B6B", -1), Marker("Smooth", "#6BB6FF", 0), Marker("Flat", "#FFD24D", 2)]), finalNewline: true);
        // Here the marker is itself the root of the file, with the same two fields that Marker
        // gives the children of Brush.
        TemplateFile.Write(Path.Combine(target, Paint),
            new JObject { ["name"] = "Paint", ["components"] = new JArray(Component("Tarnvel.BrushMarker", new JObject { ["color"] = "#FFFFFF", ["arrow"] = 0 })) }, finalNewline: true);
    }

    /// <summary>A node that may be turned about its forward axis (the show/hide arrows).</summary>
    private static JObject Node(string name, JObject r, IEnumerable<JObject>? comps = null, IEnumerable<JObject>? children = null, bool active = true, int? rotation = null)
    {
        // The rectangle goes in front of the other components, so it sits at index 0. The optional
        // keys are written only when they say something: "transform" when a rotation is given,
        // "children" when there is at least one, "active" when it is false. A leaf node therefore
        // has no "children" key at all.
        var n = new JObject { ["name"] = name, ["components"] = new JArray(comps is null ? [r] : comps.Prepend(r)) };
        if (rotation is { } z) n["transform"] = new JObject { ["rotation"] = new JArray(0, 0, z) };
        List<JObject> kids = children?.ToList() ?? [];
        if (kids.Count > 0) n["children"] = new JArray(kids);
        if (!active) n["active"] = false;
        return n;
    }

    /// <summary>The editor's texts cut short with an ellipsis unless told otherwise.</summary>
    private static JObject Txt(string value = "", int size = 24, string color = Text, string align = "MiddleLeft", bool bold = false, string overflow = "Ellipsis") =>
        UiTemplate.Txt(value, size, color, align, bold: bold, overflow: overflow);

    private static JObject ButtonComp() => Component("Button", new JObject { ["colors"] = Colors });

    /// <summary>A button whose own picture is its background and whose first child is its label.</summary>
    private static JObject Button(string name, JObject r, string label, string color = Secondary, int size = 24, bool mark = true) =>
        Node(name, r, [Img(color, "ui/sprites/rounded", "Sliced", raycast: true), ButtonComp(), .. mark ? [Mark] : Array.Empty<JObject>()],
            [Node("Text", Full(), [Txt(label, size, Text, "MiddleCenter", bold: true)])]);

    /// <summary>A square button whose first child is its icon.</summary>
    private static JObject IconButton(string name, JObject r, string icon, bool mark = true) =>
        Node(name, r, [Img(Secondary, "ui/sprites/rounded", "Sliced", raycast: true), ButtonComp(), .. mark ? [Mark] : Array.Empty<JObject>()],
            [Node("Icon", Rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (36, 36)), [Img("#FFFFFF", icon, preserveAspect: true)])]);

    /// <summary>A show/hide tab whose first child is its arrow.</summary>
    private static JObject Shower(string name, JObject r, int rotation) =>
        Node(name, r, [Img(Header + "F2", "ui/sprites/rounded", "Sliced", raycast: true), ButtonComp(), Mark],
            [Node("Arrow", Rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (30, 30)), [Img("#FFFFFF", "Textures/Icons/chevron_right", preserveAspect: true)], rotation: rotation)]);

    /// <summary>
    /// Makes three nested nodes: the scroll area, a viewport that clips, and the content that moves
    /// inside it. The content hangs from the top edge, as wide as the viewport and with zero
    /// height, so contentComps must include something that gives it a height; the callers pass a
    /// ContentSizeFitter. The viewport's picture is fully transparent and is there to take pointer
    /// input in the gaps between items.
    /// </summary>
    private static JObject Scroll(string name, JObject r, string contentName, IEnumerable<JObject> contentComps, bool contentMark = true)
    {
        // A short path that begins at this node's own name; ResolveNearest later puts the path of
        // the surrounding panel in front of it.
        string viewport = name + "/Viewport";
        return Node(name, r,
        [
            Component("ScrollRect", new JObject
            {
                ["content"] = Ref(viewport + "/" + contentName, "RectTransform"), ["viewport"] = Ref(viewport, "RectTransform"),
                ["horizontal"] = false, ["scrollSensitivity"] = 40, ["movementType"] = "Clamped",
            }),
        ],
        [
            Node("Viewport", Full(), [Component("RectMask"), Img("#00000000", raycast: true)],
                [Node(contentName, Rect((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)), [.. contentComps, .. contentMark ? [Mark] : Array.Empty<JObject>()])]),
        ]);
    }

    /// <summary>
    /// Children are stretched to the width of the list but keep their own height, so whatever is
    /// put in must bring a sensible height with it. The fitter then makes the content as tall as
    /// its children, spacing and padding together, which is what gives Scroll something to scroll.
    /// </summary>
    private static JObject[] VerticalList(int spacing = 8, int pad = 8) =>
    [
        Component("VerticalLayoutGroup", new JObject
        {
            ["padding"] = new JObject { ["Left"] = pad, ["Right"] = pad, ["Top"] = pad, ["Bottom"] = pad },
            ["spacing"] = spacing, ["childAlignment"] = "UpperCenter",
            ["childControlWidth"] = true, ["childControlHeight"] = false, ["childForceExpandWidth"] = true, ["childForceExpandHeight"] = false,
        }),
        Component("ContentSizeFitter", new JObject { ["verticalFit"] = "PreferredSize" }),
    ];

    /// <summary>
    /// Children keep both their width and their height and are lined up from the left. There is no
    /// fitter, so the row stays at the size of its own rectangle however many children it gets.
    /// </summary>
    private static JObject[] HorizontalRow(int spacing = 8) =>
    [
        Component("HorizontalLayoutGroup", new JObject
        {
            ["spacing"] = spacing, ["childAlignment"] = "MiddleLeft", ["childControlWidth"] = false, ["childControlHeight"] = false,
            ["childForceExpandWidth"] = false, ["childForceExpandHeight"] = false,
        }),
    ];

    /// <summary>
    /// The "F0" appended to the colour is its alpha, 240 of 255, so Window has to be a plain
    /// six-digit colour for this to work. The background also takes pointer input, so a click on an
    /// empty part of the card stops there.
    /// </summary>
    private static JObject Card(string name, JObject r, IEnumerable<JObject> children, IEnumerable<JObject>? comps = null) =>
        Node(name, r, [Img(Window + "F0", "ui/sprites/panel", "Sliced", raycast: true), .. comps ?? []], children);

    /// <summary>
    /// The strip is 24 narrower than its card, 12 at each side. With y at -8 and a height of 36 it
    /// ends 44 below the card's top, and the card bodies that use a height of -56 and an offset of
    /// -22 start at 50.
    /// </summary>
    private static JObject Title(string value, int y = -8) =>
        Node("Title", Rect((0, 1), (1, 1), (0.5, 1), (-24, 36), (0, y)), [Txt(value, 24, Muted, "MiddleLeft", bold: true)]);

    // ---------------- control templates (copied by the panels) ----------------

    private static JObject SliderTemplate(int width) =>
        Node("Slider", Rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (width, 76)), [Component("Tarnvel.MySlider")],
        [
            Node("Title", Rect((0, 1), (1, 1), (0, 1), (-70, 30), (0, -2)), [Txt("", 21, Muted, "MiddleLeft")]),
            Node("Value", Rect((1, 1), (1, 1), (1, 1), (70, 30), (0, -2)), [Txt("0", 22, Text, "MiddleRight", bold: true, overflow: "Overflow")]),
            Node("Control", Rect((0, 0), (1, 0), (0.5, 0), (-4, 36), (0, 4)),
            [
                Component("Slider", new JObject
                {
                    ["fillRect"] = Ref("Slider/Control/Fill Area/Fill", "RectTransform"),
                    ["handleRect"] = Ref("Slider/Control/Handle Slide Area/Handle", "RectTransform"),
                    ["targetGraphic"] = Ref("Slider/Control/Handle Slide Area/Handle", "Image"), ["colors"] = Colors,
                }),
            ],
            [
                Node("Background", Rect((0, 0.5), (1, 0.5), (0.5, 0.5), (0, 12)), [Img(Field, "ui/sprites/pill", "Sliced", raycast: true)]),
                Node("Fill Area", Rect((0, 0.5), (1, 0.5), (0.5, 0.5), (0, 12)), [], [Node("Fill", Full(), [Img(Accent, "ui/sprites/pill", "Sliced")])]),
                Node("Handle Slide Area", Rect((0, 0), (1, 1), (0.5, 0.5), (-30, 0)), [],
                    [Node("Handle", Rect((0, 0), (0, 1), (0.5, 0.5), (32, 0)), [Img("#FFFFFF", "ui/sprites/knob", raycast: true)])]),
            ]),
        ], active: false);

    /// <summary>
    /// The name is a parameter because the references start with it: a field called "Search_Field"
    /// must refer to "Search_Field/Border", not "Input/Border". It starts inactive as a template to
    /// copy, while the asset search passes true and uses the node directly as a live field.
    /// </summary>
    private static JObject InputTemplate(int width, string name = "Input", bool active = false) =>
        Node(name, Rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (width, 52)),
        [
            Img(Field, "ui/sprites/rounded", "Sliced", raycast: true),
            Component("InputField", new JObject
            {
                ["targetGraphic"] = Ref(name + "/Border", "Image"), ["textComponent"] = Ref(name + "/Text Area/Text", "Text"),
                ["placeholder"] = Ref(name + "/Text Area/placeholder", "Text"), ["colors"] = Colors, ["caretColor"] = Text,
            }),
        ],
        [
            Node("Border", Full(), [Img("#40485A", "ui/sprites/outline", "Sliced")]),
            Node("Text Area", Rect((0, 0), (1, 1), (0.5, 0.5), (-24, -6)), [Component("RectMask")],
            [
                Node("placeholder", Full(), [Txt("", 21, "#6B7486", "MiddleLeft")]),
                Node("Text", Full(), [Txt("", 22, Text, "MiddleLeft")]),
            ]),
        ], active: active);

    /// <summary>
    /// Unlike Button it carries no Mark, has an empty label and starts inactive. The width is left
    /// to the caller so that it suits the panel the copies go into.
    /// </summary>
    private static JObject ButtonTemplate(int width) =>
        Node("Button", Rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (width, 48)), [Img(Secondary, "ui/sprites/rounded", "Sliced", raycast: true), ButtonComp()],
            [Node("Text", Full(), [Txt("", 21, Text, "MiddleCenter", bold: true)])], active: false);

    /// <summary>
    /// The size of 200 x 56 equals the cell size of the grid in Assets_Content, so change both
    /// together. The label starts at 54, which is 8 past the icon's right edge at 10 + 36, and ends
    /// 6 before the slot's right edge.
    /// </summary>
    private static JObject SlotTemplate() =>
        Node("Slot", Rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (200, 56)), [Img(Secondary, "ui/sprites/rounded", "Sliced", raycast: true), ButtonComp()],
        [
            Node("Icon", Rect((0, 0.5), (0, 0.5), (0, 0.5), (36, 36), (10, 0)), [Img("#FFFFFF", "Textures/Icons/graphics", preserveAspect: true)]),
            Node("Text", Rect((0, 0), (1, 1), (0, 0.5), (-60, 0), (54, 0)), [Txt("", 20, Text, "MiddleLeft", bold: true)]),
        ], active: false);

    /// <summary>
    /// Has no rectangle, unlike the nodes made by Node; the marker component is its only one.
    /// </summary>
    private static JObject Marker(string name, string color, int arrow) =>
        new() { ["name"] = name, ["components"] = new JArray(Component("Tarnvel.BrushMarker", new JObject { ["color"] = color, ["arrow"] = arrow })) };

    /// <summary>
    /// The three panels fill the same screen, so their positions are worked out against each other:
    /// the toolbar takes the top 64, the mode buttons run from 72 to 128, and the side panels begin
    /// at Top, 140.
    /// </summary>
    private static JObject Build()
    {
        // ---------------- toolbar ----------------
        var tools = new List<JObject>();
        // Left edge of the next toolbar button, moved on by the button's width plus a gap. The
        // four buttons of 110 land at 12, 130, 248 and 366, which leaves x at 484 for the speed
        // button.
        int x = 12;
        foreach ((string name, string label, int width) in new[] { ("Exit_Button", "Exit", 110), ("Save_Button", "Save", 110), ("Undo_Button", "Undo", 110), ("Redo_Button", "Redo", 110) })
        {
            tools.Add(Button(name, Rect((0, 0.5), (0, 0.5), (0, 0.5), (width, 48), (x, 0)), label));
            x += width + 8;
        }
        tools.Add(Node("Speed_Button", Rect((0, 0.5), (0, 0.5), (0, 0.5), (90, 48), (x, 0)),
            [Img(Accent, "ui/sprites/rounded", "Sliced", raycast: true), ButtonComp(), Mark],
            [Node("Text", Full(), [Txt(".5", 24, Text, "MiddleCenter", bold: true)])]));
        // A gap of 30 instead of 8 sets the two panel buttons apart from the rest: they land at
        // 604 and, after 150 + 8, at 762.
        x += 90 + 30;
        tools.Add(Button("Spawn_Button", Rect((0, 0.5), (0, 0.5), (0, 0.5), (150, 48), (x, 0)), "Objects", Accent));
        x += 158;
        tools.Add(Button("Terrain_Button", Rect((0, 0.5), (0, 0.5), (0, 0.5), (150, 48), (x, 0)), "Terrain", Accent));
        JObject toolsPanel = Node("Tools_Panel", Rect((0, 1), (1, 1), (0.5, 1), (0, 64), (0, 0)), [Img(Header + "F2", null, raycast: true), Group(1), Panel("Tools_Panel")], tools);

        // ---------------- object placement panel ----------------
        JObject[] modes =
        [
            IconButton("Move_Button", Rect((0, 1), (0, 1), (0, 1), (56, 56), (230, -72)), "Textures/Icons/editor/Move"),
            IconButton("Position_Button", Rect((0, 1), (0, 1), (0, 1), (56, 56), (294, -72)), "Textures/Icons/editor/Pivot"),
            IconButton("Rotation_Button", Rect((0, 1), (0, 1), (0, 1), (56, 56), (358, -72)), "Textures/Icons/editor/Local"),
            Button("Delete_Button", Rect((0, 1), (0, 1), (0, 1), (130, 56), (430, -72)), "Delete", Red),
            Button("Duplicate_Button", Rect((0, 1), (0, 1), (0, 1), (150, 56), (568, -72)), "Duplicate"),
            Node("Bottom_Content", Rect((0, 1), (0, 1), (0, 1), (600, 56), (730, -72)), [.. HorizontalRow(), Mark]),
        ];
        // The size is relative to the full height. At 1080 the panel is 1080 - 350 = 730 tall, and
        // the offset of +35 puts its centre at 575, so it runs from 210 to 940 above the bottom.
        // That leaves 140 free at the top and 10 above the 200 tall asset panel. The show button
        // hangs outside the right edge, so it is still on screen when the panel has slid out by
        // its own width.
        JObject left = Node("LeftPanelPivot", Rect((0, 0), (0, 1), (0, 0.5), (200, -Top - 210), (0, -(Top - 210) / 2.0)), [Mark],
        [
            Card("Hierarchy_Card", Full(), [Title("Hierarchy"), Node("Hierarchy", Rect((0, 0), (1, 1), (0.5, 0.5), (-12, -56), (0, -22)), [Mark])]),
            Shower("LeftShowButton", Rect((1, 0.5), (1, 0.5), (0, 0.5), (40, 90), (2, 0)), -90),
        ]);
        // Mirrors the left panel with the same height sum, but is 300 wide; its show button hangs
        // outside the left edge.
        JObject right = Node("RightPanelPivot", Rect((1, 0), (1, 1), (1, 0.5), (300, -Top - 210), (0, -(Top - 210) / 2.0)), [Mark],
        [
            Card("Inspector_Card", Full(), [Title("Inspector"), Node("Inspector", Rect((0, 0), (1, 1), (0.5, 0.5), (-12, -56), (0, -22)), [Mark])]),
            Shower("RightShowButton", Rect((0, 0.5), (0, 0.5), (1, 0.5), (40, 90), (-2, 0)), -90),
        ]);
        // At the reference width the grid has 1920 - 24 - 8 = 1888 to fill, enough for nine
        // columns of 200 with gaps of 8 (1864). The scroll area is 200 - 72 = 128 tall, exactly
        // two rows: 4 + 56 + 8 + 56 + 4. The offset of -30 keeps it below the search field.
        JObject bottom = Node("BottomPanelPivot", Rect((0, 0), (1, 0), (0.5, 0), (0, 200), (0, 0)), [Mark],
        [
            Card("Assets_Card", Full(),
            [
                Node("Search_Input", Rect((0, 1), (0, 1), (0, 1), (320, 46), (12, -10)), [Mark], [InputTemplate(320, "Search_Field", true)]),
                Scroll("Assets_Scroll", Rect((0, 0), (1, 1), (0.5, 0.5), (-24, -72), (0, -30)), "Assets_Content",
                [
                    Component("GridLayoutGroup", new JObject
                    {
                        ["cellSize"] = new JArray(200, 56), ["spacing"] = new JArray(8, 8), ["padding"] = new JObject { ["Left"] = 4, ["Right"] = 4, ["Top"] = 4, ["Bottom"] = 4 },
                    }),
                    Component("ContentSizeFitter", new JObject { ["verticalFit"] = "PreferredSize" }),
                ]),
            ]),
            Shower("BottomShowButton", Rect((0.5, 1), (0.5, 1), (0.5, 0), (90, 40), (0, 2)), -90),
        ]);
        // The holder itself is active and each template in it is not, so a copy has to be switched
        // on after it is made.
        JObject spawnTemplates = Node("Templates", Full(), [], [ButtonTemplate(160), SlotTemplate()]);
        JObject spawnPanel = Node("Spawn_Panel", Full(), [Group(1), Panel("Spawn_Panel")], [.. modes, left, right, bottom, spawnTemplates]);

        // ---------------- terrain panel ----------------
        var terrainModes = new List<JObject>();
        // Starts again at 230, where the placement panel's mode buttons start too, and steps by
        // 150 + 8: 230, 388, 546, 704.
        x = 230;
        foreach ((string name, string label) in new[] { ("Heights_Button", "Heights"), ("Paint_Button", "Paint"), ("Details_Button", "Details"), ("Resources_Button", "Resources") })
        {
            terrainModes.Add(Button(name, Rect((0, 1), (0, 1), (0, 1), (150, 56), (x, -72)), label));
            x += 158;
        }
        // The same sum as in the placement panel, but with 20 kept free at the bottom since there
        // is no asset panel here: 1080 - 160 = 920 tall with its centre at 480, so from 20 to 940.
        // Changing Top moves the side panels of both screens together.
        JObject terrainLeft = Node("LeftPanelPivot", Rect((0, 0), (0, 1), (0, 0.5), (200, -Top - 20), (0, -(Top - 20) / 2.0)), [Mark],
        [
            Card("Brush_Card", Full(), [Title("Brush"), Scroll("Bottom_Scroll", Rect((0, 0), (1, 1), (0.5, 0.5), (-8, -56), (0, -22)), "Bottom_Content", VerticalList())]),
            Shower("LeftShowButton", Rect((1, 0.5), (1, 0.5), (0, 0.5), (40, 90), (2, 0)), -90),
        ]);
        JObject terrainRight = Node("RightPanelPivot", Rect((1, 0), (1, 1), (1, 0.5), (200, -Top - 20), (0, -(Top - 20) / 2.0)), [Mark],
        [
            Card("Settings_Card", Full(), [Title("Settings"), Scroll("Content_Scroll", Rect((0, 0), (1, 1), (0.5, 0.5), (-8, -56), (0, -22)), "Content", VerticalList())]),
            Shower("RightShowButton", Rect((0, 0.5), (0, 0.5), (1, 0.5), (40, 90), (-2, 0)), -90),
        ]);
        // 176 is what a side panel leaves for one control: 200 wide, less 8 for the scroll area,
        // less the padding of 8 on both sides in VerticalList. A change to any of these has to be
        // carried over here.
        JObject terrainTemplates = Node("Templates", Full(), [], [ButtonTemplate(176), SliderTemplate(176), InputTemplate(176)]);
        JObject terrainPanel = Node("Terrain_Panel", Full(), [Group(0), Panel("Terrain_Panel")], [.. terrainModes, terrainLeft, terrainRight, terrainTemplates]);

        // Later siblings are drawn over earlier ones, so the toolbar comes last and stays on top
        // of the two full-screen panels.
        return Root("EditorUI", Canvas(5), [spawnPanel, terrainPanel, toolsPanel]);
    }

    /// <summary>
    /// References name objects by their path below the root. The control templates repeat their
    /// names, so a name resolves to the match nearest the referring node (the longest common start
    /// of the two paths, then the shortest path): a template's references stay inside the template.
    /// </summary>
    private static void ResolveNearest(JObject root)
    {
        // Every path is gathered before any reference is changed, since a reference may point to
        // an object that comes later in the tree.
        var paths = new List<string>();
        Collect(root, "", paths);
        Fix(root, "", paths);
    }

    /// <summary>
    /// Adds the path of each object below the node, parents before their children. The root's own
    /// name is left out, so its direct children have paths without a slash.
    /// </summary>
    private static void Collect(JObject node, string prefix, List<string> paths)
    {
        foreach (JObject child in TemplateTree.Children(node))
        {
            string path = prefix + (string)child["name"]!;
            paths.Add(path);
            Collect(child, path + "/", paths);
        }
    }

    /// <summary>
    /// The prefix is the path of the node itself with a slash at the end, or empty for the root.
    /// Only a reference that is directly the value of a component field is found; one nested deeper
    /// or inside an array stays as written.
    /// </summary>
    private static void Fix(JObject node, string prefix, List<string> paths)
    {
        foreach (JObject child in TemplateTree.Children(node)) Fix(child, prefix + (string)child["name"]! + "/", paths);
        foreach (JToken component in node["components"] ?? new JArray())
        {
            if (component["fields"] is not JObject fields) continue;
            foreach (JProperty field in fields.Properties())
            {
                if (field.Value is not JObject value || !value.ContainsKey("$ref")) continue;
                string r = (string)value["$ref"]!;
                // The slash before the name makes whole names match, and the second test covers a
                // path that begins right below the root. For "Input/Border" the prefix is
                // "Terrain_Panel/Templates/Input/", and the match inside that template shares all
                // 30 characters with it, so the full path is stored. On a tie in both sort keys
                // the object found first by Collect wins.
                string? nearest = paths.Where(p => p.EndsWith("/" + r, StringComparison.Ordinal) || p == r)
                    .OrderBy(p => -CommonStart(p, prefix)).ThenBy(p => p.Length).FirstOrDefault();
                // With no match this throws and names both the reference and the place, so a
                // misspelt path stops the run instead of ending up in the template.
                value["$ref"] = nearest ?? throw new InvalidOperationException($"\"{r}\" below \"{prefix}\" names no object");
            }
        }
    }

    /// <summary>
    /// Counts equal characters from the start, not whole path parts; 0 when either text is empty,
    /// as the prefix is for the root's own components.
    /// </summary>
    private static int CommonStart(string a, string b)
    {
        int n = 0;
        while (n < a.Length && n < b.Length && a[n] == b[n]) n++;
        return n;
    }
}
