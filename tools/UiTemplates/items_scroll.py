# Writes the nearby-items list template content/ui/ItemsScroll.template.json (deterministic):
#   python3 tools/UiTemplates/items_scroll.py content/ui/ItemsScroll.template.json
# Its own canvas over the HUD, a column at the right edge with one hidden entry that the list copies.
import json, sys

WINDOW = "#1B1E25"; SECOND = "#383E4B"; TEXT = "#EAEEF3"

def rect(amin=(0.5,0.5), amax=None, pivot=(0.5,0.5), size=(100,100), pos=(0,0)):
    amax = amax or amin
    return {"type":"RectTransform","fields":{"AnchorMin":list(amin),"AnchorMax":list(amax),"Pivot":list(pivot),"SizeDelta":list(size),"AnchoredPosition":list(pos)}}

def full(): return rect((0,0),(1,1),(0.5,0.5),(0,0),(0,0))

def node(name, r, comps=(), children=(), active=True):
    n = {"name":name, "components":[r]+list(comps)}
    if children: n["children"] = list(children)
    if not active: n["active"] = False
    return n

COLORS = {"NormalColor":[1,1,1,1],"HighlightedColor":[1.14,1.14,1.14,1],"PressedColor":[0.82,0.82,0.82,1],"SelectedColor":[1,1,1,1],"DisabledColor":[0.55,0.55,0.55,0.5],"FadeDuration":0.1}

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

root = {"name":"ItemsScroll","components":[full(), {"type":"Canvas","fields":{"sortingOrder":6}},
    {"type":"CanvasScaler","fields":{"scaleMode":"ScaleWithScreenSize","referenceResolution":[1920,1080],"matchWidthOrHeight":0.5}}],
    "children":[scroll]}

json.dump(root, open(sys.argv[1],"w"), indent=2)
