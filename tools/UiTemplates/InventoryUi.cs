/*
 * Builds the backpack screen as one JSON subtree whose root spans its parent. The grid and the
 * details box stand on the left; crafting, blueprints, crate or note, character and skills are all
 * centred on the same spot on the right, so they are meant to take turns. Repeated things such as
 * slots, recipe rows and skill rows are written once as inactive nodes, and their panel lists them
 * by key and path for copying into empty containers. Small helpers shape the shared pieces, and
 * some of them hide helpers of the same name in UiTemplate. The paths start at a panel's or
 * widget's own name, so a rename has to be carried into each path that mentions it.
 */
using Corvanth.ContentKit;
using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiTemplates;

/// <summary>
/// The inventory screens: the grid with its details box, the crafting panel and the recipe list, a
/// crate's slots or a note, the character view and the skills, laid out on the 1920 x 1080 reference
/// canvas in the house colours. The HUD places it inside its own canvas, so it has no canvas of its
/// own. Widget and template names are the ones InventoryUI, CraftingUI, BlueprintsUI, CharacterUI and
/// SkillsUI look up.
/// </summary>
public static class InventoryUi
{
    public const string Output = "ui/InventoryUI.template.json";

    /// <summary>
    /// These set the slot template, the layout's cells and the container together. The grid needs 5
    /// * 118 + 4 * 8 = 622 each way and begins 146 below the panel's top, ending at 768 of 780, so
    /// with this gap a cell can grow to 120 at most before the panel must grow too.
    /// </summary>
    private const int Cell = 118, Gap = 8;
    /// <summary>
    /// The side of a crate slot, used for the template, the layout's cells and the container, which
    /// holds three columns and two rows.
    /// </summary>
    private const int Crate = 150;

    /// <summary>A panel with the templates it copies, each by key and path.</summary>
    private static JObject Panel(string key, (string Key, string Path)[]? prefabs = null)
    {
        // The key is the name a panel goes by; in this class it equals the node's name.
        var f = new JObject { ["key"] = key };
        // The pattern rejects both null and an empty list, so a panel that copies nothing gets no
        // "_prefabs" field. Each path must lead to a node that Build really places inside the
        // panel.
        if (prefabs is { Length: > 0 }) f["_prefabs"] = new JArray(prefabs.Select(p => new JObject { ["key"] = p.Key, ["component"] = new JObject { ["$ref"] = p.Path } }));
        return Component("PendrovaPanel", f);
    }

    /// <summary>The screen's buttons sit closer than the HUD's: a smaller inset and label.</summary>
    private static readonly ButtonInsets Close = new(20, 60, 18, 14);

    /// <summary>
    /// The class name in the call is required: within this class a plain Button means this method,
    /// which exists to add the tighter insets.
    /// </summary>
    private static JObject Button(string name, JObject r, string label, string color = Secondary, string? icon = null, string? iconName = null, int size = 26, bool mark = true) =>
        UiTemplate.Button(name, r, label, color, icon, iconName, size, mark, Close);

    /// <summary>
    /// Placed from the card's right edge by its own right edge. The three callers use -184, -104
    /// and -24, a step of 80 that leaves 16 between tabs of 64. The click belongs to the "bg"
    /// child, the only one that asks for raycasts; that name may repeat because its path starts
    /// with the tab's name.
    /// </summary>
    private static JObject Tab(string name, string iconName, string icon, int x) =>
        Node(name, Rect((1, 1), (1, 1), (1, 1), (64, 64), (x, -24)), [Clickable(name + "/bg"), Mark],
        [
            Node("bg", Full(), [Img(Secondary, "ui/sprites/rounded", "Sliced", raycast: true)]),
            Node(iconName, Rect(size: (38, 38)), [Img("#FFFFFF", icon, preserveAspect: true), Mark]),
        ]);

