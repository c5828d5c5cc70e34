# Writes the inventory screens' template content/ui/InventoryUI.template.json (deterministic):
#   python3 tools/UiTemplates/inventory_ui.py content/ui/InventoryUI.template.json
# The inventory grid with its details box, the crafting panel and the recipe list, laid out on the
# 1920 x 1080 reference canvas in the house colours; the HUD places it inside its own canvas, so it
# has no canvas of its own. Widget and template names are the ones InventoryUI, CraftingUI,
# BlueprintsUI, CharacterUI and SkillsUI look up.
import sys
from ui_common import ACCENT, COLORS, FIELD, HEADER, MUTED, SECOND, TEXT, WINDOW, MARK, centre, full, group, img, node, rect, txt, write

def panel(key, prefabs=None):
    f = {"key":key}
    if prefabs: f["_prefabs"] = [{"key":k, "component":{"$ref":v}} for k, v in prefabs]
    return {"type":"PendrovaPanel","fields":f}

def clickable(path): return {"type":"Button","fields":{"targetGraphic":{"$ref":path,"component":"Image"},"colors":COLORS}}

def button(name, r, label, color=SECOND, icon=None, icon_name=None, size=26, mark=True):
    children = [node("bg", full(), [img(color, "ui/sprites/rounded", "Sliced", raycast=True)])]
    pad = 20
    if icon or icon_name:
        children.append(node(icon_name or "icon", rect((0,0.5),(0,0.5),(0,0.5),(30,30),(18,0)),
                             [img("#FFFFFF", icon, preserveAspect=True)] + ([MARK] if icon_name else [])))
        pad = 60
    children.append(node("Text", rect((0,0),(1,1),(0,0.5),(-pad-14,0),(pad,0)), [txt(label, size, TEXT, "MiddleLeft" if pad > 20 else "MiddleCenter", bold=True)]))
    return node(name, r, [clickable(name+"/bg")] + ([MARK] if mark else []), children)

def tab(name, icon_name, icon, x):
    return node(name, rect((1,1),(1,1),(1,1),(64,64),(x,-24)), [clickable(name+"/bg"), MARK], [
        node("bg", full(), [img(SECOND, "ui/sprites/rounded", "Sliced", raycast=True)]),
        node(icon_name, rect(size=(38,38)), [img("#FFFFFF", icon, preserveAspect=True), MARK])])

def card(name, r, comps, children, alpha="F2"):
    return node(name, r, [img(WINDOW + alpha, "ui/sprites/panel", "Sliced", raycast=True)] + comps, children)

def title(name, value, mark=False):
    return node(name, rect((0,1),(1,1),(0,1),(-200,60),(28,-22)), [txt(value, 34, "#F2F4F8", "MiddleLeft", bold=True)] + ([MARK] if mark else []))

# ---------------- the grid ----------------
CELL = 118; GAP = 8
slot = node("Inventory_Slot", rect((0,1),(0,1),(0,1),(CELL,CELL),(0,0)), [img(FIELD+"F2", "ui/sprites/rounded", "Sliced", raycast=True), clickable("Inventory_Slot")], [
    node("Item_Image", rect((0,0),(1,1),(0.5,0.5),(-20,-20),(0,0)), [img("#FFFFFF", None, preserveAspect=True)]),
    node("Amount_Text", rect((0,0),(1,0),(0.5,0),(-14,30),(0,6)), [txt("", 22, TEXT, "LowerRight", bold=True)]),
    node("Hotkey_Text", rect((0,1),(1,1),(0.5,1),(-14,28),(0,-4)), [txt("", 20, MUTED, "UpperLeft", bold=True)]),
], active=False)
grid_width = 5*CELL + 4*GAP
inventory = card("Inventory_Panel", rect(centre, size=(700,780), pos=(-480,140)), [group(1), panel("Inventory_Panel", [("Inventory_Slot", "Inventory_Panel/Inventory_Slot")])], [
    title("Inventory_Title", "Inventory"),
    tab("Character_Button", "Icon_Character", "Textures/Icons/character", -184),
    tab("Crafting_Button", "Icon_Crafting", "Textures/Icons/craft", -104),
    tab("Skills_Button", "Icon_Skills", "Textures/Icons/skills", -24),
    node("Slots_Text", rect((0,1),(0,1),(0,1),(360,36),(30,-96)), [txt("---", 24, MUTED, "MiddleLeft", rich=False, overflow="Ellipsis"), MARK]),
    node("Weight_Text", rect((1,1),(1,1),(1,1),(300,36),(-30,-96)), [txt("", 24, TEXT, "MiddleRight", bold=True), MARK]),
    node("Item_Container", rect((0.5,1),(0.5,1),(0.5,1),(grid_width, 5*CELL + 4*GAP),(0,-146)),
         [{"type":"GridLayoutGroup","fields":{"cellSize":[CELL,CELL],"spacing":[GAP,GAP],"constraint":"FixedColumnCount","constraintCount":5}}, MARK]),
    slot,
])

