# Writes the world editor's screen content/ui/EditorUI.template.json and its brush markers
# content/edit/Brush.template.json and content/edit/Paint.template.json (deterministic):
#   python3 tools/UiPanels/editor_panels.py
# Layout on the 1920 x 1080 reference canvas in the house colours; widget names are the ones the
# editor's panels look up. The side panels are as wide (or tall) as they slide.
import json, os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")
WINDOW = "#1B1E25"; HEADER = "#23272F"; ACCENT = "#3478F6"; SECOND = "#383E4B"; FIELD = "#12151A"; TEXT = "#EAEEF3"; MUTED = "#949EB0"; RED = "#E5484D"

def rect(amin=(0.5,0.5), amax=None, pivot=(0.5,0.5), size=(100,100), pos=(0,0)):
    amax = amax or amin
    return {"type":"RectTransform","fields":{"AnchorMin":list(amin),"AnchorMax":list(amax),"Pivot":list(pivot),"SizeDelta":list(size),"AnchoredPosition":list(pos)}}

def full(): return rect((0,0),(1,1),(0.5,0.5),(0,0),(0,0))

def node(name, r, comps=(), children=(), active=True, rotation=None):
    n = {"name":name, "components":[r]+list(comps)}
    if rotation is not None: n["transform"] = {"rotation":[0,0,rotation]}
    if children: n["children"] = list(children)
    if not active: n["active"] = False
    return n

def img(color="#FFFFFF", sprite=None, kind=None, raycast=False, **extra):
    f = {"color":color}
    if sprite: f["sprite"] = {"$asset":sprite}
    if kind: f["type"] = kind
    if not raycast: f["raycastTarget"] = False
    f.update(extra)
    return {"type":"Image","fields":f}

def txt(value="", size=24, color=TEXT, align="MiddleLeft", bold=False, overflow="Ellipsis"):
    f = {"text":value,"fontSize":size,"color":color,"alignment":align,"wordWrap":False,"overflow":overflow,"raycastTarget":False}
    if bold: f["fontStyle"] = "Bold"
    return {"type":"Text","fields":f}

MARK = {"type":"ComponentUI"}
COLORS = {"NormalColor":[1,1,1,1],"HighlightedColor":[1.14,1.14,1.14,1],"PressedColor":[0.82,0.82,0.82,1],"SelectedColor":[1,1,1,1],"DisabledColor":[0.55,0.55,0.55,0.5],"FadeDuration":0.1}

def group(alpha):
    on = alpha > 0
    return {"type":"CanvasGroup","fields":{"alpha":alpha,"interactable":on,"blocksRaycasts":on}}

def panel(key): return {"type":"PendrovaPanel","fields":{"key":key}}

def button_comp(): return {"type":"Button","fields":{"colors":COLORS}}

def button(name, r, label, color=SECOND, size=24, mark=True):
    """A button whose own picture is its background and whose first child is its label."""
    return node(name, r, [img(color, "ui/sprites/rounded", "Sliced", raycast=True), button_comp()] + ([MARK] if mark else []),
                [node("Text", full(), [txt(label, size, TEXT, "MiddleCenter", bold=True)])])

def icon_button(name, r, icon, mark=True):
    """A square button whose first child is its icon."""
    return node(name, r, [img(SECOND, "ui/sprites/rounded", "Sliced", raycast=True), button_comp()] + ([MARK] if mark else []),
                [node("Icon", rect((0.5,0.5),(0.5,0.5),(0.5,0.5),(36,36)), [img("#FFFFFF", icon, preserveAspect=True)])])

def shower(name, r, rotation):
    """A show/hide tab whose first child is its arrow."""
    return node(name, r, [img(HEADER+"F2", "ui/sprites/rounded", "Sliced", raycast=True), button_comp(), MARK],
                [node("Arrow", rect((0.5,0.5),(0.5,0.5),(0.5,0.5),(30,30)), [img("#FFFFFF", "Textures/Icons/chevron_right", preserveAspect=True)], rotation=rotation)])

def scroll(name, r, content_name, content_comps, content_mark=True):
    vp = name + "/Viewport"
    return node(name, r, [{"type":"ScrollRect","fields":{"content":{"$ref":vp+"/"+content_name,"component":"RectTransform"},"viewport":{"$ref":vp,"component":"RectTransform"},
                                                         "horizontal":False,"scrollSensitivity":40,"movementType":"Clamped"}}], [
        node("Viewport", full(), [{"type":"RectMask"}, img("#00000000", raycast=True)], [
            node(content_name, rect((0,1),(1,1),(0.5,1),(0,0),(0,0)), content_comps + ([MARK] if content_mark else []))])])

