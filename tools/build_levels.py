#!/usr/bin/env python3
"""Writes the level scenes under content/scenes from the level descriptions below.

Each level is a ground, a path (one spline per variant), scenery, guards and the shared rig
(game controller, cameras, end cut-scene, screens). Run it after changing a level:
    python3 tools/build_levels.py
The scenes it writes are plain scene files; nothing at run time needs this script.
"""
import json
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")


def ref(i):
    return {"ref": i}


def obj(id, name=None, components=None, **kw):
    o = {"id": id, "name": name or id}
    o.update(kw)
    o["components"] = components or []
    return o


def box(id, pos, scale, color, rot=(0, 0, 0), name=None, shape="Cube", parent=None, static=True, collider=True, layer=None):
    comps = [{"type": "MeshHolder", "shape": shape}, {"type": "MeshRenderer", "color": color}]
    if collider:
        comps.append({"type": "SphereCollider"} if shape == "Sphere" else {"type": "BoxCollider"})
    o = obj(id, name or id, comps, position=list(pos), rotation=list(rot), scale=list(scale), static=static)
    if parent:
        o["parent"] = parent
    if layer:
        o["layer"] = layer
    return o


def yaw_along(a, b):
    """Yaw in degrees that turns an object's -Z (its front) from a towards b."""
    return math.degrees(math.atan2(-(b[0] - a[0]), -(b[2] - a[2])))


# ---- colours that read on the level's ground -------------------------------------------------
# Each piece the player must see (cones, path markers, powder, fire glow) takes the first of its
# candidates that stands out from every ground surface the path crosses by at least 3:1 in
# luminance contrast, composited as the game draws it. Cones keep their translucent red body and
# get an outline colour that gives the contrast. A level may name its own candidates under
# "palette"; the script stops when nothing reaches 3:1, so a new level cannot ship unreadable.

MIN_CONTRAST = 3.0
PALETTE_CANDIDATES = {
    "cone": ["#FF3B2E8C"],
    "coneOutline": ["#FFF1E0E6", "#3A0A0CE6", "#000000F0"],
    "marker": ["#FFFFFFE0", "#2A2433E6", "#000000F0"],
    "powder": ["#2B2724FF", "#DCD4C6FF", "#000000FF", "#FFFFFFFF"],
    # "+" marks an additive glow (light added to the ground); the others are painted over it.
    "fireGlow": ["+#FF6A20C0", "#9A1E00E8"],
}


def rgba(h):
    h = h.lstrip("+#")
    v = [int(h[i:i + 2], 16) / 255 for i in range(0, len(h), 2)]
    return v + [1.0] * (4 - len(v))


def luminance(c):
    def lin(x):
        return x / 12.92 if x <= 0.04045 else ((x + 0.055) / 1.055) ** 2.4
    return 0.2126 * lin(c[0]) + 0.7152 * lin(c[1]) + 0.0722 * lin(c[2])


def contrast(a, b):
    la, lb = luminance(a), luminance(b)
    return (max(la, lb) + 0.05) / (min(la, lb) + 0.05)


def drawn_over(colour, ground):
    """The colour seen where colour lies on ground: added for a "+" glow, else blended by its alpha."""
    c = rgba(colour)
    if colour.startswith("+"):
        return [min(1.0, ground[i] + c[i] * c[3]) for i in range(3)]
    return [ground[i] * (1 - c[3]) + c[i] * c[3] for i in range(3)]


def ground_surfaces(level):
    """The ground colour and every painted patch at least a metre wide that a path variant crosses."""
    surfaces = [level["ground"]]
    for (p, size, colour) in level.get("patches", []):
        if min(size) < 1:
            continue
        x0, x1, z0, z1 = p[0] - size[0] / 2, p[0] + size[0] / 2, p[1] - size[1] / 2, p[1] + size[1] / 2
        crossed = False
        for points in level["variants"]:
            for a, b in zip(points, points[1:]):
                for k in range(21):
                    x, z = a[0] + (b[0] - a[0]) * k / 20, a[2] + (b[2] - a[2]) * k / 20
                    crossed = crossed or (x0 - 0.3 <= x <= x1 + 0.3 and z0 - 0.3 <= z <= z1 + 0.3)
        if crossed:
            surfaces.append(colour)
    return surfaces


def palette(level):
    surfaces = [rgba(c) for c in ground_surfaces(level)]
    chosen = {}
    for piece, defaults in PALETTE_CANDIDATES.items():
        candidates = level.get("palette", {}).get(piece, defaults)
        if isinstance(candidates, str):
            candidates = [candidates]
        scored = [(min(contrast(drawn_over(c, g), g) for g in surfaces), c) for c in candidates]
        good = [c for score, c in scored if score >= MIN_CONTRAST]
        chosen[piece] = good[0] if good else max(scored)[1]
    worst_cone = max(min(contrast(drawn_over(chosen[k], g), g) for g in surfaces) for k in ("cone", "coneOutline"))
    for piece in ("marker", "powder", "fireGlow"):
        score = min(contrast(drawn_over(chosen[piece], g), g) for g in surfaces)
        assert score >= MIN_CONTRAST, (level["place"], piece, chosen[piece], round(score, 2))
    assert worst_cone >= MIN_CONTRAST, (level["place"], "cone", round(worst_cone, 2))
    return chosen


def palette_object(level):
    p = palette(level)
    glow = p["fireGlow"]
    return obj("palette", "Level Palette", [{"type": "LevelPalette", "_cone": p["cone"], "_coneOutline": p["coneOutline"],
                                             "_marker": p["marker"], "_powder": p["powder"], "_fireGlow": "#" + glow.lstrip("+#"),
                                             "_fireGlowMode": "Additive" if glow.startswith("+") else "Unlit"}])


CLOSE_CAM = "blastRig/Close Camera"
EDGE_MARKERS = 8