details = card("Panel_Box", rect(centre, size=(700,230), pos=(-480,-395)), [group(0), panel("Panel_Box")], [
    node("Item_Back", rect((0,0.5),(0,0.5),(0,0.5),(180,180),(24,0)), [img(FIELD+"F2", "ui/sprites/rounded", "Sliced")]),
    node("Item_Icon", rect((0,0.5),(0,0.5),(0,0.5),(160,160),(34,0)), [img("#FFFFFF", None, preserveAspect=True), MARK]),
    node("Label_Name", rect((0,1),(1,1),(0,1),(-270,44),(238,-22)), [txt("", 30, "#F2F4F8", "MiddleLeft", bold=True, rich=False, overflow="Ellipsis"), MARK]),
    node("Label_Weight", rect((0,1),(0,1),(0,1),(200,32),(238,-68)), [txt("", 22, MUTED, "MiddleLeft"), MARK]),
    node("Label_Amount", rect((0,1),(0,1),(0,1),(200,32),(448,-68)), [txt("", 22, MUTED, "MiddleLeft"), MARK]),
    node("Label_Description", rect((0,1),(1,1),(0,1),(-270,54),(238,-100)), [txt("", 21, TEXT, "UpperLeft", wrap=True, rich=False, overflow="Ellipsis"), MARK]),
    button("Use_Button", rect((1,0),(1,0),(1,0),(200,56),(-236,18)), "", ACCENT, size=24),
    button("Drop_Button", rect((1,0),(1,0),(1,0),(200,56),(-24,18)), "", SECOND, size=24),
])

# ---------------- crafting ----------------
def entry(name, x, y):
    return node(name, rect((0.5,1),(0.5,1),(0.5,1),(140,140),(x,y)), [clickable(name+"/bg"), MARK], [
        node("bg", full(), [img(FIELD+"F2", "ui/sprites/rounded", "Sliced", raycast=True)]),
        node("Picture", rect((0,0),(1,1),(0.5,0.5),(-30,-30),(0,0)), [img("#FFFFFF", "Textures/Icons/supply", preserveAspect=True)]),
        node("Count", rect((0,0),(1,0),(0.5,0),(-16,30),(0,8)), [txt("", 22, TEXT, "LowerRight", bold=True)])])