def vlist(spacing=8, pad=8):
    return [{"type":"VerticalLayoutGroup","fields":{"padding":{"Left":pad,"Right":pad,"Top":pad,"Bottom":pad},"spacing":spacing,"childAlignment":"UpperCenter",
             "childControlWidth":True,"childControlHeight":False,"childForceExpandWidth":True,"childForceExpandHeight":False}},
            {"type":"ContentSizeFitter","fields":{"verticalFit":"PreferredSize"}}]

def hrow(spacing=8):
    return [{"type":"HorizontalLayoutGroup","fields":{"spacing":spacing,"childAlignment":"MiddleLeft","childControlWidth":False,"childControlHeight":False,
             "childForceExpandWidth":False,"childForceExpandHeight":False}}]

def card(name, r, children, comps=()):
    return node(name, r, [img(WINDOW+"F0", "ui/sprites/panel", "Sliced", raycast=True)] + list(comps), children)

def title(value, y=-8):
    return node("Title", rect((0,1),(1,1),(0.5,1),(-24,36),(0,y)), [txt(value, 24, MUTED, "MiddleLeft", bold=True)])

# ---------------- control templates (copied by the panels) ----------------
def slider_template(width):
    return node("Slider", rect((0.5,0.5),(0.5,0.5),(0.5,0.5),(width,76)), [{"type":"Tarnvel.MySlider"}], [
        node("Title", rect((0,1),(1,1),(0,1),(-70,30),(0,-2)), [txt("", 21, MUTED, "MiddleLeft")]),
        node("Value", rect((1,1),(1,1),(1,1),(70,30),(0,-2)), [txt("0", 22, TEXT, "MiddleRight", bold=True, overflow="Overflow")]),
        node("Control", rect((0,0),(1,0),(0.5,0),(-4,36),(0,4)), [{"type":"Slider","fields":{
                "fillRect":{"$ref":"Slider/Control/Fill Area/Fill","component":"RectTransform"},
                "handleRect":{"$ref":"Slider/Control/Handle Slide Area/Handle","component":"RectTransform"},
                "targetGraphic":{"$ref":"Slider/Control/Handle Slide Area/Handle","component":"Image"},"colors":COLORS}}], [
            node("Background", rect((0,0.5),(1,0.5),(0.5,0.5),(0,12)), [img(FIELD, "ui/sprites/pill", "Sliced", raycast=True)]),
            node("Fill Area", rect((0,0.5),(1,0.5),(0.5,0.5),(0,12)), [], [
                node("Fill", full(), [img(ACCENT, "ui/sprites/pill", "Sliced")])]),
            node("Handle Slide Area", rect((0,0),(1,1),(0.5,0.5),(-30,0)), [], [
                node("Handle", rect((0,0),(0,1),(0.5,0.5),(32,0)), [img("#FFFFFF", "ui/sprites/knob", raycast=True)])])])],
        active=False)

def input_template(width, name="Input", active=False):
    return node(name, rect((0.5,0.5),(0.5,0.5),(0.5,0.5),(width,52)), [img(FIELD, "ui/sprites/rounded", "Sliced", raycast=True),
        {"type":"InputField","fields":{"targetGraphic":{"$ref":name+"/Border","component":"Image"},"textComponent":{"$ref":name+"/Text Area/Text","component":"Text"},
         "placeholder":{"$ref":name+"/Text Area/placeholder","component":"Text"},"colors":COLORS,"caretColor":TEXT}}], [
        node("Border", full(), [img("#40485A", "ui/sprites/outline", "Sliced")]),
        node("Text Area", rect((0,0),(1,1),(0.5,0.5),(-24,-6)), [{"type":"RectMask"}], [
            node("placeholder", full(), [txt("", 21, "#6B7486", "MiddleLeft")]),
            node("Text", full(), [txt("", 22, TEXT, "MiddleLeft")])])], active=active)

def button_template(width):
    return node("Button", rect((0.5,0.5),(0.5,0.5),(0.5,0.5),(width,48)), [img(SECOND, "ui/sprites/rounded", "Sliced", raycast=True), button_comp()],
                [node("Text", full(), [txt("", 21, TEXT, "MiddleCenter", bold=True)])], active=False)

