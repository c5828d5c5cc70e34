/*
 * Builds the JSON node tree of the touch layer and returns it; nothing here writes to disk or
 * keeps state between calls. Build makes the round buttons through Control, adds the six hot-bar
 * slots in a loop and then patches those slots' icons. The run button, its lock picture, the
 * joystick pad and the look pad are assembled by hand because their parts differ from a plain
 * button. All of it ends up under one Controller node, where child order decides what lies on top.
 * Components refer to nodes by name or path, so a renamed node needs its references renamed too.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiTemplates;

/// <summary>
/// The on-screen touch controls, laid out on the 1920 x 1080 reference canvas. Control names key
/// the saved layout, so they must stay unique and stable; the hot-bar controls are named "1".."6"
/// for their slot.
/// </summary>
public static class ControlsUi
{
    /// <summary>
    /// Relative to the content root.
    /// </summary>
    public const string Output = "ui/Controls.template.json";

    /// <summary>
    /// The palette colour with two hex digits of alpha appended: A6 is 166 of 255, about 65
    /// percent. This works only while Window itself carries no alpha digits.
    /// </summary>
    private const string Back = Window + "A6";
    private const string Icon = Text;

    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left. Positions are offsets
    /// from the anchor, so from this corner x must be negative to stay on screen: Fire at (-400,
    /// 230) has its centre at x 1520 on the 1920 wide canvas.
    /// </summary>
    private static (JToken X, JToken Y) BottomRight => (1, 0);

    private static (JToken X, JToken Y) TopRight => (1, 1);

    private static (JToken X, JToken Y) BottomCentre => (0.5, 0);

    private static (JToken X, JToken Y) BottomLeft => (0, 0);

    /// <summary>
    /// Position in the list is all that tells the sprites apart in the output, so keep the order.
    /// The first entry is also the picture the button starts with.
    /// </summary>
    private static readonly string[] Shoot =
        ["Textures/Icons/touch_fire", "Textures/Icons/touch_hand", "Textures/Icons/touch_melee", "Textures/Icons/touch_wheel", "Textures/Icons/touch_use"];

    /// <summary>
    /// Five entries, matching Shoot place for place; only the fourth differs from the plain aim
    /// picture.
    /// </summary>
    private static readonly string[] Aim =
        ["Textures/Icons/touch_aim", "Textures/Icons/touch_aim", "Textures/Icons/touch_aim", "Textures/Icons/touch_wheel", "Textures/Icons/touch_aim"];

    /// <summary>The controls' images name no slicing; the optional fields follow in this order.</summary>
    private static JObject Img(string color = "#FFFFFF", string? sprite = null, bool raycast = false, bool? preserveAspect = null,
        string? kind = null, string? fillMethod = null, int? fillOrigin = null, int? fillAmount = null)
    {
        var f = new JObject { ["color"] = color };
        if (sprite is not null) f["sprite"] = Asset(sprite);
        // Written only to turn touches off. With raycast true the field is left out and the
        // component's own default applies.
        if (!raycast) f["raycastTarget"] = false;
        // The null test, here and below, separates "not given" from false or 0: the backpack ring
        // passes fillAmount 0 and that zero must reach the output.
        if (preserveAspect is { } keep) f["preserveAspect"] = keep;
        if (kind is not null) f["type"] = kind;
        if (fillMethod is not null) f["fillMethod"] = fillMethod;
        if (fillOrigin is { } origin) f["fillOrigin"] = origin;
        if (fillAmount is { } amount) f["fillAmount"] = amount;
        return Component("Image", f);
    }

    private static JObject Group() => Component("CanvasGroup", new JObject { ["alpha"] = 1, ["interactable"] = true, ["blocksRaycasts"] = true });

    /// <summary>
    /// Several controls may share one kind: both lean buttons use "qe" and the six slots use
    /// "items".
    /// </summary>
    private static JObject Pattern(string kind) => Component("Tarnvel.InputPattern", new JObject { ["type"] = kind });

    /// <summary>A touch shows no highlight and only a slight press.</summary>
    private static JObject Colors => new()
    {
        ["NormalColor"] = new JArray(1, 1, 1, 1),
        ["HighlightedColor"] = new JArray(1, 1, 1, 1),
        ["PressedColor"] = new JArray(0.8, 0.8, 0.8, 1),
        ["SelectedColor"] = new JArray(1, 1, 1, 1),
        ["DisabledColor"] = new JArray(1, 1, 1, 1),
        ["FadeDuration"] = 0.05,
    };

    /// <summary>A movable button: its round back takes the touch, its icon is the second picture.</summary>
    private static JObject Control(string name, string kind, string key, (JToken X, JToken Y) anchor, (JToken X, JToken Y) pos, int size, string? icon, bool look = false,
        JObject[]? extra = null, JObject[]? iconExtra = null, JObject[]? children = null)
    {
        // The button tints its own round back, found by the control's name, and not the icon.
        // Extra components come last, and a null list adds nothing.
        JObject[] comps =
        [
            Img(Back, "ui/sprites/circle", raycast: true),
            Component("Button", new JObject { ["targetGraphic"] = Ref(name, "Image"), ["colors"] = Colors }),
            Group(),
            Component("Tarnvel.MobileController.SpecialButton", new JObject { ["keySimulate"] = key, ["lookSimulate"] = look }),
            Component("Tarnvel.MobileUIButton"),
            Pattern(kind),
            .. extra ?? [],
        ];
        // The icon takes half the button's width: 180 gives 90.
        double inner = size * 0.5;
        // Icon has to stay the first child with its Image right after the rect, because Build
        // reaches into the hot-bar slots by those indexes.
        JObject[] kids = [Node("Icon", Rect(size: (inner, inner)), [Img(Icon, icon, preserveAspect: true), .. iconExtra ?? []]), .. children ?? []];
        // Both anchors are the same point and the pivot is the middle, so the size is fixed and
        // pos names the button's centre.
        return Node(name, Rect(anchor, anchor, (0.5, 0.5), (size, size), pos), comps, kids);
    }

    private static JObject Icons(string[] paths, string kind) =>
        Component("Tarnvel.IconPattern", new JObject { ["sprites"] = new JArray(paths.Select(Asset)), ["type"] = kind });

    public static JObject Build()
    {
        // Positions are centres, so check half of each size when moving one. In the column at x
        // -140, Jump (140 wide at y 140) reaches up to 210 and Crouch (116 at 300) starts at 242;
        // Prone, Firemode and Attachment follow with gaps of 24 to 36. Jump and Brake both
        // simulate Space and are told apart by their kinds.
        var controls = new List<JObject>
        {
            Control("Fire", "fire", "Mouse0", BottomRight, (-400, 230), 180, Shoot[0], look: true, iconExtra: [Icons(Shoot, "fire")]),
            Control("Aim", "aim", "Mouse1", BottomRight, (-400, 430), 130, Aim[0], look: true, iconExtra: [Icons(Aim, "aim")]),
            Control("Jump", "jump", "Space", BottomRight, (-140, 140), 140, "Textures/Icons/touch_jump"),
            Control("Crouch", "crouch", "X", BottomRight, (-140, 300), 116, "Textures/Icons/touch_crouch"),
            Control("Prone", "prone", "Z", BottomRight, (-140, 440), 116, "Textures/Icons/touch_prone"),
            Control("Reload", "reload", "R", BottomRight, (-260, 560), 104, "Textures/Icons/refresh"),
            Control("Firemode", "firemode", "V", BottomRight, (-140, 580), 92, "Textures/Icons/touch_firemode"),
            Control("Attachment", "attachment", "T", BottomRight, (-140, 700), 92, "Textures/Icons/touch_attachment"),
            // A bayonet's thrust: the gun's tactical key.
            Control("Knife", "knife", "F10", BottomRight, (-380, 700), 92, "Textures/Icons/touch_melee"),
            Control("LeanLeft", "qe", "Q", BottomRight, (-610, 600), 96, "Textures/Icons/touch_lean_left"),
            Control("LeanRight", "qe", "E", BottomRight, (-490, 600), 96, "Textures/Icons/touch_lean_right"),
            Control("Vision", "flashlight", "N", BottomRight, (-260, 700), 92, "Textures/Icons/touch_vision"),
            Control("Vehicle", "vehicle", "F", BottomRight, (-620, 230), 116, "Textures/Icons/touch_vehicle"),
            Control("Brake", "driver", "Space", BottomRight, (-620, 400), 116, "Textures/Icons/touch_brake"),
            Control("Menu", "menu", "Escape", TopRight, (-80, -150), 92, "Textures/Icons/touch_menu",
                extra:
                [
                    Component("Tarnvel.MobileController.Patterns", new JObject
                    {
                        ["defaultState"] = true, ["priority"] = "Ignore", ["isEditing"] = "Show", ["isLocked"] = "Show", ["isUnLocked"] = "Hide", ["isMenu"] = "Show", ["isInventory"] = "Show",
                    }),
                ]),
            Control("Players", "server", "P", TopRight, (-200, -150), 92, "Textures/Icons/touch_players"),
            Control("Chat", "chat", "Return", TopRight, (-320, -150), 92, "Textures/Icons/global", iconExtra: [Component("Tarnvel.ChatTypeIcon")]),
            Control("Emote", "emote", "G", BottomCentre, (-460, 80), 96, "Textures/Icons/touch_emote"),
            Control("Backpack", "backpack", "Tab", BottomCentre, (460, 80), 110, "Textures/Icons/touch_backpack",
                children:
                [
                    Node("Load", Rect(size: (104, 104)),
                        [Img(Accent + "CC", "Textures/Icons/touch_ring", kind: "Filled", fillMethod: "Radial360", fillOrigin: 2, fillAmount: 0), Component("Tarnvel.BackpackPattern")]),
                ]),
        };
        // Centres run from -275 to 275 in steps of 110, symmetric about the middle, and a size of
        // 100 leaves 10 between neighbours. Emote and Backpack sit just outside that span.
        for (int n = 0; n < 6; n++)
        {
            // One-based: n 0 becomes the control "1" with the key "Alpha1".
            string slot = (n + 1).ToString(CultureInfo.InvariantCulture);
            controls.Add(Control(slot, "items", "Alpha" + slot, BottomCentre, (-275 + n * 110, 80), 100, null));
        }
        // The hot-bar's icon is the item's picture: empty until the slot holds something.
        foreach (JObject c in controls[^6..])
        {
            // Walks to the Icon child, then to its second component, the Image. The range above
            // takes the last six entries, so no control may be added between the two loops.
            // Another component at index 1 would be recoloured in the Image's place.
            var icon = (JObject)c["children"]![0]!["components"]![1]!["fields"]!;
            // White leaves the picture's own colours untouched, where the Icon colour would tint
            // them.
            icon["color"] = "#FFFFFF";
            icon.Remove("sprite");
        }

        // Its centre lies on the joystick pad's top edge, so its lower half overlaps the pad; it
        // gets those touches because it comes later among Controller's children.
        JObject run = Node("Run", Rect(BottomLeft, BottomLeft, (0.5, 0.5), (150, 150), (480, 640)),
        [
            Img(Accent + "66", "ui/sprites/circle", raycast: true),
            Component("Button", new JObject { ["targetGraphic"] = Ref("Run", "Image"), ["colors"] = Colors }),
            Group(), Component("Tarnvel.FixedRun", new JObject { ["fixedRun"] = new JObject { ["$ref"] = "Run_Lock" } }), Component("Tarnvel.MobileUIButton"), Pattern("run"),
        ],
        [Node("Icon", Rect(size: (80, 80)), [Img(Icon, "Textures/Icons/touch_run", preserveAspect: true)])]);
        // Same rect as Run, so move the two together. It starts inactive and takes no raycasts, so
        // a touch on it still reaches the button beneath.
        JObject runLock = Node("Run_Lock", Rect(BottomLeft, BottomLeft, (0.5, 0.5), (150, 150), (480, 640)), [Img(Accent + "CC", "Textures/Icons/touch_run", preserveAspect: true)], active: false);

        // The clear image draws nothing but is what catches the touch. With its pivot in the
        // corner the pad covers 820 by 640 from the bottom left, and the ring, 300 wide around
        // (600, 260), lies wholly inside.
        JObject joystick = Node("Joystick Touch Pad", Rect(BottomLeft, BottomLeft, (0, 0), (820, 640), (0, 0)),
        [
            Img("#00000000", null, raycast: true), Group(),
            Component("Tarnvel.MobileController.FloatingJoyStick", new JObject
            {
                ["joystickBackground"] = Ref("Joystick Touch Pad/Background", "RectTransform"),
                ["joyStick"] = Ref("Joystick Touch Pad/Background/Knob", "RectTransform"),
                ["joystickMovementRange"] = 1, ["normalColor"] = "#FFFFFFB3", ["pressedColor"] = "#FFFFFFFF",
            }),
            Pattern("joystick"),
        ],
        [
            Node("Background", Rect(BottomLeft, BottomLeft, (0.5, 0.5), (300, 300), (600, 260)), [Img("#FFFFFFB3", "Textures/Icons/touch_ring")],
                [Node("Knob", Rect(size: (120, 120)), [Img("#FFFFFFB3", "ui/sprites/circle")])]),
        ]);

        // Stretches from 42 percent of the width to the right edge at full height. On the
        // reference canvas that starts at x 806, about 14 short of the joystick pad's end, and the
        // joystick wins the overlap by coming later.
        JObject look = Node("JlsnExyuuXuk_3sps1418ormz", Rect((0.42, 0), (1, 1), (0.5, 0.5), (0, 0), (0, 0)),
        [
            Img("#00000000", null, raycast: true), Group(),
            Component("TouchPad", new JObject { ["sensitivityX"] = 0.06, ["sensitivityY"] = 0.06 }),
            Component("Tarnvel.MobileController.SpecialTouchPad"),
            Pattern("touchscreen"),
        ]);

        // This group starts clear and closed to touches, which overrides the open groups on the
        // children until it is raised. The look pad goes first so that the joystick and the
        // buttons lie over it.
        JObject controller = Node("Controller", Full(),
            [Component("CanvasGroup", new JObject { ["alpha"] = 0, ["interactable"] = false, ["blocksRaycasts"] = false }), Component("Tarnvel.ControllerManager")],
            [look, joystick, .. controls, run, runLock]);

        // Canvas gets 4 here, against 5 for the HUD and 6 for the gun's panels.
        return Root("Controls", [.. Canvas(4), Group(), Component("Tarnvel.InputHider")], [controller]);
    }
}
