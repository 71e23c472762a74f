#!/usr/bin/env python3
"""Writes content/templates/Control.json (the session: controller, level manager, camera, light,
the result's effects and every screen) and content/scenes/MainScene.json, which holds one
instance of it.

The scene is generated because its UI is long and repetitive; edit this script and run it again
rather than editing the JSON by hand. The canvas is laid out for 1080x1920 (portrait), y up.
"""
import json, os

from scene_parts import rect

S = "Session"
C = f"{S}/Canvas"

NAVY = "#14233A"          # dark text on the bright buttons
GOLD = "#FFD23F"          # the main button of every screen
GOLD_SHADOW = "#B8860B"
CORAL = "#FF8A80"
PANEL = "#0B1A2CD9"       # the dark, see-through card behind the result's buttons
SECONDARY = "#FFFFFF2E"   # the face of a second-rank button (white text on it)


def stretch():
    return rect((0, 0), (1, 1), (0, 0))


def image(color, sprite=None, target=True):
    f = {"color": color, "pointerTarget": target}
    if sprite: f["sprite"] = sprite
    return {"type": "UiImage", "fields": f}


def text(t, size=56, color="#FFFFFF", align="Center", shadow=True):
    return {"type": "UiText", "fields": {"text": t, "fontSize": size, "color": color, "alignment": align, "shadow": shadow}}


def obj(name, *components, children=(), active=True, rotation=None):
    o = {"name": name, "components": list(components)}
    if rotation: o["rotation"] = list(rotation)
    if children: o["children"] = list(children)
    if not active: o["active"] = False
    return o


def label(name, t, size=56, r=None, **kw):
    return obj(name, r or stretch(), text(t, size, **kw))


def entrance(delay=0.0, offset=(0, 0), from_scale=1.0, duration=0.35):
    """Slides, grows and fades the element in each time it is shown (see PanelEntrance)."""
    return [{"type": "UiAlphaGroup"},
            {"type": "PanelEntrance", "fields": {"delay": delay, "duration": duration, "offset": list(offset), "fromScale": from_scale}}]


def button(path, caption, face, r, caption_size=64, caption_color=NAVY, sprite="Pill", on_click=None, extra=()):
    """A raised button: a darker shadow under its face, and a caption. `path` is the button's own path."""
    fields = {"tintTarget": {"ref": f"{path}/Face", "component": "UiImage"}}
    if on_click: fields["onClick"] = on_click
    name = path.rsplit("/", 1)[1]
    shadow = "#00000055" if face.upper() not in (GOLD,) else GOLD_SHADOW
    return obj(name, r, {"type": "UiButton", "fields": fields}, *extra, children=[
        obj("Shadow", rect((0, 0), (1, 1), size=(0, 0), pos=(0, -12)), image(shadow, sprite, target=False)),
        obj("Face", stretch(), image(face, sprite)),
        label("Label", caption, caption_size, color=caption_color, shadow=caption_color != NAVY),
    ])


def label_in(name, t, size, r, delay, **kw):
    """A label that enters with the result's card."""
    return obj(name, r, text(t, size, **kw), *entrance(delay, (0, -520)))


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
        # The title sits on a band over the sky, well above the goal, so nothing of the pitch runs through it.
        obj("TitleBand", rect((0.5, 1), size=(980, 300), pos=(0, -215)), image("#0B1A2C66", "Rounded", target=False)),
        label("Title", "KICKABOUT", 136, rect((0.5, 1), size=(1000, 170), pos=(0, -170))),
        label("Tagline", "Steer with a drag. Kick with a flick.", 46, rect((0.5, 1), size=(1000, 70), pos=(0, -300)), color="#FFE9A8"),
        button(f"{C}/MainView/Play", "PLAY", GOLD, rect((0.5, 0), size=(560, 190), pos=(0, 560)), 80),
        obj("Privacy", rect((0.5, 0), size=(900, 110), pos=(0, 260)),
            {"type": "SplashPrivacyPolicy", "fields": {"toggle": {"ref": f"{privacy}/Toggle"}}},
            children=[
                obj("Back", stretch(), image("#0B1A2C80", "Pill", target=False)),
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
        label("Controls", "Keys: arrows steer, Space kicks, Esc pauses", 34, rect((0.5, 0), size=(1000, 60), pos=(0, 150)), color="#FFFFFFCC"),
        button(f"{C}/MainView/BallShop", "BALLS", "#3A7BD5", rect((0, 0), size=(220, 120), pos=(150, 120)), 44, caption_color="#FFFFFF"),
        button(f"{C}/MainView/NoAds", "NO ADS", "#3A7BD5", rect((1, 0), size=(220, 120), pos=(-150, 120)), 44, caption_color="#FFFFFF"),
        placeholder("Keys", "KeysView"), placeholder("Coins", "CoinsView"), placeholder("Settings", "SettingsView"),
    ], active=False)