slot_template = node("Slot", rect((0.5,0.5),(0.5,0.5),(0.5,0.5),(200,56)), [img(SECOND, "ui/sprites/rounded", "Sliced", raycast=True), button_comp()], [
    node("Icon", rect((0,0.5),(0,0.5),(0,0.5),(36,36),(10,0)), [img("#FFFFFF", "Textures/Icons/graphics", preserveAspect=True)]),
    node("Text", rect((0,0),(1,1),(0,0.5),(-60,0),(54,0)), [txt("", 20, TEXT, "MiddleLeft", bold=True)])], active=False)

# ---------------- toolbar ----------------
tools = []
x = 12
for name, label, width in [("Exit_Button","Exit",110), ("Save_Button","Save",110), ("Undo_Button","Undo",110), ("Redo_Button","Redo",110)]:
    tools.append(button(name, rect((0,0.5),(0,0.5),(0,0.5),(width,48),(x,0)), label))
    x += width + 8
tools.append(node("Speed_Button", rect((0,0.5),(0,0.5),(0,0.5),(90,48),(x,0)),
                  [img(ACCENT, "ui/sprites/rounded", "Sliced", raycast=True), button_comp(), MARK],
                  [node("Text", full(), [txt(".5", 24, TEXT, "MiddleCenter", bold=True)])]))
x += 90 + 30
tools.append(button("Spawn_Button", rect((0,0.5),(0,0.5),(0,0.5),(150,48),(x,0)), "Objects", ACCENT))
x += 158
tools.append(button("Terrain_Button", rect((0,0.5),(0,0.5),(0,0.5),(150,48),(x,0)), "Terrain", ACCENT))
tools_panel = node("Tools_Panel", rect((0,1),(1,1),(0.5,1),(0,64),(0,0)), [img(HEADER+"F2", None, raycast=True), group(1), panel("Tools_Panel")], tools)

# ---------------- object placement panel ----------------
TOP = 140   # below the toolbar and the mode strip
modes = [
    icon_button("Move_Button", rect((0,1),(0,1),(0,1),(56,56),(230,-72)), "Textures/Icons/editor/Move"),
    icon_button("Position_Button", rect((0,1),(0,1),(0,1),(56,56),(294,-72)), "Textures/Icons/editor/Pivot"),
    icon_button("Rotation_Button", rect((0,1),(0,1),(0,1),(56,56),(358,-72)), "Textures/Icons/editor/Local"),
    button("Delete_Button", rect((0,1),(0,1),(0,1),(130,56),(430,-72)), "Delete", RED),
    button("Duplicate_Button", rect((0,1),(0,1),(0,1),(150,56),(568,-72)), "Duplicate"),
    node("Bottom_Content", rect((0,1),(0,1),(0,1),(600,56),(730,-72)), hrow() + [MARK]),
]
left = node("LeftPanelPivot", rect((0,0),(0,1),(0,0.5),(200,-TOP-210),(0,-(TOP-210)/2)), [MARK], [
    card("Hierarchy_Card", full(), [title("Hierarchy"), node("Hierarchy", rect((0,0),(1,1),(0.5,0.5),(-12,-56),(0,-22)), [MARK])]),
    shower("LeftShowButton", rect((1,0.5),(1,0.5),(0,0.5),(40,90),(2,0)), -90)])
right = node("RightPanelPivot", rect((1,0),(1,1),(1,0.5),(300,-TOP-210),(0,-(TOP-210)/2)), [MARK], [
    card("Inspector_Card", full(), [title("Inspector"), node("Inspector", rect((0,0),(1,1),(0.5,0.5),(-12,-56),(0,-22)), [MARK])]),
    shower("RightShowButton", rect((0,0.5),(0,0.5),(1,0.5),(40,90),(-2,0)), -90)])
bottom = node("BottomPanelPivot", rect((0,0),(1,0),(0.5,0),(0,200),(0,0)), [MARK], [
    card("Assets_Card", full(), [
        node("Search_Input", rect((0,1),(0,1),(0,1),(320,46),(12,-10)), [MARK], [input_template(320, "Search_Field", True)]),
        scroll("Assets_Scroll", rect((0,0),(1,1),(0.5,0.5),(-24,-72),(0,-30)), "Assets_Content",
               [{"type":"GridLayoutGroup","fields":{"cellSize":[200,56],"spacing":[8,8],"padding":{"Left":4,"Right":4,"Top":4,"Bottom":4}}},
                {"type":"ContentSizeFitter","fields":{"verticalFit":"PreferredSize"}}])]),
    shower("BottomShowButton", rect((0.5,1),(0.5,1),(0.5,0),(90,40),(0,2)), -90)])