    /// <summary>A card that takes the clicks over it, with the card's own components after its back.</summary>
    private static JObject Card(string name, JObject r, IEnumerable<JObject> comps, IEnumerable<JObject> children, string alpha = "F2") =>
        Node(name, r, [Img(Window + alpha, "ui/sprites/panel", "Sliced", raycast: true), .. comps], children);

    /// <summary>
    /// Ask for the mark only where the words change at run time; of the titles built here, just the
    /// blueprints one does. The typed empty array gives the conditional its type, since the
    /// bracketed list has none by itself.
    /// </summary>
    private static JObject Title(string name, string value, bool mark = false) =>
        Node(name, Rect((0, 1), (1, 1), (0, 1), (-200, 60), (28, -22)), [Txt(value, 34, "#F2F4F8", "MiddleLeft", bold: true), .. mark ? [Mark] : Array.Empty<JObject>()]);

    /// <summary>
    /// One square of the crafting row, with x as its centre and y as its top edge. The four stand
    /// at -255, -85, 85 and 255, 170 apart, which leaves gaps of 30 that the plus and equals signs
    /// fill exactly. The entry itself carries the mark, while its picture and count are plain
    /// children that keep the same names in all four.
    /// </summary>
    private static JObject Entry(string name, int x, int y) =>
        Node(name, Rect((0.5, 1), (0.5, 1), (0.5, 1), (140, 140), (x, y)), [Clickable(name + "/bg"), Mark],
        [
            Node("bg", Full(), [Img(Field + "F2", "ui/sprites/rounded", "Sliced", raycast: true)]),
            Node("Picture", Rect((0, 0), (1, 1), (0.5, 0.5), (-30, -30), (0, 0)), [Img("#FFFFFF", "Textures/Icons/supply", preserveAspect: true)]),
            Node("Count", Rect((0, 0), (1, 0), (0.5, 0), (-16, 30), (0, 8)), [Txt("", 22, Text, "LowerRight", bold: true)]),
        ]);

    /// <summary>
    /// The component finds its fill and handle by path from the slider's name, so the nesting below
    /// has to keep these names. The handle's track is 36 shorter than the slider, 18 at each end,
    /// so that the 40 wide handle stays almost inside when it reaches an end. No range is written,
    /// which leaves the component's default.
    /// </summary>
    private static JObject Slider(string name, JObject r) =>
        Node(name, r,
        [
            Component("Slider", new JObject
            {
                ["fillRect"] = Ref(name + "/Fill Area/Fill", "RectTransform"),
                ["handleRect"] = Ref(name + "/Handle Slide Area/Handle", "RectTransform"),
                ["targetGraphic"] = Ref(name + "/Handle Slide Area/Handle", "Image"),
                ["colors"] = Colors,
            }),
            Mark,
        ],
        [
            Node("Background", Rect((0, 0.5), (1, 0.5), (0.5, 0.5), (0, 14), (0, 0)), [Img(Field, "ui/sprites/pill", "Sliced", raycast: true)]),
            Node("Fill Area", Rect((0, 0.5), (1, 0.5), (0.5, 0.5), (0, 14), (0, 0)), [], [Node("Fill", Full(), [Img(Accent, "ui/sprites/pill", "Sliced")])]),
            Node("Handle Slide Area", Rect((0, 0), (1, 1), (0.5, 0.5), (-36, 0), (0, 0)), [],
                [Node("Handle", Rect((0, 0), (0, 1), (0.5, 0.5), (40, 0), (0, 0)), [Img("#FFFFFF", "ui/sprites/knob", raycast: true)])]),
        ]);

    /// <summary>
    /// Lines children up without resizing them, so the copied templates keep their own widths. In a
    /// recipe row, four steps and three signs take 4 * 132 + 3 * 26 + 6 * 4 = 630 of the 680
    /// available; a fifth step would run over.
    /// </summary>
    private static JObject HorizontalLayout(int spacing) => Component("HorizontalLayoutGroup", new JObject
    {
        ["spacing"] = spacing, ["childAlignment"] = "MiddleLeft", ["childControlWidth"] = false, ["childControlHeight"] = false,
        ["childForceExpandWidth"] = false, ["childForceExpandHeight"] = false,
    });

