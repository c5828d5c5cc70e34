# Writes the HUD template content/ui/GameUI.template.json (deterministic):
#   python3 tools/UiTemplates/game_ui.py content/ui/GameUI.template.json
# Layout on the 1920 x 1080 reference canvas in the house colours; widget names are the ones GameUI looks up.
import sys
from ui_common import ACCENT, COLORS, FIELD, MUTED, RED, SECOND, TEXT, WINDOW, MARK, button, canvas, card, centre, full, group, img, node, panel, rect, txt, write

# ---------------- vitals ----------------
VITALS = [("Health","health","#E5484D"),("Starve","food","#F5A524"),("Thirst","water","#3B9EFF"),("Radiation","radiation","#8BD450"),("Energy","energy","#F2C94C")]
rows = []
for i,(name,icon,color) in enumerate(VITALS):
    y = -20 - i*44
    rows.append(node(name+"_Icon", rect((0,1),(0,1),(0,0.5),(30,30),(18,y-14)), [img("#FFFFFF","Textures/Icons/"+icon, preserveAspect=True), MARK]))
    rows.append(node(name+"_Track", rect((0,1),(0,1),(0,0.5),(250,14),(62,y-14)), [img(FIELD+"E6","ui/sprites/pill","Sliced")],
        [node(name+"_Bar", full(), [img(color, None, "Filled", fillMethod="Horizontal", fillOrigin=0, fillAmount=1), MARK])]))
    rows.append(node(name+"_Text", rect((0,1),(0,1),(0,0.5),(76,30),(324,y-14)), [txt("100%", 22, TEXT, "MiddleRight", bold=True), MARK]))
vitals_box = card("Vitals_Box", rect((0,0),(0,0),(0,0),(420,244),(32,32)), rows, alpha="D9")

status = [
    node("Bleed_Image", rect((0,0),(0,0),(0,0),(44,44),(32,290)), [img(RED,"Textures/Icons/bleeding", preserveAspect=True), MARK]),
    node("Leg_Image", rect((0,0),(0,0),(0,0),(44,44),(86,290)), [img("#F2C94C","Textures/Icons/bones", preserveAspect=True), MARK]),
    node("Oxygen_Image", rect((0,0),(0,0),(0,0),(260,44),(140,290)), [img(WINDOW+"D9","ui/sprites/rounded","Sliced"), MARK], [
        node("Oxygen_Icon", rect((0,0.5),(0,0.5),(0,0.5),(28,28),(10,0)), [img("#7FD8F0","Textures/Icons/oxygen", preserveAspect=True)]),
        node("Oxygen_Track", rect((0,0.5),(0,0.5),(0,0.5),(200,12),(48,0)), [img(FIELD+"E6","ui/sprites/pill","Sliced")], [
            node("Oxygen_Bar", full(), [img("#7FD8F0", None, "Filled", fillMethod="Horizontal", fillOrigin=0, fillAmount=1), MARK])])]),
]

# ---------------- notice ----------------
error_panel = node("Error_Panel", rect((0.5,1),(0.5,1),(0.5,1),(780,76),(0,-36)), [group(0), panel("Error_Panel")], [
    node("Error_Back", full(), [img(WINDOW+"F0","ui/sprites/panel","Sliced")]),
    node("Error_Accent", rect((0,0),(0,1),(0,0.5),(6,-24),(10,0)), [img(ACCENT,"ui/sprites/pill","Sliced")]),
    node("Error_Image", rect((0,0.5),(0,0.5),(0,0.5),(36,36),(30,0)), [img("#FFFFFF","Textures/Icons/error", preserveAspect=True), MARK]),
    node("Error_Text", rect((0,0),(1,1),(0,0.5),(-110,0),(80,0)), [txt("", 26, TEXT, "MiddleLeft", wrap=True, rich=False, overflow="Ellipsis"), MARK]),
])

# ---------------- chat ----------------
chat_children = []
for n in range(5):
    y = 70 + n*70
    chat_children += [
        node("Chat_%d_Back"%n, rect((0,0),(0,0),(0,0),(708,66),(6,y)), [img(WINDOW+"99","ui/sprites/rounded","Sliced"), MARK]),
        node("Chat_%d_Icon"%n, rect((0,0),(0,0),(0,0),(26,26),(14,y+36)), [img("#FFFFFF","Textures/Icons/neutral", preserveAspect=True), MARK]),
        node("Chat_%d_Type"%n, rect((0,0),(0,0),(0,0),(26,26),(46,y+36)), [img("#BFD4FF","Textures/Icons/global", preserveAspect=True), MARK]),
        node("Chat_%d_Text"%n, rect((0,0),(0,0),(0,0),(620,66),(82,y)), [txt("", 23, TEXT, "LowerLeft", wrap=True, rich=False, overflow="Ellipsis"), MARK]),
    ]
