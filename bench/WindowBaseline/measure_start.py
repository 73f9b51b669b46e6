#!/usr/bin/env python3
"""Start-up of the game's window against a bare raylib window: time from process start to the first frame of the
interactive main screen (and, for reference, to the game's first frame) and peak resident memory up to then, median
of five runs each. Run under an X server, after `dotnet build Plinkora.slnx -c Release`:

  xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/WindowBaseline/measure_start.py

RUNS=N changes the number of runs; STAGES=1 also prints the median of the window host's stage marks (window, audio,
font, boot) so the remaining time can be placed.
"""
import os, statistics, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = [os.path.join(ROOT, "desktop/bin/Release/net10.0/Plinkora")]
BARE = [os.path.join(ROOT, "bench/WindowBaseline/bin/Release/net10.0/WindowBaseline")]
RUNS = int(os.environ.get("RUNS", "5"))


def one(cmd, until):
    """Milliseconds from process start to each awaited line, the host's stage marks, peak RSS in MB and the CPU
    time of the whole run (all threads, until the process has gone: on a busy machine it varies less than the clock)."""
    start = time.monotonic()
    p = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    seen, marks = {}, {}
    for line in p.stdout:
        now = (time.monotonic() - start) * 1000.0
        for key, text in until.items():
            if key not in seen and text in line:
                seen[key] = now
        if line.startswith("[stats] ") and " done " in line:
            marks[line.split()[1]] = now
    _, status, usage = os.wait4(p.pid, 0)
    missing = [text for key, text in until.items() if key not in seen]
    if missing or status != 0:
        sys.exit(f"{' '.join(cmd)}: exit status {status}, never printed {missing}")
    return seen, marks, usage.ru_maxrss / 1024.0, (usage.ru_utime + usage.ru_stime) * 1000.0


def report(name, runs, until):
    times = {key: statistics.median(r[0][key] for r in runs) for key in until}
    rss = statistics.median(r[2] for r in runs)
    cpu = statistics.median(r[3] for r in runs)
    print(f"{name}: " + ", ".join(f"{key} {ms:.0f} ms" for key, ms in times.items()) + f", peak RSS {rss:.1f} MB, CPU {cpu:.0f} ms (median of {RUNS})")
    if os.environ.get("STAGES") and runs[0][1]:
        steps = runs[0][1].keys()
        print("  marks since process start: " + ", ".join(f"{s} {statistics.median(r[1].get(s, 0) for r in runs):.0f} ms" for s in steps))
    return times, rss, cpu


BARE_UNTIL = {"first frame": "first frame shown"}
GAME_UNTIL = {"first frame": "first frame shown", "main screen": "main screen shown"}
data = tempfile.mkdtemp()
bare_runs, game_runs = [], []
# Taken in turns, so a machine that grows busier or quieter meanwhile weighs on both alike.
for _ in range(RUNS):
    bare_runs.append(one(BARE + ["--frames", "1", "--stats", "1", "--antialias", "off"], BARE_UNTIL))
    game_runs.append(one(GAME + ["--quit-when-ready", "--stats", "1", "--data-dir", data], GAME_UNTIL))
bare, bare_rss, bare_cpu = report("bare raylib window", bare_runs, BARE_UNTIL)
game, game_rss, game_cpu = report("game", game_runs, GAME_UNTIL)
print(f"ratio (interactive main screen against the bare window's first frame): time {game['main screen'] / bare['first frame']:.2f}x, memory {game_rss / bare_rss:.2f}x, CPU {game_cpu / bare_cpu:.2f}x")
print("load average:", " ".join(f"{x:.1f}" for x in os.getloadavg()))
