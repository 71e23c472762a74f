#!/usr/bin/env python3
"""Writes the sub-level scenes content/scenes/Pitch_*.json.

Every pitch is built from the same parts (turf, boundary triggers, goal, ball) plus its own
features: marks to hit first, a hole, pickups, obstacle variants. Edit this script and run it
again rather than editing the JSON by hand.
"""
import json, os

from scene_parts import mesh

ROOT = os.path.join(os.path.dirname(__file__), "..", "content", "scenes")

TURF = "#5DBB63"
TURF_DARK = "#53AE59"
LINE = "#F4F7F2"
WOOD = "#F4A261"
RED = "#E63946"
BLUE = "#2A9DF4"
GOLD = "#FFD166"


def box_visual(name, pos, size, color, rot=None, layer=None, collider=True, comps=()):
    o = {"name": name, "position": list(pos), "components": []}
    if rot: o["rotation"] = list(rot)
    if layer: o["layer"] = layer
    # The visual is a child so the collider keeps the object's unit scale.
    o["children"] = [{"name": "Mesh", "scale": list(size), "components": mesh("Cube", color)}]
    if collider: o["components"].append({"type": "BoxCollider", "fields": {"size": list(size)}})
    o["components"].extend(comps)
    return o


def trigger(name, pos, size, layer="BallTriggers"):
    return {"name": name, "layer": layer, "position": list(pos),
            "components": [{"type": "BoxCollider", "fields": {"size": list(size), "isTrigger": True}}]}


def minus_holes(x0, x1, z0, z1, holes):
    """The rectangle (x0, x1, z0, z1) less the hole rectangles, as a few rectangles: bands along z
    between the holes' edges, each band cut along x around the holes that cross it."""
    zs = sorted({z0, z1} | {h[k] for h in holes for k in (2, 3) if z0 < h[k] < z1})
    out = []
    for za, zb in zip(zs, zs[1:]):
        cuts = sorted((max(h[0], x0), min(h[1], x1)) for h in holes if h[2] < zb and h[3] > za and h[0] < x1 and h[1] > x0)
        start = x0
        for ca, cb in cuts + [(x1, x1)]:
            if ca - start > 0.01:
                out.append((start, ca, za, zb))
            start = max(start, cb)
    return out


def turf_strips(width, z0, z1, holes=()):
    """Ground visuals: alternating strips 4 units long; holes leave gaps in the strips they cross."""
    parts, z, i = [], z0, 0
    while z < z1:
        length = min(4.0, z1 - z)
        color = TURF if i % 2 == 0 else TURF_DARK
        pieces = minus_holes(-width / 2, width / 2, z, z + length, holes)
        for k, (xa, xb, za, zb) in enumerate(pieces):
            tag = "" if len(pieces) == 1 else chr(ord("a") + k)
            parts.append({"name": f"Strip{i}{tag}", "position": [(xa + xb) / 2, -0.05, (za + zb) / 2],
                          "scale": [xb - xa, 0.1, zb - za], "components": mesh("Cube", color)})
        z += length
        i += 1
    return parts


def ground(width, z0, z1, holes=()):
    """The "Ground" layer: one box under the whole turf. A hole is no gap in it but a volume on
    "HoleTrigger" that lets the ball through (inside it the ball switches its collisions with the
    ground off): a rolling ball hops on every seam between boxes side by side, and a hop near the
    goal draws the keeper's dive. The turf leaves the holes open to show the pit."""
    ground_box = {"name": "Ground", "layer": "Ground", "position": [0, -0.5, (z0 + z1) / 2],
                  "components": [{"type": "BoxCollider", "fields": {"size": [width, 1, z1 - z0], "friction": 0.6}}]}
    return {"name": "Pitch", "children": [ground_box, {"name": "Turf", "children": turf_strips(width, z0, z1, holes)}] + lines(width, z0, z1)}


def lines(width, z0, z1):
    w = width / 2
    out = []
    for n, (x, z, sx, sz) in enumerate([(-w + 0.1, (z0 + z1) / 2, 0.15, z1 - z0), (w - 0.1, (z0 + z1) / 2, 0.15, z1 - z0),
                                         (0, z0 + 0.1, width, 0.15), (0, (z0 + z1) / 2, width, 0.12)]):
        out.append({"name": f"Line{n}", "position": [x, 0.005, z], "scale": [sx, 0.02, sz], "components": mesh("Cube", LINE)})
    return out