chat_children += [
    node("Chat_Input", rect((0,0),(1,0),(0.5,0),(-24,50),(0,12)), [img(FIELD+"F2","ui/sprites/rounded","Sliced", raycast=True),
        {"type":"InputField","fields":{"targetGraphic":{"$ref":"Chat_Input/Border","component":"Image"},"textComponent":{"$ref":"Chat_Input/Text Area/Text","component":"Text"},
         "placeholder":{"$ref":"Chat_Input/Text Area/placeholder","component":"Text"},"colors":COLORS,"caretColor":TEXT,"characterLimit":0}}, MARK], [
        node("Border", full(), [img("#40485A","ui/sprites/outline","Sliced")]),
        node("Text Area", rect((0,0),(1,1),(0.5,0.5),(-70,0),(25,0)), [{"type":"RectMask","fields":{}}], [
            node("placeholder", full(), [txt("Say something...", 24, "#6B7486", "MiddleLeft")]),
            node("Text", full(), [txt("", 24, TEXT, "MiddleLeft", rich=False)])])]),
    node("Chat_Type", rect((0,0),(0,0),(0,0),(28,28),(22,23)), [img("#BFD4FF","Textures/Icons/global", preserveAspect=True), MARK]),
    node("Microphone_Image", rect((1,1),(1,1),(1,1),(36,36),(-12,-12)), [img("#8BD450","Textures/Icons/microphone", preserveAspect=True), MARK]),
]
chat_panel = node("Chat_Panel", rect((0,0),(0,0),(0,0),(720,430),(32,350)), [group(1), panel("Chat_Panel")], chat_children)

vitals_panel = node("Vitals_Panel", full(), [group(1), panel("Vitals_Panel")], [vitals_box] + status + [chat_panel, error_panel])

# ---------------- crosshair, hint, markers ----------------
cross = [
    node("Dot_Image", rect(centre, size=(8,8)), [img("#FFFFFFE6","ui/sprites/circle"), MARK]),
    node("Crosshair_Down_Image", rect(centre, size=(4,18), pos=(0,-30)), [img("#FFFFFFE6"), MARK]),
    node("Crosshair_Left_Image", rect(centre, size=(18,4), pos=(-30,0)), [img("#FFFFFFE6"), MARK]),
    node("Crosshair_Right_Image", rect(centre, size=(18,4), pos=(30,0)), [img("#FFFFFFE6"), MARK]),
    node("Hitmarker_Image", rect(centre, size=(52,52)), [img("#FFFFFF","Textures/Icons/hitmarker"), MARK]),
    node("Structmarker_Image", rect(centre, size=(52,52)), [img("#F5A524","Textures/Icons/hitmarker"), MARK]),
]
hint = node("Hint_Panel", rect(centre, size=(560,64), pos=(0,-150)), [group(0), panel("Hint_Panel"),
        {"type":"Button","fields":{"targetGraphic":{"$ref":"Hint_Panel/Hint_Back","component":"Image"},"colors":COLORS}}], [
    node("Hint_Back", full(), [img(WINDOW+"D9","ui/sprites/rounded","Sliced", raycast=True)]),
    node("Hint_Image", rect((0,0.5),(0,0.5),(0,0.5),(34,34),(16,0)), [img("#FFFFFF", None, preserveAspect=True), MARK]),
    node("Hint_Text", rect((0,0),(1,1),(0,0.5),(-84,0),(64,0)), [txt("", 26, TEXT, "MiddleLeft", rich=False, overflow="Ellipsis"), MARK]),
])

# The frame counter on a dark chip, so it reads over a bright sky; the HUD shows the chip only with the counter.
fps = node("FPS_Back", rect((0,1),(0,1),(0,1),(250,42),(16,-12)), [img(WINDOW+"CC","ui/sprites/rounded","Sliced"), MARK], [
    node("FPS_Text", rect((0,0),(1,1),(0.5,0.5),(-28,0),(0,0)), [txt("", 22, TEXT, "MiddleLeft", bold=True), MARK])])

high_ping = node("HighPing_Panel", rect((1,1),(1,1),(1,1),(300,58),(-32,-36)), [group(0), panel("HighPing_Panel")], [
    node("HighPing_Back", full(), [img(RED+"E6","ui/sprites/rounded","Sliced")]),
    node("HighPing_Icon", rect((0,0.5),(0,0.5),(0,0.5),(30,30),(18,0)), [img("#FFFFFF","Textures/Icons/ping", preserveAspect=True)]),
    node("HighPing_Text", rect((0,0),(1,1),(0,0.5),(-76,0),(60,0)), [txt("High ping", 24, "#FFFFFF", "MiddleLeft", bold=True)]),
])

