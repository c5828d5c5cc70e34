#!/usr/bin/env python3
"""Writes the workshop's panel templates from the server browser's window and the dialog dropdown.

Deterministic: run from the repository root (python3 tools/UiPanels/workshop_panels.py) after either
source template changes. Writes content/ui/components/panels/Workshop_Panel.template.json and
WorkshopFetching_Panel.template.json.
"""
import copy
import json
import os

PANELS = "content/ui/components/panels/"
BROWSER = PANELS + "ServerBrowser_Panel.template.json"
DROPDOWN = "content/ui/components/kernovar/Dropdown.template.json"


def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def rect(node):
    return next(c for c in node["components"] if c["type"] == "RectTransform")["fields"]


def child(node, name):
    return next(c for c in node.get("children", []) if c["name"] == name)


def rebase(node, old, new):
    """Rewrites every $ref that starts with old so it starts with new."""
    text = json.dumps(node)
    text = text.replace('"$ref": "' + old, '"$ref": "' + new)
    return json.loads(text)


def renamed(node, name, old_path, new_path):
    copy_ = rebase(copy.deepcopy(node), old_path, new_path)
    copy_["name"] = name
    return copy_


def text_node(name, anchor_min, anchor_max, pivot, size, position, size_px, color, alignment, bold=False):
    fields = {"text": "", "fontSize": size_px, "color": color, "alignment": alignment, "wordWrap": False,
              "overflow": "Ellipsis", "raycastTarget": False, "richText": False}
    if bold:
        fields["fontStyle"] = "Bold"
    return {"name": name, "components": [
        {"type": "RectTransform", "fields": {"AnchorMin": anchor_min, "AnchorMax": anchor_max, "Pivot": pivot,
                                             "SizeDelta": size, "AnchoredPosition": position}},
        {"type": "Text", "fields": fields}]}


