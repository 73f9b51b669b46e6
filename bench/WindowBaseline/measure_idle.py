#!/usr/bin/env python3
"""Processor time of an idle frame and the frame rate, the game's window against the bare raylib window, in turns:
the game sits on its main screen (or with --redraw all, draws it whole every frame), the bare window never redraws
(or, for --redraw all, clears every frame). Each run reads the window's own "[stats]" lines after a warm-up and
keeps the median of its windows; min/median/max are over the runs. Under an X server:

  xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/WindowBaseline/measure_idle.py [--redraw all]

GAME and BARE name the executables (default: the Release build folders), RUNS the rounds (default 5), FRAMES the
frames of each run (default 600, stats every 60, the first 180 frames left out).
"""
import os, re, statistics, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.environ.get("GAME", os.path.join(ROOT, "desktop/bin/Release/net10.0/Plinkora"))
BARE = os.environ.get("BARE", os.path.join(ROOT, "bench/WindowBaseline/bin/Release/net10.0/WindowBaseline"))
RUNS = int(os.environ.get("RUNS", "5"))
FRAMES = int(os.environ.get("FRAMES", "600"))
WHOLE = "--redraw" in sys.argv and sys.argv[sys.argv.index("--redraw") + 1] == "all"
LINE = re.compile(r"\[stats\] frame (\d+): ([\d.]+) fps, ([\d.]+) ms CPU per frame(?:.*, ([\d.]+) ms to build and show a frame)?")
BUSY = []


def one(cmd):
    out = subprocess.run(cmd, capture_output=True, text=True, timeout=120).stdout
    rows = [(int(m[1]), float(m[2]), float(m[3]), float(m[4] or 0)) for m in LINE.finditer(out)]
    rows = [r for r in rows if r[0] > 180]
    if not rows:
        sys.exit(f"{' '.join(cmd)} printed no stats:\n{out}")
    if rows[0][3]:
        BUSY.append(statistics.median(r[3] for r in rows))
    return statistics.median(r[2] for r in rows), statistics.median(r[1] for r in rows)


def spread(values, fmt):
    values = sorted(values)
    return "/".join(fmt.format(v) for v in (values[0], statistics.median(values), values[-1]))


data = tempfile.mkdtemp()
bare_cmd = [BARE, "--frames", str(FRAMES), "--stats", "60", "--antialias", "off", "--redraw", "all" if WHOLE else "never"]
game_cmd = [GAME, "--frames", str(FRAMES), "--stats", "60", "--data-dir", data] + (["--redraw", "all"] if WHOLE else [])
pairs = [(one(bare_cmd), one(game_cmd)) for _ in range(RUNS)]
for name, k in (("bare raylib window", 0), ("game", 1)):
    print(f"{name} (min/median/max of {RUNS}): CPU per frame {spread((p[k][0] for p in pairs), '{:.2f}')} ms, "
          f"{spread((p[k][1] for p in pairs), '{:.1f}')} fps")
if BUSY:
    print(f"game, main thread's time to build and show a frame (min/median/max): {spread(BUSY, '{:.2f}')} ms")
print("ratio of CPU per frame, game against bare, per pair (min/median/max): " + spread((g[0] / b[0] for b, g in pairs), "{:.2f}"))
print("load average:", " ".join(f"{x:.1f}" for x in os.getloadavg()))