# ---- gameplay screen ----------------------------------------------------------------------
info = f"{C}/Gameplay/LevelInfo"
dots = [obj(f"Dot{i}", rect((0.5, 0.5), size=(64, 64), pos=(-176 + 88 * i, 0)), image("#FFFFFF59", "Circle", target=False),
            children=[obj("Fill", rect(size=(48, 48)), image(GOLD, "Circle", target=False))]) for i in range(5)]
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
            {"type": "JoystickKeys"},
            children=[
                obj("Trail", stretch(), {"type": "SwipeTrail", "fields": {"joystick": {"ref": joy, "component": "Joystick"}}}),
                # Drawn only while the stick is held: a ring with a soft shadow, and the knob with its own.
                obj("Base", rect((0.5, 0), size=(300, 300), pos=(0, 420)),
                    {"type": "UiAlphaGroup", "fields": {"alpha": 0, "blocksPointer": False}},
                    {"type": "JoystickLook", "fields": {"joystick": {"ref": joy, "component": "Joystick"}}},
                    children=[
                        obj("RingShadow", rect(size=(400, 400), pos=(0, -16)), image("#0B1A2C50", "Soft", target=False)),
                        obj("Ring", rect(size=(300, 300)), image("#FFFFFFB3", "Ring", target=False)),
                        obj("Arrow", rect(size=(176, 60), pivot=(0, 0.5)), {"type": "DirectionArrow"},
                            children=[obj("Tip", rect((1, 0.5), size=(34, 34)), image("#FFFFFFE6", target=False), rotation=(0, 0, 45))]),
                        obj("Handle", rect(size=(140, 140)), children=[
                            obj("KnobShadow", rect(size=(190, 190), pos=(0, -14)), image("#0B1A2C66", "Soft", target=False)),
                            obj("Knob", rect(size=(132, 132)), image("#FFFFFFF2", "Circle", target=False)),
                            obj("KnobDot", rect(size=(44, 44)), image("#FFD23F", "Circle", target=False)),
                        ]),
                    ]),
            ]),
        obj("LevelInfo", rect((0.5, 1), size=(760, 140), pos=(0, -140)),
            {"type": "LevelInfoView", "fields": {
                "txtCurrLevel": {"ref": f"{info}/Current/Label"}, "txtNextLevel": {"ref": f"{info}/Next/Label"},
                "transSubLevelDotRoot": {"ref": f"{info}/Dots"}, "sprDotLight": "Circle", "sprDotGray": "DotCurrent"}},
            children=[
                obj("Back", stretch(), image("#0B1A2C59", "Pill", target=False)),
                obj("Current", rect((0, 0.5), size=(120, 120), pos=(75, 0)), image(GOLD, "Circle", target=False),
                    children=[label("Label", "1", 62, color=NAVY, shadow=False)]),
                obj("Dots", rect(size=(440, 70))) | {"children": dots},
                obj("Next", rect((1, 0.5), size=(120, 120), pos=(-75, 0)), image("#FFFFFF40", "Circle", target=False),
                    children=[label("Label", "2", 62)]),
            ]),
        label("BonusTitle", "BONUS LEVEL", 90, rect((0.5, 1), size=(900, 130), pos=(0, -140)), color="#FFE27A"),
        obj("PauseButton", rect((1, 1), size=(104, 104), pos=(-80, -140)), {"type": "UiButton", "fields": {
                "tintTarget": {"ref": f"{C}/Gameplay/PauseButton/Face", "component": "UiImage"}}},
            children=[obj("Face", stretch(), image("#0B1A2C73", "Circle")),
                      obj("BarLeft", rect(size=(14, 44), pos=(-13, 0)), image("#FFFFFF", "Pill", target=False)),
                      obj("BarRight", rect(size=(14, 44), pos=(13, 0)), image("#FFFFFF", "Pill", target=False))]),
        placeholder("Keys", "KeysView"), placeholder("Coins", "CoinsView"),
    ], active=False)