def boundaries(width, z0, z1, board_gaps=()):
    """Out-of-field volumes all round, just beyond the lines, plus low boards to see the edge.

    board_gaps are (za, zb) spans left open in the side boards, where a road runs off the pitch."""
    w = width / 2
    objs = [
        trigger("OutField", (-w - 1.2, 1, (z0 + z1) / 2), (2, 6, z1 - z0 + 8)),
        trigger("OutField (1)", (w + 1.2, 1, (z0 + z1) / 2), (2, 6, z1 - z0 + 8)),
        trigger("OutField (2)", (0, 1, z0 - 1.2), (width + 6, 6, 2)),
        trigger("OutField (3)", (0, 1, z1 + 1.2), (width + 6, 6, 2)),
    ]
    boards = []
    for n, (x, z, sx, sz) in enumerate([(-w - 0.35, (z0 + z1) / 2, 0.2, z1 - z0), (w + 0.35, (z0 + z1) / 2, 0.2, z1 - z0),
                                         (0, z0 - 0.35, width + 0.9, 0.2)]):
        if n < 2 and board_gaps:
            boards.extend(side_board_pieces(n, x, z0, z1, board_gaps))
            continue
        boards.append({"name": f"Board{n}", "position": [x, 0.15, z], "scale": [sx, 0.3, sz], "components": mesh("Cube", "#FFFFFF")})
    return [{"name": "Boundaries", "children": objs + boards}]


def side_board_pieces(n, x, z0, z1, gaps):
    """A side board split around the gaps, so cars drive off the pitch through openings."""
    pieces, start = [], z0
    for za, zb in sorted(gaps) + [(z1, z1)]:
        if za - start > 0.05:
            pieces.append((start, za))
        start = zb
    return [{"name": f"Board{n}" + (f" ({k})" if k else ""), "position": [x, 0.15, (a + b) / 2], "scale": [0.2, 0.3, b - a],
             "components": mesh("Cube", "#FFFFFF")} for k, (a, b) in enumerate(pieces)]


def goal(z, width=6.0, marks=(), look=True):
    """Posts, bar and net with the goal trigger inside; marks are paths of this scene's mark objects."""
    w = width / 2
    height, depth = 2.4, 2.0
    white = "#FFFFFF"
    children = [
        {"name": "PostLeft", "position": [-w, height / 2, 0], "scale": [0.2, height / 2, 0.2],
         "components": mesh("Cylinder", white) + [{"type": "CapsuleCollider", "fields": {"radius": 0.5, "height": 2}}]},
        {"name": "PostRight", "position": [w, height / 2, 0], "scale": [0.2, height / 2, 0.2],
         "components": mesh("Cylinder", white) + [{"type": "CapsuleCollider", "fields": {"radius": 0.5, "height": 2}}]},
        {"name": "Bar", "position": [0, height, 0], "rotation": [0, 0, 90], "scale": [0.2, w + 0.1, 0.2],
         "components": mesh("Cylinder", white) + [{"type": "CapsuleCollider", "fields": {"radius": 0.5, "height": 2}}]},
        {"name": "Net", "components": [{"type": "GoalNet", "fields": {"width": width, "height": height, "depth": depth}}]},
        trigger("GoalTrigger", (0, height / 2 - 0.1, depth / 2 + 0.25), (width - 0.6, height - 0.3, depth - 0.7)),
        {"name": "Aim", "position": [0, 1, 0.5]},
    ]
    fields = {"marks": [{"ref": m} for m in marks]}
    if look:
        fields["lookTrans"] = {"ref": "Goal/Aim"}
    return {"name": "Goal", "position": [0, 0, z], "components": [{"type": "Goal", "fields": fields}], "children": children}