crafting = card("Crafting_Panel", rect(centre, size=(760,560), pos=(430,0)), [group(0), panel("Crafting_Panel")], [
    title("Crafting_Title", "Crafting"),
    button("None_Button", rect((1,1),(1,1),(1,1),(150,56),(-188,-24)), "Hand", SECOND, "Textures/Icons/craft", size=22, mark=True),
    button("Fire_Button", rect((1,1),(1,1),(1,1),(150,56),(-28,-24)), "Fire", SECOND, "Textures/Icons/fire", size=22, mark=True),
    node("Ingredients_Text", rect((0.5,1),(0.5,1),(0.5,1),(640,30),(0,-110)), [txt("Ingredients, tool and result", 22, MUTED, "MiddleCenter")]),
    entry("Craft_Button_0", -255, -160),
    node("Plus_0", rect((0.5,1),(0.5,1),(0.5,1),(30,140),(-170,-160)), [txt("+", 40, MUTED, "MiddleCenter", bold=True)]),
    entry("Craft_Button_1", -85, -160),
    node("Plus_1", rect((0.5,1),(0.5,1),(0.5,1),(30,140),(0,-160)), [txt("+", 40, MUTED, "MiddleCenter", bold=True)]),
    entry("Craft_Button_2", 85, -160),
    node("Equals", rect((0.5,1),(0.5,1),(0.5,1),(30,140),(170,-160)), [txt("=", 40, MUTED, "MiddleCenter", bold=True)]),
    entry("Craft_Button_3", 255, -160),
    node("Hint_Text", rect((0.5,1),(0.5,1),(0.5,1),(680,90),(0,-320)), [txt("Drag a slot onto an entry, or tap it twice and then the entry. Hold Left Ctrl and tap a slot to fill the next entry.", 21, MUTED, "UpperCenter", wrap=True, rich=False), MARK]),
    button("Revert_Button", rect((0.5,0),(0.5,0),(1,0),(300,70),(-10,32)), "Revert", SECOND, "Textures/Icons/back", "Revert_Icon"),
    button("Craft_Button", rect((0.5,0),(0.5,0),(0,0),(300,70),(10,32)), "Craft", ACCENT, "Textures/Icons/go", "Craft_Icon"),
])

# ---------------- blueprints ----------------
step = node("Step", rect((0,0.5),(0,0.5),(0,0.5),(132,96),(0,0)), [], [
    node("Item_Image", rect((0.5,1),(0.5,1),(0.5,1),(52,52),(0,0)), [img("#FFFFFF", None, preserveAspect=True)]),
    node("Item_Count", rect((0.5,1),(0.5,1),(0.5,1),(132,24),(0,-52)), [txt("", 20, TEXT, "MiddleCenter", bold=True)]),
    node("Item_State", rect((1,1),(1,1),(1,1),(40,20),(0,0)), [txt("", 16, MUTED, "UpperRight")]),
    node("Hotkey_Text", rect((0.5,0),(0.5,0),(0.5,0),(132,22),(0,0)), [txt("", 16, MUTED, "MiddleCenter", rich=False, overflow="Ellipsis")]),
], active=False)
plus = node("Plus", rect((0,0.5),(0,0.5),(0,0.5),(26,96),(0,0)), [txt("+", 32, MUTED, "MiddleCenter", bold=True)], active=False)
equil = node("Equil", rect((0,0.5),(0,0.5),(0,0.5),(26,96),(0,0)), [txt("=", 32, MUTED, "MiddleCenter", bold=True)], active=False)
row = node("Button", rect((0,1),(1,1),(0.5,1),(0,150),(0,0)), [img(HEADER+"F2", "ui/sprites/rounded", "Sliced", raycast=True), clickable("Button")], [
    node("Name", rect((0,1),(1,1),(0,1),(-32,36),(16,-8)), [txt("", 24, TEXT, "MiddleLeft", bold=True, overflow="Ellipsis")]),
    node("Container", rect((0,0),(1,0),(0,0),(-32,100),(16,6)),
         [{"type":"HorizontalLayoutGroup","fields":{"spacing":4,"childAlignment":"MiddleLeft","childControlWidth":False,"childControlHeight":False,"childForceExpandWidth":False,"childForceExpandHeight":False}}]),
], active=False)

