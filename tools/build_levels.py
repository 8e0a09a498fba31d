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
        comps.append({"type": "BoxCollider"} if shape == "Cube" else {"type": "SphereCollider"})
    o = obj(id, name or id, comps, position=list(pos), rotation=list(rot), scale=list(scale), static=static)
    if parent:
        o["parent"] = parent
    if layer:
        o["layer"] = layer
    return o


def yaw_along(a, b):
    """Yaw in degrees that turns an object's -Z (its front) from a towards b."""
    return math.degrees(math.atan2(-(b[0] - a[0]), -(b[2] - a[2])))


CLOSE_CAM = "blastRig/Close Camera"


def rig(level):
    """The objects every level shares: cameras, controller, end sequence, screens."""
    end = level["path"][-1]
    escape = level["escape"]
    objs = [
        obj("camera", "Main Camera", [{"type": "Camera", "fieldOfView": 55},
                                      {"type": "CameraBrain", "defaultBlend": {"style": "EaseInOut", "duration": 1.2},
                                       "blends": [{"to": ref(CLOSE_CAM), "blend": {"style": "EaseInOut", "duration": 0.45}},
                                                  {"from": ref(CLOSE_CAM), "to": ref("blastCam"), "blend": {"style": "EaseOut", "duration": 1.1}}]}],
            tag="MainCamera", position=[0, 30, 20], rotation=[-60, 0, 0]),
        obj("sun", "Sun", [{"type": "DirectionalLight", "color": level.get("sun", "#FFF1DCFF"), "intensity": 1.05}], rotation=[-55, -35, 0]),
        obj("mapCam", "Map Camera", [{"type": "VirtualCamera", "fieldOfView": 55}], position=[0, 34, 18], rotation=[-66, 0, 0]),
        obj("playCam", "Play Camera", [{"type": "VirtualCamera", "follow": ref("runner"), "followOffset": [0, 13, 9], "followDamping": 4,
                                       "lookAt": ref("runner"), "fieldOfView": 50}], active=False),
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
    destructables = []
    for i, (p, s, c) in enumerate(level.get("buildings", [])):
        objs.append(box(f"building{i}", (p[0], s[1] / 2, p[1]), s, c, layer="Obstacles"))
        destructables.append(f"building{i}")
    for i, (p, s) in enumerate(level.get("walls", [])):
        objs.append(box(f"wall{i}", (p[0], s[1] / 2, p[1]), s, level.get("wallColor", "#B9B4C7FF"), layer="Obstacles"))
    for i, (p, size) in enumerate(level.get("crates", [])):
        objs.append(box(f"crate{i}", (p[0], size / 2, p[1]), (size, size, size), "#C98A4BFF", rot=(0, (i * 37) % 90, 0), layer="Obstacles"))
        destructables.append(f"crate{i}")
    for i, (p, yaw, sweep, period, reach, angle) in enumerate(level.get("guards", [])):
        objs.append({"id": f"guard{i}", "template": "Guard", "position": [p[0], 1.2, p[1]], "rotation": [0, yaw, 0],
                     "overrides": [{"type": "EnemyController", "_maxAngle": sweep, "_duration": period},
                                   {"object": "Cone", "type": "FieldOfView", "viewRadius": reach, "viewAngle": angle}]})
    # The explosives go up with the rest of the level.
    destructables += [f"explosive{i}" for i in range(len(level["variants"]))]
    objs.append(obj("destructables", "Destructables", [{"type": "DestructablesContainer", "_objects": [ref(d) for d in destructables]}]))
    return objs


LEVELS = [
    {
        "file": "level01.json",
        "size": (18, 34),
        "ground": "#7DBA6AFF",
        "path": [(-4, 0.05, 13), (-2, 0.05, 5), (3, 0.05, -1), (1, 0.05, -8), (-3, 0.05, -13)],
        "variants": [
            [(-4, 0.05, 13), (-2, 0.05, 5), (3, 0.05, -1), (1, 0.05, -8), (-3, 0.05, -13)],
            [(4, 0.05, 13), (2, 0.05, 5), (-3, 0.05, -1), (-1, 0.05, -8), (3, 0.05, -13)],
        ],
        "escape": [(-3.6, 0, -14.6), (-6, 0, -15.6), (-12, 0, -16.4), (-24, 0, -17)],
        "buildings": [((4, -13), (5, 4, 4), "#8E7DBEFF"), ((-6, -9), (3, 3, 3), "#E08A5AFF")],
        "walls": [((-5, 2), (0.6, 1.8, 5)), ((5, 4), (4, 1.8, 0.6)), ((6.5, -4), (3, 1.8, 0.6)), ((0, 6.3), (1.2, 1.8, 0.4)), ((2.6, -9.4), (0.4, 1.8, 1.2))],
        "guards": [((0, 9), 0, 55, 6, 7, 60), ((5.8, -9.8), 107, 30, 4.5, 8, 60)],
        "crates": [((-6, 8), 1.2), ((6, -3), 1.0), ((0, 10), 0.9), ((5, -8), 1.3)],
    },
]


def build(level):
    objs = scenery(level) + rig(level)
    scene = {"settings": {"ambient": level.get("ambient", "#5A6478FF"), "background": level.get("background", "#9CC9E8FF")}, "objects": objs}
    with open(os.path.join(ROOT, "scenes", level["file"]), "w") as f:
        json.dump(scene, f, indent=1)
        f.write("\n")


def main():
    for level in LEVELS:
        build(level)
    with open(os.path.join(ROOT, "build.json"), "w") as f:
        f.write("{\n  // Index 0 opens first: the boot scene opens the player's level.\n")
        f.write('  "scenes": [\n    "scenes/boot.json",\n')
        f.write(",\n".join(f'    "scenes/{level["file"]}"' for level in LEVELS))
        f.write("\n  ]\n}\n")


if __name__ == "__main__":
    main()