def ball(z=0.0, x=0.0):
    return {"name": "Ball", "layer": "Ball", "position": [x, 0.35, z],
            "components": [
                # Discrete on purpose: the sweeps of continuous detection bump a rolling ball at every
                # seam of the ground and take the bounce out of it, and at its top speed the ball
                # moves less in one step than the thinnest thing it can hit is wide.
                {"type": "Rigidbody", "fields": {"mass": 0.43, "drag": 0.35, "angularDrag": 0.6, "collisionDetection": "Discrete"}},
                {"type": "SphereCollider", "fields": {"radius": 0.3, "friction": 0.5, "restitution": 0.35}},
                {"type": "Player", "fields": {"inputConfg": "InputConfig",
                                               "airTrailRenderer": {"ref": "Ball/AirTrail"},
                                               "grassTrailRenderer": {"ref": "Ball/GrassTrail"}}},
                {"type": "BlobShadow", "fields": {"radius": 0.4, "opacity": 0.45}},
                {"type": "BallAudio", "fields": {"kick": {"ref": "Ball/KickSound"}, "goal": {"ref": "Ball/GoalSound"}}},
                {"type": "AudioSource", "fields": {"clip": "goal_air"}},
            ],
            "children": [
                {"name": "Look", "scale": [0.6, 0.6, 0.6], "components": [
                    {"type": "MeshFilter", "fields": {"mesh": "Sphere"}},
                    {"type": "MeshRenderer", "fields": {"material": "Football"}}]},
                {"name": "AirTrail", "components": [{"type": "TrailRenderer", "fields": {
                    "time": 0.45, "startWidth": 0.45, "endWidth": 0, "startColor": [1, 1, 1, 0.75], "endColor": [1, 1, 1, 0], "emitting": False}}]},
                {"name": "GrassTrail", "components": [{"type": "TrailRenderer", "fields": {
                    "time": 0.3, "startWidth": 0.35, "endWidth": 0.05, "startColor": [0.85, 1, 0.8, 0.45], "endColor": [0.85, 1, 0.8, 0], "emitting": False}}]},
                {"name": "KickSound", "components": [{"type": "AudioSource", "fields": {"clip": "kick"}}]},
                {"name": "GoalSound", "components": [{"type": "AudioSource", "fields": {"clip": "goal_ground"}}]},
            ]}


def mark(n, pos):
    """A flag on a ring: the ball rolls through its trigger to tick it off."""
    name = "GoalMark" if n == 0 else f"GoalMark ({n})"
    return {"name": name, "layer": "BallTriggers", "position": list(pos),
            "components": [{"type": "BoxCollider", "fields": {"size": [2.2, 2, 2.2], "isTrigger": True}}],
            "children": [
                {"name": "Pole", "position": [0, 0.9, 0], "scale": [0.08, 0.9, 0.08], "components": mesh("Cylinder", "#FFFFFF")},
                {"name": "Flag", "position": [0.35, 1.55, 0], "scale": [0.7, 0.45, 0.04], "components": mesh("Cube", GOLD)},
                {"name": "Ring", "position": [0, 0.02, 0], "scale": [2.0, 0.02, 2.0], "components": mesh("Cylinder", "#FFE8A3")},
            ]}


def obstacle(name, pos, size, color=WOOD, rot=None):
    return box_visual(name, pos, size, color, rot=rot, layer="Obstacles")


def pickups(points):
    items = []
    for n, p in enumerate(points):
        items.append({"name": f"Coin ({n})", "position": [p[0], 0.6, p[1]],
                      "components": [{"type": "SphereCollider", "fields": {"radius": 0.6, "isTrigger": True}}, {"type": "Pickup"}],
                      "children": [{"name": "Look", "rotation": [90, 0, 0], "scale": [0.7, 0.06, 0.7], "components": mesh("Cylinder", GOLD)}]})
    return {"name": "Pickups", "components": [{"type": "ShowChildrenAtStart"}], "children": items}


def surroundings():
    """A wide darker lawn around the pitch, so the horizon is grass all round."""
    return {"name": "Surroundings", "position": [0, -0.6, 10], "scale": [40, 1, 40], "components": mesh("Plane", "#3F8F48")}


