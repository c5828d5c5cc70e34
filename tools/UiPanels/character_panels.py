#!/usr/bin/env python3
"""Writes the menu's character screens: the appearance menu, the cloth and face import, the item
preview and the skins chooser, in the look of the play panel and the dialog widgets.

Deterministic: run from the repository root (python3 tools/UiPanels/character_panels.py). Writes
Character_Panel, Cloth_Panel, Item_Panel and Skins_Panel under content/ui/components/panels/.
"""
import copy
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from workshop_panels import child, load, rebase, rect, write  # noqa: E402

PANELS = "content/ui/components/panels/"
KERNOVAR = "content/ui/components/kernovar/"
PLAY = PANELS + "Play_Panel.template.json"

WINDOW = "#1B1E25"
HEADER = "#23272F"
ACCENT = "#3478F6"
SECONDARY = "#383E4B"
TEXT = "#EAEEF3"
MUTED = "#949EB0"


def rt(anchor_min, anchor_max, pivot, size, position):
    return {"type": "RectTransform", "fields": {"AnchorMin": anchor_min, "AnchorMax": anchor_max, "Pivot": pivot,
                                                "SizeDelta": size, "AnchoredPosition": position}}


def top_left(size, position):
    return rt([0, 1], [0, 1], [0, 1], size, position)


def image(color, sprite="ui/sprites/rounded", raycast=False):
    fields = {"color": color, "raycastTarget": raycast}
    if sprite:
        fields["sprite"] = {"$asset": sprite}
        fields["type"] = "Sliced"
    return {"type": "Image", "fields": fields}


def text(value, size, color=TEXT, alignment="MiddleLeft", bold=False, wrap=False):
    fields = {"text": value, "fontSize": size, "color": color, "alignment": alignment, "wordWrap": wrap,
              "overflow": "Overflow" if not wrap else "Ellipsis", "raycastTarget": False}
    if bold:
        fields["fontStyle"] = "Bold"
    return {"type": "Text", "fields": fields}


