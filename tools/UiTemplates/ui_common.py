# The pieces every UI template script builds with: the house colours, the node and component
# helpers, and the writer that resolves "$ref" names to paths below the root. Imported by the
# scripts beside it (python puts a script's own folder on the import path).
import json

WINDOW = "#1B1E25"; HEADER = "#23272F"; ACCENT = "#3478F6"; SECOND = "#383E4B"; FIELD = "#12151A"; TEXT = "#EAEEF3"; MUTED = "#949EB0"; RED = "#E5484D"

def rect(amin=(0.5,0.5), amax=None, pivot=(0.5,0.5), size=(100,100), pos=(0,0)):
    amax = amax or amin
    return {"type":"RectTransform","fields":{"AnchorMin":list(amin),"AnchorMax":list(amax),"Pivot":list(pivot),"SizeDelta":list(size),"AnchoredPosition":list(pos)}}

def full(): return rect((0,0),(1,1),(0.5,0.5),(0,0),(0,0))

centre = (0.5,0.5)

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

def canvas(order):
    """A root canvas's own components: the canvas at its sorting order, scaled from the 1920 x 1080 reference."""
    return [full(), {"type":"Canvas","fields":{"sortingOrder":order}},
        {"type":"CanvasScaler","fields":{"scaleMode":"ScaleWithScreenSize","referenceResolution":[1920,1080],"matchWidthOrHeight":0.5}}]

def write(root, path):
    """Resolves every "$ref" (a name or the end of a path) to the one path below the root it names, then writes the tree."""
    paths = []
    def collect(n, prefix):
        for c in n.get("children", []):
            p = prefix + c["name"]
            paths.append(p)
            collect(c, p + "/")
    collect(root, "")
    def resolve(v):
        if isinstance(v, dict) and "$ref" in v:
            r = v["$ref"]
            found = [p for p in paths if p == r or p.endswith("/" + r)]
            assert len(found) == 1, (r, found)
            v["$ref"] = found[0]
        elif isinstance(v, dict):
            for x in v.values(): resolve(x)
        elif isinstance(v, list):
            for x in v: resolve(x)
    def fix(n):
        for comp in n.get("components", []):
            resolve(comp.get("fields", {}))
        for c in n.get("children", []): fix(c)
    fix(root)
    with open(path, "w") as f:
        json.dump(root, f, indent=2)
