#!/usr/bin/env python3
"""Writes content/templates/Control.json (the session: controller, level manager, camera, light and
every screen) and content/scenes/MainScene.json, which holds one instance of it.

The scene is generated because its UI is long and repetitive; edit this script and run it again
rather than editing the JSON by hand.
"""
import json, os

from scene_parts import rect

S = "Session"
C = f"{S}/Canvas"

def stretch():
    return rect((0, 0), (1, 1), (0, 0))

def image(color, sprite=None, target=True):
    f = {"color": color, "pointerTarget": target}
    if sprite: f["sprite"] = sprite
    return {"type": "UiImage", "fields": f}

def text(t, size=56, color="#FFFFFF", align="Center", shadow=True):
    return {"type": "UiText", "fields": {"text": t, "fontSize": size, "color": color, "alignment": align, "shadow": shadow}}

def obj(name, *components, children=(), active=True):
    o = {"name": name, "components": list(components)}
    if children: o["children"] = list(children)
    if not active: o["active"] = False
    return o

def label(name, t, size=56, r=None, **kw):
    return obj(name, r or stretch(), text(t, size, **kw))

def button(name, caption, color, r, caption_size=64, on_click=None, sprite="Pill"):
    b = {"type": "UiButton"}
    if on_click: b["fields"] = {"onClick": on_click}
    return obj(name, r, image(color, sprite), b, children=[label("Label", caption, caption_size)])

def placeholder(name, kind):
    return obj(name, rect((1, 1), size=(200, 80), pos=(-120, -60)), {"type": kind})

# ---- main screen --------------------------------------------------------------------------
privacy = f"{C}/MainView/Privacy"
main_view = obj("MainView",
    stretch(),
    {"type": "MainView", "fields": {
        "keysView": {"ref": f"{C}/MainView/Keys"}, "coinsView": {"ref": f"{C}/MainView/Coins"},
        "settingsView": {"ref": f"{C}/MainView/Settings"},
        "btnBallShop": {"ref": f"{C}/MainView/BallShop"}, "btnNoAds": {"ref": f"{C}/MainView/NoAds"},
        "btnPlay": {"ref": f"{C}/MainView/Play"}}},
    children=[
        label("Title", "KICKABOUT", 140, rect((0.5, 1), size=(1000, 200), pos=(0, -330))),
        label("Tagline", "Steer with a drag. Kick with a flick.", 52, rect((0.5, 1), size=(1000, 90), pos=(0, -480))),
        button("Play", "PLAY", "#FFB400", rect((0.5, 0), size=(560, 190), pos=(0, 560))),
        obj("Privacy", rect((0.5, 0), size=(900, 110), pos=(0, 260)),
            {"type": "SplashPrivacyPolicy", "fields": {"toggle": {"ref": f"{privacy}/Toggle"}}},
            children=[
                obj("Toggle", rect((0, 0.5), size=(80, 80), pos=(60, 0)), image("#FFFFFF", "Rounded"),
                    {"type": "UiToggle", "fields": {
                        "checkMark": {"ref": f"{privacy}/Toggle/Check"},
                        "onValueChanged": [{"ref": privacy, "component": "SplashPrivacyPolicy", "method": "OnClickToggle"}]}},
                    children=[obj("Check", rect(size=(50, 50)), image("#2E9E4F", "Rounded", target=False))]),
                label("Consent", "I agree to the", 40, rect((0, 0.5), size=(270, 80), pos=(125, 0), pivot=(0, 0.5)), align="Left"),
                obj("Link", rect((0, 0.5), size=(300, 80), pos=(372, 0), pivot=(0, 0.5)), image("#00000000", target=True),
                    {"type": "UiButton", "fields": {"onClick": [{"ref": privacy, "component": "SplashPrivacyPolicy", "method": "OnClickLink"}]}},
                    children=[label("Label", "privacy policy", 40, color="#FFE27A", align="Left")]),
            ]),
        button("BallShop", "BALLS", "#3A7BD5", rect((0, 0), size=(220, 120), pos=(150, 120)), 44),
        button("NoAds", "NO ADS", "#3A7BD5", rect((1, 0), size=(220, 120), pos=(-150, 120)), 44),
        placeholder("Keys", "KeysView"), placeholder("Coins", "CoinsView"), placeholder("Settings", "SettingsView"),
    ], active=False)