def rig(level):
    """The objects every level shares: cameras, controller, end sequence, screens."""
    end = level["variants"][0][-1]
    escape = level["escape"]
    objs = [
        obj("camera", "Main Camera", [{"type": "Camera", "fieldOfView": 55},
                                      {"type": "CameraBrain", "defaultBlend": {"style": "EaseInOut", "duration": 1.2},
                                       "blends": [{"to": ref(CLOSE_CAM), "blend": {"style": "EaseInOut", "duration": 0.45}},
                                                  {"from": ref(CLOSE_CAM), "to": ref("blastCam"), "blend": {"style": "EaseOut", "duration": 1.1}}]}],
            tag="MainCamera", position=[0, 30, 20], rotation=[-60, 0, 0]),
        obj("sun", "Sun", [{"type": "DirectionalLight", "color": level.get("sun", "#FFF1DCFF"), "intensity": 1.05}], rotation=[-55, -35, 0]),
        obj("mapCam", "Map Camera", [{"type": "VirtualCamera", "fieldOfView": 55}], position=[0, 34, 18], rotation=[-66, 0, 0]),
        # Leads the runner: low on the screen, turned along the way ahead, pulled back to show every guard that can reach it.
        obj("playCam", "Play Camera", [{"type": "LeadCamera", "_markers": [ref(f"edgeMarker{i}") for i in range(EDGE_MARKERS)]},
                                       {"type": "VirtualCamera", "fieldOfView": 50}], active=False),
        obj("fireCam", "Fire Camera", [{"type": "VirtualCamera", "follow": ref("fire"), "followOffset": [0, 10, 8.5], "followDamping": 0.5,
                                       "lookAt": ref("fire"), "fieldOfView": 52}], active=False),
        # The wide shot of the level going up; it is also the camera the cut-scene shakes.
        obj("blastCam", "Blast Camera", [{"type": "VirtualCamera", "fieldOfView": 58},
                                         {"type": "CameraNoise", "enabled": False, "amplitude": 0.35, "frequency": 9}],
            position=list(level.get("wide", (0, 26, 26))), rotation=list(level.get("wideRotation", (-48, 0, 0))), active=False),
        obj("game", "Game", [{"type": "GameManager",
                              "_destructablesContainer": ref("destructables"), "_explodeFX": ref("explosion"), "_director": ref("director"),
                              "_virtualCamera": ref("blastCam"), "_mapVirtualCamera": ref("mapCam"), "_virtualFireCamera": ref("fireCam"),
                              "_virtualMainCamera": ref("playCam"), "_fireWalker": ref("fire"), "_machineWalker": ref("machine"),
                              "_mapTransitionDuation": 1.2}]),
        obj("director", "Director", [{"type": "CutscenePlayer", "cutscene": {"asset": "LevelEndClose"},
                                      "bindings": [{"name": "game", "target": ref("game")}, {"name": "blastCam", "target": ref("blastCam")},
                                                   {"name": "closeCam", "target": ref(CLOSE_CAM)}, {"name": "fuse", "target": ref("blastRig/Fuse")}]}]),
        # One explosive per path variant, at the start of its trail; only the chosen one stays.
        obj("explosives", "Explosives", [{"type": "ChangingObjectDisabler", "Objects": [ref(f"explosive{i}") for i in range(len(level["variants"]))]}]),
        {"id": "blastRig", "name": "Blast Rig", "template": "ExplosionRig", "overrides": [{"type": "ExplosionSite", "_sites": ref("explosives")}]},
        {"id": "explosion", "name": "Explosion", "template": "Explosion",
         "overrides": [{"type": "ExplosionSite", "_sites": ref("explosives")}, {"type": "ExplosionDebris", "_destructables": ref("destructables")}]},
        # Parked under the end of the path until it sets off, so it meets nothing while it waits.
        {"id": "fire", "name": "Fire", "template": "Fire", "position": [end[0], end[1] - 3, end[2]],
         "overrides": [{"type": "FireWalker", "_splines": ref("variants")}]},
        {"id": "machine", "name": "Escape Car", "template": "EscapeCar", "position": [escape[0][0], 0, escape[0][2]],
         "rotation": [0, yaw_along(escape[0], escape[1]), 0], "overrides": [{"type": "SplineWalker", "_spline": ref("escapePath")}]},
        obj("escapePath", "Escape Path", [{"type": "Spline", "_points": [{"position": [p[0], 0, p[2]]} for p in escape]}]),
        {"id": "runner", "template": "Runner",
         "overrides": [{"type": "ActorController", "_splines": ref("variants"), "_progressSlider": ref("progressBar")}]},
        obj("pathDresser", "Path Dresser", [{"type": "PathInstantiator", "_pointTemplate": {"template": "PathMarker"}, "_delta": 4,
                                             "_powderTemplate": {"template": "Powder"}, "_powderDelta": 0.25, "_splines": ref("variants")}]),
        obj("variants", "Path Variants", [{"type": "ChangingObjectContainer", "Objects": [ref(f"path{i}") for i in range(len(level["variants"]))]}]),
    ]
    for i, points in enumerate(level["variants"]):
        objs.append(obj(f"path{i}", f"Path {i}", [{"type": "Spline", "_points": [{"position": list(p)} for p in points]}]))
        objs.append({"id": f"explosive{i}", "name": "Explosive", "template": "Explosive", "position": [points[0][0], 0, points[0][2]]})
    objs.append({"id": "ui", "name": "UI", "template": "LevelUi"})
    objs.append({"id": "shop", "name": "Shop", "template": "ShopUi"})
    # Esc and M (pause, sound) and the first-run hint, which shows itself on level 1 only.
    objs.append({"id": "pause", "name": "Pause", "template": "PauseUi"})
    objs.append({"id": "hint", "name": "First Run Hint", "template": "FirstRunHint"})
    objs.append(palette_object(level))
    # Signs on the screen's edge for guards out of the picture whose cone reaches into it.
    for i in range(EDGE_MARKERS):
        objs.append(obj(f"edgeMarker{i}", "Edge Marker", [{"type": "UiRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "sizeDelta": [96, 96]},
                                                         {"type": "Image", "color": palette(level)["cone"][:7] + "FF", "sprite": {"asset": "UiCircle"}, "raycastTarget": False}],
                        parent="ui/HUD", active=False))
        objs.append(obj(f"edgeMarker{i}Sign", "Sign", [{"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20]},
                                                      {"type": "Image", "color": "#FFFFFFFF", "raycastTarget": False}], parent=f"edgeMarker{i}"))
    # The walk's progress bar sits in the screen layer's HUD.
    objs += [
        obj("progressTrack", "ProgressTrack", [{"type": "UiRect", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 90], "sizeDelta": [760, 56]},
                                               {"type": "Image", "color": "#1B2440AA", "cornerRadius": 28, "raycastTarget": False}], parent="ui/HUD"),
        obj("progressBar", "ProgressBar", [{"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-16, -16]},
                                           {"type": "Slider", "fillRect": ref("progressFill")}], parent="progressTrack"),
        obj("progressFill", "ProgressFill", [{"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                                             {"type": "Image", "color": "#FFD86BFF", "gradient": "#FF9F2EFF", "cornerRadius": 20, "raycastTarget": False}], parent="progressBar"),
    ]
    return objs


def scenery(level):
    # A thick ground, so a falling runner or flying debris always lands on something.
    objs = [box("ground", (0, -0.5, 0), (level["size"][0], 1, level["size"][1]), level["ground"])]
    # The world goes on past the level's edge to the horizon, where the fog takes it, so no camera sees sky below it.
    objs.append(box("surround", (0, -0.53, 0), (SURROUND, 1, SURROUND), surround_colour(level), collider=False))
    # Painted patches on the ground (no colliders): roads, water, snow drifts, roof tiles.
    for i, (p, s, c) in enumerate(level.get("patches", [])):
        objs.append(box(f"patch{i}", (p[0], 0.01 + 0.002 * i, p[1]), (s[0], 0.02, s[1]), c, collider=False))
    destructables = []
    for i, (p, s, c) in enumerate(level.get("buildings", [])):
        objs.append(box(f"building{i}", (p[0], s[1] / 2, p[1]), s, c, layer="Obstacles"))
        destructables.append(f"building{i}")
    for i, (p, s) in enumerate(level.get("walls", [])):
        objs.append(box(f"wall{i}", (p[0], s[1] / 2, p[1]), s, level.get("wallColor", "#B9B4C7FF"), layer="Obstacles"))
    for i, (p, size) in enumerate(level.get("crates", [])):
        objs.append(box(f"crate{i}", (p[0], size / 2, p[1]), (size, size, size), level.get("crateColor", "#C98A4BFF"), rot=(0, (i * 37) % 90, 0), layer="Obstacles"))
        destructables.append(f"crate{i}")
    # Props: trees, barrels, tanks, lamps... solid ones block sight like walls.
    # An optional sixth value lifts a prop off the ground (a tree's crown above its trunk).
    for i, (shape, p, s, c, solid, *lift) in enumerate(level.get("props", [])):
        objs.append(box(f"prop{i}", (p[0], s[1] / 2 + (lift[0] if lift else 0), p[1]), s, c, shape=shape,
                        collider=solid, layer="Obstacles" if solid else None))
    # Cover that only one path variant has; the disabler keeps the chosen variant's set.
    groups = []
    for v, cover in enumerate(level.get("cover", [])):
        group = f"cover{v}"
        groups.append(group)
        objs.append(obj(group, f"Cover {v}"))
        for i, (p, s) in enumerate(cover):
            objs.append(box(f"{group}wall{i}", (p[0], s[1] / 2, p[1]), s, level.get("coverColor", level.get("wallColor", "#B9B4C7FF")),
                            name=f"CoverWall{i}", parent=group, layer="Obstacles"))
    if groups:
        objs.append(obj("variantScenery", "Variant Scenery", [{"type": "ChangingObjectDisabler", "Objects": [ref(g) for g in groups]}]))
    for i, (p, yaw, sweep, period, reach, angle) in enumerate(level.get("guards", [])):
        objs.append({"id": f"guard{i}", "template": "Guard", "position": [p[0], 1.2, p[1]], "rotation": [0, yaw, 0],
                     "overrides": [{"type": "EnemyController", "_maxAngle": sweep, "_duration": period},
                                   {"object": "Cone", "type": "FieldOfView", "viewRadius": reach, "viewAngle": angle}]})
    # The explosives go up with the rest of the level.
    destructables += [f"explosive{i}" for i in range(len(level["variants"]))]
    objs.append(obj("destructables", "Destructables", [{"type": "DestructablesContainer", "_objects": [ref(d) for d in destructables]}]))
    return objs


SURROUND = 900


def surround_colour(level):
    """The land round the level: its ground a shade darker and drawn a little towards the sky."""
    g, sky = rgba(level["ground"]), rgba(level.get("background", "#9CC9E8FF"))
    c = [(g[i] * 0.8 + sky[i] * 0.2) * 0.88 for i in range(3)]
    return "#" + "".join(f"{round(v * 255):02X}" for v in c) + "FF"


def path_length(points):
    return sum(math.dist(a, b) for a, b in zip(points, points[1:]))


def mirror(points):
    return [(-p[0], p[1], p[2]) for p in points]


def flat(points):
    return [(p[0], 0.05, p[1]) for p in points]


TREE = "#3F8F4EFF"
TRUNK = "#7A5234FF"


def trees(spots, color=TREE):
    out = []
    for x, z, r in spots:
        out.append(("Cylinder", (x, z), (0.35, 1.2, 0.35), TRUNK, True))
        out.append(("Sphere", (x, z), (r * 1.5, r * 2.2, r * 1.5), color, False, 0.7))
    return out


def barrels(spots, color):
    return [("Cylinder", (x, z), (0.8, 1.1, 0.8), color, True) for x, z in spots]


# Guards: ((x, z), facing yaw, sweep angle, sweep seconds, cone reach, cone opening).
# Yaw 0 looks up the screen (-Z), 90 to the left (-X), -90 to the right, 180 at the camera.
LEVELS = [
    {   # The yard: one slow guard in the middle, its back to the goal; the path crosses in front of
        # it, so walking on regardless is seen, and its slow sweep leaves a wide gap to cross in.
        "place": "yard",
        "size": (18, 34),
        "ground": "#7DBA6AFF",
        "patches": [((0, 0), (5, 34), "#A9C98AFF"), ((0, -15.5), (18, 3), "#C9B48AFF")],
        "variants": [
            flat([(-4, 13), (-4.5, 7), (-5.5, 1.5), (-3, -0.8), (0, -1.2), (3, -0.8), (5.5, -3), (5.2, -9), (3, -13.5)]),
            flat([(4, 13), (4.5, 7), (5.5, 1.5), (3, -0.8), (0, -1.2), (-3, -0.8), (-5.5, -3), (-5.2, -9), (-3, -13.5)]),
        ],
        "escape": [(2, 0, -15), (6, 0, -15.8), (12, 0, -16.4), (24, 0, -17)],
        "buildings": [((6, -12), (4, 3.2, 4), "#8E7DBEFF"), ((-6.5, -11), (3, 2.6, 3), "#E08A5AFF")],
        "walls": [((0, 8), (2.4, 1.2, 0.5))],
        "crates": [((-7, 7), 1.2), ((7, 6), 1.0), ((0.8, -9), 0.9)],
        "props": trees([(-7.5, 13, 1.1), (7.5, 12, 1.2), (-7.8, -3, 1.0), (7.6, -2, 1.1)]),
        "guards": [((0, -6.5), 180, 60, 10, 7, 40)],
    },
    {   # The warehouse: two guards between shelves; take the gap between their sweeps.
        "place": "warehouse",
        "size": (20, 34),
        "ground": "#B4B4ACFF",
        "background": "#4C5466FF",
        "ambient": "#6A6A78FF",
        "sun": "#FFF6E8FF",
        "wallColor": "#5D6B7AFF",
        "crateColor": "#C4903FFF",
        "patches": [((-2, 0), (0.25, 34), "#E8C94AFF"), ((2, 0), (0.25, 34), "#E8C94AFF"), ((0, -14), (20, 6), "#A6A69EFF")],
        "variants": [
            flat([(-3, 14), (-1, 8), (2.5, 3), (1, -3), (-2.5, -7), (-1, -13)]),
            flat([(3, 14), (1, 8), (-2.5, 3), (-1, -3), (2.5, -7), (1, -13)]),
            flat([(0, 14), (-3.5, 9), (-4, 2), (0, -2), (4, -6), (2, -13)]),
        ],
        "escape": [(-1, 0, -14.5), (-4, 0, -15.6), (-11, 0, -16.4), (-24, 0, -17)],
        "buildings": [((7, -12), (5, 4, 5), "#A85A48FF"), ((-7.5, -12), (4, 3.5, 4), "#6F8FA8FF")],
        # Shelving racks along both sides.
        "walls": [((-7.5, 8), (1.2, 2.2, 6)), ((7.5, 8), (1.2, 2.2, 6)), ((-7.5, -2), (1.2, 2.2, 5)), ((7.5, -2), (1.2, 2.2, 5))],
        "crates": [((-5.5, 11), 1.2), ((5.6, 4.5), 1.1), ((-5.6, -5), 1.0), ((5.4, -8), 1.3), ((-5, 1.5), 0.9)],
        "props": barrels([(6, 12), (-6, -8.5)], "#3A78C2FF"),
        "cover": [[((4.2, 6), (0.5, 1.6, 2.2))], [((-4.2, 6), (0.5, 1.6, 2.2))], [((-1.8, 5), (0.5, 1.6, 2.2))]],
        "guards": [((6, 1), 90, 65, 6, 7, 40), ((-6, -5), -90, 65, 5, 7, 40)],
    },
    {   # The dock: containers, water on one side, three guards sweeping in turn.
        "place": "dock",
        "size": (22, 36),
        "ground": "#B2A894FF",
        "background": "#7FB8E0FF",
        "ambient": "#5E6A80FF",
        "wallColor": "#3E6E8EFF",
        "crateColor": "#B07A44FF",
        "patches": [((9, 0), (4, 36), "#2F77B5FF"), ((6.8, 0), (0.5, 36), "#5A4A3AFF")],
        "variants": [
            flat([(-4, 14), (-2, 9), (2, 6), (3, 0), (0, -5), (-3, -9), (-2, -14)]),
            flat([(3, 14), (1, 9), (-3, 6), (-4, 0), (-1, -5), (3, -9), (2, -14)]),
        ],
        "escape": [(-2, 0, -15.5), (-5, 0, -16.5), (-12, 0, -17.4), (-24, 0, -18)],
        # Shipping containers.
        "buildings": [((-8, -12), (3, 2.6, 6), "#C8453AFF"), ((4, -14), (6, 2.6, 2.6), "#3A8F5CFF"), ((-8.5, 3), (2.6, 2.6, 6), "#E0A030FF")],
        "walls": [((5.2, 9), (2.6, 2.2, 0.5)), ((-1, 2.5), (0.5, 1.6, 2.2)), ((4.5, -6), (0.5, 1.6, 2.4))],
        "crates": [((-6, 10), 1.2), ((6, 3), 1.0), ((-6, -5), 1.1), ((0.5, -11), 0.9)],
        "props": barrels([(6, -9.5), (6, -11)], "#D24A3AFF") + [("Cylinder", (6.4, 12), (0.5, 0.9, 0.5), "#2A2A2AFF", True), ("Cylinder", (6.4, -2), (0.5, 0.9, 0.5), "#2A2A2AFF", True)],
        "cover": [[((0.5, -2), (2.2, 1.6, 0.5))], [((-2, -2), (2.2, 1.6, 0.5))]],
        "guards": [((6.5, 5.5), 90, 60, 6, 6.5, 40), ((-7, 0), -90, 60, 6.5, 7.5, 42), ((5, -3), 120, 55, 5, 7, 40)],
    },
    {   # The rooftop: vents and chimneys, cones that overlap over the middle.
        "place": "rooftop",
        "size": (20, 34),
        "ground": "#6E6A78FF",
        "background": "#F2A880FF",
        "ambient": "#6A5A70FF",
        "sun": "#FFD9B0FF",
        "wallColor": "#8A8696FF",
        "crateColor": "#9AA0A8FF",
        "patches": [((0, 0), (20.4, 0.5), "#4E4A58FF"), ((-5, 8), (6, 6), "#5C5866FF"), ((5, -6), (6, 6), "#5C5866FF")],
        "variants": [
            flat([(-5, 14), (-5, 8), (-1, 4), (2, -1), (0, -6), (-4, -9), (-3, -14)]),
            flat([(5, 14), (5, 8), (1, 4), (-2, -1), (0, -6), (4, -9), (3, -14)]),
            flat([(0, 14), (3, 9), (0, 4), (-4, 1), (-2, -5), (1, -9), (0, -14)]),
        ],
        "escape": [(-2, 0, -15.2), (-5, 0, -16), (-12, 0, -16.5), (-24, 0, -17)],
        # Stair houses and water tanks.
        "buildings": [((7, -13), (4, 3, 4), "#B85C4CFF"), ((-7.5, -13), (3, 2.2, 3), "#5C7A9CFF")],
        "walls": [((-9.8, 0), (0.4, 1.0, 34)), ((9.8, 0), (0.4, 1.0, 34)), ((2.5, 6.5), (1.6, 1.6, 1.6)), ((-2.2, -3), (1.6, 1.6, 1.6)), ((4, -8), (0.5, 1.6, 2.4))],
        "crates": [((-7, 6), 1.0), ((7, 3), 1.2), ((-6.5, -6), 0.9)],
        "props": [("Cylinder", (-7, -1), (1.6, 2.4, 1.6), "#9CA6B0FF", True), ("Cylinder", (7, 11), (1.4, 2.0, 1.4), "#9CA6B0FF", True),
                  ("Cube", (6.5, -3), (0.3, 3.2, 0.3), "#303038FF", True)],
        "cover": [[((1.5, 1.5), (2.2, 1.6, 0.5))], [((-1.5, 1.5), (2.2, 1.6, 0.5))], [((-2, 4.5), (0.5, 1.6, 2))]],
        "guards": [((7, 3), 90, 60, 6, 6.5, 40), ((-7, 2), -90, 60, 6, 8, 40), ((6, -9), 100, 50, 5, 7, 38)],
    },
    {   # The desert base: sand, bunkers and four guards; one watches the way out.
        "place": "desert",
        "size": (22, 36),
        "ground": "#E2C58AFF",
        "background": "#F6DDA8FF",
        "ambient": "#7A6A58FF",
        "sun": "#FFF0D0FF",
        "wallColor": "#B89868FF",
        "crateColor": "#6F7A45FF",
        "patches": [((0, 2), (4, 30), "#D4B476FF"), ((0, -15), (22, 5), "#CFAE70FF")],
        "variants": [
            flat([(-4, 15), (-1, 10), (3, 6), (2, 0), (-3, -3), (-2, -9), (1, -14)]),
            flat([(4, 15), (1, 10), (-3, 6), (-2, 0), (3, -3), (2, -9), (-1, -14)]),
        ],
        "escape": [(1.5, 0, -15.5), (5, 0, -16.6), (12, 0, -17.4), (24, 0, -18)],
        "buildings": [((-7.5, -13), (5, 3, 4), "#A8A07AFF"), ((8, -6), (3, 2.4, 5), "#9C8E66FF"), ((-8, 5), (3.5, 2.6, 4), "#B0A27AFF")],
        # Sandbag walls.
        "walls": [((0.5, 8.3), (2.2, 1.3, 0.7)), ((-0.2, 2.5), (0.7, 1.3, 2.4)), ((0, -6.3), (2.6, 1.3, 0.7)), ((6, 9), (2.4, 1.3, 0.7))],
        "crates": [((-6, 12), 1.2), ((6.5, 1.5), 1.1), ((-6, -3.5), 1.0), ((5, -12), 1.2), ((-3.5, -12.5), 0.9)],
        "props": barrels([(7, 13), (-5.5, 0.5), (4.5, -10)], "#4F6B3AFF") + [("Cube", (-9, -4), (0.3, 4, 0.3), "#5A4A38FF", True)],
        "cover": [[((4.5, 3), (0.7, 1.3, 2.4))], [((-4.5, 3), (0.7, 1.3, 2.4))]],
        "guards": [((7, 5), 90, 60, 6, 7.5, 40), ((-7.5, 6.5), -90, 55, 5.5, 6.8, 40), ((-7.5, -7), -80, 60, 6.5, 7.5, 40), ((6, -13), 80, 45, 5, 6.2, 36)],
    },
    {   # The snowy camp: pines and tents, six guards and their overlapping sweeps.
        "place": "snow camp",
        "size": (22, 38),
        "ground": "#EEF3F8FF",
        "background": "#B8C8DCFF",
        "ambient": "#7A86A0FF",
        "sun": "#E8F0FFFF",
        "wallColor": "#8A98A8FF",
        "crateColor": "#8A5A36FF",
        "patches": [((0, 0), (3.5, 38), "#D6E0EAFF"), ((-6, -8), (6, 4), "#C8D8EEFF")],
        "variants": [
            flat([(-4, 16), (-1, 11), (3, 7), (1, 2), (-3, -2), (-2, -8), (2, -12), (0, -15)]),
            flat([(4, 16), (1, 11), (-3, 7), (-1, 2), (3, -2), (2, -8), (-2, -12), (0, -15)]),
            flat([(0, 16), (3.5, 11), (2, 5), (-2, 2), (-4, -3), (0, -8), (3, -12), (1, -15)]),
        ],
        "escape": [(0, 0, -16.5), (-4, 0, -17.6), (-12, 0, -18.4), (-24, 0, -19)],
        # Tents and huts.
        "buildings": [((-8, 9), (3.5, 2.4, 3.5), "#C85040FF"), ((8, -3), (3.5, 2.4, 3.5), "#3F7FB8FF"), ((-8, -13), (4, 3, 4), "#8A6A4AFF"), ((8, -15), (3, 2.2, 3), "#C89A40FF")],
        # Log walls.
        "walls": [((0.8, 9), (2.4, 1.4, 0.6)), ((-1, 4.5), (0.6, 1.4, 2.2)), ((1, -5), (2.4, 1.4, 0.6)), ((-0.5, -11), (0.6, 1.4, 2.2))],
        "crates": [((6, 13), 1.1), ((-6, 1), 1.0), ((5.5, -9), 1.2), ((-4.5, -15.5), 0.9)],
        "props": trees([(-9, 15, 1.0), (9, 16, 1.1), (-9.2, -3, 1.0), (9.3, 5, 1.2), (-9, -8, 0.9), (9.2, -10, 1.0)], "#2F6B4AFF"),
        "cover": [[((4.5, 1), (0.6, 1.4, 2))], [((-4.5, 1), (0.6, 1.4, 2))], [((-5.5, -1), (0.6, 1.4, 2))]],
        "guards": [((7.5, 8), 90, 60, 6, 6.5, 38), ((-7, 6), -90, 60, 5.5, 7, 38), ((7, 1), 90, 55, 5, 7, 38), ((-7.5, -5), -90, 60, 6.5, 7.5, 38),
                   ((7, -8), 100, 55, 5.5, 7, 38), ((-5, -13.5), -120, 40, 4.5, 6, 36)],
    },
]

# ---------------------------------------------------------------------------------------------
# More places. Each has its own ground, light and dressing, and one idea of its own. The props
# are built from the same few shapes; helpers below place the common pieces of furniture.
# ---------------------------------------------------------------------------------------------

def posts(spots, height, color, width=0.3, shape="Cylinder"):
    return [(shape, (x, z), (width, height, width), color, True) for x, z in spots]


def lamps(spots, pole="#2B2D34FF", light="#FFE08AFF", height=3.2):
    """Lamp posts: a thin pole and a glowing head."""
    out = []
    for x, z in spots:
        out.append(("Cylinder", (x, z), (0.18, height, 0.18), pole, True))
        out.append(("Sphere", (x, z), (0.5, 0.5, 0.5), light, False, height))
    return out


def plinths(spots, base="#E6E0D4FF", exhibit="#C89B3CFF", shape="Sphere"):
    """Museum plinths with an exhibit on top."""
    out = []
    for x, z in spots:
        out.append(("Cube", (x, z), (1.1, 1.0, 1.1), base, True))
        out.append((shape, (x, z), (0.7, 0.8, 0.7), exhibit, False, 1.0))
    return out


def desks(spots, top="#C8B290FF", screen="#23262EFF"):
    """Office desks with a screen on each."""
    out = []
    for x, z in spots:
        out.append(("Cube", (x, z), (2.0, 0.75, 1.0), top, True))
        out.append(("Cube", (x, z - 0.2), (0.9, 0.55, 0.08), screen, False, 0.75))
    return out


def tents(spots, color):
    return [("Cone", (x, z), (2.6, 2.2, 2.6), color, True) for x, z in spots]


def bales(spots, color="#D9B45AFF"):
    return [("Cylinder", (x, z), (1.1, 0.9, 1.1), color, True) for x, z in spots]


def paintings(spots, colors, x_wall):
    """Pictures hung on a side wall: thin panels lifted off the floor."""
    return [("Cube", (x_wall, z), (0.12, 1.4, 1.8), c, False, 1.1) for z, c in zip(spots, colors)]


def battlements(x, zs, color="#948B7CFF"):
    """Merlons along the top of a courtyard wall."""
    return [("Cube", (x, z), (0.9, 0.7, 0.9), color, False, 3.5) for z in zs]


def stall(spot, awning):
    """A market stall: a counter under a striped awning on poles."""
    x, z = spot
    return [("Cube", (x, z), (2.2, 0.9, 1.1), "#8A6A44FF", False),
            ("Cube", (x, z), (2.6, 0.15, 1.6), awning, False, 2.0),
            ("Cube", (x, z), (2.6, 0.16, 0.5), "#F0E8D8FF", False, 2.0)]


PLACES = [
    {   # The museum: pairs of guards face each other across the hall and scissor their cones over
        # the carpet; the way through is where both have turned away at once.
        "place": "museum",
        "size": (20, 34),
        "ground": "#605A52FF",
        "background": "#3E3A4AFF",
        "ambient": "#6C6470FF",
        "sun": "#FFF2DDFF",
        "wallColor": "#D8D0C2FF",
        "crateColor": "#7A5A3EFF",
        "patches": [((0, 0), (3.0, 34), "#8E3B3BFF"), ((-1.65, 0), (0.3, 34), "#C9A24AFF"), ((1.65, 0), (0.3, 34), "#C9A24AFF"), ((0, -14.5), (20, 5), "#756F65FF")],
        "variants": [
            flat([(0.5, 14), (-0.5, 9), (0.8, 4), (-0.8, -1), (0.8, -6), (-0.5, -10), (0.5, -14)]),
            flat([(-1.5, 14), (-2.5, 8.5), (-1.2, 4), (1.8, 0), (3, -5), (1.2, -10), (0.5, -14)]),
        ],
        "escape": [(0.5, 0, -15.4), (4, 0, -16.4), (12, 0, -17.2), (24, 0, -18)],
        # Side galleries and the cloakroom at the top.
        "buildings": [((-7.2, -13), (5, 3.6, 4), "#6E5A82FF"), ((7.2, -13), (5, 3.6, 4), "#5A7282FF")],
        "walls": [((-9.8, 2), (0.4, 3.0, 26)), ((9.8, 2), (0.4, 3.0, 26))],
        "crates": [((-8.4, 11.5), 0.9), ((8.4, -9), 0.8)],
        "props": plinths([(-5, 11), (5, 11), (-4.5, 1), (4.5, 1)], exhibit="#C89B3CFF")
                 + plinths([(-5, -4.5), (5, -4.5)], exhibit="#7FA8C8FF", shape="Capsule")
                 + posts([(-2.2, 7.5), (2.2, 7.5), (-2.2, -2.5), (2.2, -2.5)], 0.9, "#C9A24AFF", 0.14)
                 + paintings([12, 7, -1, -7], ["#C8453AFF", "#3A6E8EFF", "#E0A030FF", "#4F7A3AFF"], -9.5)
                 + paintings([10, 3, -4, -9], ["#7A4A8EFF", "#D87A3AFF", "#2F5A7AFF", "#B83A5AFF"], 9.5)
                 + posts([(-8.6, 14.5), (8.6, 14.5), (-8.6, -8.5), (8.6, -8.5)], 4.0, "#E6E0D4FF", 0.8),
        "guards": [((-7.5, 5), -90, 60, 5.5, 7, 38), ((7.5, 2), 90, 60, 6, 7.5, 38),
                   ((-7.5, -3.5), -90, 60, 5, 7.5, 38), ((7.5, -8), 90, 60, 6.5, 7.5, 38)],
    },
    {   # The harbour at night: a lookout on the pier head sweeps the whole quay, long and slow;
        # two deckhands by the boats snap their heads back and forth.
        "place": "harbour",
        "size": (22, 36),
        "ground": "#6B7383FF",
        "background": "#141C33FF",
        "ambient": "#34405EFF",
        "sun": "#A8B8E8FF",
        "wallColor": "#3E4A5EFF",
        "crateColor": "#8A6A44FF",
        "patches": [((-8.5, 0), (5, 36), "#1E3A63FF"), ((-5.8, 0), (0.6, 36), "#4A3E34FF"), ((1, 0), (0.2, 36), "#8890A0FF")],
        "variants": [
            flat([(2, 15), (0, 10), (-2.5, 6), (-1, 1), (2.5, -3), (1, -8), (-2, -11), (-1, -15)]),
            flat([(-2, 15), (0.5, 10), (1.2, 5), (0, 0), (-2.5, -4), (-1.5, -9), (1.5, -12), (1, -15)]),
        ],
        "escape": [(-0.5, 0, -16.5), (4, 0, -17.4), (12, 0, -18.2), (24, 0, -19)],
        # Sheds and stacked containers on the quay.
        "buildings": [((8, -13), (4, 3, 5), "#5A4A6AFF"), ((8.2, 9), (3, 2.6, 6), "#8A3A3AFF"), ((8.2, 2), (3, 2.6, 4), "#3A6A5AFF")],
        "walls": [],
        "crates": [((4.5, 12.5), 1.1), ((5, -6), 1.2), ((4.6, -7.4), 0.8), ((-4.5, -14.5), 1.0)],
        "props": lamps([(-4.8, 12), (-4.8, 2), (-4.8, -8), (5.5, -1.5)])
                 + posts([(-5.2, 8), (-5.2, -3), (-5.2, -12)], 0.6, "#2A2A2EFF", 0.5)
                 # A fishing boat moored along the quay: hull, cabin, mast.
                 + [("Cube", (-8.5, 5), (2.4, 1.0, 6), "#9A3A2AFF", True), ("Cube", (-8.5, 4), (1.6, 1.2, 2), "#E8E2D0FF", False, 1.0),
                    ("Cylinder", (-8.5, 6.5), (0.15, 3.5, 0.15), "#C8C0B0FF", False, 1.0),
                    ("Cube", (-9, -9), (2.2, 0.9, 5), "#2F6A8AFF", True), ("Cube", (-9, -10), (1.4, 1.0, 1.6), "#E8E2D0FF", False, 0.9)]
                 + barrels([(6.5, 13.5), (6.2, -3.5)], "#C8A040FF"),
        "guards": [((-5.2, -1), -90, 70, 12, 10, 34), ((5.2, 7.5), 90, 50, 2.8, 5.2, 40), ((4.5, -10), 90, 50, 3.2, 5.2, 40)],
    },
    {   # The train yard: wagons stand on the tracks on both sides of the path and hide a runner
        # who waits behind them; the guards beyond look through the gaps between the wagons.
        "place": "train yard",
        "size": (22, 36),
        "ground": "#6D645AFF",
        "background": "#C8B8A0FF",
        "ambient": "#6A6058FF",
        "sun": "#FFE8C8FF",
        "wallColor": "#5A5048FF",
        "crateColor": "#9A6A3AFF",
        "patches": [((-5.6, 0), (0.2, 36), "#3A3633FF"), ((-4.4, 0), (0.2, 36), "#3A3633FF"),
                    ((4.4, 0), (0.2, 36), "#3A3633FF"), ((5.6, 0), (0.2, 36), "#3A3633FF"),
                    ((0, 0), (3.5, 36), "#7A7064FF")],
        "variants": [
            flat([(-1, 15), (0.5, 10), (-1.5, 5), (1.5, 0), (-1.5, -5), (1, -10), (0, -14.5)]),
            flat([(1.5, 15), (-1, 10), (1.5, 5), (-1.5, 0), (1.5, -5), (-1, -10), (0, -14.5)]),
            flat([(0, 15), (2, 9), (-2, 3), (2, -3), (-2, -8), (0, -14.5)]),
        ],
        "escape": [(0, 0, -16), (-4, 0, -17), (-12, 0, -17.8), (-24, 0, -18.6)],
        # Goods wagons on the tracks, with gaps between them.
        "buildings": [((-5, 11), (2.2, 2.4, 5), "#8A3A2AFF"), ((-5, 2.5), (2.2, 2.4, 6), "#3A5A7AFF"), ((-5, -7.5), (2.2, 2.4, 6), "#6A7A3AFF"),
                      ((5, 7.5), (2.2, 2.4, 6), "#C88A3AFF"), ((5, -2.5), (2.2, 2.4, 6), "#5A4A6AFF"), ((5, -12), (2.2, 2.4, 5), "#8A3A2AFF")],
        "walls": [],
        "crates": [((-8.5, 14), 1.1), ((8.5, 13.5), 1.0), ((-8.8, -13), 1.2)],
        # Signal posts, a water tower for the engines, buffers at the end of the tracks.
        "props": [("Cylinder", (-8.5, -4), (2.2, 3.2, 2.2), "#7A6A5AFF", True), ("Cylinder", (-8.5, -4), (2.6, 0.8, 2.6), "#5A4A3AFF", False, 3.2)]
                 + posts([(2.6, 12.5), (-2.6, -11.5)], 3.0, "#2A2A2AFF", 0.18)
                 + [("Sphere", (2.6, 12.5), (0.35, 0.35, 0.35), "#E84A3AFF", False, 3.0), ("Sphere", (-2.6, -11.5), (0.35, 0.35, 0.35), "#4AE87AFF", False, 3.0)]
                 + barrels([(8.5, -6), (8.8, -7.3)], "#3A6A9AFF"),
        "guards": [((-8.4, 6.5), -90, 35, 5, 9, 30), ((8.4, 2.5), 90, 35, 4.5, 9, 30), ((-8.4, -2.5), -90, 35, 5.5, 9, 30),
                   ((8.4, -7.3), 90, 35, 5, 9, 30)],
    },
    {   # The jungle camp: the path winds round the camp's sentry and passes it twice, once in front
        # on the way up and again on its other side after the river.
        "place": "jungle camp",
        "size": (22, 36),
        "ground": "#58824AFF",
        "background": "#9CC8A0FF",
        "ambient": "#3E5A48FF",
        "sun": "#FFF0C8FF",
        "wallColor": "#6A5236FF",
        "crateColor": "#8A6A3AFF",
        "patches": [((0, -5), (22, 2.6), "#3E6A78FF"), ((2.5, 3), (7, 7), "#7A6A44FF"), ((0, 12), (3, 12), "#6A7A44FF")],
        "variants": [
            flat([(-4, 15), (0, 9.5), (3, 5.5), (-1, 3.5), (-3.5, 0), (-3, -3), (1.5, -4.5), (-1, -9.5), (0, -14.5)]),
            flat([(-2, 15), (-3.5, 10), (2, 6.5), (-2.5, 3), (-2.5, -2), (2.5, -3.5), (0.5, -9), (1, -14.5)]),
        ],
        "escape": [(0, 0, -16), (4, 0, -17), (12, 0, -17.8), (24, 0, -18.6)],
        # Huts on stilts, the store tent.
        "buildings": [((-7.5, -12), (4, 2.6, 4), "#8A6A44FF"), ((7.5, -12.5), (3.5, 2.4, 3.5), "#6A5A3AFF")],
        # A log bridge's rails over the river.
        "walls": [((-5.2, -5), (0.3, 0.6, 3.0)), ((-8, 3), (2.5, 1.0, 0.6))],
        "crates": [((-6.5, 7), 1.0), ((8.5, 11), 1.1), ((-2, -12), 0.9)],
        "props": trees([(-9, 14, 1.4), (9, 15, 1.5), (-9.2, 4, 1.3), (9.3, -1, 1.4), (-9, -9, 1.2), (9.2, -8, 1.3), (-5, 12.5, 1.1), (6.5, 13, 1.0)], "#2E6A34FF")
                 + tents([(-6.5, -1.5), (7.8, 6.5)], "#B89A5AFF")
                 # The campfire in the clearing: logs and the flame.
                 + [("Cylinder", (2.5, 1.5), (1.0, 0.25, 1.0), "#5A3E2AFF", False), ("Cone", (2.5, 1.5), (0.6, 0.8, 0.6), "#FF8A2AFF", False, 0.2)],
        "guards": [((6, 1), 90, 60, 4.5, 7, 40), ((-6.5, -9.5), -60, 40, 4, 6, 36)],
    },
    {   # The office floor: behind the partition the guards' cones cross over the one gap in it,
        # and the gap is clear only for a moment every few seconds.
        "place": "office",
        "size": (20, 34),
        "ground": "#64738AFF",
        "background": "#D8DCE4FF",
        "ambient": "#5A6070FF",
        "sun": "#F4F6FFFF",
        "wallColor": "#B8BEC8FF",
        "crateColor": "#C8A878FF",
        "patches": [((0, 6), (3, 20), "#6A778CFF"), ((0, -10), (20, 9), "#756A60FF")],
        "variants": [
            flat([(-2.5, 14), (-1, 9), (-2.5, 5), (-0.3, 1), (0, -2.2), (-1.5, -3.3), (-5, -3.3), (-7.8, -5), (-7.5, -9), (-3, -13.5)]),
            flat([(2.5, 14), (1, 9), (2.5, 5), (0.3, 1), (0, -2.2), (1.5, -3.3), (5, -3.3), (7.8, -5), (7.5, -9), (3, -13.5)]),
        ],
        "escape": [(0, 0, -15.5), (-4, 0, -16.4), (-12, 0, -17.2), (-24, 0, -18)],
        # Meeting rooms at the top.
        "buildings": [((-7, -13), (5, 3, 4), "#8EA0B8FF"), ((7, -13), (5, 3, 4), "#A88E7AFF")],
        # The partition across the floor, with its one gap in the middle; cubicle walls below.
        "walls": [((-5.5, -2), (8, 1.6, 0.3)), ((5.5, -2), (8, 1.6, 0.3)), ((-5.5, 1.5), (0.3, 1.3, 3)), ((6, 6), (0.3, 1.3, 5))],
        "crates": [((8.5, 12.5), 0.8), ((-8.5, 0.5), 0.7)],
        "props": desks([(-7.5, 4), (7.5, 10), (7.5, 4), (-4, -8.5), (4, -9)])
                 + trees([(-9, 14.5, 0.6), (9, -4, 0.6), (-9, -4, 0.6)], "#3E8A4AFF")
                 + [("Cylinder", (8.6, 0.5), (0.6, 1.4, 0.6), "#7AB8E8FF", True), ("Cube", (-3.5, 13.5), (1.4, 1.0, 0.9), "#D8D8D0FF", True)],
        "cover": [[((-4.6, -4.6), (5.6, 1.6, 0.3))], [((4.6, -4.6), (5.6, 1.6, 0.3))]],
        "guards": [((0, -11), 180, 40, 5, 9.5, 30), ((-8, 8), -90, 45, 7, 6, 40)],
    },
    {   # The castle courtyard: an easy start past the well, then at the gate three guards at
        # once, quick and close together.
        "place": "castle",
        "size": (22, 38),
        "ground": "#6A6760FF",
        "background": "#A8C0D8FF",
        "ambient": "#5E6068FF",
        "sun": "#FFF4E0FF",
        "wallColor": "#A79E8EFF",
        "crateColor": "#8A6A44FF",
        "patches": [((0, 2), (4, 30), "#77726AFF"), ((0, -16), (22, 6), "#5D5851FF"), ((-6, 8), (6, 8), "#546938FF")],
        "variants": [
            flat([(-3, 16), (-1, 11), (2.5, 7), (1, 2), (-2, -2), (-1, -7), (1.5, -11), (0, -15.5)]),
            flat([(3, 16), (1, 11), (-2.5, 7), (-1, 2), (2, -2), (1, -7), (-1.5, -11), (0, -15.5)]),
            flat([(0, 16), (-3, 12), (-2.5, 6), (2.5, 2), (2, -4), (-1, -8), (0, -12), (0, -15.5)]),
        ],
        "escape": [(0, 0, -17), (-4, 0, -18), (-12, 0, -18.8), (-24, 0, -19.6)],
        # The gatehouse towers and the keep.
        "buildings": [((-6.5, -15), (5, 4.5, 4), "#9A9080FF"), ((6.5, -15), (5, 4.5, 4), "#9A9080FF")],
        "walls": [((-10.6, 0), (0.8, 3.5, 38)), ((10.6, 0), (0.8, 3.5, 38)), ((-6, 3.5), (3, 1.0, 0.6))],
        "crates": [((7.5, 12), 1.1), ((8.5, 10.5), 0.8), ((-8.5, -5), 1.0)],
        "props": [("Cylinder", (-3, 9), (1.6, 0.9, 1.6), "#7A746AFF", True), ("Cylinder", (-3, 9), (1.8, 0.2, 1.8), "#5A544AFF", False, 0.9),
                  ("Cylinder", (-9.5, 16), (2.4, 5, 2.4), "#A79E8EFF", True), ("Cylinder", (9.5, 16), (2.4, 5, 2.4), "#A79E8EFF", True),
                  ("Cube", (-10.1, 6), (0.1, 2.2, 1.2), "#B83A3AFF", False, 0.8), ("Cube", (10.1, 6), (0.1, 2.2, 1.2), "#3A5AB8FF", False, 0.8),
                  ("Cube", (-10.1, -6), (0.1, 2.2, 1.2), "#3A5AB8FF", False, 0.8), ("Cube", (10.1, -6), (0.1, 2.2, 1.2), "#B83A3AFF", False, 0.8),
                  ("Cube", (7.5, 2), (1.4, 1.0, 2.4), "#7A5A3AFF", True)]
                 + bales([(-7.5, 12.5), (-8.6, 11.5), (8.5, -3)])
                 + battlements(-10.6, range(-14, 17, 2)) + battlements(10.6, range(-14, 17, 2))
                 # Market stalls under striped awnings, a cart by the stables, torches on the walls.
                 + stall((-7.5, -1.5), "#C83A3AFF") + stall((7.8, 13.5), "#3A6AC8FF") + stall((-8, 16), "#E0B040FF")
                 + [("Cylinder", (6.8, 2.0), (0.9, 0.9, 0.2), "#4A3424FF", False), ("Cylinder", (8.2, 2.0), (0.9, 0.9, 0.2), "#4A3424FF", False)]
                 + lamps([(-9.9, 10), (9.9, 0), (-9.9, -10), (9.9, -12)], pole="#4A3A2AFF", light="#FF9A3AFF", height=2.4),
        "guards": [((7, 7), 90, 55, 8, 7, 38), ((-7, -6.5), -90, 50, 3, 7, 36), ((7, -9.5), 90, 50, 2.6, 7, 36), ((-7, -12.5), -90, 50, 3.4, 7, 36)],
    },
]

LEVELS += PLACES

# The order the levels are played in: the first pass through the build list gets harder step by
# step by the pilot's measure (docs/levels.md); the yard comes first, since it teaches the stop.
BUILD_ORDER = ["yard", "rooftop", "jungle camp", "office", "harbour", "desert",
               "warehouse", "dock", "museum", "train yard", "castle", "snow camp"]


def scene_file(level):
    """Scene files are numbered in the order they are played: build index n is levelNN.json."""
    return f"level{BUILD_ORDER.index(level['place']) + 1:02}.json"


for _level in LEVELS:
    for _points in _level["variants"]:
        # The runner lays a piece every 0.25 units from a pool of 256; the curve runs a little longer than its polygon.
        assert path_length(_points) * 1.08 <= 62, (_level["place"], path_length(_points))


def build(level):
    objs = scenery(level) + rig(level)
    scene = {"settings": {"ambient": level.get("ambient", "#5A6478FF"), "background": level.get("background", "#9CC9E8FF")}, "objects": objs}
    with open(os.path.join(ROOT, "scenes", scene_file(level)), "w") as f:
        json.dump(scene, f, indent=1)
        f.write("\n")


def main():
    assert sorted(BUILD_ORDER) == sorted(level["place"] for level in LEVELS), "every level in the build order once"
    for level in LEVELS:
        build(level)
    with open(os.path.join(ROOT, "build.json"), "w") as f:
        f.write("{\n  // Index 0 opens first: the boot scene opens the player's level.\n")
        f.write('  "scenes": [\n    "scenes/boot.json",\n')
        f.write(",\n".join(f'    "scenes/level{i + 1:02}.json"' for i in range(len(BUILD_ORDER))))
        f.write("\n  ]\n}\n")


if __name__ == "__main__":
    main()
