using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;

namespace Corvanth.ContentKit;

/// <summary>
/// The pieces the UI templates are built of: rect transforms on the 1920 x 1080 reference canvas,
/// nodes, images, texts, buttons and cards in the house colours, a root canvas, and the writer that
/// resolves "$ref" names to the one path below the root they name. A screen that shapes one of these
/// differently keeps its own next to its layout.
/// </summary>
public static class UiTemplate
{
    public static (JToken X, JToken Y) Centre => (0.5, 0.5);

    /// <summary>Anchors, pivot, size and position; the upper anchor defaults to the lower one, so a point anchor needs one pair.</summary>
    public static JObject Rect((JToken X, JToken Y)? amin = null, (JToken X, JToken Y)? amax = null, (JToken X, JToken Y)? pivot = null,
        (JToken X, JToken Y)? size = null, (JToken X, JToken Y)? pos = null)
    {
        (JToken X, JToken Y) min = amin ?? Centre;
        return Component("RectTransform", new JObject
        {
            ["AnchorMin"] = Pair(min),
            ["AnchorMax"] = Pair(amax ?? min),
            ["Pivot"] = Pair(pivot ?? Centre),
            ["SizeDelta"] = Pair(size ?? (100, 100)),
            ["AnchoredPosition"] = Pair(pos ?? (0, 0)),
        });
    }

    /// <summary>Stretched over the whole parent.</summary>
    public static JObject Full() => Rect((0, 0), (1, 1), (0.5, 0.5), (0, 0), (0, 0));

    public static JArray Pair((JToken X, JToken Y) pair) => new(pair.X, pair.Y);

    /// <summary>A node: its rect transform first, then its components; children and a hidden state only when there are any.</summary>
    public static JObject Node(string name, JObject rect, IEnumerable<JObject>? comps = null, IEnumerable<JObject>? children = null, bool active = true)
    {
        var node = new JObject { ["name"] = name, ["components"] = new JArray(comps is null ? [rect] : comps.Prepend(rect)) };
        List<JObject> kids = children?.ToList() ?? [];
        if (kids.Count > 0) node["children"] = new JArray(kids);
        if (!active) node["active"] = false;
        return node;
    }

    /// <summary>A template's root object: name, components and children, with no rect transform of its own unless given.</summary>
    public static JObject Root(string name, IEnumerable<JObject> components, IEnumerable<JObject> children) =>
        new() { ["name"] = name, ["components"] = new JArray(components), ["children"] = new JArray(children) };

    public static JObject Component(string type, JObject? fields = null)
    {
        var component = new JObject { ["type"] = type };
        if (fields is not null) component["fields"] = fields;
        return component;
    }

    public static JObject Asset(string path) => new() { ["$asset"] = path };

    /// <summary>A reference to a component of another node, by its name or the end of its path (resolved when written).</summary>
    public static JObject Ref(string path, string component) => new() { ["$ref"] = path, ["component"] = component };

    /// <summary>An image that lets clicks through unless <paramref name="raycast"/>; the optional fields follow in this order.</summary>
    public static JObject Img(string color = "#FFFFFF", string? sprite = null, string? kind = null, bool raycast = false,
        bool? preserveAspect = null, string? fillMethod = null, int? fillOrigin = null, int? fillAmount = null)
    {
        var f = new JObject { ["color"] = color };
        if (sprite is not null) f["sprite"] = Asset(sprite);
        if (kind is not null) f["type"] = kind;
        if (!raycast) f["raycastTarget"] = false;
        if (preserveAspect is { } keep) f["preserveAspect"] = keep;
        if (fillMethod is not null) f["fillMethod"] = fillMethod;
        if (fillOrigin is { } origin) f["fillOrigin"] = origin;
        if (fillAmount is { } amount) f["fillAmount"] = amount;
        return Component("Image", f);
    }

    public static JObject Txt(string value = "", int size = 24, string color = Text, string align = "MiddleLeft", bool wrap = false, bool bold = false,
        bool rich = true, string overflow = "Overflow")
    {
        var f = new JObject
        {
            ["text"] = value, ["fontSize"] = size, ["color"] = color, ["alignment"] = align, ["wordWrap"] = wrap, ["overflow"] = overflow, ["raycastTarget"] = false,
        };
        if (bold) f["fontStyle"] = "Bold";
        if (!rich) f["richText"] = false;
        return Component("Text", f);
    }

    /// <summary>The mark of a widget the screen's code finds by name.</summary>
    public static JObject Mark => Component("ComponentUI");

    /// <summary>A canvas group, interactive when it shows.</summary>
    public static JObject Group(int alpha)
    {
        bool on = alpha > 0;
        return Component("CanvasGroup", new JObject { ["alpha"] = alpha, ["interactable"] = on, ["blocksRaycasts"] = on });
    }

