#!/usr/bin/env python3
"""Writes docs/levels.md: the pilot's measure of every level scene of the build.

It runs the game's own verifier on each scene (`--verify`, no window) and puts what it prints
into tables, the first pass through the build first. Run it after changing a level:
    python3 tools/levels_table.py
"""
import json
import os
import re
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.join(HERE, "..")

# The place each level scene shows, by file. A new scene gets its line here when it joins the build.
PLACES = {
    "level01.json": "yard", "level02.json": "rooftop", "level03.json": "jungle camp",
    "level04.json": "office", "level05.json": "harbour", "level06.json": "desert",
    "level07.json": "warehouse", "level08.json": "dock", "level09.json": "museum",
    "level10.json": "train yard", "level11.json": "castle", "level12.json": "snow camp",
}
# What each place asks of the player, in a few words.
IDEAS = {
    "yard": "one slow guard with its back to the goal; the path crosses in front of it",
    "rooftop": "vents and chimneys; cones overlapping over the middle",
    "jungle camp": "the path passes the camp's sentry twice, below and above it",
    "desert": "sandbags and bunkers; four guards, one watching the way out",
    "office": "one gap in a partition, under a long cone that leaves it clear for a moment every few seconds",
    "harbour": "a lookout's long slow sweep over the quay against two quick deckhands",
    "warehouse": "two guards between shelves; the gap between their sweeps",
    "dock": "containers by the water; three guards sweeping in turn",
    "museum": "pairs of guards facing each other across the hall",
    "snow camp": "six guards and their overlapping sweeps",
    "castle": "an easy start past the well, then a burst of three quick guards at the gate",
    "train yard": "wagons on both sides hide a runner who waits; guards look through the gaps",
}

ROW = re.compile(r"^\s+(\d+)\s+(\w+)\s+(\S+(?: s)?)\s+(\d+)\s+(\S+ m|no cone near)\s+(\S+ s)\s+(\S+ s)\s+(caught|NOT caught)\s+(yes|NO)\s+(\S+)\s*$")


def verify(scene):
    out = subprocess.run(["dotnet", "run", "--project", os.path.join(REPO, "src", "desktop"), "--no-build", "--", "--verify", scene],
                         capture_output=True, text=True, cwd=REPO).stdout
    rows = []
    for line in out.splitlines():
        m = ROW.match(line)
        if m:
            rows.append(m.groups())
    return rows


def main():
    subprocess.run(["dotnet", "build", os.path.join(REPO, "src", "desktop"), "-v", "q", "-nologo"], check=True, cwd=REPO, capture_output=True)
    with open(os.path.join(REPO, "content", "build.json")) as f:
        text = "\n".join(l for l in f if not l.strip().startswith("//"))
    scenes = json.loads(text)["scenes"][1:]
    places = [PLACES.get(os.path.basename(scene), os.path.splitext(os.path.basename(scene))[0]) for scene in scenes]
    k = len(scenes)
    measured = {scene: verify(scene) for scene in scenes}

    out = ["# The levels and the pilot's measure of them", "",
           f"{k} level scenes, each with two or three path variants. The built-in pilot plays every variant",
           "without a window (`dotnet run --project src/desktop -- --verify scenes/level01.json`; the level",
           "editor's Verify button runs the same `LevelVerifier`) and measures:", "",
           "- **time to win**: game seconds from the first moment of play to the end of the path (the runner's walk",
           "  plus the time it stood still);",
           "- **stops**: how often the pilot let go on the way (a lift of the finger within 0.2 s of the last one",
           "  counts with it);",
           "- **tightest margin**: the shortest distance between the walking runner and what a cone saw;",
           "- and two checks every level owes a new player: a runner who walks without ever stopping is caught, and",
           "  no cone, anywhere in its sweep, reaches the start of the path up to the spot where the runner waits",
           "  for the first touch.", "",
           "One figure orders the levels: **difficulty = stops + seconds waited / 5 + 2 x (1 - margin)** for a",
           "margin under one unit (every stop is a decision, five seconds of waiting a test of patience, a cone",
           "passing closer than a stride a test of the finger). The figures are deterministic (fixed frame time",
           "and random seed), so the tables below are what `--verify` prints today; `python3 tools/levels_table.py`",
           "writes this page again.", "",
           "## The first pass", "",
           f"Level n of the first pass plays build scene n; the variant is (n div {k}) mod (variants), so levels 1",
           f"to {k - 1} play variant 0 and level {k} already plays variant 1 of the last scene. The build list is ordered",
           "so that this pass gets harder step by step; a test (`LevelMeasureTests`) checks the order from the same",
           "measure, allowing a dip of one point from one level to the next.", "",
           "| Level | Scene | Place | Variant | Time to win | Stops | Tightest margin | Difficulty |",
           "|---|---|---|---|---|---|---|---|"]
    for n in range(1, k + 1):
        scene = scenes[n - 1]
        rows = measured[scene]
        r = rows[(n // k) % len(rows)]
        out.append(f"| {n} | {os.path.basename(scene)} | {places[n - 1]} | {r[0]} | {r[2]} | {r[3]} | {r[4]} | {r[9]} |")
    out += ["", "## Every variant", "",
            "| Scene | Place and idea | Variant | Result | Time to win | Stops | Tightest margin | Walked | Waited | Never stopping | Start clear | Difficulty |",
            "|---|---|---|---|---|---|---|---|---|---|---|---|"]
    for n, scene in enumerate(scenes, 1):
        for r in measured[scene]:
            label = f"{places[n - 1]}: {IDEAS.get(places[n - 1], '')}" if r[0] == "0" else ""
            out.append(f"| {os.path.basename(scene)} | {label} | " + " | ".join(r) + " |")
    out += ["", "The scene files are the levels' source: they are edited in the level editor (`--edit`) and",
            "checked with `--verify` (README, \"How a designer makes a new level\"). After changing a level, verify",
            "it, run `python3 tools/levels_table.py`, and move the scene in `content/build.json` (renumbering the files to match) if",
            "the first pass no longer rises."]
    with open(os.path.join(REPO, "docs", "levels.md"), "w") as f:
        f.write("\n".join(out) + "\n")


if __name__ == "__main__":
    main()
