#!/usr/bin/env python3
"""Start-up of the game's window against a bare raylib window: time from process start to the first frame of the
interactive main screen, the first that takes the player's input (its fade-in begins there), and to the frame that
ends that fade-in (and, for reference, to the game's first frame), peak resident memory up to the end of the fade and
the processor time of the whole run, min/median/max over the runs, the two programs taken in turns. Run under an X
server, after `dotnet build Plinkora.slnx -c Release`:

  xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/WindowBaseline/measure_start.py

The players' build is measured against the bare window published the same way (on Linux x64 natively compiled;
AOT=0 and no -p:PublishAot for the precompiled assemblies):

  packaging/publish.sh linux-x64 /tmp/pub-game
  dotnet publish bench/WindowBaseline -c Release -r linux-x64 --self-contained -p:PublishAot=true \
      -p:CppCompilerAndLinker=gcc -o /tmp/pub-bare
  GAME=/tmp/pub-game/Plinkora BARE=/tmp/pub-bare/WindowBaseline xvfb-run -a ... measure_start.py

RUNS=N changes the number of runs (default 7); STAGES=1 also prints the median of the window host's stage marks
(window, audio, font, boot) so the remaining time can be placed. DRAWN=1 also holds the game's peak memory against
the bare window drawing the game's own first 30 frames (traced from the game once and replayed with --replay, in
turns with the others): a window that only clears never has the software rasteriser compile a shader, which costs a
drawing program some 30 MB whatever draws it.
"""
import os, re, statistics, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = [os.environ.get("GAME", os.path.join(ROOT, "desktop/bin/Release/net10.0/Plinkora"))]
BARE = [os.environ.get("BARE", os.path.join(ROOT, "bench/WindowBaseline/bin/Release/net10.0/WindowBaseline"))]
RUNS = int(os.environ.get("RUNS", "7"))


def one(cmd, until, env=None):
    """Milliseconds from process start to each awaited line, the host's stage marks, peak RSS in MB and the CPU
    time of the whole run (all threads, until the process has gone: on a busy machine it varies less than the clock)."""
    start = time.monotonic()
    p = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, env=env)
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


def spread(values, fmt="{:.0f}"):
    values = sorted(values)
    return "/".join(fmt.format(v) for v in (values[0], statistics.median(values), values[-1]))


def report(name, runs, until):
    print(f"{name} (min/median/max of {RUNS}): " + ", ".join(f"{key} {spread(r[0][key] for r in runs)} ms" for key in until)
          + f", peak RSS {spread((r[2] for r in runs), '{:.1f}')} MB, CPU {spread(r[3] for r in runs)} ms")
    if os.environ.get("STAGES") and runs[0][1]:
        steps = runs[0][1].keys()
        print("  marks since process start: " + ", ".join(f"{s} {statistics.median(r[1].get(s, 0) for r in runs):.0f} ms" for s in steps))


BARE_UNTIL = {"first frame": "first frame shown"}
GAME_UNTIL = {"first frame": "first frame shown", "main screen": "main screen shown", "faded in": "main screen faded in shown"}
data = tempfile.mkdtemp()
pairs = []
drawn = []
trace = None
if os.environ.get("DRAWN"):
    trace = os.path.join(tempfile.mkdtemp(), "start.trace")
    traced = subprocess.run(GAME + ["--frames", "30", "--trace-frames", "1+30", trace, "--data-dir", tempfile.mkdtemp()],
                            capture_output=True, text=True, check=True).stdout
    # Drawn with as many llvmpipe rasteriser threads as the game chose for this machine (each has buffers of its own).
    threads = re.search(r"(\d+) rasteriser threads", traced)
    DRAWN_ENV = dict(os.environ, LP_NUM_THREADS=threads[1]) if threads else None
# Taken in turns, so a machine that grows busier or quieter meanwhile weighs on both alike; each ratio is of one pair.
for _ in range(RUNS):
    bare = one(BARE + ["--frames", "1", "--stats", "1", "--antialias", "off"], BARE_UNTIL)
    game = one(GAME + ["--quit-when-ready", "--stats", "1", "--data-dir", data], GAME_UNTIL)
    pairs.append((bare, game))
    if trace:
        drawn.append(one(BARE + ["--replay", trace, "--frames", "30", "--stats", "1", "--antialias", "off"], BARE_UNTIL, DRAWN_ENV))
report("bare raylib window", [b for b, _ in pairs], BARE_UNTIL)
if trace:
    report("bare window drawing the game's first 30 frames", drawn, BARE_UNTIL)
report("game", [g for _, g in pairs], GAME_UNTIL)
print("ratio, interactive main screen against the bare window's first frame (min/median/max of the pairs): time "
      + spread((g[0]["main screen"] / b[0]["first frame"] for b, g in pairs), "{:.2f}")
      + " (to the end of its fade-in " + spread((g[0]["faded in"] / b[0]["first frame"] for b, g in pairs), "{:.2f}") + ")"
      + ", peak memory " + spread((g[2] / b[2] for b, g in pairs), "{:.2f}")
      + ", CPU " + spread((g[3] / b[3] for b, g in pairs), "{:.2f}"))
if trace:
    print("ratio, peak memory against the bare window drawing the same frames (min/median/max of the pairs): "
          + spread((g[2] / d[2] for (_, g), d in zip(pairs, drawn)), "{:.2f}"))
print("load average:", " ".join(f"{x:.1f}" for x in os.getloadavg()))