def panel_root(name, sorting=5):
    return {"name": name, "components": [
        rt([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]),
        {"type": "Canvas", "fields": {"sortingOrder": sorting}},
        {"type": "CanvasScaler", "fields": {"scaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 0.5}},
        {"type": "CanvasGroup", "fields": {"alpha": 0, "interactable": False, "blocksRaycasts": False}},
        {"type": "PendrovaPanel", "fields": {"key": name}},
    ], "children": []}


def card(size, position, anchor=([0, 1], [0, 1], [0, 1])):
    return {"name": "Card", "components": [rt(anchor[0], anchor[1], anchor[2], size, position), image(WINDOW, raycast=True)], "children": []}


def label(name, value, size, position, font=28, color=TEXT, alignment="MiddleLeft", bold=False, marked=True, wrap=False):
    node = {"name": name, "components": [top_left(size, position), text(value, font, color, alignment, bold, wrap)]}
    if marked:
        node["components"].append({"type": "ComponentUI"})
    return node


def button(path, name, caption, size, position, color=SECONDARY, icon_name=None):
    """A plain button: its background and button on the root, an optional icon, then the caption."""
    node = {"name": name, "components": [
        top_left(size, position), image(color, raycast=True),
        {"type": "Button", "fields": {"targetGraphic": {"$ref": path, "component": "Image"}}},
        {"type": "ComponentUI"}], "children": []}
    if icon_name:
        icon = {"name": icon_name, "components": [rt([0, 0.5], [0, 0.5], [0, 0.5], [32, 32], [18, 0]), image("#FFFFFF", sprite=None)]}
        if icon_name != "icon":
            icon["components"].append({"type": "ComponentUI"})
        node["children"].append(icon)
    node["children"].append({"name": "Text", "components": [
        rt([0, 0], [1, 1], [0.5, 0.5], [-24, 0], [10 if icon_name else 0, 0]), text(caption, 28, TEXT, "MiddleCenter")]})
    return node


def tab(path, name, caption, size, position):
    """A tab of the card's strip: the strip slides its highlight behind the chosen one."""
    node = button(path, name, caption, size, position, color=HEADER)
    node["components"].append({"type": "Tarnvel.ToggleChild"})
    return node


def selectable(path, name, caption, size, position):
    """A button that shows when it is selected: its "bg" fades in behind the caption."""
    node = button(path, name, caption, size, position)
    # Pivoted on its centre, where the button's fit puts its caption; it stands where a corner-pivoted one would.
    node["components"][0] = rt([0, 1], [0, 1], [0.5, 0.5], size, [position[0] + size[0] / 2, position[1] - size[1] / 2])
    node["children"].insert(0, {"name": "bg", "components": [
        rt([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), image(ACCENT),
        {"type": "CanvasGroup", "fields": {"alpha": 0, "interactable": False, "blocksRaycasts": False}}]})
    node["components"].append({"type": "Tarnvel.MySelectableButton"})
    return node


def grid(name, size, position, columns, cell):
    return {"name": name, "components": [
        top_left(size, position),
        {"type": "GridLayoutGroup", "fields": {"cellSize": [cell, cell], "spacing": [10, 10], "constraint": "FixedColumnCount", "constraintCount": columns}},
        {"type": "ComponentUI"}], "children": []}


def sub_panel(name, size, position, children):
    return {"name": name, "components": [
        top_left(size, position),
        {"type": "CanvasGroup", "fields": {"alpha": 1, "interactable": True, "blocksRaycasts": True}},
        {"type": "ComponentUI"}], "children": children}


def list_button(path):
    """The list template: background and button, the picture (second image), a hidden overlay (third)."""
    return {"name": "List_Button", "active": False, "components": [
        top_left([76, 76], [0, 0]), image(HEADER, raycast=True),
        {"type": "Button", "fields": {"targetGraphic": {"$ref": path, "component": "Image"}}}], "children": [
        {"name": "Picture", "components": [rt([0, 0], [1, 1], [0.5, 0.5], [-14, -14], [0, 0]), {"type": "Image", "fields": {"color": "#FFFFFF", "raycastTarget": False, "preserveAspect": True}}]},
        {"name": "Overlay", "components": [rt([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), image("#FFFFFF40", raycast=False)]},
    ]}


def kernovar(name, template, path, size, position, marked=True):
    node = load(KERNOVAR + template + ".template.json")
    first = {"Slider": "Control", "Dropdown": "Element"}.get(template)
    if first:
        node = rebase(node, first, path + "/" + first)
    node["name"] = name
    node["components"][0] = top_left(size, position)
    if marked:
        node["components"].append({"type": "ComponentUI"})
    return node


def character_panel():
    panel = panel_root("Character_Panel")
    body = card([820, 980], [60, -50])
    base = "Card"
    swatch_cell = 76
    skin = sub_panel("Skin_Panel", [760, 560], [30, -200], [
        label("Face_Category", "Face style", [760, 44], [0, 0], font=30, bold=True),
        grid("Face_List", [760, 172], [0, -56], 9, swatch_cell),
        label("Skin_Category", "Skin color", [760, 44], [0, -250], font=30, bold=True),
        grid("Skin_List", [760, 172], [0, -306], 9, swatch_cell),
    ])
    hair = sub_panel("Hair_Panel", [760, 560], [30, -200], [
        label("HairStyle_Category", "Hair style", [760, 44], [0, 0], font=30, bold=True),
        grid("HairStyle_List", [760, 172], [0, -56], 9, swatch_cell),
        label("HairColor_Category", "Hair color", [760, 44], [0, -250], font=30, bold=True),
        grid("HairColor_List", [760, 172], [0, -306], 9, swatch_cell),
    ])
    rotation = kernovar("Rotation_Slider", "Slider", base + "/Rotation_Slider", [760, 112], [30, -770])
    # The appearance menu writes its own "Rotation: N°" into the title; it has no value label.
    rotation["components"] = [c for c in rotation["components"] if c["type"] != "MySlider"]
    rotation["children"] = [c for c in rotation["children"] if c["name"] != "Value"]
    body["children"] = [
        label("Title", "Character", [760, 70], [30, -16], font=44, bold=True, marked=False),
        tab(base + "/Skin_Button", "Skin_Button", "Skin", [370, 80], [30, -100]),
        tab(base + "/Hair_Button", "Hair_Button", "Hair", [370, 80], [420, -100]),
        # A tint over the chosen tab, which the strip slides to the next one chosen.
        {"name": "Tab_Highlight", "components": [top_left([370, 80], [30, -100]), image(ACCENT + "59")]},
        skin, hair, rotation,
        selectable(base + "/Hand_Button", "Hand_Button", "Right handed", [370, 80], [30, -886]),
        button(base + "/Back_Button", "Back_Button", "Back", [370, 80], [420, -886], icon_name="Back_Icon"),
        list_button(base + "/List_Button"),
    ]
    body["components"].append({"type": "Tarnvel.ToggleParent", "fields": {"backgroundPivot": {"$ref": base + "/Tab_Highlight", "component": "RectTransform"}}})
    panel["children"] = [body]
    for c in panel["components"]:
        if c["type"] == "PendrovaPanel":
            c["fields"]["_prefabs"] = [{"key": "List_Button", "component": {"$ref": base + "/List_Button"}}]
    return panel


def cloth_panel(play):
    panel = panel_root("Cloth_Panel")
    body = card([600, 640], [60, -80])
    back = button("Card/Back_Button", "Back_Button", "Back", [260, 88], [30, -532], icon_name="icon")
    body["children"] = [
        label("Title", "Cloth", [540, 70], [30, -16], font=44, bold=True, marked=False),
        button("Card/Reset_Button", "Reset_Button", "Reset", [540, 88], [30, -100]),
        button("Card/Import_Button", "Import_Button", "Import Body", [540, 88], [30, -200], color=ACCENT),
        button("Card/ImportFace_Button", "ImportFace_Button", "Import Face", [540, 88], [30, -300], color=ACCENT),
        kernovar("Rotation_Slider", "Slider", "Card/Rotation_Slider", [540, 112], [30, -404]),
        back,
    ]
    panel["children"] = [body]
    return panel


def item_panel(play):
    panel = panel_root("Item_Panel")
    body = card([720, 1000], [60, -40])
    back = button("Card/Back_Button", "Back_Button", "Back", [240, 76], [450, -18], icon_name="icon")
    # The statistics of a gun run long: the text scrolls inside its area.
    description = kernovar("Item_Text", "Text", "", [0, 60], [0, 0])
    description["components"][0] = rt([0, 1], [1, 1], [0.5, 1], [0, 60], [0, 0])
    fields = description["components"][1]["fields"]
    fields.update({"alignment": "UpperLeft", "fontSize": 20, "richText": False, "overflow": "Overflow", "lineSpacing": 1.0})
    scroll = load(KERNOVAR + "Scroll.template.json")
    scroll = rebase(rebase(scroll, "Viewport", "Card/Text_Scroll/Viewport"), "Scrollbar", "Card/Text_Scroll/Scrollbar")
    scroll["name"] = "Text_Scroll"
    scroll["components"][0] = top_left([660, 640], [30, -340])
    content = child(child(scroll, "Viewport"), "Content")
    content["components"] = [rt([0, 1], [1, 1], [0.5, 1], [0, 60], [0, 0]),
                             {"type": "VerticalLayoutGroup", "fields": {"childControlWidth": True, "childControlHeight": False, "childForceExpandHeight": False}},
                             {"type": "ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}]
    content["children"] = [description]
    body["children"] = [
        label("Title", "Item", [400, 70], [30, -16], font=44, bold=True, marked=False),
        back,
        kernovar("Item_Dropdown", "Dropdown", "Card/Item_Dropdown", [660, 132], [30, -90]),
        kernovar("Rotation_Slider", "Slider", "Card/Rotation_Slider", [660, 112], [30, -222]),
        scroll,
    ]
    panel["children"] = [body]
    return panel


def skins_panel(play):
    panel = panel_root("Skins_Panel")
    source = child(play, "Singleplayer_Button")
    title = copy.deepcopy(child(play, "Play_Title"))
    title["components"][1]["fields"]["text"] = "Skins"
    item = rebase(copy.deepcopy(source), "Singleplayer_Button", "Item_Button")
    item["name"] = "Item_Button"
    child(item, "Text")["components"][1]["fields"]["text"] = "Item"
    cloth = rebase(copy.deepcopy(child(play, "Multiplayer_Button")), "Multiplayer_Button", "Cloth_Button")
    cloth["name"] = "Cloth_Button"
    child(cloth, "Text")["components"][1]["fields"]["text"] = "Cloth"
    for node in (item, cloth):
        # These show their icon, so the caption moves clear of it.
        caption = child(node, "Text")["components"][0]["fields"]
        caption["SizeDelta"] = [-84, 0]
        caption["AnchoredPosition"] = [30, 0]
    back = copy.deepcopy(child(play, "Back_Button"))
    rect(back)["AnchoredPosition"] = [-460, -520]
    panel["children"] = [title, item, cloth, back]
    return panel


if __name__ == "__main__":
    play = load(PLAY)
    write(PANELS + "Character_Panel.template.json", character_panel())
    write(PANELS + "Cloth_Panel.template.json", cloth_panel(play))
    write(PANELS + "Item_Panel.template.json", item_panel(play))
    write(PANELS + "Skins_Panel.template.json", skins_panel(play))
