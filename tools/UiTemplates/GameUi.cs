/*
 * Assembles the whole HUD as one JSON tree in a single method, section by section: vitals and
 * status, notice, chat, crosshair and hint, then the death, pause and emote panels. Each section
 * builds its inner nodes first and keeps the result in a local; the return joins them, and the
 * order there is the drawing order. Standing panels get Group(1), while occasional ones such as
 * pause and death get Group(0). Positions are plain numbers that depend on each other across
 * sections, so a taller box means moving its neighbours as well.
 */
using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiTemplates;

/// <summary>The HUD: layout on the 1920 x 1080 reference canvas in the house colours; widget names are the ones GameUI looks up.</summary>
public static class GameUi
{
    public const string Output = "ui/GameUI.template.json";

    /// <summary>
    /// Has no input and no side effects: each call returns a new tree. Mark goes on nodes such as
    /// bars, texts and icons, while fixed pieces such as tracks and panel backs mostly go without
    /// it, so keep it when editing a widget that has it.
    /// </summary>
    public static JObject Build()
    {
        // ---------------- vitals ----------------
        (string Name, string Icon, string Color)[] vitals =
            [("Health", "health", "#E5484D"), ("Starve", "food", "#F5A524"), ("Thirst", "water", "#3B9EFF"), ("Radiation", "radiation", "#8BD450"), ("Energy", "energy", "#F2C94C")];
        // A flat list with three siblings per vital: icon, track with the bar inside, and text.
        var rows = new List<JObject>();
        // The widget names come from Name and the picture from Icon, and the two need not match:
        // Starve shows the food icon.
        for (int i = 0; i < vitals.Length; i++)
        {
            (string name, string icon, string color) = vitals[i];
            // Rows are 44 apart and centred 14 below y: the first centre is at -34, the fifth at
            // -210. With 30 high icons that leaves 19 free at the top and at the bottom of the 244
            // high card, so a sixth vital needs a taller card.
            int y = -20 - i * 44;
            // Left to right the row is icon 18 to 48, track 62 to 312 and text 324 to 400, inside
            // a card 420 wide.
            rows.Add(Node(name + "_Icon", Rect((0, 1), (0, 1), (0, 0.5), (30, 30), (18, y - 14)), [Img("#FFFFFF", "Textures/Icons/" + icon, preserveAspect: true), Mark]));
            // The track is only the back; the bar is a child stretched over it, so resizing the
            // track resizes both.
            rows.Add(Node(name + "_Track", Rect((0, 1), (0, 1), (0, 0.5), (250, 14), (62, y - 14)), [Img(Field + "E6", "ui/sprites/pill", "Sliced")],
                [Node(name + "_Bar", Full(), [Img(color, null, "Filled", fillMethod: "Horizontal", fillOrigin: 0, fillAmount: 1), Mark])]));
            // The starting text agrees with the bar's starting fill of 1.
            rows.Add(Node(name + "_Text", Rect((0, 1), (0, 1), (0, 0.5), (76, 30), (324, y - 14)), [Txt("100%", 22, Text, "MiddleRight", bold: true), Mark]));
        }
        // Placed 32 from the corner and 244 high, so its top is at 276; the status row at 290 and
        // the chat at 350 are stacked above by hand.
        JObject vitalsBox = Card("Vitals_Box", Rect((0, 0), (0, 0), (0, 0), (420, 244), (32, 32)), rows, alpha: "D9");

        // Siblings of the vitals card and not its children, so these positions count from the
        // screen's corner. The widgets are 44 high from y 290 and end at 334, 16 below the chat.
        // Across, each starts 10 after the one before: 32, 86, 140.
        JObject[] status =
        [
            Node("Bleed_Image", Rect((0, 0), (0, 0), (0, 0), (44, 44), (32, 290)), [Img(Red, "Textures/Icons/bleeding", preserveAspect: true), Mark]),
            Node("Leg_Image", Rect((0, 0), (0, 0), (0, 0), (44, 44), (86, 290)), [Img("#F2C94C", "Textures/Icons/bones", preserveAspect: true), Mark]),
            Node("Oxygen_Image", Rect((0, 0), (0, 0), (0, 0), (260, 44), (140, 290)), [Img(Window + "D9", "ui/sprites/rounded", "Sliced"), Mark],
            [
                Node("Oxygen_Icon", Rect((0, 0.5), (0, 0.5), (0, 0.5), (28, 28), (10, 0)), [Img("#7FD8F0", "Textures/Icons/oxygen", preserveAspect: true)]),
                Node("Oxygen_Track", Rect((0, 0.5), (0, 0.5), (0, 0.5), (200, 12), (48, 0)), [Img(Field + "E6", "ui/sprites/pill", "Sliced")],
                [
                    Node("Oxygen_Bar", Full(), [Img("#7FD8F0", null, "Filled", fillMethod: "Horizontal", fillOrigin: 0, fillAmount: 1), Mark]),
                ]),
            ]),
        ];

        // ---------------- notice ----------------
        JObject errorPanel = Node("Error_Panel", Rect((0.5, 1), (0.5, 1), (0.5, 1), (780, 76), (0, -36)), [Group(0), Panel("Error_Panel")],
        [
            Node("Error_Back", Full(), [Img(Window + "F0", "ui/sprites/panel", "Sliced")]),
            Node("Error_Accent", Rect((0, 0), (0, 1), (0, 0.5), (6, -24), (10, 0)), [Img(Accent, "ui/sprites/pill", "Sliced")]),
            Node("Error_Image", Rect((0, 0.5), (0, 0.5), (0, 0.5), (36, 36), (30, 0)), [Img("#FFFFFF", "Textures/Icons/error", preserveAspect: true), Mark]),
            Node("Error_Text", Rect((0, 0), (1, 1), (0, 0.5), (-110, 0), (80, 0)), [Txt("", 26, Text, "MiddleLeft", wrap: true, rich: false, overflow: "Ellipsis"), Mark]),
        ]);

        // ---------------- chat ----------------
        var chatChildren = new List<JObject>();
        // Each line is four separate widgets named by a zero-based index, so the count here has to
        // agree with what the HUD looks up.
        for (int n = 0; n < 5; n++)
        {
            int y = 70 + n * 70;
            // The back comes first so that the icons and the text draw over it.
            chatChildren.AddRange(
            [
                Node($"Chat_{n}_Back", Rect((0, 0), (0, 0), (0, 0), (708, 66), (6, y)), [Img(Window + "99", "ui/sprites/rounded", "Sliced"), Mark]),
                Node($"Chat_{n}_Icon", Rect((0, 0), (0, 0), (0, 0), (26, 26), (14, y + 36)), [Img("#FFFFFF", "Textures/Icons/neutral", preserveAspect: true), Mark]),
                Node($"Chat_{n}_Type", Rect((0, 0), (0, 0), (0, 0), (26, 26), (46, y + 36)), [Img("#BFD4FF", "Textures/Icons/global", preserveAspect: true), Mark]),
                Node($"Chat_{n}_Text", Rect((0, 0), (0, 0), (0, 0), (620, 66), (82, y)), [Txt("", 23, Text, "LowerLeft", wrap: true, rich: false, overflow: "Ellipsis"), Mark]),
            ]);
        }
        // The channel icon is a sibling laid over the input box, from x 22 to 50, and comes after
        // it to stay visible. The text area makes room: 70 narrower than the box and shifted by
        // 25, it has margins of 60 on the left and 10 on the right, so typing starts at x 72 of
        // the panel. The references are full paths from Chat_Input and must match the child names
        // exactly, including the lower-case "placeholder". Typed text has rich text off, so markup
        // shows as written.
        chatChildren.AddRange(
        [
            Node("Chat_Input", Rect((0, 0), (1, 0), (0.5, 0), (-24, 50), (0, 12)),
            [
                Img(Field + "F2", "ui/sprites/rounded", "Sliced", raycast: true),
                Component("InputField", new JObject
                {
                    ["targetGraphic"] = Ref("Chat_Input/Border", "Image"), ["textComponent"] = Ref("Chat_Input/Text Area/Text", "Text"),
                    ["placeholder"] = Ref("Chat_Input/Text Area/placeholder", "Text"), ["colors"] = Colors, ["caretColor"] = Text, ["characterLimit"] = 0,
                }),
                Mark,
            ],
            [
                Node("Border", Full(), [Img("#40485A", "ui/sprites/outline", "Sliced")]),
                Node("Text Area", Rect((0, 0), (1, 1), (0.5, 0.5), (-70, 0), (25, 0)), [Component("RectMask", new JObject())],
                [
                    Node("placeholder", Full(), [Txt("Say something...", 24, "#6B7486", "MiddleLeft")]),
                    Node("Text", Full(), [Txt("", 24, Text, "MiddleLeft", rich: false)]),
                ]),
            ]),
            Node("Chat_Type", Rect((0, 0), (0, 0), (0, 0), (28, 28), (22, 23)), [Img("#BFD4FF", "Textures/Icons/global", preserveAspect: true), Mark]),
            Node("Microphone_Image", Rect((1, 1), (1, 1), (1, 1), (36, 36), (-12, -12)), [Img("#8BD450", "Textures/Icons/microphone", preserveAspect: true), Mark]),
        ]);
        // Starts above the status row and holds the five lines and the input box; a sixth line
        // would need 70 more height.
        JObject chatPanel = Node("Chat_Panel", Rect((0, 0), (0, 0), (0, 0), (720, 430), (32, 350)), [Group(1), Panel("Chat_Panel")], chatChildren);

        // Spans the whole screen, so its children can anchor to any edge: the vitals at the bottom
        // left, the notice at the top centre. Its group covers the chat and the notice too, though
        // both have groups of their own.
        JObject vitalsPanel = Node("Vitals_Panel", Full(), [Group(1), Panel("Vitals_Panel")], [vitalsBox, .. status, chatPanel, errorPanel]);

        // ---------------- crosshair, hint, markers ----------------
        JObject[] cross =
        [
            Node("Dot_Image", Rect(Centre, size: (8, 8)), [Img("#FFFFFFE6", "ui/sprites/circle"), Mark]),
            Node("Crosshair_Down_Image", Rect(Centre, size: (4, 18), pos: (0, -30)), [Img("#FFFFFFE6"), Mark]),
            Node("Crosshair_Left_Image", Rect(Centre, size: (18, 4), pos: (-30, 0)), [Img("#FFFFFFE6"), Mark]),
            Node("Crosshair_Right_Image", Rect(Centre, size: (18, 4), pos: (30, 0)), [Img("#FFFFFFE6"), Mark]),
            Node("Hitmarker_Image", Rect(Centre, size: (52, 52)), [Img("#FFFFFF", "Textures/Icons/hitmarker"), Mark]),
            Node("Structmarker_Image", Rect(Centre, size: (52, 52)), [Img("#F5A524", "Textures/Icons/hitmarker"), Mark]),
        ];
        // The panel has no picture of its own, so the click is taken by Hint_Back, named by path
        // in Clickable; rename both together. The text begins at 64, past the icon that ends at
        // 50, and stops 20 short of the right edge.
        JObject hint = Node("Hint_Panel", Rect(Centre, size: (560, 64), pos: (0, -150)),
            [Group(0), Panel("Hint_Panel"), Clickable("Hint_Panel/Hint_Back")],
        [
            Node("Hint_Back", Full(), [Img(Window + "D9", "ui/sprites/rounded", "Sliced", raycast: true)]),
            Node("Hint_Image", Rect((0, 0.5), (0, 0.5), (0, 0.5), (34, 34), (16, 0)), [Img("#FFFFFF", null, preserveAspect: true), Mark]),
            Node("Hint_Text", Rect((0, 0), (1, 1), (0, 0.5), (-84, 0), (64, 0)), [Txt("", 26, Text, "MiddleLeft", rich: false, overflow: "Ellipsis"), Mark]),
        ]);

        // The frame counter on a dark chip, so it reads over a bright sky; the HUD shows the chip only with the counter.
        JObject fps = Node("FPS_Back", Rect((0, 1), (0, 1), (0, 1), (250, 42), (16, -12)), [Img(Window + "CC", "ui/sprites/rounded", "Sliced"), Mark],
            [Node("FPS_Text", Rect((0, 0), (1, 1), (0.5, 0.5), (-28, 0), (0, 0)), [Txt("", 22, Text, "MiddleLeft", bold: true), Mark])]);

        // Picture and words are fixed, so nothing inside carries Mark and the panel is switched as
        // a whole.
        JObject highPing = Node("HighPing_Panel", Rect((1, 1), (1, 1), (1, 1), (300, 58), (-32, -36)), [Group(0), Panel("HighPing_Panel")],
        [
            Node("HighPing_Back", Full(), [Img(Red + "E6", "ui/sprites/rounded", "Sliced")]),
            Node("HighPing_Icon", Rect((0, 0.5), (0, 0.5), (0, 0.5), (30, 30), (18, 0)), [Img("#FFFFFF", "Textures/Icons/ping", preserveAspect: true)]),
            Node("HighPing_Text", Rect((0, 0), (1, 1), (0, 0.5), (-76, 0), (60, 0)), [Txt("High ping", 24, "#FFFFFF", "MiddleLeft", bold: true)]),
        ]);

        // ---------------- death ----------------
        JObject dead = Node("Dead_Panel", Full(), [Group(0), Panel("Dead_Panel")],
        [
            Node("Dead_Back", Full(), [Img("#0B0D11B8", null, raycast: true)]),
            Card("Dead_Card", Rect(Centre, size: (680, 380)),
            [
                Node("Dead_Title", Rect((0, 1), (1, 1), (0.5, 1), (-80, 70), (0, -36)), [Txt("You are dead", 48, "#F2F4F8", "MiddleCenter", bold: true)]),
                Node("Respawn_Info", Rect((0, 1), (1, 1), (0.5, 1), (-80, 100), (0, -112)), [Txt("Info", 26, Muted, "UpperCenter", wrap: true, rich: false, overflow: "Ellipsis"), Mark]),
                // One row: without a bed to offer, Respawn stands alone in the middle.
                Node("Dead_Buttons", Rect((0, 0), (1, 0), (0.5, 0), (-80, 76), (0, 40)),
                    [Component("HorizontalLayoutGroup", new JObject
                    {
                        ["spacing"] = 20, ["childAlignment"] = "MiddleCenter", ["childControlWidth"] = false, ["childControlHeight"] = false,
                        ["childForceExpandWidth"] = false, ["childForceExpandHeight"] = false,
                    })],
                [
                    Button("Bed_Button", Rect(Centre, size: (290, 76)), "Bed", Secondary),
                    Button("Respawn_Button", Rect(Centre, size: (290, 76)), "Respawn", Accent),
                ]),
            ]),
        ]);

        // ---------------- pause ----------------
        var pauseButtons = new List<JObject>();
        (string Name, string Icon)[] entries =
            [("Keys", "Textures/Icons/keys"), ("Graphics", "Textures/Icons/graphics"), ("Settings", "Textures/Icons/settings"), ("Leave", "Textures/Icons/back"), ("Reset", "Textures/Icons/refresh")];
        // The name serves as label, button name and image name at once, so changing a label here
        // also renames the widgets.
        for (int i = 0; i < entries.Length; i++)
        {
            (string name, string icon) = entries[i];
            // The pivot is the top edge, so y is where a button begins: -120, -208, -296, -384 and
            // -472. At 80 high they stand 8 apart, and the last ends 48 above the bottom of the
            // 600 high card.
            pauseButtons.Add(Button(name + "_Button", Rect((0.5, 1), (0.5, 1), (0.5, 1), (460, 80), (0, -120 - i * 88)), name, name == "Leave" ? Accent : Secondary, icon, name + "_Image"));
        }
        // Repeats the y of the fifth entry, Reset: -120 - 352 = -472. If the entries are reordered
        // or one is added, the 4 has to follow Reset's index.
        int resetY = -120 - 4 * 88;
        // The pair fills exactly Reset's place: No spans -230 to -5 and Yes 5 to 230, against
        // Reset's 460 centred on 0. Shown together with Reset they would overlap it.
        pauseButtons.Add(Button("No_Button", Rect((0.5, 1), (0.5, 1), (1, 1), (225, 80), (-5, resetY)), "No", Secondary, "Textures/Icons/quit", "No_Image"));
        pauseButtons.Add(Button("Yes_Button", Rect((0.5, 1), (0.5, 1), (0, 1), (225, 80), (5, resetY)), "Yes", Red, "Textures/Icons/yes", "Yes_Image"));
        // The dark back comes first and takes raycasts, so clicks beside the card do not reach the
        // HUD widgets drawn below it.
        JObject pause = Node("Pause_Panel", Full(), [Group(0), Panel("Pause_Panel")],
        [
            Node("Pause_Back", Full(), [Img("#0B0D118C", null, raycast: true)]),
            Card("Pause_Card", Rect(Centre, size: (540, 600)),
            [
                Node("Pause_Title", Rect((0, 1), (1, 1), (0.5, 1), (-60, 70), (0, -30)), [Txt("Paused", 44, "#F2F4F8", "MiddleCenter", bold: true)]),
                .. pauseButtons,
            ]),
        ]);

        // ---------------- emotes ----------------
        JObject emote = Node("Emote_Panel", Rect((0.5, 0), (0.5, 0), (0.5, 0), (700, 108), (0, 170)), [Group(0), Panel("Emote_Panel")],
        [
            Node("Emote_Back", Full(), [Img(Window + "EE", "ui/sprites/panel", "Sliced", raycast: true)]),
            Button("Wave_Button", Rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (210, 72), (-220, 0)), "Wave", Secondary),
            Button("Point_Button", Rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (210, 72), (0, 0)), "Point", Secondary),
            Button("Surrender_Button", Rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (210, 72), (220, 0)), "Surrender", Secondary),
        ]);

        // Anchor and pivot are both the bottom left corner, so its position is that of its own
        // lower left corner, measured from the screen's. It starts without a sprite, and the
        // amount sits in a strip along its bottom edge.
        JObject drag = Node("Drag_Image", Rect((0, 0), (0, 0), (0, 0), (96, 96), (0, 0)), [Img("#FFFFFFE6", null), Mark],
            [Node("Drag_Amount", Rect((0, 0), (1, 0), (0.5, 0), (-8, 30), (0, 4)), [Txt("", 20, Text, "LowerRight", bold: true), Mark])]);

        // Later children cover earlier ones: the flash lies under everything, the death panel over
        // the pause panel, and the dragged picture over them all. The flash colour ends in 00, so
        // it is fully clear until its alpha is raised.
        return Root("GameUI", [.. Canvas(5), Group(1), Panel("GameUI")],
            [
                Node("Flash_Image", Full(), [Img("#64000000", null), Mark]),
                // Where the last hit came from: a red glow on a ring round the crosshair, placed by the HUD.
                Node("Hurt_Image", Rect(Centre, size: (200, 200)), [Img(Red + "E6", "ui/sprites/glow"), Mark]),
                .. cross, hint, fps, vitalsPanel, highPing, emote, pause, dead, drag]);
    }
}