# ---- result screen ------------------------------------------------------------------------
res = f"{C}/Result"
card = lambda name, height, y, delay: obj(name, rect((0.5, 0), size=(900, height), pos=(0, y)), image(PANEL, "Rounded", target=False),
                                          *entrance(delay, (0, -520)))
result_view = obj("Result",
    stretch(),
    {"type": "GameResultView", "fields": {
        "goSuccess": {"ref": f"{res}/Success"}, "goFail": {"ref": f"{res}/Fail"}, "txtScore": {"ref": f"{res}/Score"},
        "btnContinue": {"ref": f"{res}/Success/Continue"}, "btnSkip": {"ref": f"{res}/Fail/Skip"},
        "btnRetry": {"ref": f"{res}/Fail/Retry"}, "txtFailReason": {"ref": f"{res}/Fail/Reason/Label"}}},
    children=[
        # A goal: the headline pops while the ball is still in the net; the card and its button follow the slow motion.
        obj("Success", stretch(), children=[
            obj("Headline", rect((0.5, 1), size=(1000, 240), pos=(0, -400)), *entrance(0.12, (0, 0), 0.3, 0.45),
                children=[label("Label", "GOAL!", 200, color=GOLD)]),
            card("Card", 500, 560, 0.9),
            label_in("Praise", "What a finish.", 64, rect((0.5, 0), size=(860, 100), pos=(0, 705)), 0.95),
            button(f"{res}/Success/Continue", "CONTINUE", GOLD, rect((0.5, 0), size=(640, 180), pos=(0, 480)), 72,
                   extra=entrance(1.0, (0, -520))),
        ]),
        # A loss: the system's MISSED, why under it, then the card with Retry and Skip.
        obj("Fail", stretch(), children=[
            obj("Headline", rect((0.5, 1), size=(1000, 220), pos=(0, -400)), *entrance(0.35, (0, 0), 0.5, 0.4),
                children=[label("Label", "MISSED", 160, color=CORAL)]),
            obj("Reason", rect((0.5, 1), size=(720, 120), pos=(0, -575)), *entrance(0.5, (0, 0), 0.6, 0.35),
                children=[obj("Back", stretch(), image("#0B1A2CB3", "Pill", target=False)),
                          label("Label", "OUT!", 76)]),
            card("Card", 680, 590, 0.6),
            label_in("Hint", "Flick toward the goal to shoot.", 50, rect((0.5, 0), size=(860, 90), pos=(0, 840)), 0.65),
            button(f"{res}/Fail/Retry", "RETRY", GOLD, rect((0.5, 0), size=(640, 180), pos=(0, 640)), 72, extra=entrance(0.7, (0, -520))),
            button(f"{res}/Fail/Skip", "SKIP", SECONDARY, rect((0.5, 0), size=(400, 120), pos=(0, 410)), 54, caption_color="#FFFFFF",
                   extra=entrance(0.75, (0, -520))),
        ]),
        label("Score", "", 60, rect((0.5, 1), size=(600, 100), pos=(0, -700))),
    ], active=False)

# ---- pause menu ---------------------------------------------------------------------------
pause = f"{C}/Pause"
menu = f"{pause}/Menu"
pause_buttons = [("Resume", "RESUME", GOLD, NAVY), ("Sound", "SOUND: ON", SECONDARY, "#FFFFFF"),
                 ("FullScreen", "FULL SCREEN: OFF", SECONDARY, "#FFFFFF"), ("Restart", "RESTART", SECONDARY, "#FFFFFF"),
                 ("Quit", "QUIT", "#C0392BCC", "#FFFFFF")]
pause_view = obj("Pause",
    stretch(),
    {"type": "PauseView", "fields": {
        "goMenu": {"ref": menu}, "btnPause": {"ref": f"{C}/Gameplay/PauseButton"},
        "btnResume": {"ref": f"{menu}/Resume"}, "btnSound": {"ref": f"{menu}/Sound"}, "txtSound": {"ref": f"{menu}/Sound/Label"},
        "btnFullScreen": {"ref": f"{menu}/FullScreen"}, "txtFullScreen": {"ref": f"{menu}/FullScreen/Label"},
        "btnRestart": {"ref": f"{menu}/Restart"}, "btnQuit": {"ref": f"{menu}/Quit"},
        "joystick": {"ref": joy, "component": "Joystick"}}},
    children=[
        obj("Menu", stretch(), children=[
            # The dim catches every press, so nothing below reacts while the game is paused.
            obj("Dim", stretch(), image("#0B1A2CC7")),
            label("Title", "PAUSED", 120, rect((0.5, 1), size=(1000, 170), pos=(0, -420))),
        ] + [button(f"{menu}/{name}", caption, face, rect((0.5, 1), size=(680, 136), pos=(0, -690 - 175 * i)), 58, caption_color=colour)
             for i, (name, caption, face, colour) in enumerate(pause_buttons)]
          + [label("Hint", "Esc to resume", 40, rect((0.5, 1), size=(1000, 70), pos=(0, -1590)), color="#FFFFFFAA")],
            active=False),
    ])

