#!/usr/bin/env python3
"""The end-of-level sheets: docs/levels-end-fire.png, -closeup.png, -blast.png and -pullback.png,
every level of the first pass in build order, two rows of six like docs/levels-contact-sheet.png.

A windowed run of the pilot does not keep the same time from run to run (the frame time varies,
so the pilot's stops do), and a single `--screenshot` at a fixed `--at` often misses a moment of
a second or so. So each level is played once, in a window under xvfb-run (a fresh data folder whose
prefs open level n), and the window is grabbed many times a second around the end of the level,
from the pilot's measure in docs/levels.md (time to win, then the fire walking back at 7 m/s
against the runner's 4 m/s, then the cut-scene). Then one LOOKS at each level's index sheet and
picks the frames. Needs the desktop project built, xvfb-run, xdotool and ImageMagick.

    python3 tools/end_shots.py grab                 # every level: frames and an index sheet each
    python3 tools/end_shots.py grab --levels 7,12 --every 0.05 --shift -2   # again, finer, earlier
    python3 tools/end_shots.py pick 7 fire=12 closeup=20 blast=23 pullback=31
    python3 tools/end_shots.py sheets               # the four sheets from the picked frames

Frames, index sheets and picks are kept under --work (default: ends-shots in the temp folder).
The blast is on the close camera for only a tenth of a second or so: the white flash, then the
fireball as the view pulls back; grab with --every 0.05 and few --jobs to catch it. The long levels
drift most (a run can end seconds early or late): use --shift and --longer for them.
"""
import argparse
import concurrent.futures
import glob
import os
import re
import shutil
import subprocess
import sys
import tempfile
import time

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.normpath(os.path.join(HERE, ".."))
LEVELS = 12
MOMENTS = ("fire", "closeup", "blast", "pullback")
RUNNER_SPEED, FIRE_SPEED = 4.0, 7.0
GUTTER = "#1B2440"


def measure():
    """(time to win, seconds walked) of each level of the first pass, from docs/levels.md."""
    text = open(os.path.join(REPO, "docs", "levels.md"), encoding="utf-8").read()
    first = {}
    for m in re.finditer(r"^\| (\d+) \| (level\d+\.json) \| [^|]+ \| (\d+) \| ([\d.]+) s \|", text, re.M):
        first[int(m.group(1))] = (m.group(2), m.group(3), float(m.group(4)))
    walked, scene = {}, None
    for line in text.splitlines():
        cells = [c.strip() for c in line.strip().strip("|").split("|")]
        if len(cells) < 9 or not re.fullmatch(r"\d+", cells[2]):
            continue
        scene = cells[0] or scene
        if re.fullmatch(r"[\d.]+ s", cells[7]):
            walked[(scene, cells[2])] = float(cells[7][:-2])
    return {n: (win, walked[(s, v)]) for n, (s, v, win) in first.items()}


def window(level, shift=0.0, longer=0.0):
    """Seconds of play from the first frame of the fire to past the pull-back, with room either way."""
    win, walk = measure()[level]
    reach = win + walk * RUNNER_SPEED / FIRE_SPEED + 1.6
    return win - 1.0 + shift, reach + 6.5 + shift + longer