# ---------------- death ----------------
dead = node("Dead_Panel", full(), [group(0), panel("Dead_Panel")], [
    node("Dead_Back", full(), [img("#0B0D11B8", None, raycast=True)]),
    card("Dead_Card", rect(centre, size=(680,380)), [
        node("Dead_Title", rect((0,1),(1,1),(0.5,1),(-80,70),(0,-36)), [txt("You are dead", 48, "#F2F4F8", "MiddleCenter", bold=True)]),
        node("Respawn_Info", rect((0,1),(1,1),(0.5,1),(-80,100),(0,-112)), [txt("Info", 26, MUTED, "UpperCenter", wrap=True, rich=False, overflow="Ellipsis"), MARK]),
        # One row: without a bed to offer, Respawn stands alone in the middle.
        node("Dead_Buttons", rect((0,0),(1,0),(0.5,0),(-80,76),(0,40)),
             [{"type":"HorizontalLayoutGroup","fields":{"spacing":20,"childAlignment":"MiddleCenter","childControlWidth":False,"childControlHeight":False,"childForceExpandWidth":False,"childForceExpandHeight":False}}], [
            button("Bed_Button", rect(centre, size=(290,76)), "Bed", SECOND),
            button("Respawn_Button", rect(centre, size=(290,76)), "Respawn", ACCENT),
        ]),
    ]),
])

# ---------------- pause ----------------
pause_buttons = []
entries = [("Keys","Textures/Icons/keys"),("Graphics","Textures/Icons/graphics"),("Settings","Textures/Icons/settings"),("Leave","Textures/Icons/back"),("Reset","Textures/Icons/refresh")]
for i,(name,icon) in enumerate(entries):
    pause_buttons.append(button(name+"_Button", rect((0.5,1),(0.5,1),(0.5,1),(460,80),(0,-120-i*88)), name, ACCENT if name=="Leave" else SECOND, icon, name+"_Image"))
resetY = -120-4*88
pause_buttons.append(button("No_Button", rect((0.5,1),(0.5,1),(1,1),(225,80),(-5,resetY)), "No", SECOND, "Textures/Icons/quit", "No_Image"))
pause_buttons.append(button("Yes_Button", rect((0.5,1),(0.5,1),(0,1),(225,80),(5,resetY)), "Yes", RED, "Textures/Icons/yes", "Yes_Image"))
pause = node("Pause_Panel", full(), [group(0), panel("Pause_Panel")], [
    node("Pause_Back", full(), [img("#0B0D118C", None, raycast=True)]),
    card("Pause_Card", rect(centre, size=(540,600)), [
        node("Pause_Title", rect((0,1),(1,1),(0.5,1),(-60,70),(0,-30)), [txt("Paused", 44, "#F2F4F8", "MiddleCenter", bold=True)]),
    ] + pause_buttons),
])

# ---------------- emotes ----------------
emote = node("Emote_Panel", rect((0.5,0),(0.5,0),(0.5,0),(700,108),(0,170)), [group(0), panel("Emote_Panel")], [
    node("Emote_Back", full(), [img(WINDOW+"EE","ui/sprites/panel","Sliced", raycast=True)]),
    button("Wave_Button", rect((0.5,0.5),(0.5,0.5),(0.5,0.5),(210,72),(-220,0)), "Wave", SECOND),
    button("Point_Button", rect((0.5,0.5),(0.5,0.5),(0.5,0.5),(210,72),(0,0)), "Point", SECOND),
    button("Surrender_Button", rect((0.5,0.5),(0.5,0.5),(0.5,0.5),(210,72),(220,0)), "Surrender", SECOND),
])

drag = node("Drag_Image", rect((0,0),(0,0),(0,0),(96,96),(0,0)), [img("#FFFFFFE6", None), MARK], [
    node("Drag_Amount", rect((0,0),(1,0),(0.5,0),(-8,30),(0,4)), [txt("", 20, TEXT, "LowerRight", bold=True), MARK])])

root = {"name":"GameUI","components":canvas(5) + [
    group(1), panel("GameUI")],
    "children":[node("Flash_Image", full(), [img("#64000000", None), MARK]),
        # Where the last hit came from: a red glow on a ring round the crosshair, placed by the HUD.
        node("Hurt_Image", rect(centre, size=(200,200)), [img(RED+"E6","ui/sprites/glow"), MARK])] + cross + [hint, fps, vitals_panel, high_ping, emote, pause, dead, drag]}


write(root, sys.argv[1])
