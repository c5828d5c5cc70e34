# Writes the on-screen touch controls template content/ui/Controls.template.json (deterministic):
#   python3 tools/UiTemplates/controls_ui.py content/ui/Controls.template.json
# Layout on the 1920 x 1080 reference canvas. Control names key the saved layout, so they must stay
# unique and stable; the hot-bar controls are named "1".."6" for their slot.
import sys
from ui_common import canvas, full, node, rect, write

ACCENT = "#3478F6"; BACK = "#1B1E25A6"; ICON = "#EAEEF3"

def img(color="#FFFFFF", sprite=None, raycast=False, **extra):
    f = {"color":color}
    if sprite: f["sprite"] = {"$asset":sprite}
    if not raycast: f["raycastTarget"] = False
    f.update(extra)
    return {"type":"Image","fields":f}

def group(): return {"type":"CanvasGroup","fields":{"alpha":1,"interactable":True,"blocksRaycasts":True}}

def pattern(kind): return {"type":"Tarnvel.InputPattern","fields":{"type":kind}}

COLORS = {"NormalColor":[1,1,1,1],"HighlightedColor":[1,1,1,1],"PressedColor":[0.8,0.8,0.8,1],"SelectedColor":[1,1,1,1],"DisabledColor":[1,1,1,1],"FadeDuration":0.05}

def control(name, kind, key, anchor, pos, size, icon, look=False, extra=(), icon_extra=(), children=()):
    """A movable button: its round back takes the touch, its icon is the second picture."""
    comps = [img(BACK, "ui/sprites/circle", raycast=True),
             {"type":"Button","fields":{"targetGraphic":{"$ref":name,"component":"Image"},"colors":COLORS}},
             group(),
             {"type":"Tarnvel.MobileController.SpecialButton","fields":{"keySimulate":key,"lookSimulate":look}},
             {"type":"Tarnvel.MobileUIButton"},
             pattern(kind)] + list(extra)
    inner = size * 0.5
    kids = [node("Icon", rect(size=(inner,inner)), [img(ICON, icon, preserveAspect=True)] + list(icon_extra))] + list(children)
    return node(name, rect(anchor, anchor, (0.5,0.5), (size,size), pos), comps, kids)

BR = (1,0); TR = (1,1); BC = (0.5,0); BL = (0,0)
SHOOT = ["Textures/Icons/touch_fire","Textures/Icons/touch_hand","Textures/Icons/touch_melee","Textures/Icons/touch_wheel","Textures/Icons/touch_use"]
AIM = ["Textures/Icons/touch_aim","Textures/Icons/touch_aim","Textures/Icons/touch_aim","Textures/Icons/touch_wheel","Textures/Icons/touch_aim"]

def icons(paths, kind): return {"type":"Tarnvel.IconPattern","fields":{"sprites":[{"$asset":p} for p in paths],"type":kind}}

