#!/usr/bin/env python3
"""Start-up of the game's window against a bare raylib window: time from process start to the first frame shown
and peak resident memory, median of five runs each. Run under an X server (xvfb-run -a python3 ...), after
`dotnet build Plinkora.slnx -c Release`.

  xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/WindowBaseline/measure_start.py
"""
import os, resource, statistics, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = [os.path.join(ROOT, "desktop/bin/Release/net10.0/Plinkora")]
BARE = [os.path.join(ROOT, "bench/WindowBaseline/bin/Release/net10.0/WindowBaseline")]
RUNS = int(os.environ.get("RUNS", "5"))


def one(cmd):
    start = time.monotonic()
    p = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    first = None
    for line in p.stdout:
        if first is None and "first frame shown" in line:
            first = time.monotonic() - start
    _, status, usage = os.wait4(p.pid, 0)
    if first is None:
        sys.exit("no first frame from " + " ".join(cmd))
    return first, usage.ru_maxrss / 1024.0


def measure(name, cmd):
    runs = [one(cmd) for _ in range(RUNS)]
    t = statistics.median(r[0] for r in runs)
    m = statistics.median(r[1] for r in runs)
    print(f"{name}: first frame {t * 1000:.0f} ms, peak RSS {m:.1f} MB (median of {RUNS})")
    return t, m


bare = measure("bare raylib window", BARE + ["--frames", "1", "--stats", "1", "--antialias", "off"])
data = tempfile.mkdtemp()
game = measure("game, first frame", GAME + ["--frames", "1", "--stats", "1", "--data-dir", data])
print(f"ratio: time {game[0] / bare[0]:.2f}x, memory {game[1] / bare[1]:.2f}x")
print("load average:", " ".join(f"{x:.1f}" for x in os.getloadavg()))