# ---- loading overlay ----------------------------------------------------------------------
loading_view = obj("Loading",
    stretch(), image("#1B5E20"), {"type": "UiAlphaGroup", "fields": {"alpha": 0}},
    {"type": "Animator", "fields": {"graph": "LoadingView"}},
    {"type": "LoadingView", "fields": {"mAnimator": {"ref": f"{C}/Loading", "component": "Animator"}}},
    children=[
        # Their own alpha lets the words leave before the cover does (see the clip loading_hiding).
        obj("Title", rect((0.5, 0.5), size=(1000, 160), pos=(0, 60)), text("KICKABOUT", 110), {"type": "UiAlphaGroup"}),
        obj("Hint", rect((0.5, 0.5), size=(1000, 90), pos=(0, -80)), text("Loading the pitch...", 52), {"type": "UiAlphaGroup"}),
    ])

canvas = obj("Canvas",
    {"type": "Canvas", "fields": {"referenceResolution": [1080, 1920], "heightWeight": 0.5}},
    {"type": "UIManager", "fields": {
        "loadingView": {"ref": f"{C}/Loading"}, "mainView": {"ref": f"{C}/MainView"}, "gameplay": {"ref": f"{C}/Gameplay"},
        "gameResultView": {"ref": f"{C}/Result"}, "ballShopView": {"ref": f"{C}/BallShop"}, "chestRoomView": {"ref": f"{C}/ChestRoom"}}},
    children=[main_view, gameplay_view, result_view,
              obj("BallShop", stretch(), {"type": "BallShopView"}), obj("ChestRoom", stretch(), {"type": "ChestRoomView"}),
              pause_view, loading_view])

session = obj(S,
    {"type": "GameManager", "fields": {
        "levelManager": {"ref": f"{S}/Levels"}, "uiManager": {"ref": C, "component": "UIManager"},
        "joystick": {"ref": f"{C}/Gameplay/Joystick", "component": "Joystick"},
        "cameraFollow": {"ref": f"{S}/Main Camera", "component": "CameraFollow"}}},
    {"type": "ResultEffects", "fields": {
        "session": {"ref": S, "component": "GameManager"}, "gameCamera": {"ref": f"{S}/Main Camera", "component": "Camera"},
        "cheer": {"ref": f"{S}/Sounds/Cheer", "component": "AudioSource"}, "miss": {"ref": f"{S}/Sounds/Miss", "component": "AudioSource"}}},
    children=[
        obj("Levels", {"type": "LevelManager", "fields": {"levelsDatabase": "LevelsDatabase"}}),
        # After a goal the camera comes in toward the goal's aim; after a loss it watches the ball for a moment.
        {"name": "Main Camera", "position": [0, 4, -12], "rotation": [15, 0, 0], "components": [
            {"type": "Camera", "fields": {"fieldOfView": 55, "clearColor": "#87C8F5"}},
            {"type": "CameraFollow", "fields": {"goalOffset": [0, 3.8, -13], "failWatchTime": 0.6}},
            {"type": "ColorAdjustEffect", "fields": {"shader": "ColorAdjust"}}]},
        {"name": "Sun", "rotation": [50, -35, 0], "components": [
            {"type": "Light", "fields": {"color": "#FFF4E0", "intensity": 0.85, "ambientColor": "#7C8DA6"}}]},
        obj("Sounds", children=[
            obj("Cheer", {"type": "AudioSource", "fields": {"clip": "cheer", "volume": 0.8}}),
            obj("Miss", {"type": "AudioSource", "fields": {"clip": "miss", "volume": 0.7}}),
        ]),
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
write("config/DotCurrent.json", {"type": "Sprite", "comment": "The level dot of the sub-level being played: a thick ring. " + note,
                                 "fields": {"shape": "Ring", "ringWidth": 0.42}})