blueprints = card("Blueprints_Panel", rect(centre, size=(760,1000), pos=(430,0)),
    [group(0), panel("Blueprints_Panel", [("Button", "Blueprints_Panel/Button"), ("Step", "Blueprints_Panel/Step"), ("Plus", "Blueprints_Panel/Plus"), ("Equil", "Blueprints_Panel/Equil")])], [
    title("Title", "Blueprints", mark=True),
    node("Blueprints_Hint", rect((0,1),(1,1),(0,1),(-60,30),(30,-80)), [txt("Tap a recipe you can make to craft it.", 19, MUTED, "MiddleLeft", overflow="Ellipsis")]),
    # Shown while nothing carried goes into a recipe: what to pick up first.
    node("Blueprints_Empty", rect((0,1),(1,1),(0,1),(-120,200),(60,-180)), [txt("", 24, TEXT, "UpperCenter", wrap=True, rich=False), MARK]),
    node("Scroll", rect((0,0),(1,1),(0.5,0.5),(-48,-150),(0,-51)), [{"type":"ScrollRect","fields":{
            "content":{"$ref":"Blueprints_Panel/Scroll/Viewport/Container","component":"RectTransform"},
            "viewport":{"$ref":"Blueprints_Panel/Scroll/Viewport","component":"RectTransform"},
            "horizontal":False, "movementType":"Clamped", "scrollSensitivity":48}}], [
        node("Viewport", full(), [{"type":"RectMask"}, img("#00000000", raycast=True)], [
            node("Container", rect((0,1),(1,1),(0.5,1),(0,0),(0,0)), [
                {"type":"VerticalLayoutGroup","fields":{"spacing":6,"childAlignment":"UpperCenter","childControlWidth":True,"childControlHeight":False,"childForceExpandWidth":True,"childForceExpandHeight":False}},
                {"type":"ContentSizeFitter","fields":{"verticalFit":"PreferredSize"}}, MARK])])]),
    row, step, plus, equil,
])

# ---------------- crate and note ----------------
# Beside the grid where the crafting side would be: a placed crate's two rows of slots, or a note's text.
CRATE = 150
crate_slot = node("Crate_Slot", rect((0,1),(0,1),(0,1),(CRATE,CRATE),(0,0)), [img(FIELD+"F2", "ui/sprites/rounded", "Sliced", raycast=True), clickable("Crate_Slot")], [
    node("Item_Image", rect((0,0),(1,1),(0.5,0.5),(-26,-26),(0,0)), [img("#FFFFFF", None, preserveAspect=True)]),
    node("Amount_Text", rect((0,0),(1,0),(0.5,0),(-16,32),(0,8)), [txt("", 24, TEXT, "LowerRight", bold=True)]),
], active=False)
note_input = node("Note_Input", rect((0.5,1),(0.5,1),(0.5,1),(680,420),(0,-110)), [img(FIELD+"F2","ui/sprites/rounded","Sliced", raycast=True),
    {"type":"InputField","fields":{"targetGraphic":{"$ref":"Note_Input/Border","component":"Image"},"textComponent":{"$ref":"Note_Input/Text Area/Text","component":"Text"},
     "placeholder":{"$ref":"Note_Input/Text Area/placeholder","component":"Text"},"colors":COLORS,"caretColor":TEXT,"characterLimit":1000,"lineType":"MultiLineNewline"}}, MARK], [
    node("Border", full(), [img("#40485A","ui/sprites/outline","Sliced")]),
    node("Text Area", rect((0,0),(1,1),(0.5,0.5),(-36,-30),(0,0)), [{"type":"RectMask","fields":{}}], [
        node("placeholder", full(), [txt("Write something...", 24, "#6B7486", "UpperLeft")]),
        node("Text", full(), [txt("", 24, TEXT, "UpperLeft", wrap=True, rich=False, overflow="Ellipsis")])])])
