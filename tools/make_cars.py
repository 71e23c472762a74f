#!/usr/bin/env python3
"""Writes the lane car templates content/templates/Car_*.json.

A car faces +z (the lane's driving direction), stands on y = 0 and is centred on its origin. It
is stored inactive: the lane places it before it switches it on, so its body enters the physics
world where it belongs. The kinematic body and the box collider sit on the "Obstacles" layer.
Edit this script and run it again rather than editing the JSON by hand.
"""
import json, os

ROOT = os.path.join(os.path.dirname(__file__), "..", "content", "templates")

GLASS = "#2E4A66"
TYRE = "#1F1F24"
HUB = "#D9DDE3"
BUMPER = "#3A3D45"
HEADLIGHT = "#FFF6C8"
TAILLIGHT = "#D7263D"


def part(name, pos, scale, mesh, color, rot=None):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshFilter", "fields": {"mesh": mesh}}, {"type": "MeshRenderer", "fields": {"material": color}}]}
    if rot:
        o["rotation"] = list(rot)
    return o


def wheels(x, zs, radius=0.36, width=0.28):
    out = []
    for n, z in enumerate(zs):
        for side, sx in (("L", -x), ("R", x)):
            # The cylinder's axis is its local y: turned onto x it rolls along z.
            out.append(part(f"Wheel{side}{n}", (sx, radius, z), (radius * 2, width / 2, radius * 2), "Cylinder", TYRE, rot=(0, 0, 90)))
            out.append(part(f"Hub{side}{n}", (sx + (0.02 if sx > 0 else -0.02), radius, z), (radius, width / 2 + 0.01, radius), "Cylinder", HUB, rot=(0, 0, 90)))
    return out


def car(name, color, length, width, body_height, cabin, roof_color=None, size=None):
    """cabin = (length, height, z offset); the body sits on the wheels, the cabin on the body."""
    half_l, half_w = length / 2, width / 2
    floor = 0.32
    body_top = floor + body_height
    cab_l, cab_h, cab_z = cabin
    height = body_top + cab_h
    children = [
        part("Body", (0, floor + body_height / 2, 0), (width, body_height, length), "Cube", color),
        part("Cabin", (0, body_top + cab_h / 2, cab_z), (width - 0.2, cab_h, cab_l), "Cube", roof_color or color),
        # Windows: thin dark panes just proud of the cabin's faces.
        part("Windscreen", (0, body_top + cab_h * 0.5, cab_z + cab_l / 2 + 0.01), (width - 0.4, cab_h * 0.7, 0.04), "Cube", GLASS),
        part("RearWindow", (0, body_top + cab_h * 0.5, cab_z - cab_l / 2 - 0.01), (width - 0.4, cab_h * 0.65, 0.04), "Cube", GLASS),
        part("WindowL", (-(width - 0.2) / 2 - 0.01, body_top + cab_h * 0.5, cab_z), (0.04, cab_h * 0.65, cab_l - 0.3), "Cube", GLASS),
        part("WindowR", ((width - 0.2) / 2 + 0.01, body_top + cab_h * 0.5, cab_z), (0.04, cab_h * 0.65, cab_l - 0.3), "Cube", GLASS),
        part("BumperFront", (0, floor + 0.12, half_l + 0.06), (width + 0.04, 0.22, 0.14), "Cube", BUMPER),
        part("BumperRear", (0, floor + 0.12, -half_l - 0.06), (width + 0.04, 0.22, 0.14), "Cube", BUMPER),
        part("HeadlightL", (-half_w + 0.3, floor + body_height * 0.65, half_l + 0.01), (0.34, 0.16, 0.04), "Cube", HEADLIGHT),
        part("HeadlightR", (half_w - 0.3, floor + body_height * 0.65, half_l + 0.01), (0.34, 0.16, 0.04), "Cube", HEADLIGHT),
        part("TaillightL", (-half_w + 0.25, floor + body_height * 0.65, -half_l - 0.01), (0.3, 0.14, 0.04), "Cube", TAILLIGHT),
        part("TaillightR", (half_w - 0.25, floor + body_height * 0.65, -half_l - 0.01), (0.3, 0.14, 0.04), "Cube", TAILLIGHT),
    ] + wheels(half_w - 0.12, (half_l - 0.75, -half_l + 0.75))
    collider_h = height - 0.06
    data = {
        "comment": "Written by tools/make_cars.py: edit the script and run it again rather than this file.",
        "name": name, "active": False, "layer": "Obstacles",
        "components": [
            {"type": "Rigidbody", "fields": {"isKinematic": True, "useGravity": False, "mass": 900}},
            {"type": "BoxCollider", "fields": {"size": [width + 0.04, collider_h, length + 0.2], "center": [0, 0.06 + collider_h / 2, 0],
                                               "friction": 0.3}},
            {"type": "Car", "fields": {"size": size if size is not None else round(length + 0.4, 2)}},
            {"type": "BlobShadow", "fields": {"radius": round(length * 0.45, 2), "opacity": 0.35}},
        ],
        "children": children,
    }
    path = os.path.normpath(os.path.join(ROOT, f"{name}.json"))
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
    print("wrote", path)


car("Car_Hatch", "#FF595E", length=3.6, width=1.8, body_height=0.55, cabin=(2.0, 0.6, -0.25))
car("Car_Van", "#1982C4", length=4.6, width=2.0, body_height=0.75, cabin=(3.4, 0.75, -0.45), roof_color="#FFCA3A")
