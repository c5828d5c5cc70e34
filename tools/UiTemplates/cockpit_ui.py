# Writes the cockpit template content/ui/Cockpit.template.json (deterministic):
#   python3 tools/UiTemplates/cockpit_ui.py content/ui/Cockpit.template.json
# The speed and fuel meters a seated player sees, bottom right on the 1920 x 1080 reference canvas; widget names are the ones Vehicle looks up.
import json, sys

WINDOW = "#1B1E25"; ACCENT = "#3478F6"; SECOND = "#383E4B"; FIELD = "#12151A"; TEXT = "#EAEEF3"; MUTED = "#949EB0"; RED = "#E5484D"

def rect(amin=(0.5,0.5), amax=None, pivot=(0.5,0.5), size=(100,100), pos=(0,0)):
    amax = amax or amin
    return {"type":"RectTransform","fields":{"AnchorMin":list(amin),"AnchorMax":list(amax),"Pivot":list(pivot),"SizeDelta":list(size),"AnchoredPosition":list(pos)}}

def full(): return rect((0,0),(1,1),(0.5,0.5),(0,0),(0,0))

def node(name, r, comps=(), children=(), active=True):
    n = {"name":name, "components":[r]+list(comps)}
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

def txt(value="", size=24, color=TEXT, align="MiddleLeft", wrap=False, bold=False, rich=True, overflow="Overflow"):
    f = {"text":value,"fontSize":size,"color":color,"alignment":align,"wordWrap":wrap,"overflow":overflow,"raycastTarget":False}
    if bold: f["fontStyle"] = "Bold"
    if not rich: f["richText"] = False
    return {"type":"Text","fields":f}

MARK = {"type":"ComponentUI"}

def group(alpha):
    on = alpha > 0
    return {"type":"CanvasGroup","fields":{"alpha":alpha,"interactable":on,"blocksRaycasts":on}}

def panel(key): return {"type":"PendrovaPanel","fields":{"key":key}}

COLORS = {"NormalColor":[1,1,1,1],"HighlightedColor":[1.14,1.14,1.14,1],"PressedColor":[0.82,0.82,0.82,1],"SelectedColor":[1,1,1,1],"DisabledColor":[0.55,0.55,0.55,0.5],"FadeDuration":0.1}

def button(name, r, label, color=SECOND, icon=None, icon_name=None, size=28):
    children = [node("bg", full(), [img(color, "ui/sprites/rounded", "Sliced", raycast=True)])]
    pad = 24
    if icon or icon_name:
        children.append(node(icon_name or "icon", rect((0,0.5),(0,0.5),(0,0.5),(30,30),(22,0)),
                             [img("#FFFFFF", icon, preserveAspect=True)] + ([MARK] if icon_name else [])))
        pad = 70
    children.append(node("Text", rect((0,0),(1,1),(0,0.5),(-pad-20,0),(pad,0)), [txt(label, size, TEXT, "MiddleLeft" if pad > 24 else "MiddleCenter", bold=True)]))
    return node(name, r, [{"type":"Button","fields":{"targetGraphic":{"$ref":name+"/bg","component":"Image"},"colors":COLORS}}, MARK], children)

def card(name, r, children, color=WINDOW, alpha="EE"):
    return node(name, r, [img(color + alpha, "ui/sprites/panel", "Sliced")], children)


speed = node("Speed_Meter_Panel", rect((1,0),(1,0),(1,0),(360,84),(-32,132)), [group(0), panel("Speed_Meter_Panel")], [
    node("Speed_Back", full(), [img(WINDOW+"E6","ui/sprites/panel","Sliced")]),
    node("Speed_Icon", rect((0,0.5),(0,0.5),(0,0.5),(40,40),(18,0)), [img("#FFFFFF","Textures/Icons/speedometer", preserveAspect=True), MARK]),
    node("Speed_Meter_Text", rect((0,0),(1,1),(0,0.5),(-170,0),(70,0)), [txt("0km/h", 34, TEXT, "MiddleLeft", bold=True, rich=False), MARK]),
    button("Radio_Button", rect((1,0.5),(1,0.5),(1,0.5),(76,56),(-12,0)), "Radio", SECOND, size=20),
])

fuel = node("Fuel_Meter_Panel", rect((1,0),(1,0),(1,0),(360,84),(-32,36)), [group(0), panel("Fuel_Meter_Panel")], [
    node("Fuel_Back", full(), [img(WINDOW+"E6","ui/sprites/panel","Sliced")]),
    node("Fuel_Icon", rect((0,0.5),(0,0.5),(0,0.5),(40,40),(18,0)), [img("#FFFFFF","Textures/Icons/fuel", preserveAspect=True), MARK]),
    node("Fuel_Track", rect((0,0.5),(0,0.5),(0,0.5),(180,16),(70,0)), [img(FIELD+"E6","ui/sprites/pill","Sliced")], [
        node("Fuel_Bar_Image", full(), [img("#5F465A", None, "Filled", fillMethod="Horizontal", fillOrigin=0, fillAmount=1), MARK])]),
    node("Fuel_Meter_Text", rect((1,0),(1,1),(1,0.5),(80,0),(-14,0)), [txt("100%", 28, TEXT, "MiddleRight", bold=True, rich=False), MARK]),
])

root = {"name":"Cockpit","components":[full(), {"type":"Canvas","fields":{"sortingOrder":4}},
    {"type":"CanvasScaler","fields":{"scaleMode":"ScaleWithScreenSize","referenceResolution":[1920,1080],"matchWidthOrHeight":0.5}}],
    "children":[speed, fuel]}

paths = []
def collect(n, prefix):
    for c in n.get("children", []):
        path = prefix + c["name"]
        paths.append(path)
        collect(c, path + "/")
collect(root, "")
def fix(n):
    for comp in n.get("components", []):
        for k, v in comp.get("fields", {}).items():
            if isinstance(v, dict) and "$ref" in v:
                r = v["$ref"]
                found = [p for p in paths if p == r or p.endswith("/" + r)]
                assert len(found) == 1, (r, found)
                v["$ref"] = found[0]
    for c in n.get("children", []): fix(c)
fix(root)
json.dump(root, open(sys.argv[1],"w"), indent=2)