interact = card("Interact_Panel", rect(centre, size=(760,660), pos=(430,0)), [group(0), panel("Interact_Panel", [("Crate_Slot", "Interact_Panel/Crate_Slot")])], [
    title("Interact_Title", "Storage"),
    node("Crate_Container", rect((0.5,1),(0.5,1),(0.5,1),(3*CRATE + 2*12, 2*CRATE + 12),(0,-110)),
         [{"type":"GridLayoutGroup","fields":{"cellSize":[CRATE,CRATE],"spacing":[12,12],"constraint":"FixedColumnCount","constraintCount":3}}, MARK]),
    node("Crate_Hint", rect((0.5,1),(0.5,1),(0.5,1),(680,60),(0,-440)), [txt("Drag an inventory slot onto a crate slot to put it in; tap a crate slot to take one out. Hold Left Ctrl to move the whole stack.", 20, MUTED, "UpperCenter", wrap=True, rich=False), MARK]),
    note_input,
    crate_slot,
    button("Cancel_Crate_Button", rect((0.5,0),(0.5,0),(0.5,0),(300,70),(0,32)), "Cancel", SECOND, "Textures/Icons/back", "Cancel_Crate_Icon"),
    button("Cancel_Note_Button", rect((0.5,0),(0.5,0),(1,0),(300,70),(-10,32)), "Cancel", SECOND, "Textures/Icons/back", "Cancel_Note_Icon"),
    button("Write_Note_Button", rect((0.5,0),(0.5,0),(0,0),(300,70),(10,32)), "Write", ACCENT, "Textures/Icons/write", "Write_Note_Icon"),
])

# ---------------- character ----------------
def slider(name, r):
    return node(name, r, [{"type":"Slider","fields":{
            "fillRect":{"$ref":name+"/Fill Area/Fill","component":"RectTransform"},
            "handleRect":{"$ref":name+"/Handle Slide Area/Handle","component":"RectTransform"},
            "targetGraphic":{"$ref":name+"/Handle Slide Area/Handle","component":"Image"},
            "colors":COLORS}}, MARK], [
        node("Background", rect((0,0.5),(1,0.5),(0.5,0.5),(0,14),(0,0)), [img(FIELD, "ui/sprites/pill", "Sliced", raycast=True)]),
        node("Fill Area", rect((0,0.5),(1,0.5),(0.5,0.5),(0,14),(0,0)), [], [
            node("Fill", full(), [img(ACCENT, "ui/sprites/pill", "Sliced")])]),
        node("Handle Slide Area", rect((0,0),(1,1),(0.5,0.5),(-36,0),(0,0)), [], [
            node("Handle", rect((0,0),(0,1),(0.5,0.5),(40,0),(0,0)), [img("#FFFFFF", "ui/sprites/knob", raycast=True)])]),
    ])

character = card("Character_Panel", rect(centre, size=(760,1000), pos=(430,0)), [group(0), panel("Character_Panel")], [
    title("Character_Title", "Character"),
    node("Rep_Image", rect((0,1),(0,1),(0,1),(40,40),(30,-96)), [img("#FFFFFF", None, preserveAspect=True), MARK]),
    node("Name_Label", rect((0,1),(1,1),(0,1),(-110,40),(80,-96)), [txt("", 28, TEXT, "MiddleLeft", bold=True, rich=False, overflow="Ellipsis"), MARK]),
    node("View_Back", rect((0.5,1),(0.5,1),(0.5,1),(560,700),(0,-150)), [img(FIELD+"F2", "ui/sprites/rounded", "Sliced")]),
    node("Character_View", rect((0.5,1),(0.5,1),(0.5,1),(560,700),(0,-150)), [{"type":"RawImage","fields":{"color":"#FFFFFF"}}, MARK]),
    node("Character_Hint", rect((0.5,0),(0.5,0),(0.5,0),(680,30),(0,98)), [txt("Tap a garment to take it off; drop clothing on the body to wear it.", 19, MUTED, "MiddleCenter", overflow="Ellipsis")]),
    slider("Rotation_Slider", rect((0.5,0),(0.5,0),(0.5,0),(620,40),(0,40))),
])

