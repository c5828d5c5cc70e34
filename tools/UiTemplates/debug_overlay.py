# Writes the debug overlay template content/Debug.template.json (deterministic), the object the game
# option "Debug" puts over every scene:
#   python3 tools/UiTemplates/debug_overlay.py content/Debug.template.json
# Its own canvas above everything but the console, a dim card in the top-left corner holding the figures.
import sys
from ui_common import FIELD, TEXT, canvas, node, rect, txt, img, write

figures = node("Debug_Text", rect((0,0),(1,1),(0,1),(-24,-16),(12,-8)), [txt("", 20, TEXT, "UpperLeft", rich=False)])
card = node("Debug_Panel", rect((0,1),(0,1),(0,1),(520,170),(16,-16)), [img(FIELD + "B3")], [figures])

root = {"name":"Debug","components":canvas(31000) + [{"type":"Tarnvel.DebugOverlay","fields":{"label":{"$ref":"Debug_Text","component":"Text"}}}],
    "children":[card]}

write(root, sys.argv[1])