controls = [
    control("Fire", "fire", "Mouse0", BR, (-400,230), 180, SHOOT[0], look=True, icon_extra=[icons(SHOOT,"fire")]),
    control("Aim", "aim", "Mouse1", BR, (-400,430), 130, AIM[0], look=True, icon_extra=[icons(AIM,"aim")]),
    control("Jump", "jump", "Space", BR, (-140,140), 140, "Textures/Icons/touch_jump"),
    control("Crouch", "crouch", "X", BR, (-140,300), 116, "Textures/Icons/touch_crouch"),
    control("Prone", "prone", "Z", BR, (-140,440), 116, "Textures/Icons/touch_prone"),
    control("Reload", "reload", "R", BR, (-260,560), 104, "Textures/Icons/refresh"),
    control("Firemode", "firemode", "V", BR, (-140,580), 92, "Textures/Icons/touch_firemode"),
    control("Attachment", "attachment", "T", BR, (-140,700), 92, "Textures/Icons/touch_attachment"),
    # A bayonet's thrust: the gun's tactical key.
    control("Knife", "knife", "F10", BR, (-380,700), 92, "Textures/Icons/touch_melee"),
    control("LeanLeft", "qe", "Q", BR, (-610,600), 96, "Textures/Icons/touch_lean_left"),
    control("LeanRight", "qe", "E", BR, (-490,600), 96, "Textures/Icons/touch_lean_right"),
    control("Vision", "flashlight", "N", BR, (-260,700), 92, "Textures/Icons/touch_vision"),
    control("Vehicle", "vehicle", "F", BR, (-620,230), 116, "Textures/Icons/touch_vehicle"),
    control("Brake", "driver", "Space", BR, (-620,400), 116, "Textures/Icons/touch_brake"),
    control("Menu", "menu", "Escape", TR, (-80,-150), 92, "Textures/Icons/touch_menu",
            extra=[{"type":"Tarnvel.MobileController.Patterns","fields":{"defaultState":True,"priority":"Ignore","isEditing":"Show","isLocked":"Show","isUnLocked":"Hide","isMenu":"Show","isInventory":"Show"}}]),
    control("Players", "server", "P", TR, (-200,-150), 92, "Textures/Icons/touch_players"),
    control("Chat", "chat", "Return", TR, (-320,-150), 92, "Textures/Icons/global", icon_extra=[{"type":"Tarnvel.ChatTypeIcon"}]),
    control("Emote", "emote", "G", BC, (-460,80), 96, "Textures/Icons/touch_emote"),
    control("Backpack", "backpack", "Tab", BC, (460,80), 110, "Textures/Icons/touch_backpack",
            children=[node("Load", rect(size=(104,104)), [img(ACCENT+"CC", "Textures/Icons/touch_ring", type="Filled", fillMethod="Radial360", fillOrigin=2, fillAmount=0),
                                                          {"type":"Tarnvel.BackpackPattern"}])]),
]
for n in range(6):
    controls.append(control(str(n+1), "items", "Alpha%d" % (n+1), BC, (-275 + n*110, 80), 100, None))
# The hot-bar's icon is the item's picture: empty until the slot holds something.
for c in controls[-6:]:
    icon = c["children"][0]["components"][1]["fields"]
    icon["color"] = "#FFFFFF"
    icon.pop("sprite", None)

run = node("Run", rect(BL, BL, (0.5,0.5), (150,150), (480,640)), [
    img(ACCENT+"66", "ui/sprites/circle", raycast=True),
    {"type":"Button","fields":{"targetGraphic":{"$ref":"Run","component":"Image"},"colors":COLORS}},
    group(), {"type":"Tarnvel.FixedRun","fields":{"fixedRun":{"$ref":"Run_Lock"}}}, {"type":"Tarnvel.MobileUIButton"}, pattern("run")],
    [node("Icon", rect(size=(80,80)), [img(ICON, "Textures/Icons/touch_run", preserveAspect=True)])])
run_lock = node("Run_Lock", rect(BL, BL, (0.5,0.5), (150,150), (480,640)), [img(ACCENT+"CC", "Textures/Icons/touch_run", preserveAspect=True)], active=False)

joystick = node("Joystick Touch Pad", rect(BL, BL, (0,0), (820,640), (0,0)), [
    img("#00000000", None, raycast=True), group(),
    {"type":"Tarnvel.MobileController.FloatingJoyStick","fields":{
        "joystickBackground":{"$ref":"Joystick Touch Pad/Background","component":"RectTransform"},
        "joyStick":{"$ref":"Joystick Touch Pad/Background/Knob","component":"RectTransform"},
        "joystickMovementRange":1,"normalColor":"#FFFFFFB3","pressedColor":"#FFFFFFFF"}},
    pattern("joystick")], [
    node("Background", rect(BL, BL, (0.5,0.5), (300,300), (600,260)), [img("#FFFFFFB3", "Textures/Icons/touch_ring")], [
        node("Knob", rect(size=(120,120)), [img("#FFFFFFB3", "ui/sprites/circle")])])])

look = node("JlsnExyuuXuk_3sps1418ormz", rect((0.42,0),(1,1),(0.5,0.5),(0,0),(0,0)), [
    img("#00000000", None, raycast=True), group(),
    {"type":"TouchPad","fields":{"sensitivityX":0.06,"sensitivityY":0.06}},
    {"type":"Tarnvel.MobileController.SpecialTouchPad"},
    pattern("touchscreen")])

controller = node("Controller", full(), [{"type":"CanvasGroup","fields":{"alpha":0,"interactable":False,"blocksRaycasts":False}}, {"type":"Tarnvel.ControllerManager"}],
                  [look, joystick] + controls + [run, run_lock])

root = {"name":"Controls","components":canvas(4) + [
    group(), {"type":"Tarnvel.InputHider"}],
    "children":[controller]}

write(root, sys.argv[1])