spawn_templates = node("Templates", full(), [], [button_template(160), slot_template])
spawn_panel = node("Spawn_Panel", full(), [group(1), panel("Spawn_Panel")], modes + [left, right, bottom, spawn_templates])

# ---------------- terrain panel ----------------
terrain_modes = []
x = 230
for name, label in [("Heights_Button","Heights"), ("Paint_Button","Paint"), ("Details_Button","Details"), ("Resources_Button","Resources")]:
    terrain_modes.append(button(name, rect((0,1),(0,1),(0,1),(150,56),(x,-72)), label))
    x += 158
t_left = node("LeftPanelPivot", rect((0,0),(0,1),(0,0.5),(200,-TOP-20),(0,-(TOP-20)/2)), [MARK], [
    card("Brush_Card", full(), [title("Brush"),
        scroll("Bottom_Scroll", rect((0,0),(1,1),(0.5,0.5),(-8,-56),(0,-22)), "Bottom_Content", vlist())]),
    shower("LeftShowButton", rect((1,0.5),(1,0.5),(0,0.5),(40,90),(2,0)), -90)])
t_right = node("RightPanelPivot", rect((1,0),(1,1),(1,0.5),(200,-TOP-20),(0,-(TOP-20)/2)), [MARK], [
    card("Settings_Card", full(), [title("Settings"),
        scroll("Content_Scroll", rect((0,0),(1,1),(0.5,0.5),(-8,-56),(0,-22)), "Content", vlist())]),
    shower("RightShowButton", rect((0,0.5),(0,0.5),(1,0.5),(40,90),(-2,0)), -90)])
terrain_templates = node("Templates", full(), [], [button_template(176), slider_template(176), input_template(176)])
terrain_panel = node("Terrain_Panel", full(), [group(0), panel("Terrain_Panel")], terrain_modes + [t_left, t_right, terrain_templates])

root = {"name":"EditorUI","components":[full(), {"type":"Canvas","fields":{"sortingOrder":5}},
    {"type":"CanvasScaler","fields":{"scaleMode":"ScaleWithScreenSize","referenceResolution":[1920,1080],"matchWidthOrHeight":0.5}}],
    "children":[spawn_panel, terrain_panel, tools_panel]}

# References name objects by their path below the root.
paths = []
def collect(n, prefix):
    for c in n.get("children", []):
        path = prefix + c["name"]
        paths.append(path)
        collect(c, path + "/")
collect(root, "")
# A control template's references resolve inside the template itself.
def fix_all(n, prefix):
    for c in n.get("children", []):
        path = prefix + c["name"]
        fix_all(c, path + "/")
    for comp in n.get("components", []):
        for k, v in comp.get("fields", {}).items():
            if isinstance(v, dict) and "$ref" in v:
                r = v["$ref"]
                found = [p for p in paths if p.endswith("/" + r) or p == r]
                # the nearest match: the one sharing the longest prefix with this node
                found.sort(key=lambda p: (-len(os.path.commonprefix([p, prefix])), len(p)))
                assert found, (r, prefix)
                v["$ref"] = found[0]
fix_all(root, "")

def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=2)
        f.write("\n")

write(os.path.join(ROOT, "ui", "EditorUI.template.json"), root)

# ---------------- brush markers ----------------
def marker(name, color, arrow):
    return {"name":name, "components":[{"type":"Tarnvel.BrushMarker","fields":{"color":color,"arrow":arrow}}]}
write(os.path.join(ROOT, "edit", "Brush.template.json"), {"name":"Brush","components":[],"children":[
    marker("Adjust_Up", "#6EE06E", 1), marker("Adjust_Down", "#FF6B6B", -1), marker("Smooth", "#6BB6FF", 0), marker("Flat", "#FFD24D", 2)]})
write(os.path.join(ROOT, "edit", "Paint.template.json"), {"name":"Paint","components":[{"type":"Tarnvel.BrushMarker","fields":{"color":"#FFFFFF","arrow":0}}]})