def hole_volume(n, hole):
    """The hole's volume: a quarter unit inside the pit's edges (the ball drops once its centre is
    over the pit), from just above the turf to below the ground box, so that the ball leaves it,
    and collides with the ground again, only once it has dropped through."""
    hx0, hx1, hz0, hz1 = hole
    return trigger("Hole" if n == 0 else f"Hole ({n})", ((hx0 + hx1) / 2, -1.2, (hz0 + hz1) / 2), (hx1 - hx0 - 0.5, 2.6, hz1 - hz0 - 0.5), layer="HoleTrigger")


def hole_pit(n, hole):
    """An out-of-field volume low in the pit: a ball that dropped in is lost there, before the camera
    can follow it far below the pitch."""
    hx0, hx1, hz0, hz1 = hole
    return trigger("OutTrigger (pit)" if n == 0 else f"OutTrigger (pit {n})", ((hx0 + hx1) / 2, -1.8, (hz0 + hz1) / 2), (hx1 - hx0 - 0.5, 1.8, hz1 - hz0 - 0.5))


def hole_rim(n, hole):
    hx0, hx1, hz0, hz1 = hole
    dark = "#3B2F2F"
    return {"name": "HoleLook" if n == 0 else f"HoleLook ({n})", "children": [
        {"name": "Pit", "position": [(hx0 + hx1) / 2, -0.5, (hz0 + hz1) / 2], "scale": [hx1 - hx0, 0.1, hz1 - hz0], "components": mesh("Cube", dark)}]}


def nav_surface(width, z0, z1, goal_z, holes=(), walls=()):
    """Walkable turf for defenders: the pitch less the goal mouth, the holes and the walls."""
    carves = [{"name": "GoalCarve", "position": [0, 0, goal_z + 0.9], "components": [{"type": "NavCarve", "fields": {"size": [6.6, 1.8]}}]}]
    for n, (hx0, hx1, hz0, hz1) in enumerate(holes):
        carves.append({"name": "HoleCarve" if n == 0 else f"HoleCarve ({n})", "position": [(hx0 + hx1) / 2, 0, (hz0 + hz1) / 2],
                       "components": [{"type": "NavCarve", "fields": {"size": [hx1 - hx0 + 0.4, hz1 - hz0 + 0.4]}}]})
    for n, (x, z, sx, sz) in enumerate(walls):
        carves.append({"name": "WallCarve" if n == 0 else f"WallCarve ({n})", "position": [x, 0, z],
                       "components": [{"type": "NavCarve", "fields": {"size": [sx + 0.6, sz + 0.6]}}]})
    surface = {"name": "NavSurface", "position": [0, 0, (z0 + z1) / 2], "components": [{"type": "NavSurface", "fields": {"size": [width - 0.6, z1 - z0 - 0.6]}}]}
    return {"name": "Navigation", "children": [surface] + carves}


def defender(n, x, z, seek=None):
    d = {"template": "Defender", "name": f"Defender ({n})", "position": [x, 0, z], "rotation": [0, 180, 0]}
    if seek is not None:
        d["overrides"] = [{"path": "", "component": "Defender", "fields": {"seekDistance": seek}}]
    return d


def keeper(goal_z, strip):
    """A goalkeeper 0.6 in front of the goal line, facing the field, with ground to shuffle on."""
    objs = [{"template": "GoalKeeper", "name": "GoalKeeper", "position": [0, 0, goal_z - 0.6], "rotation": [0, 180, 0]}]
    if strip:
        objs.append({"name": "KeeperGround", "position": [0, 0, goal_z - 0.6], "components": [{"type": "NavSurface", "fields": {"size": [8, 2.4]}}]})
    return objs


def wall(n, x, z, sx, sz, color=WOOD, height=1.2):
    """A block on "Obstacles" standing on the turf: centre (x, z), sizes along x and z."""
    return obstacle("Wall" if n == 0 else f"Wall ({n})", (x, height / 2, z), (sx, height, sz), color)