def capture(level, work, size, every, shift, longer):
    """Inside an X display: plays level n and grabs its window between the two moments."""
    start, end = window(level, shift, longer)
    frames = os.path.join(work, f"level{level:02d}")
    shutil.rmtree(frames, ignore_errors=True)
    os.makedirs(frames)
    data = tempfile.mkdtemp(prefix=f"ends-data-{level:02d}-")
    with open(os.path.join(data, "prefs.json"), "w", encoding="utf-8") as f:
        f.write('{"version": 1, "ints": {"LevelNum": %d}, "strings": {}}' % level)
    game = subprocess.Popen(["dotnet", "run", "--project", os.path.join(REPO, "src", "desktop"), "--no-build", "--",
                             "--autoplay", "--data-dir", data, "--size", size, "--quit-after", f"{end + 20:.0f}"],
                            cwd=REPO, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        win_id = subprocess.run(["xdotool", "search", "--sync", "--name", "Fusewick"], capture_output=True, text=True,
                                timeout=60).stdout.split()[0]
        shown = time.monotonic()
        i = 0
        while (t := time.monotonic() - shown) < end:
            if t >= start:
                subprocess.run(["import", "-window", win_id, os.path.join(frames, f"f{i:03d}.png")], check=False)
                i += 1
                time.sleep(max(0.0, every - (time.monotonic() - shown - t)))
            else:
                time.sleep(min(0.2, start - t))
    finally:
        game.terminate()
        game.wait(timeout=30)
        shutil.rmtree(data, ignore_errors=True)
    names = sorted(glob.glob(os.path.join(frames, "f*.png")))
    subprocess.run(["montage", "-label", "%t", *names, "-tile", "10x", "-geometry", "135x240+2+2", "-pointsize", "14",
                    "-background", GUTTER, "-fill", "white", os.path.join(work, f"index{level:02d}.png")], check=True)
    return len(names)


def grab(args):
    def one(level):
        done = subprocess.run(["xvfb-run", "-a", sys.executable, "-B", os.path.abspath(__file__), "capture", str(level),
                               "--work", args.work, "--size", args.size, "--every", str(args.every), "--shift", str(args.shift), "--longer", str(args.longer)],
                              capture_output=True, text=True)
        return level, done.returncode, done.stdout.strip() or done.stderr.strip()[-300:]
    with concurrent.futures.ThreadPoolExecutor(args.jobs) as pool:
        for level, rc, text in pool.map(one, levels(args.levels)):
            print(f"level {level:2d}: {'ok, ' + text + ' frames' if rc == 0 else 'failed: ' + text}; look at index{level:02d}.png")


def pick(args):
    level = int(args.level)
    for choice in args.choices:
        moment, _, frame = choice.partition("=")
        if moment not in MOMENTS:
            sys.exit(f"no moment '{moment}'; the moments are {', '.join(MOMENTS)}")
        shutil.copyfile(os.path.join(args.work, f"level{level:02d}", f"f{int(frame):03d}.png"),
                        os.path.join(args.work, f"{moment}-{level:02d}.png"))


def sheets(args):
    for moment in MOMENTS:
        files = [os.path.join(args.work, f"{moment}-{n:02d}.png") for n in range(1, LEVELS + 1)]
        missing = [os.path.basename(f) for f in files if not os.path.exists(f)]
        if missing:
            print(f"{moment}: no sheet, nothing picked for {', '.join(missing)}")
            continue
        out = os.path.join(REPO, "docs", f"levels-end-{moment}.png")
        subprocess.run(["montage", *files, "-tile", "6x2", "-geometry", "270x480+2+2", "-background", GUTTER, out], check=True)
        print("wrote", os.path.relpath(out, REPO))


def levels(text):
    return [int(x) for x in text.split(",")] if text else list(range(1, LEVELS + 1))


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    sub = p.add_subparsers(dest="command", required=True)
    g = sub.add_parser("grab")
    g.add_argument("--levels", default="", help="comma-separated level numbers (default: all)")
    g.add_argument("--size", default="540x960")
    g.add_argument("--every", type=float, default=0.25, help="seconds between frames")
    g.add_argument("--jobs", type=int, default=4)
    g.add_argument("--shift", type=float, default=0.0, help="seconds to move the grabbing earlier (<0) or later")
    g.add_argument("--longer", type=float, default=0.0, help="seconds to grab for after the usual end")
    c = sub.add_parser("capture")
    c.add_argument("level", type=int)
    c.add_argument("--size", default="540x960")
    c.add_argument("--every", type=float, default=0.25)
    c.add_argument("--shift", type=float, default=0.0)
    c.add_argument("--longer", type=float, default=0.0)
    k = sub.add_parser("pick")
    k.add_argument("level")
    k.add_argument("choices", nargs="+", help="moment=frame, e.g. blast=23")
    sub.add_parser("sheets")
    for s in (g, c, k, sub.choices["sheets"]):
        s.add_argument("--work", default=os.path.join(tempfile.gettempdir(), "ends-shots"), help="folder for frames and picks")
    a = p.parse_args()
    os.makedirs(a.work, exist_ok=True)
    if a.command == "capture":
        print(capture(a.level, a.work, a.size, a.every, a.shift, a.longer))
    else:
        {"grab": grab, "pick": pick, "sheets": sheets}[a.command](a)


if __name__ == "__main__":
    main()