    public static JObject Panel(string key) => Component("PendrovaPanel", new JObject { ["key"] = key });

    /// <summary>The house button tints: a little brighter under the pointer, darker pressed, faded when disabled.</summary>
    public static JObject Colors => new()
    {
        ["NormalColor"] = new JArray(1, 1, 1, 1),
        ["HighlightedColor"] = new JArray(1.14, 1.14, 1.14, 1),
        ["PressedColor"] = new JArray(0.82, 0.82, 0.82, 1),
        ["SelectedColor"] = new JArray(1, 1, 1, 1),
        ["DisabledColor"] = new JArray(0.55, 0.55, 0.55, 0.5),
        ["FadeDuration"] = 0.1,
    };

    /// <summary>
    /// A rounded button: its back "bg" takes the click, an icon on the left when given (marked when
    /// named), the bold label; <paramref name="insets"/> default to <see cref="ButtonInsets.Wide"/>.
    /// </summary>
    public static JObject Button(string name, JObject r, string label, string color = Secondary, string? icon = null, string? iconName = null, int size = 28,
        bool mark = true, ButtonInsets? insets = null)
    {
        ButtonInsets inset = insets ?? ButtonInsets.Wide;
        var children = new List<JObject> { Node("bg", Full(), [Img(color, "ui/sprites/rounded", "Sliced", raycast: true)]) };
        int pad = inset.Pad;
        if (icon is not null || iconName is not null)
        {
            children.Add(Node(iconName ?? "icon", Rect((0, 0.5), (0, 0.5), (0, 0.5), (30, 30), (inset.IconX, 0)),
                [Img("#FFFFFF", icon, preserveAspect: true), .. iconName is not null ? [Mark] : Array.Empty<JObject>()]));
            pad = inset.IconPad;
        }
        children.Add(Node("Text", Rect((0, 0), (1, 1), (0, 0.5), (-pad - inset.Margin, 0), (pad, 0)),
            [Txt(label, size, Text, pad > inset.Pad ? "MiddleLeft" : "MiddleCenter", bold: true)]));
        return Node(name, r, [Clickable(name + "/bg"), .. mark ? [Mark] : Array.Empty<JObject>()], children);
    }

    /// <summary>A button whose picture is the image at <paramref name="target"/>, in the house tints.</summary>
    public static JObject Clickable(string target) => Component("Button", new JObject { ["targetGraphic"] = Ref(target, "Image"), ["colors"] = Colors });

    /// <summary>A panel-shaped card in a see-through house colour.</summary>
    public static JObject Card(string name, JObject r, IEnumerable<JObject> children, string color = Window, string alpha = "EE") =>
        Node(name, r, [Img(color + alpha, "ui/sprites/panel", "Sliced")], children);

    /// <summary>A root canvas's own components: the canvas at its sorting order, scaled from the 1920 x 1080 reference.</summary>
    public static JObject[] Canvas(int order) =>
    [
        Full(),
        Component("Canvas", new JObject { ["sortingOrder"] = order }),
        Component("CanvasScaler", new JObject { ["scaleMode"] = "ScaleWithScreenSize", ["referenceResolution"] = new JArray(1920, 1080), ["matchWidthOrHeight"] = 0.5 }),
    ];

    /// <summary>Resolves every "$ref" (a name or the end of a path) to the one path below the root it names, then writes the tree.</summary>
    public static void Write(JObject root, string path)
    {
        var paths = new List<string>();
        Collect(root, "", paths);
        Fix(root, paths);
        TemplateFile.Write(path, root, finalNewline: false);
    }

    private static void Collect(JObject node, string prefix, List<string> paths)
    {
        foreach (JObject child in TemplateTree.Children(node))
        {
            string path = prefix + (string)child["name"]!;
            paths.Add(path);
            Collect(child, path + "/", paths);
        }
    }

    private static void Fix(JObject node, List<string> paths)
    {
        foreach (JToken component in node["components"] ?? new JArray())
        {
            if (component["fields"] is { } fields) Resolve(fields, paths);
        }
        foreach (JObject child in TemplateTree.Children(node)) Fix(child, paths);
    }

    private static void Resolve(JToken value, List<string> paths)
    {
        if (value is JObject o && o.ContainsKey("$ref"))
        {
            string r = (string)o["$ref"]!;
            List<string> found = paths.Where(p => p == r || p.EndsWith("/" + r, StringComparison.Ordinal)).ToList();
            if (found.Count != 1) throw new InvalidOperationException($"\"{r}\" names {found.Count} objects: {string.Join(", ", found)}");
            o["$ref"] = found[0];
        }
        else if (value is JObject other)
        {
            foreach (JProperty property in other.Properties()) Resolve(property.Value, paths);
        }
        else if (value is JArray list)
        {
            foreach (JToken item in list) Resolve(item, paths);
        }
    }
}