# ---------------- skills ----------------
skill_step = node("Skill_Step", rect((0,0.5),(0,0.5),(0,0.5),(34,34),(0,0)), [img(ACCENT, "Textures/Icons/noSkill", preserveAspect=True)], active=False)
skill_row = node("Skill_Button", rect((0,1),(1,1),(0.5,1),(0,96),(0,0)), [img(HEADER+"F2", "ui/sprites/rounded", "Sliced", raycast=True), clickable("Skill_Button")], [
    node("Skill_Icon", rect((0,0.5),(0,0.5),(0,0.5),(64,64),(20,0)), [img("#FFFFFF", None, preserveAspect=True)]),
    node("Skill_Text", rect((0,1),(1,1),(0,1),(-330,40),(100,-10)), [txt("", 26, TEXT, "MiddleLeft", bold=True, rich=False, overflow="Ellipsis")]),
    node("Skill_Container", rect((0,0),(1,0),(0,0),(-330,40),(100,12)),
         [{"type":"HorizontalLayoutGroup","fields":{"spacing":6,"childAlignment":"MiddleLeft","childControlWidth":False,"childControlHeight":False,"childForceExpandWidth":False,"childForceExpandHeight":False}}]),
    node("Cost_Text", rect((1,0.5),(1,0.5),(1,0.5),(210,40),(-20,0)), [txt("", 22, MUTED, "MiddleRight", bold=True)]),
], active=False)

skills = card("Skills_Panel", rect(centre, size=(760,1000), pos=(430,0)),
    [group(0), panel("Skills_Panel", [("Skill_Button", "Skills_Panel/Skill_Button"), ("Skill_Step", "Skills_Panel/Skill_Step")])], [
    node("Skill_Icon", rect((0,1),(0,1),(0,1),(44,44),(28,-30)), [img("#FFFFFF", "Textures/Icons/experience", preserveAspect=True), MARK]),
    node("Skill_Title", rect((0,1),(1,1),(0,1),(-220,60),(84,-22)), [txt("Experience: 0", 34, "#F2F4F8", "MiddleLeft", bold=True), MARK]),
    button("Skills_Info_Button", rect((1,1),(1,1),(1,1),(140,56),(-24,-24)), "Info", SECOND, size=24),
    node("Skills_Hint", rect((0,1),(1,1),(0,1),(-60,30),(30,-90)), [txt("Tap a skill to upgrade it with your experience.", 19, MUTED, "MiddleLeft", overflow="Ellipsis")]),
    node("Skills_Scroll", rect((0,0),(1,1),(0.5,0.5),(-48,-160),(0,-56)), [group(1), MARK, {"type":"ScrollRect","fields":{
            "content":{"$ref":"Skills_Panel/Skills_Scroll/Viewport/Skill_Container","component":"RectTransform"},
            "viewport":{"$ref":"Skills_Panel/Skills_Scroll/Viewport","component":"RectTransform"},
            "horizontal":False, "movementType":"Clamped", "scrollSensitivity":48}}], [
        node("Viewport", full(), [{"type":"RectMask"}, img("#00000000", raycast=True)], [
            node("Skill_Container", rect((0,1),(1,1),(0.5,1),(0,0),(0,0)), [
                {"type":"VerticalLayoutGroup","fields":{"spacing":6,"childAlignment":"UpperCenter","childControlWidth":True,"childControlHeight":False,"childForceExpandWidth":True,"childForceExpandHeight":False}},
                {"type":"ContentSizeFitter","fields":{"verticalFit":"PreferredSize"}}, MARK])])]),
    node("Skills_Text", rect((0,0),(1,1),(0.5,0.5),(-60,-170),(0,-56)), [txt("", 24, TEXT, "UpperLeft", wrap=True, rich=False), group(0), MARK]),
    skill_row, skill_step,
])

root = node("Backpack_Panel", full(), [group(0), panel("Backpack_Panel")], [
    node("Backpack_Back", full(), [img("#0B0D1199", None, raycast=True)]),
    inventory, details, crafting, blueprints, interact, character, skills,
])

write(root, sys.argv[1])
