# Writes the held gun's panels content/ui/GunUI.template.json (deterministic):
#   python3 tools/UiTemplates/gun_ui.py content/ui/GunUI.template.json
# "Weapon_Panel" (rounds and fire mode, a click cycles the mode) and "Attachment_Panel" (a backdrop
# whose click closes the menu, and one dialog dropdown per attachment point, placed by the gun).
import copy, json, sys
from ui_common import COLORS, MUTED, TEXT, WINDOW, MARK, canvas, full, group, img, node, panel, rect, write

DROPDOWN = "content/ui/components/kernovar/Dropdown.template.json"

def txt(value, size, color, align, bold=False):
    f = {"text":value,"fontSize":size,"color":color,"alignment":align,"wordWrap":False,"overflow":"Overflow","raycastTarget":False,"richText":False}
    if bold: f["fontStyle"] = "Bold"
    return {"type":"Text","fields":f}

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

root = {"name":"GunUI","components":canvas(6) + [
    group(1)],
    "children":[weapon, attach]}

write(root, sys.argv[1])
