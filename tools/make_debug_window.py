#!/usr/bin/env python3
"""Writes content/templates/DebugWindow.json: the developer panel opened with --debug.

Edit this script and run it again rather than editing the JSON by hand.
"""
import json, os

from scene_parts import rect

R = "DebugWindow"
P = f"{R}/Panel"
WINDOW = {"ref": R, "component": "DebugWindow"}

def stretch(inset=0):
    return rect((0, 0), (1, 1), (-2 * inset, -2 * inset))

def image(color, sprite="Rounded", target=True):
    return {"type": "UiImage", "fields": {"color": color, "sprite": sprite, "pointerTarget": target}}

def text(t, size=40, color="#FFFFFF", align="Center"):
    return {"type": "UiText", "fields": {"text": t, "fontSize": size, "color": color, "alignment": align, "pointerTarget": False}}

def obj(name, *components, children=()):
    o = {"name": name, "components": list(components)}
    if children: o["children"] = list(children)
    return o

def top(y, x=0, w=880, h=80, ax=0.5):
    """A rectangle hanging from the panel's top edge, y canvas units down."""
    return rect((ax, 1), size=(w, h), pos=(x, -y), pivot=(0.5, 1))

def calls(method, argument=None):
    c = dict(WINDOW, method=method)
    if argument is not None: c["argument"] = argument
    return [c]

def button(name, caption, r, method, color="#3A7BD5"):
    return obj(name, r, image(color), {"type": "UiButton", "fields": {"onClick": calls(method)}},
               children=[obj("Label", stretch(), text(caption, 36))])

def input_field(path, r, on_end_edit=None, content="Integer", value=""):
    f = {"text": value, "textComponent": {"ref": f"{path}/Text"}, "placeholder": {"ref": f"{path}/Placeholder"},
         "accepts": content, "maxLength": 11}
    if on_end_edit: f["onEditEnded"] = calls(on_end_edit)
    name = path.rsplit("/", 1)[1]
    return obj(name, r, image("#F4F7F2"), {"type": "UiInputField", "fields": f}, children=[
        obj("Text", stretch(16), text("", 40, "#1B1F24", "Left")),
        obj("Placeholder", stretch(16), text("number", 36, "#8A9099", "Left"))])

def number_row(key, caption, y, on_end_edit=None):
    return [obj(f"{key}Label", top(y, -250, 360, 80), text(caption, 40, align="Left")),
            input_field(f"{P}/{key}", top(y, 200, 420, 80), on_end_edit)]

def slider_row(key, caption, y, method):
    s = f"{P}/{key}"
    value = f"{P}/{key}Value"
    return [
        obj(f"{key}Label", top(y, -300, 260, 70), text(caption, 34, align="Left")),
        obj(key, top(y + 20, 60, 420, 30), image("#2B323B", "Pill"),
            {"type": "UiSlider", "fields": {
                "minimum": 0, "maximum": 3, "value": 1,
                "fill": {"ref": f"{s}/Fill"}, "handle": {"ref": f"{s}/Handle"},
                "onValueChanged": calls(method, {"ref": value, "component": "UiInputField"})}},
            children=[
                obj("Fill", rect((0, 0), (0.33, 1), (0, 0), pivot=(0, 0.5)), image("#FFB400", "Pill", target=False)),
                obj("Handle", rect((0.33, 0.5), size=(48, 48)), image("#FFFFFF", "Circle", target=False))]),
        input_field(value, top(y, 370, 140, 70), content="Decimal", value="1"),
    ]

TOGGLES = [("Ground", "OnToggleGround"), ("Fence", "OnToggleFence"), ("Goal", "OnToggleGoal"), ("Light", "OnToggleLight"),
           ("Level", "OnTogglePhysics"), ("Sky", "OnToggleSky"), ("Combine", "OnToggleCombine"), ("Outfits", "OnToggleDefender")]

toggles = [button(f"Toggle{name}", name, top(1110 + 110 * (i // 4), -330 + 220 * (i % 4), 200, 90), method, "#4E5D6C")
           for i, (name, method) in enumerate(TOGGLES)]

panel = obj("Panel", rect(size=(960, 1500)), image("#1B1F24E6", "Square"), children=[
    obj("Title", top(30, 0, 880, 90), text("DEBUG", 64)),
    *number_row("Group", "User group", 150, "OnIFEditGroup"),
    *number_row("Level", "Level", 250),
    *number_row("SubLevel", "Sub-level", 350),
    button("Validate", "Apply level", top(470, -225, 410, 100), "OnClickBtnValidateData"),
    button("ClearPreferences", "Clear preferences", top(470, 225, 410, 100), "OnClickBtnClearPreferences", "#C0392B"),
    obj("ColourTitle", top(610, 0, 880, 60), text("Colour", 40, "#FFE27A")),
    *slider_row("Brightness", "Brightness", 690, "OnBrightnessChanged"),
    *slider_row("Contrast", "Contrast", 800, "OnContrastChanged"),
    *slider_row("Saturation", "Saturation", 910, "OnSaturationChanged"),
    obj("SceneTitle", top(1030, 0, 880, 60), text("Scene", 40, "#FFE27A")),
    *toggles,
    button("Confirm", "Confirm", top(1360, 0, 560, 110), "OnClickBtnConfirm", "#2E9E4F"),
])

window = obj(R,
    {"type": "Canvas", "fields": {"referenceResolution": [1080, 1920], "heightWeight": 0.5, "drawOrder": 100}},
    {"type": "DebugWindow", "fields": {
        "panel": {"ref": P},
        "ifGroup": {"ref": f"{P}/Group", "component": "UiInputField"},
        "ifLevel": {"ref": f"{P}/Level", "component": "UiInputField"},
        "ifSubLevel": {"ref": f"{P}/SubLevel", "component": "UiInputField"}}},
    children=[
        button("Show", "DBG", rect((0, 1), size=(120, 80), pos=(80, -60)), "OnClickBtnShow", "#1B1F24B0"),
        panel,
    ])

root = os.path.join(os.path.dirname(__file__), "..", "content", "templates", "DebugWindow.json")
with open(root, "w", encoding="utf-8") as f:
    json.dump(window, f, indent=1, ensure_ascii=False)
    f.write("\n")