def workshop_panel():
    panel = load(BROWSER)
    panel["name"] = "Workshop_Panel"
    for c in panel["components"]:
        if c["type"] == "PendrovaPanel":
            c["fields"]["key"] = "Workshop_Panel"
    window = child(panel, "Window")
    by_name = {c["name"]: c for c in window["children"]}
    child(by_name["Header_Bar"], "Title")["components"][1]["fields"]["text"] = "Workshop"

    name_input = by_name["Name_InputField"]
    rect(name_input).update({"SizeDelta": [560, 132], "AnchoredPosition": [40, -120]})

    def dropdown(name, x):
        node = rebase(load(DROPDOWN), "Element", "Window/" + name + "/Element")
        node["name"] = name
        rect(node).update({"AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "SizeDelta": [380, 132], "AnchoredPosition": [x, -120]})
        node["components"].append({"type": "ComponentUI"})
        return node

    type_dropdown = dropdown("Filter_Dropdown", 630)
    sort_dropdown = dropdown("WorkFilter_Dropdown", 1040)

    refresh = by_name["Refresh_Button"]
    rect(refresh).update({"SizeDelta": [200, 88], "AnchoredPosition": [1540, -204]})

    pages = renamed(by_name["PaginationController"], "ScrollPagination", "Window/PaginationController", "Window/ScrollPagination")
    rect(pages).update({"SizeDelta": [1600, 712], "AnchoredPosition": [40, -264]})
    for c in pages["components"]:
        if c["type"] == "UIPaginationController":
            c["fields"]["itemsPerPage"] = 5
    rect(child(pages, "Content")).update({"SizeDelta": [0, 620]})

    # The row: its background and button, the icon (its second picture), then the three texts.
    source_row = by_name["World_Button"]
    row = {"name": "Button", "components": copy.deepcopy(source_row["components"]), "children": []}
    row = rebase(row, "Window/World_Button", "Window/Button")
    rect(row).update({"SizeDelta": [1600, 116], "AnchoredPosition": [40, -264]})
    icon = copy.deepcopy(child(source_row, "icon"))
    rect(icon).update({"SizeDelta": [176, 99], "AnchoredPosition": [12, 0]})
    icon["components"][1]["fields"]["preserveAspect"] = True
    row["children"] = [
        icon,
        text_node("title", [0, 1], [0.55, 1], [0, 1], [-212, 40], [206, -10], 28, "#EAEEF3", "MiddleLeft", bold=True),
        text_node("details", [0, 0], [0.55, 1], [0, 1], [-212, -56], [206, -50], 20, "#949EB0", "UpperLeft"),
        text_node("numbers", [0.55, 0], [1, 1], [1, 0.5], [-24, -20], [-20, 0], 20, "#B8C0CE", "MiddleRight"),
    ]
    for t in row["children"][1:]:
        if t["name"] == "details":
            t["components"][1]["fields"]["wordWrap"] = True
            t["components"][1]["fields"]["lineSpacing"] = 1.0

    back = by_name["Back_Button"]
    manage = renamed(by_name["Connect_Button"], "ManageMods_Button", "Window/Connect_Button", "Window/ManageMods_Button")
    rect(manage).update({"SizeDelta": [300, 88], "AnchoredPosition": [1490, 64]})
    child(manage, "Text")["components"][1]["fields"]["text"] = "Mod creator"
    child(manage, "Text")["components"][0]["fields"]["SizeDelta"] = [220, 40]

    window["children"] = [by_name["Shadow"], by_name["Body"], by_name["Header_Bar"], name_input, type_dropdown, sort_dropdown,
                          refresh, pages, row, back, manage]
    rect(window)["SizeDelta"] = [1680, 1000]
    return panel


def fetching_panel():
    """A small card in the lower right corner over every menu screen: icon, name, task."""
    return {
        "name": "WorkshopFetching_Panel",
        "components": [
            {"type": "RectTransform", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5], "SizeDelta": [0, 0], "AnchoredPosition": [0, 0]}},
            {"type": "Canvas", "fields": {"sortingOrder": 90}},
            {"type": "CanvasScaler", "fields": {"scaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 0.5}},
        ],
        "children": [{
            "name": "Card",
            "components": [
                {"type": "RectTransform", "fields": {"AnchorMin": [1, 0], "AnchorMax": [1, 0], "Pivot": [1, 0], "SizeDelta": [460, 112], "AnchoredPosition": [-32, 32]}},
                {"type": "Image", "fields": {"color": "#1B1E25", "sprite": {"$asset": "ui/sprites/rounded"}, "type": "Sliced", "raycastTarget": False}},
                {"type": "CanvasGroup", "fields": {"alpha": 0, "interactable": False, "blocksRaycasts": False}},
                {"type": "Tarnvel.WorkshopFetchingPanel", "fields": {
                    "panel": {"$ref": "Card", "component": "CanvasGroup"},
                    "workImage": {"$ref": "Card/Icon", "component": "MyImage"},
                    "workName": {"$ref": "Card/Name", "component": "MyText"},
                    "workProgress": {"$ref": "Card/Progress", "component": "MyText"}}},
            ],
            "children": [
                {"name": "Accent", "components": [
                    {"type": "RectTransform", "fields": {"AnchorMin": [0, 0], "AnchorMax": [0, 1], "Pivot": [0, 0.5], "SizeDelta": [6, -36], "AnchoredPosition": [10, 0]}},
                    {"type": "Image", "fields": {"color": "#3478F6", "sprite": {"$asset": "ui/sprites/pill"}, "type": "Sliced", "raycastTarget": False}}]},
                {"name": "Icon", "components": [
                    {"type": "RectTransform", "fields": {"AnchorMin": [0, 0.5], "AnchorMax": [0, 0.5], "Pivot": [0, 0.5], "SizeDelta": [128, 72], "AnchoredPosition": [28, 0]}},
                    {"type": "Image", "fields": {"color": "#FFFFFF", "raycastTarget": False, "preserveAspect": True}},
                    {"type": "MyImage"}]},
                {"name": "Name", "components": [
                    {"type": "RectTransform", "fields": {"AnchorMin": [0, 0.5], "AnchorMax": [1, 0.5], "Pivot": [0, 0], "SizeDelta": [-190, 36], "AnchoredPosition": [172, 2]}},
                    {"type": "Text", "fields": {"text": "", "fontSize": 26, "color": "#EAEEF3", "alignment": "MiddleLeft", "wordWrap": False, "overflow": "Ellipsis", "raycastTarget": False, "fontStyle": "Bold", "richText": False}},
                    {"type": "MyText"}]},
                {"name": "Progress", "components": [
                    {"type": "RectTransform", "fields": {"AnchorMin": [0, 0.5], "AnchorMax": [1, 0.5], "Pivot": [0, 1], "SizeDelta": [-190, 30], "AnchoredPosition": [172, -4]}},
                    {"type": "Text", "fields": {"text": "", "fontSize": 22, "color": "#949EB0", "alignment": "MiddleLeft", "wordWrap": False, "overflow": "Ellipsis", "raycastTarget": False, "richText": False}},
                    {"type": "MyText"}]},
            ],
        }],
    }


def write(path, node):
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(node, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    os.makedirs(PANELS, exist_ok=True)
    write(PANELS + "Workshop_Panel.template.json", workshop_panel())
    write(PANELS + "WorkshopFetching_Panel.template.json", fetching_panel())