def pitch(name, title, width, length, extra=(), goal_marks=(), holes=(), walls=(), ball_x=0.0, lanes=(), defenders=(),
          goalkeeper=False, goal_width=6.0):
    """A pitch from its parts. holes are (x0, x1, z0, z1) gaps in the ground; walls (x, z, size x, size z)
    blocks; lanes (z, options) roads of cars across it; defenders (x, z, seek distance)."""
    z0, z1 = -16.0, length
    goal_z = z1 - 2.5
    lane_objs, gaps = [], []
    reach = width / 2 + LANE_MARGIN + 3
    for n, (z, options) in enumerate(lanes):
        suffix = "" if n == 0 else f" ({n})"
        lane_objs += [road("Road" + suffix, z, reach), lane("Lane" + suffix, z, width, **options)]
        gaps.append((z - ROAD_WIDTH / 2, z + ROAD_WIDTH / 2))
    objs = [surroundings(), ground(width, z0, z1, holes)] + boundaries(width, z0, z1, gaps)
    objs += [goal(goal_z, width=goal_width, marks=goal_marks), ball(0.0, ball_x)]
    for n, h in enumerate(holes):
        objs += [hole_volume(n, h), hole_pit(n, h), hole_rim(n, h)]
    objs += [wall(n, *w) for n, w in enumerate(walls)]
    if defenders:
        objs.append(nav_surface(width, z0, z1, goal_z, holes, walls))
        objs += [defender(i, x, z, seek) for i, (x, z, seek) in enumerate(defenders)]
    if goalkeeper:
        objs += keeper(goal_z, strip=not defenders)
    objs += lane_objs + list(extra)
    data = {"comment": f"{title}. Generated by tools/make_pitches.py; edit the script, not this file.", "objects": objs}
    path = os.path.normpath(os.path.join(ROOT, f"{name}.json"))
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
    print("wrote", path)


ASPHALT = "#4A4E57"
KERB = "#E9ECEF"
CAR_TEMPLATES = ["Car_Hatch", "Car_Van"]
ROAD_WIDTH = 3.2
# Cars start this far outside the side lines and drive this far past the other one.
LANE_MARGIN = 6.0


def road(name, z, reach):
    """The look of a lane: asphalt across the pitch and beyond, kerb lines and centre dashes."""
    children = [{"name": "Asphalt", "position": [0, 0.006, 0], "scale": [reach * 2, 0.012, ROAD_WIDTH], "components": mesh("Cube", ASPHALT)}]
    for n, dz in enumerate((-ROAD_WIDTH / 2, ROAD_WIDTH / 2)):
        children.append({"name": f"Kerb{n}", "position": [0, 0.014, dz], "scale": [reach * 2, 0.012, 0.14], "components": mesh("Cube", KERB)})
    x, n = -reach + 1.0, 0
    while x < reach - 1.0:
        children.append({"name": f"Dash{n}", "position": [x, 0.016, 0], "scale": [1.2, 0.012, 0.12], "components": mesh("Cube", KERB)})
        x += 3.0
        n += 1
    return {"name": name, "position": [0, 0, z], "children": children}


def lane(name, z, width, leftward=False, speed=7.0, interval=1.4, templates=CAR_TEMPLATES, prewarm=True, random=True):
    """A CarSpawner whose cars cross the pitch along x at depth z, from one side beyond the lines to the other."""
    w = width / 2 + LANE_MARGIN
    return {"name": name, "position": [w if leftward else -w, 0, z], "rotation": [0, -90 if leftward else 90, 0],
            "components": [{"type": "CarSpawner", "fields": {
                "prewarm": prewarm, "speed": speed, "interval": interval, "maxDistance": 2 * w,
                "random": random, "carTemplates": list(templates)}}]}


