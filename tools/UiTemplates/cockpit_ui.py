# Writes the cockpit template content/ui/Cockpit.template.json (deterministic):
#   python3 tools/UiTemplates/cockpit_ui.py content/ui/Cockpit.template.json
# The speed and fuel meters a seated player sees, bottom right on the 1920 x 1080 reference canvas; widget names are the ones Vehicle looks up.
import sys
from ui_common import FIELD, SECOND, TEXT, WINDOW, MARK, button, canvas, full, group, img, node, panel, rect, txt, write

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

root = {"name":"Cockpit","components":canvas(4),
    "children":[speed, fuel]}

write(root, sys.argv[1])