# ---- gameplay screen ----------------------------------------------------------------------
info = f"{C}/Gameplay/LevelInfo"
dots = [obj(f"Dot{i}", rect((0.5, 0.5), size=(44, 44), pos=(-120 + 60 * i, 0)), image("#FFFFFF66", "Circle", target=False),
            children=[obj("Fill", rect(size=(32, 32)), image("#FFFFFF", "Circle", target=False))]) for i in range(5)]
joy = f"{C}/Gameplay/Joystick"
gameplay_view = obj("Gameplay",
    stretch(),
    {"type": "GameplayView", "fields": {
        "levelInfoView": {"ref": info}, "txtBonusTitle": {"ref": f"{C}/Gameplay/BonusTitle"},
        "keysView": {"ref": f"{C}/Gameplay/Keys"}, "coinsView": {"ref": f"{C}/Gameplay/Coins"}}},
    children=[
        # The joystick area covers the screen and sits first, so the level info draws over it.
        obj("Joystick", stretch(), image("#00000000"),
            {"type": "Joystick", "fields": {"handle": {"ref": f"{joy}/Base/Handle"}, "backGround": {"ref": f"{joy}/Base"},
                                            "dynamic": True, "dynamicBg": True}},
            children=[obj("Base", rect((0.5, 0), size=(300, 300), pos=(0, 420)), image("#FFFFFF55", "Ring", target=False),
                          children=[obj("Handle", rect(size=(140, 140)), image("#FFFFFFCC", "Circle", target=False)),
                                    obj("Arrow", rect(size=(300, 40), pivot=(0, 0.5)), image("#FFE27AAA", "Pill", target=False),
                                        {"type": "DirectionArrow"})])]),
        obj("LevelInfo", rect((0.5, 1), size=(700, 130), pos=(0, -140)),
            {"type": "LevelInfoView", "fields": {
                "txtCurrLevel": {"ref": f"{info}/Current/Label"}, "txtNextLevel": {"ref": f"{info}/Next/Label"},
                "transSubLevelDotRoot": {"ref": f"{info}/Dots"}, "sprDotLight": "Circle", "sprDotGray": "Ring"}},
            children=[
                obj("Current", rect((0, 0.5), size=(110, 110), pos=(70, 0)), image("#FFB400", "Circle", target=False),
                    children=[label("Label", "1", 56)]),
                obj("Dots", rect(size=(400, 60))) | {"children": dots},
                obj("Next", rect((1, 0.5), size=(110, 110), pos=(-70, 0)), image("#FFFFFF44", "Circle", target=False),
                    children=[label("Label", "2", 56)]),
            ]),
        label("BonusTitle", "BONUS LEVEL", 90, rect((0.5, 1), size=(900, 130), pos=(0, -140)), color="#FFE27A"),
        placeholder("Keys", "KeysView"), placeholder("Coins", "CoinsView"),
    ], active=False)

