# Writes the nearby-items list template content/ui/ItemsScroll.template.json (deterministic):
#   python3 tools/UiTemplates/items_scroll.py content/ui/ItemsScroll.template.json
# Its own canvas over the HUD, a column at the right edge with one hidden entry that the list copies.
import sys
from ui_common import COLORS, TEXT, WINDOW, canvas, full, node, rect, write

# One entry: the button's own back, then the item's picture and its name.
entry = node("Item_Entry", rect((0,1),(1,1),(0.5,1),(0,64),(0,0)), [
    {"type":"Image","fields":{"color":WINDOW+"E6","sprite":{"$asset":"ui/sprites/rounded"},"type":"Sliced"}},
    {"type":"Button","fields":{"targetGraphic":{"$ref":"Items_Scroll/Item_Entry","component":"Image"},"colors":COLORS}}], [
    node("Item_Image", rect((0,0.5),(0,0.5),(0,0.5),(52,52),(8,0)), [{"type":"Image","fields":{"color":"#FFFFFF","preserveAspect":True,"raycastTarget":False}}]),
    node("Item_Text", rect((0,0),(1,1),(0,0.5),(-84,0),(72,0)), [{"type":"Text","fields":{"text":"","fontSize":24,"color":TEXT,"alignment":"MiddleLeft","wordWrap":False,"overflow":"Ellipsis","raycastTarget":False,"richText":False}}]),
], active=False)

scroll = node("Items_Scroll", rect((1,0.5),(1,0.5),(1,0.5),(380,700),(-24,40)), [{"type":"CanvasGroup","fields":{"alpha":1,"interactable":True,"blocksRaycasts":True}}], [
    entry,
    node("Items_Container", full()),
])

root = {"name":"ItemsScroll","components":canvas(6),
    "children":[scroll]}

write(root, sys.argv[1])
