#!/usr/bin/env python3
"""Processor time of frames where the whole screen changes, the game against the bare window drawing the same
calls: the bare window replays (--replay) the game's own drawing calls of those frames, traced from the game with
--trace-frames, so both fill the same pixels and only the game's work around them differs. Three cases:

  all     the main screen drawn whole every frame (--redraw all)
  scroll  the stage list scrolled up and down with the mouse wheel, the whole time (only what changed is drawn)
  fade    the stage list opened and closed again and again, each time fading in and out

For each case the game runs once with tracing (frames 361-840), then in turns with the bare window replaying that
trace; the game's CPU per frame is that of its own frames 361-840 (without tracing), the bare window's that of a
whole cycle of the replayed frames, drawn with as many llvmpipe threads as the game chose. Needs an X server and xdotool; the stage list needs a save with stage 1 cleared
(SAVE=a SaveData folder, as the window tour leaves one in its output folder):

  xvfb-run -a -s "-screen 0 1280x1024x24" env SAVE=artifacts/window-e2e/save-data \\
      GAME=artifacts/publish/linux-x64/Plinkora BARE=/tmp/pub-bare/WindowBaseline python3 bench/WindowBaseline/measure_whole.py

RUNS rounds (default 5); CASES a comma-separated choice of the cases (default all three); PACE the bare window's
frame wait (sleep, as the game's, by default; raylib for raylib's own).
"""
import os, re, shutil, statistics, subprocess, sys, tempfile, threading, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.environ.get("GAME", os.path.join(ROOT, "desktop/bin/Release/net10.0/Plinkora"))
BARE = os.environ.get("BARE", os.path.join(ROOT, "bench/WindowBaseline/bin/Release/net10.0/WindowBaseline"))
SAVE = os.environ.get("SAVE")
RUNS = int(os.environ.get("RUNS", "5"))
CASES = os.environ.get("CASES", "all,scroll,fade").split(",")
# The bare window waits for the next frame as the game does (sleeping); PACE=raylib keeps raylib's own wait, which
# spins on the clock and so costs the floor processor time the game does not spend.
PACE = os.environ.get("PACE", "sleep")
FIRST, COUNT = 361, 480
THREADS = [os.environ.get("LP_NUM_THREADS")]
LINE = re.compile(r"\[stats\] frame (\d+): ([\d.]+) fps, ([\d.]+) ms CPU per frame")


def xdo(*args):
    subprocess.run(["xdotool", *args], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def window():
    for _ in range(200):
        out = subprocess.run(["xdotool", "search", "--name", "^Plinkora$"], capture_output=True, text=True).stdout.split()
        if out:
            return out[0]
        time.sleep(0.05)
    sys.exit("no game window")


def drive(case, stop):
    """The player's hand for the case, until stop is set: wheel turns or open/close clicks, in window pixels."""
    if case == "all":
        return
    win = window()
    xdo("windowmove", "--sync", win, "0", "0")
    time.sleep(2.5)
    xdo("mousemove", "--window", win, "100", "772")
    xdo("click", "1")
    time.sleep(1.0)
    down = True
    while not stop.is_set():
        if case == "scroll":
            xdo("mousemove", "--window", win, "270", "450")
            xdo("click", "--repeat", "12", "--delay", "40", "5" if down else "4")
            down = not down
        else:
            xdo("mousemove", "--window", win, "270", "816")
            xdo("click", "1")
            time.sleep(0.7)
            xdo("mousemove", "--window", win, "100", "772")
            xdo("click", "1")
            time.sleep(0.7)


def game(case, trace=None):
    data = tempfile.mkdtemp()
    if SAVE:
        shutil.copytree(SAVE, os.path.join(data, "SaveData"))
    cmd = [GAME, "--frames", str(FIRST + COUNT + 60), "--stats", "30", "--data-dir", data]
    if case == "all":
        cmd += ["--redraw", "all"]
    if trace:
        cmd += ["--trace-frames", f"{FIRST}+{COUNT}", trace]
    env = dict(os.environ, LC_ALL="C.UTF-8", LANG="C.UTF-8", LANGUAGE="")
    p = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, env=env)
    stop = threading.Event()
    hand = threading.Thread(target=drive, args=(case, stop))
    hand.start()
    out = p.stdout.read()
    p.wait()
    threads = re.search(r"(\d+) rasteriser threads", out)
    if threads:
        THREADS[0] = threads[1]
    stop.set()
    hand.join()
    rows = [(int(m[1]), float(m[3])) for m in LINE.finditer(out)]
    rows = [cpu for frame, cpu in rows if FIRST + 29 <= frame <= FIRST + COUNT - 1]
    if len(rows) < COUNT // 30 - 1:
        sys.exit(f"{' '.join(cmd)}: too few stats lines\n{out[-2000:]}")
    return statistics.mean(rows)


def bare(trace):
    # The same number of llvmpipe rasteriser threads as the game chose for this machine.
    env = dict(os.environ, LP_NUM_THREADS=THREADS[0]) if THREADS[0] else None
    out = subprocess.run([BARE, "--replay", trace, "--frames", str(COUNT * 2), "--stats", str(COUNT), "--antialias", "off", "--pace", PACE],
                         capture_output=True, text=True, timeout=120, env=env).stdout
    rows = [float(m[3]) for m in LINE.finditer(out)]
    return rows[-1]


def spread(values, fmt="{:.2f}"):
    values = sorted(values)
    return "/".join(fmt.format(v) for v in (values[0], statistics.median(values), values[-1]))


for case in CASES:
    trace = os.path.join(tempfile.mkdtemp(), case + ".trace")
    game(case, trace)
    calls = sum(1 for line in open(trace) if line != "frame\n")
    pairs = [(bare(trace), game(case)) for _ in range(RUNS)]
    print(f"{case}: {calls / COUNT:.0f} drawing calls a frame; CPU per frame (min/median/max of {RUNS}): bare replay "
          f"{spread(p[0] for p in pairs)} ms, game {spread(p[1] for p in pairs)} ms; ratio per pair "
          + spread(g / b for b, g in pairs))
print("load average:", " ".join(f"{x:.1f}" for x in os.getloadavg()))