    /// <summary>A scrolled column: the list's rows stacked top down, the column as tall as they are.</summary>
    private static JObject[] ScrolledColumn() =>
    [
        Component("VerticalLayoutGroup", new JObject
        {
            ["spacing"] = 6, ["childAlignment"] = "UpperCenter", ["childControlWidth"] = true, ["childControlHeight"] = false,
            ["childForceExpandWidth"] = true, ["childForceExpandHeight"] = false,
        }),
        Component("ContentSizeFitter", new JObject { ["verticalFit"] = "PreferredSize" }),
        Mark,
    ];

    /// <summary>
    /// Scrolls up and down only and stops dead at the ends. The content has to be a node with the
    /// ScrolledColumn components: its rect is written with height 0 and gets its real height from
    /// the fitter.
    /// </summary>
    private static JObject Scroll(string content, string viewport) => Component("ScrollRect", new JObject
    {
        ["content"] = Ref(content, "RectTransform"), ["viewport"] = Ref(viewport, "RectTransform"), ["horizontal"] = false, ["movementType"] = "Clamped", ["scrollSensitivity"] = 48,
    });

    /// <summary>
    /// Each section first makes the templates to be copied, then the panel that contains them. On
    /// the reference canvas the left cards span x 130 to 830 and the right ones 1010 to 1770, so a
    /// card can widen by some 90 on its inner side before the two meet.
    /// </summary>
    public static JObject Build()
    {
        // ---------------- the grid ----------------
        JObject slot = Node("Inventory_Slot", Rect((0, 1), (0, 1), (0, 1), (Cell, Cell), (0, 0)), [Img(Field + "F2", "ui/sprites/rounded", "Sliced", raycast: true), Clickable("Inventory_Slot")],
        [
            Node("Item_Image", Rect((0, 0), (1, 1), (0.5, 0.5), (-20, -20), (0, 0)), [Img("#FFFFFF", null, preserveAspect: true)]),
            Node("Amount_Text", Rect((0, 0), (1, 0), (0.5, 0), (-14, 30), (0, 6)), [Txt("", 22, Text, "LowerRight", bold: true)]),
            Node("Hotkey_Text", Rect((0, 1), (1, 1), (0.5, 1), (-14, 28), (0, -4)), [Txt("", 20, Muted, "UpperLeft", bold: true)]),
        ], active: false);
        // Five columns and the four gaps between them: 5 * 118 + 4 * 8 = 622. The container must
        // be no narrower, or the fixed five columns would stick out of it.
        int gridWidth = 5 * Cell + 4 * Gap;
        // Item_Container starts empty and the slot template lies beside it, not in it, so the
        // layout never counts the template as a slot. The card reaches from 290 to 1070 above the
        // screen's bottom, 30 clear of the details box beneath it.
        JObject inventory = Card("Inventory_Panel", Rect(Centre, size: (700, 780), pos: (-480, 140)), [Group(1), Panel("Inventory_Panel", [("Inventory_Slot", "Inventory_Panel/Inventory_Slot")])],
        [
            Title("Inventory_Title", "Inventory"),
            Tab("Character_Button", "Icon_Character", "Textures/Icons/character", -184),
            Tab("Crafting_Button", "Icon_Crafting", "Textures/Icons/craft", -104),
            Tab("Skills_Button", "Icon_Skills", "Textures/Icons/skills", -24),
            Node("Slots_Text", Rect((0, 1), (0, 1), (0, 1), (360, 36), (30, -96)), [Txt("---", 24, Muted, "MiddleLeft", rich: false, overflow: "Ellipsis"), Mark]),
            Node("Weight_Text", Rect((1, 1), (1, 1), (1, 1), (300, 36), (-30, -96)), [Txt("", 24, Text, "MiddleRight", bold: true), Mark]),
            Node("Item_Container", Rect((0.5, 1), (0.5, 1), (0.5, 1), (gridWidth, 5 * Cell + 4 * Gap), (0, -146)),
                [Component("GridLayoutGroup", new JObject { ["cellSize"] = new JArray(Cell, Cell), ["spacing"] = new JArray(Gap, Gap), ["constraint"] = "FixedColumnCount", ["constraintCount"] = 5 }), Mark]),
            slot,
        ]);

        // Labels start at 238, past the item's back that ends at 204, and stay blank until an item
        // fills them. The space is tight: the description ends 154 below the top and the buttons
        // begin at 156, so a longer description needs a taller box. Use and Drop are 200 wide with
        // 12 between them. Their labels are empty here as well, so the text has to be supplied at
        // run time.
        JObject details = Card("Panel_Box", Rect(Centre, size: (700, 230), pos: (-480, -395)), [Group(0), Panel("Panel_Box")],
        [
            Node("Item_Back", Rect((0, 0.5), (0, 0.5), (0, 0.5), (180, 180), (24, 0)), [Img(Field + "F2", "ui/sprites/rounded", "Sliced")]),
            Node("Item_Icon", Rect((0, 0.5), (0, 0.5), (0, 0.5), (160, 160), (34, 0)), [Img("#FFFFFF", null, preserveAspect: true), Mark]),
            Node("Label_Name", Rect((0, 1), (1, 1), (0, 1), (-270, 44), (238, -22)), [Txt("", 30, "#F2F4F8", "MiddleLeft", bold: true, rich: false, overflow: "Ellipsis"), Mark]),
            Node("Label_Weight", Rect((0, 1), (0, 1), (0, 1), (200, 32), (238, -68)), [Txt("", 22, Muted, "MiddleLeft"), Mark]),
            Node("Label_Amount", Rect((0, 1), (0, 1), (0, 1), (200, 32), (448, -68)), [Txt("", 22, Muted, "MiddleLeft"), Mark]),
            Node("Label_Description", Rect((0, 1), (1, 1), (0, 1), (-270, 54), (238, -100)), [Txt("", 21, Text, "UpperLeft", wrap: true, rich: false, overflow: "Ellipsis"), Mark]),
            Button("Use_Button", Rect((1, 0), (1, 0), (1, 0), (200, 56), (-236, 18)), "", Accent, size: 24),
            Button("Drop_Button", Rect((1, 0), (1, 0), (1, 0), (200, 56), (-24, 18)), "", Secondary, size: 24),
        ]);

        // ---------------- crafting ----------------
        JObject crafting = Card("Crafting_Panel", Rect(Centre, size: (760, 560), pos: (430, 0)), [Group(0), Panel("Crafting_Panel")],
        [
            Title("Crafting_Title", "Crafting"),
            Button("None_Button", Rect((1, 1), (1, 1), (1, 1), (150, 56), (-188, -24)), "Hand", Secondary, "Textures/Icons/craft", size: 22, mark: true),
            Button("Fire_Button", Rect((1, 1), (1, 1), (1, 1), (150, 56), (-28, -24)), "Fire", Secondary, "Textures/Icons/fire", size: 22, mark: true),
            Node("Ingredients_Text", Rect((0.5, 1), (0.5, 1), (0.5, 1), (640, 30), (0, -110)), [Txt("Ingredients, tool and result", 22, Muted, "MiddleCenter")]),
            Entry("Craft_Button_0", -255, -160),
            Node("Plus_0", Rect((0.5, 1), (0.5, 1), (0.5, 1), (30, 140), (-170, -160)), [Txt("+", 40, Muted, "MiddleCenter", bold: true)]),
            Entry("Craft_Button_1", -85, -160),
            Node("Plus_1", Rect((0.5, 1), (0.5, 1), (0.5, 1), (30, 140), (0, -160)), [Txt("+", 40, Muted, "MiddleCenter", bold: true)]),
            Entry("Craft_Button_2", 85, -160),
            Node("Equals", Rect((0.5, 1), (0.5, 1), (0.5, 1), (30, 140), (170, -160)), [Txt("=", 40, Muted, "MiddleCenter", bold: true)]),
            Entry("Craft_Button_3", 255, -160),
            Node("Hint_Text", Rect((0.5, 1), (0.5, 1), (0.5, 1), (680, 90), (0, -320)),
                [Txt("Drag a slot onto an entry, or tap it twice and then the entry. Hold Left Ctrl and tap a slot to fill the next entry.", 21, Muted, "UpperCenter", wrap: true, rich: false), Mark]),
            Button("Revert_Button", Rect((0.5, 0), (0.5, 0), (1, 0), (300, 70), (-10, 32)), "Revert", Secondary, "Textures/Icons/back", "Revert_Icon"),
            Button("Craft_Button", Rect((0.5, 0), (0.5, 0), (0, 0), (300, 70), (10, 32)), "Craft", Accent, "Textures/Icons/go", "Craft_Icon"),
        ]);

        // ---------------- blueprints ----------------
        JObject step = Node("Step", Rect((0, 0.5), (0, 0.5), (0, 0.5), (132, 96), (0, 0)), [],
        [
            Node("Item_Image", Rect((0.5, 1), (0.5, 1), (0.5, 1), (52, 52), (0, 0)), [Img("#FFFFFF", null, preserveAspect: true)]),
            Node("Item_Count", Rect((0.5, 1), (0.5, 1), (0.5, 1), (132, 24), (0, -52)), [Txt("", 20, Text, "MiddleCenter", bold: true)]),
            Node("Item_State", Rect((1, 1), (1, 1), (1, 1), (40, 20), (0, 0)), [Txt("", 16, Muted, "UpperRight")]),
            Node("Hotkey_Text", Rect((0.5, 0), (0.5, 0), (0.5, 0), (132, 22), (0, 0)), [Txt("", 16, Muted, "MiddleCenter", rich: false, overflow: "Ellipsis")]),
        ], active: false);
        // The sign between two ingredients. It is as high as a step, 96, so the row lines up, and
        // it is inactive because only its copies are meant to be seen.
        JObject plus = Node("Plus", Rect((0, 0.5), (0, 0.5), (0, 0.5), (26, 96), (0, 0)), [Txt("+", 32, Muted, "MiddleCenter", bold: true)], active: false);
        // Same size as the plus sign, so either can stand between steps without changing the row's
        // length.
        JObject equil = Node("Equil", Rect((0, 0.5), (0, 0.5), (0, 0.5), (26, 96), (0, 0)), [Txt("=", 32, Muted, "MiddleCenter", bold: true)], active: false);
        // One recipe, 150 high: the name takes 8 to 44 from the top and the container the 100
        // below it, just enough for steps of 96. The container is empty in the template and is
        // where copies of the steps and signs belong. The width given here is only a start, as the
        // scrolled column sets it on the copies.
        JObject row = Node("Button", Rect((0, 1), (1, 1), (0.5, 1), (0, 150), (0, 0)), [Img(Header + "F2", "ui/sprites/rounded", "Sliced", raycast: true), Clickable("Button")],
        [
            Node("Name", Rect((0, 1), (1, 1), (0, 1), (-32, 36), (16, -8)), [Txt("", 24, Text, "MiddleLeft", bold: true, overflow: "Ellipsis")]),
            Node("Container", Rect((0, 0), (1, 0), (0, 0), (-32, 100), (16, 6)), [HorizontalLayout(4)]),
        ], active: false);

        // Four templates are listed, and each path needs its node among the children at the end.
        // "Container" names both the scrolled column and the inner strip of a row, so refer to
        // them by full path. The list is 150 shorter than the card and shifted down by 51, which
        // gives margins of 126 above and 24 below and clears the hint that ends at 110. The
        // viewport's clear image takes raycasts, so a drag that starts between two rows still
        // scrolls.
        JObject blueprints = Card("Blueprints_Panel", Rect(Centre, size: (760, 1000), pos: (430, 0)),
            [Group(0), Panel("Blueprints_Panel", [("Button", "Blueprints_Panel/Button"), ("Step", "Blueprints_Panel/Step"), ("Plus", "Blueprints_Panel/Plus"), ("Equil", "Blueprints_Panel/Equil")])],
        [
            Title("Title", "Blueprints", mark: true),
            Node("Blueprints_Hint", Rect((0, 1), (1, 1), (0, 1), (-60, 30), (30, -80)), [Txt("Tap a recipe you can make to craft it.", 19, Muted, "MiddleLeft", overflow: "Ellipsis")]),
            // Shown while nothing carried goes into a recipe: what to pick up first.
            Node("Blueprints_Empty", Rect((0, 1), (1, 1), (0, 1), (-120, 200), (60, -180)), [Txt("", 24, Text, "UpperCenter", wrap: true, rich: false), Mark]),
            Node("Scroll", Rect((0, 0), (1, 1), (0.5, 0.5), (-48, -150), (0, -51)), [Scroll("Blueprints_Panel/Scroll/Viewport/Container", "Blueprints_Panel/Scroll/Viewport")],
            [
                Node("Viewport", Full(), [Component("RectMask"), Img("#00000000", raycast: true)],
                    [Node("Container", Rect((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)), ScrolledColumn())]),
            ]),
            row, step, plus, equil,
        ]);

        // ---------------- crate and note ----------------
        // Beside the grid where the crafting side would be: a placed crate's two rows of slots, or a note's text.
        JObject crateSlot = Node("Crate_Slot", Rect((0, 1), (0, 1), (0, 1), (Crate, Crate), (0, 0)), [Img(Field + "F2", "ui/sprites/rounded", "Sliced", raycast: true), Clickable("Crate_Slot")],
        [
            Node("Item_Image", Rect((0, 0), (1, 1), (0.5, 0.5), (-26, -26), (0, 0)), [Img("#FFFFFF", null, preserveAspect: true)]),
            Node("Amount_Text", Rect((0, 0), (1, 0), (0.5, 0), (-16, 32), (0, 8)), [Txt("", 24, Text, "LowerRight", bold: true)]),
        ], active: false);
        // Unlike the chat box, this one accepts line breaks and stops at 1000 characters. It
        // begins 110 below the card's top and ends at 530, above the buttons that start at 558.
        // Rich text is off for the typed text, so markup in a note is shown as it was written.
        JObject noteInput = Node("Note_Input", Rect((0.5, 1), (0.5, 1), (0.5, 1), (680, 420), (0, -110)),
        [
            Img(Field + "F2", "ui/sprites/rounded", "Sliced", raycast: true),
            Component("InputField", new JObject
            {
                ["targetGraphic"] = Ref("Note_Input/Border", "Image"), ["textComponent"] = Ref("Note_Input/Text Area/Text", "Text"),
                ["placeholder"] = Ref("Note_Input/Text Area/placeholder", "Text"), ["colors"] = Colors, ["caretColor"] = Text, ["characterLimit"] = 1000, ["lineType"] = "MultiLineNewline",
            }),
            Mark,
        ],
        [
            Node("Border", Full(), [Img("#40485A", "ui/sprites/outline", "Sliced")]),
            Node("Text Area", Rect((0, 0), (1, 1), (0.5, 0.5), (-36, -30), (0, 0)), [Component("RectMask", new JObject())],
            [
                Node("placeholder", Full(), [Txt("Write something...", 24, "#6B7486", "UpperLeft")]),
                Node("Text", Full(), [Txt("", 24, Text, "UpperLeft", wrap: true, rich: false, overflow: "Ellipsis")]),
            ]),
        ]);
        // Holds two screens in the same space: the crate container, its hint and its cancel
        // button, or the note box with its own two buttons. Container and note box both start at
        // 110 from the top, and the single centred cancel button overlaps the pair, so one set has
        // to be hidden while the other shows. The container is 3 * 150 + 2 * 12 = 474 by 2 * 150 +
        // 12 = 312. The 12 stands in both the size and the spacing and must be changed in both.
        JObject interact = Card("Interact_Panel", Rect(Centre, size: (760, 660), pos: (430, 0)), [Group(0), Panel("Interact_Panel", [("Crate_Slot", "Interact_Panel/Crate_Slot")])],
        [
            Title("Interact_Title", "Storage"),
            Node("Crate_Container", Rect((0.5, 1), (0.5, 1), (0.5, 1), (3 * Crate + 2 * 12, 2 * Crate + 12), (0, -110)),
                [Component("GridLayoutGroup", new JObject { ["cellSize"] = new JArray(Crate, Crate), ["spacing"] = new JArray(12, 12), ["constraint"] = "FixedColumnCount", ["constraintCount"] = 3 }), Mark]),
            Node("Crate_Hint", Rect((0.5, 1), (0.5, 1), (0.5, 1), (680, 60), (0, -440)),
                [Txt("Drag an inventory slot onto a crate slot to put it in; tap a crate slot to take one out. Hold Left Ctrl to move the whole stack.", 20, Muted, "UpperCenter", wrap: true, rich: false), Mark]),
            noteInput,
            crateSlot,
            Button("Cancel_Crate_Button", Rect((0.5, 0), (0.5, 0), (0.5, 0), (300, 70), (0, 32)), "Cancel", Secondary, "Textures/Icons/back", "Cancel_Crate_Icon"),
            Button("Cancel_Note_Button", Rect((0.5, 0), (0.5, 0), (1, 0), (300, 70), (-10, 32)), "Cancel", Secondary, "Textures/Icons/back", "Cancel_Note_Icon"),
            Button("Write_Note_Button", Rect((0.5, 0), (0.5, 0), (0, 0), (300, 70), (10, 32)), "Write", Accent, "Textures/Icons/write", "Write_Note_Icon"),
        ]);

        // ---------------- character ----------------
        JObject character = Card("Character_Panel", Rect(Centre, size: (760, 1000), pos: (430, 0)), [Group(0), Panel("Character_Panel")],
        [
            Title("Character_Title", "Character"),
            Node("Rep_Image", Rect((0, 1), (0, 1), (0, 1), (40, 40), (30, -96)), [Img("#FFFFFF", null, preserveAspect: true), Mark]),
            Node("Name_Label", Rect((0, 1), (1, 1), (0, 1), (-110, 40), (80, -96)), [Txt("", 28, Text, "MiddleLeft", bold: true, rich: false, overflow: "Ellipsis"), Mark]),
            Node("View_Back", Rect((0.5, 1), (0.5, 1), (0.5, 1), (560, 700), (0, -150)), [Img(Field + "F2", "ui/sprites/rounded", "Sliced")]),
            Node("Character_View", Rect((0.5, 1), (0.5, 1), (0.5, 1), (560, 700), (0, -150)), [Component("RawImage", new JObject { ["color"] = "#FFFFFF" }), Mark]),
            Node("Character_Hint", Rect((0.5, 0), (0.5, 0), (0.5, 0), (680, 30), (0, 98)),
                [Txt("Tap a garment to take it off; drop clothing on the body to wear it.", 19, Muted, "MiddleCenter", overflow: "Ellipsis")]),
            Slider("Rotation_Slider", Rect((0.5, 0), (0.5, 0), (0.5, 0), (620, 40), (0, 40))),
        ]);

        // ---------------- skills ----------------
        JObject skillStep = Node("Skill_Step", Rect((0, 0.5), (0, 0.5), (0, 0.5), (34, 34), (0, 0)), [Img(Accent, "Textures/Icons/noSkill", preserveAspect: true)], active: false);
        // One skill, 96 high. Text and step strip start at 100, after the icon, and stop 230
        // before the right edge, exactly where the cost with its 210 width and 20 margin begins.
        // In a row 712 wide that leaves 382 for the steps: nine take 9 * 34 + 8 * 6 = 354, while
        // ten would need 394.
        JObject skillRow = Node("Skill_Button", Rect((0, 1), (1, 1), (0.5, 1), (0, 96), (0, 0)), [Img(Header + "F2", "ui/sprites/rounded", "Sliced", raycast: true), Clickable("Skill_Button")],
        [
            Node("Skill_Icon", Rect((0, 0.5), (0, 0.5), (0, 0.5), (64, 64), (20, 0)), [Img("#FFFFFF", null, preserveAspect: true)]),
            Node("Skill_Text", Rect((0, 1), (1, 1), (0, 1), (-330, 40), (100, -10)), [Txt("", 26, Text, "MiddleLeft", bold: true, rich: false, overflow: "Ellipsis")]),
            Node("Skill_Container", Rect((0, 0), (1, 0), (0, 0), (-330, 40), (100, 12)), [HorizontalLayout(6)]),
            Node("Cost_Text", Rect((1, 0.5), (1, 0.5), (1, 0.5), (210, 40), (-20, 0)), [Txt("", 22, Muted, "MiddleRight", bold: true)]),
        ], active: false);

        // The list and Skills_Text fill nearly the same area: the list starts with Group(1) and
        // the text, which lies over it, with Group(0), so raising one calls for lowering the
        // other. "Skill_Icon" and "Skill_Container" each occur twice, once in the panel with a
        // mark and once inside the row template without. Keep the marks off the template's, so
        // that the names stay unambiguous among marked widgets.
        JObject skills = Card("Skills_Panel", Rect(Centre, size: (760, 1000), pos: (430, 0)),
            [Group(0), Panel("Skills_Panel", [("Skill_Button", "Skills_Panel/Skill_Button"), ("Skill_Step", "Skills_Panel/Skill_Step")])],
        [
            Node("Skill_Icon", Rect((0, 1), (0, 1), (0, 1), (44, 44), (28, -30)), [Img("#FFFFFF", "Textures/Icons/experience", preserveAspect: true), Mark]),
            Node("Skill_Title", Rect((0, 1), (1, 1), (0, 1), (-220, 60), (84, -22)), [Txt("Experience: 0", 34, "#F2F4F8", "MiddleLeft", bold: true), Mark]),
            Button("Skills_Info_Button", Rect((1, 1), (1, 1), (1, 1), (140, 56), (-24, -24)), "Info", Secondary, size: 24),
            Node("Skills_Hint", Rect((0, 1), (1, 1), (0, 1), (-60, 30), (30, -90)), [Txt("Tap a skill to upgrade it with your experience.", 19, Muted, "MiddleLeft", overflow: "Ellipsis")]),
            Node("Skills_Scroll", Rect((0, 0), (1, 1), (0.5, 0.5), (-48, -160), (0, -56)),
                [Group(1), Mark, Scroll("Skills_Panel/Skills_Scroll/Viewport/Skill_Container", "Skills_Panel/Skills_Scroll/Viewport")],
            [
                Node("Viewport", Full(), [Component("RectMask"), Img("#00000000", raycast: true)],
                    [Node("Skill_Container", Rect((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)), ScrolledColumn())]),
            ]),
            Node("Skills_Text", Rect((0, 0), (1, 1), (0.5, 0.5), (-60, -170), (0, -56)), [Txt("", 24, Text, "UpperLeft", wrap: true, rich: false), Group(0), Mark]),
            skillRow, skillStep,
        ]);

        // Uses Node where the other templates call Root with a canvas. The dark back is first, so
        // it lies behind the cards and takes the clicks that miss them. The grid has Group(1)
        // while the other cards start with Group(0), as does this outer panel, so opening the
        // backpack brings up the grid alone until another card is raised.
        return Node("Backpack_Panel", Full(), [Group(0), Panel("Backpack_Panel")],
        [
            Node("Backpack_Back", Full(), [Img("#0B0D1199", null, raycast: true)]),
            inventory, details, crafting, blueprints, interact, character, skills,
        ]);
    }
}