def demo_lanes():
    """Demo_Lanes: two lanes across a pitch with loose balls in their way, seen from above; no session."""
    width, z0, z1 = 14, -6.0, 22.0
    reach = width / 2 + LANE_MARGIN + 3
    objs = [
        {"name": "Main Camera", "position": [0, 19, -3], "rotation": [60, 0, 0],
         "components": [{"type": "Camera", "fields": {"fieldOfView": 55, "clearColor": "#8CCBF2"}}]},
        {"name": "Sun", "rotation": [50, -35, 0],
         "components": [{"type": "Light", "fields": {"color": "#FFF4E0", "intensity": 0.85, "ambientColor": "#7C8DA6"}}]},
        surroundings(), ground(width, z0, z1),
        road("Road", 5, reach), lane("Lane", 5, width, speed=8, interval=1.0),
        road("Road (1)", 11, reach), lane("Lane (1)", 11, width, leftward=True, speed=5, interval=1.6, random=False),
    ]
    for n, (x, z) in enumerate([(-2, 5), (2.5, 11), (0, 8)]):
        objs.append({"name": f"Loose Ball ({n})", "layer": "Ball", "position": [x, 0.3, z], "components": [
            {"type": "Rigidbody", "fields": {"mass": 0.43, "drag": 0.35, "angularDrag": 0.6}},
            {"type": "SphereCollider", "fields": {"radius": 0.3, "friction": 0.5, "restitution": 0.35}},
            {"type": "BlobShadow", "fields": {"radius": 0.4, "opacity": 0.45}}],
            "children": [{"name": "Look", "scale": [0.6, 0.6, 0.6], "components": [
                {"type": "MeshFilter", "fields": {"mesh": "Sphere"}}, {"type": "MeshRenderer", "fields": {"material": "Football"}}]}]})
    data = {"comment": "Two lanes of cars crossing a pitch, pushing loose balls about. Run it with --scene Demo_Lanes. "
                       "Generated by tools/make_pitches.py; edit the script, not this file.", "objects": objs}
    path = os.path.normpath(os.path.join(ROOT, "Demo_Lanes.json"))
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
    print("wrote", path)


# Level 1, a short lesson: steer, then shoot from afar, then get past a first defender.
pitch("Pitch_1_1", "Steer: hold the stick up and run the ball into the goal", 12, 22)
pitch("Pitch_1_2", "Shoot: a long pitch; flick upward to kick", 12, 40,
      extra=[pickups([(0, 8), (0, 14), (0, 20)])])
pitch("Pitch_1_3", "A first defender: it wakes, runs and tackles; step aside when it lunges", 14, 30,
      defenders=[(0.0, 15, 9)])
# Level 2: the straight way is blocked; go round holes and walls, pass a flag.
pitch("Pitch_2_1", "A long hole down the middle: go round it", 14, 32, holes=[(-2.5, 2.5, 4, 24)])
pitch("Pitch_2_2", "Walls across the way and a flag in the gap", 14, 32,
      walls=[(-2.5, 10, 9, 0.8), (2.5, 20, 9, 0.8)], extra=[mark(0, (4.6, 0, 10))], goal_marks=["GoalMark"])
pitch("Pitch_2_Bonus", "Bonus: coins round a row of crates to a wide goal", 14, 26, goal_width=9.0,
      walls=[(0, 9, 8, 1.2)], extra=[pickups([(-5.5, 6), (-5.5, 10), (-5.5, 14), (5.5, 6), (5.5, 10), (5.5, 14)])])
# Level 3: opponents behind the blocks.
pitch("Pitch_3_1", "A wall across the middle, a defender behind it and a keeper", 14, 32,
      walls=[(0, 11, 8, 0.8)], defenders=[(0, 16, 9)], goalkeeper=True)
pitch("Pitch_3_2", "A flag by the hole, two defenders and a keeper", 14, 34,
      holes=[(-6.0, 1.0, 14, 20)], extra=[mark(0, (-4.5, 0, 10))], goal_marks=["GoalMark"],
      defenders=[(3.5, 17, 8), (-2.0, 24, 8)], goalkeeper=True)
# Level 4: roads across the pitch; wait for a gap in the traffic.
pitch("Pitch_4_1", "A road, a hole beyond it and a keeper", 14, 32, holes=[(-2.5, 2.5, 14.5, 24)], goalkeeper=True,
      lanes=[(11, {"interval": 1.6})])
pitch("Pitch_4_2", "Two roads, a wall between them, a defender and a keeper", 14, 36,
      walls=[(0, 13.5, 7, 0.8)], defenders=[(2.0, 24, 8)], goalkeeper=True,
      lanes=[(9, {"speed": 8.0, "interval": 1.5}), (18, {"leftward": True, "speed": 6.5, "interval": 1.8, "random": False})])
demo_lanes()
