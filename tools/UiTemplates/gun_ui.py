# Writes the held gun's panels content/ui/GunUI.template.json (deterministic):
#   python3 tools/UiTemplates/gun_ui.py content/ui/GunUI.template.json
# "Weapon_Panel" (rounds and fire mode, a click cycles the mode) and "Attachment_Panel" (a backdrop
# whose click closes the menu, and one dialog dropdown per attachment point, placed by the gun).
import copy, json, sys

WINDOW = "#1B1E25"; SECOND = "#383E4B"; TEXT = "#EAEEF3"; MUTED = "#949EB0"
DROPDOWN = "content/ui/components/kernovar/Dropdown.template.json"

def rect(amin=(0.5,0.5), amax=None, pivot=(0.5,0.5), size=(100,100), pos=(0,0)):
    amax = amax or amin
    return {"type":"RectTransform","fields":{"AnchorMin":list(amin),"AnchorMax":list(amax),"Pivot":list(pivot),"SizeDelta":list(size),"AnchoredPosition":list(pos)}}

def full(): return rect((0,0),(1,1),(0.5,0.5),(0,0),(0,0))

def node(name, r, comps=(), children=()):
    n = {"name":name, "components":[r]+list(comps)}
    if children: n["children"] = list(children)
    return n

def img(color, sprite=None, kind=None, raycast=False):
    f = {"color":color}
    if sprite: f["sprite"] = {"$asset":sprite}
    if kind: f["type"] = kind
    if not raycast: f["raycastTarget"] = False
    return {"type":"Image","fields":f}

def txt(value, size, color, align, bold=False):
    f = {"text":value,"fontSize":size,"color":color,"alignment":align,"wordWrap":False,"overflow":"Overflow","raycastTarget":False,"richText":False}
    if bold: f["fontStyle"] = "Bold"
    return {"type":"Text","fields":f}

MARK = {"type":"ComponentUI"}
COLORS = {"NormalColor":[1,1,1,1],"HighlightedColor":[1.14,1.14,1.14,1],"PressedColor":[0.82,0.82,0.82,1],"SelectedColor":[1,1,1,1],"DisabledColor":[0.55,0.55,0.55,0.5],"FadeDuration":0.1}

def group(alpha):
    on = alpha > 0
    return {"type":"CanvasGroup","fields":{"alpha":alpha,"interactable":on,"blocksRaycasts":on}}

def panel(key): return {"type":"PendrovaPanel","fields":{"key":key}}

def button_on(target): return {"type":"Button","fields":{"targetGraphic":{"$ref":target,"component":"Image"},"colors":COLORS}}

def rebased(tree, prefix):
    text = json.dumps(tree).replace('"$ref": "', '"$ref": "' + prefix)
    return json.loads(text)

weapon = node("Weapon_Panel", rect((1,0),(1,0),(1,0),(300,118),(-36,150)), [group(0), panel("Weapon_Panel"), button_on("Weapon_Panel/Weapon_Back")], [
    node("Weapon_Back", full(), [img(WINDOW+"D9","ui/sprites/rounded","Sliced", raycast=True)]),
    node("Ammo_Text", rect((0,1),(1,1),(0.5,1),(-40,64),(0,-10)), [txt("0/0", 46, TEXT, "MiddleRight", bold=True), MARK]),
    node("Firemode_Text", rect((0,0),(1,0),(0.5,0),(-40,36),(0,12)), [txt("", 24, MUTED, "MiddleRight"), MARK]),
])

source = json.load(open(DROPDOWN))
dropdowns = []
# Each dropdown hangs off its point on its own side (pivot), so the four do not cover each other.
for name, title, pivot in [("Magazine_Button","Ammunition",[0.5,1.6]),("Tactical_Button","Tactical",[1.05,1.2]),
                           ("Barrel_Button","Barrel",[-0.05,0.5]),("Sight_Button","Sight",[0.5,-0.4])]:
    d = rebased(copy.deepcopy(source), "Attachment_Panel/" + name + "/")
    d["name"] = name
    r = next(c for c in d["components"] if c["type"] == "RectTransform")["fields"]
    r.update({"AnchorMin":[0,0],"AnchorMax":[0,0],"Pivot":pivot,"SizeDelta":[400,112],"AnchoredPosition":[0,0]})
    for c in d.get("children", []):
        if c["name"] == "Title":
            t = next(x for x in c["components"] if x["type"] == "Text")["fields"]
            t["text"] = title
    d["components"].append(MARK)
    dropdowns.append(d)

attach = node("Attachment_Panel", full(), [group(0), panel("Attachment_Panel"), button_on("Attachment_Panel/Attachment_Back")],
    [node("Attachment_Back", full(), [img("#0B0D1140", None, raycast=True)])] + dropdowns)

root = {"name":"GunUI","components":[full(), {"type":"Canvas","fields":{"sortingOrder":6}},
    {"type":"CanvasScaler","fields":{"scaleMode":"ScaleWithScreenSize","referenceResolution":[1920,1080],"matchWidthOrHeight":0.5}},
    group(1)],
    "children":[weapon, attach]}

json.dump(root, open(sys.argv[1],"w"), indent=2)