# ---- result screen ------------------------------------------------------------------------
res = f"{C}/Result"
result_view = obj("Result",
    stretch(),
    {"type": "GameResultView", "fields": {
        "goSuccess": {"ref": f"{res}/Success"}, "goFail": {"ref": f"{res}/Fail"}, "txtScore": {"ref": f"{res}/Score"},
        "btnContinue": {"ref": f"{res}/Success/Continue"}, "btnSkip": {"ref": f"{res}/Fail/Skip"},
        "btnRetry": {"ref": f"{res}/Fail/Retry"}}},
    children=[
        obj("Success", stretch(), children=[
            label("Headline", "GOAL!", 170, rect((0.5, 1), size=(1000, 240), pos=(0, -420)), color="#FFE27A"),
            label("Praise", "What a finish.", 60, rect((0.5, 1), size=(1000, 100), pos=(0, -580))),
            button("Continue", "CONTINUE", "#2E9E4F", rect((0.5, 0), size=(600, 180), pos=(0, 420))),
        ]),
        obj("Fail", stretch(), children=[
            label("Headline", "MISSED", 150, rect((0.5, 1), size=(1000, 240), pos=(0, -420)), color="#FF8A80"),
            label("Hint", "Flick toward the goal to shoot.", 52, rect((0.5, 1), size=(1000, 100), pos=(0, -580))),
            button("Retry", "RETRY", "#FFB400", rect((0.5, 0), size=(600, 180), pos=(0, 520))),
            button("Skip", "SKIP", "#3A7BD5", rect((0.5, 0), size=(360, 120), pos=(0, 330)), 52),
        ]),
        label("Score", "", 60, rect((0.5, 1), size=(600, 100), pos=(0, -700))),
    ], active=False)

# ---- loading overlay ----------------------------------------------------------------------
loading_view = obj("Loading",
    stretch(), image("#1B5E20"), {"type": "UiAlphaGroup", "fields": {"alpha": 0}},
    {"type": "Animator", "fields": {"graph": "LoadingView"}},
    {"type": "LoadingView", "fields": {"mAnimator": {"ref": f"{C}/Loading", "component": "Animator"}}},
    children=[
        label("Title", "KICKABOUT", 110, rect((0.5, 0.5), size=(1000, 160), pos=(0, 60))),
        label("Hint", "Loading the pitch...", 52, rect((0.5, 0.5), size=(1000, 90), pos=(0, -80))),
    ])

canvas = obj("Canvas",
    {"type": "Canvas", "fields": {"referenceResolution": [1080, 1920], "heightWeight": 0.5}},
    {"type": "UIManager", "fields": {
        "loadingView": {"ref": f"{C}/Loading"}, "mainView": {"ref": f"{C}/MainView"}, "gameplay": {"ref": f"{C}/Gameplay"},
        "gameResultView": {"ref": f"{C}/Result"}, "ballShopView": {"ref": f"{C}/BallShop"}, "chestRoomView": {"ref": f"{C}/ChestRoom"}}},
    children=[main_view, gameplay_view, result_view,
              obj("BallShop", stretch(), {"type": "BallShopView"}), obj("ChestRoom", stretch(), {"type": "ChestRoomView"}),
              loading_view])

session = obj(S,
    {"type": "GameManager", "fields": {
        "levelManager": {"ref": f"{S}/Levels"}, "uiManager": {"ref": C, "component": "UIManager"},
        "joystick": {"ref": f"{C}/Gameplay/Joystick", "component": "Joystick"},
        "cameraFollow": {"ref": f"{S}/Main Camera", "component": "CameraFollow"}}},
    children=[
        obj("Levels", {"type": "LevelManager", "fields": {"levelsDatabase": "LevelsDatabase"}}),
        {"name": "Main Camera", "position": [0, 4, -12], "rotation": [15, 0, 0], "components": [
            {"type": "Camera", "fields": {"fieldOfView": 55, "clearColor": "#87C8F5"}},
            {"type": "CameraFollow"},
            {"type": "ColorAdjustEffect", "fields": {"shader": "ColorAdjust"}}]},
        {"name": "Sun", "rotation": [50, -35, 0], "components": [
            {"type": "Light", "fields": {"color": "#FFF4E0", "intensity": 0.85, "ambientColor": "#7C8DA6"}}]},
        canvas,
    ])

root = os.path.join(os.path.dirname(__file__), "..", "content")
note = "Generated by tools/make_main_scene.py; edit the script, not this file."

def write(rel, data):
    path = os.path.normpath(os.path.join(root, rel))
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
    print("wrote", path)

write("templates/Control.json", session)
write("scenes/MainScene.json", {"comment": note, "objects": [{"template": "Control", "name": S}]})
