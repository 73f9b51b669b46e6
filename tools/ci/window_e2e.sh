#!/usr/bin/env bash
# Plays the real window as a new player would, under Xvfb with xdotool: starts the game on a fresh data folder,
# presses start, drags the first inventory object to stage 1's hint pose, turns it with the keyboard, presses play,
# and checks from the log and the screenshots that the result screen came up. Then back to the main screen and into
# the stage list. Screenshots of the main screen, the stage list, the stage in play and the result are kept.
#
# Usage: tools/ci/window_e2e.sh [OUTPUT_DIR]   (after a Release build; needs Xvfb, xdotool and ImageMagick)
set -euo pipefail
cd "$(dirname "$0")/../.."

out="${1:-$(mktemp -d)}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
data="$out/data"
rm -rf "$data"
log="$data/Logs/plinkora.log"
dll=desktop/bin/Release/net10.0/Plinkora.dll

packages="xvfb xauth xdotool imagemagick libgl1 libgl1-mesa-dri libglx-mesa0"
# shellcheck disable=SC2086
if ! dpkg -s $packages >/dev/null 2>&1; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  # shellcheck disable=SC2086
  apt-get install -y -qq $packages >/dev/null
fi

# Our own X server on a free display number, and the game on it.
display=90
while [ -e "/tmp/.X11-unix/X$display" ] || [ -e "/tmp/.X$display-lock" ]; do display=$((display + 1)); done
Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
xvfb_pid=$!
export DISPLAY=":$display"
game_pid=""
cleanup() {
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then kill "$game_pid" 2>/dev/null || true; fi
  kill "$xvfb_pid" 2>/dev/null || true
}
trap cleanup EXIT
for _ in $(seq 50); do xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done

fail() {
  echo "window e2e FAILED: $*"
  echo "--- log"
  cat "$log" 2>/dev/null || true
  exit 1
}

# Waits until the log has a line matching the pattern, for at most the given seconds.
wait_log() {
  local pattern="$1" seconds="$2"
  for _ in $(seq $((seconds * 10))); do
    if grep -q -- "$pattern" "$log" 2>/dev/null; then return 0; fi
    if ! kill -0 "$game_pid" 2>/dev/null; then fail "the game ended while waiting for \"$pattern\""; fi
    sleep 0.1
  done
  fail "no \"$pattern\" in the log after $seconds s"
}

# Points are in window pixels (the window is 540 x 960, the game's layout size).
click() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.15; xdotool click 1; }
shot() { sleep "${2:-0.8}"; import -window "$win" "$out/$1.png"; python3 tools/ci/png_not_blank.py "$out/$1.png"; }

# Every 30 frames the frame drawn only where it changed is checked against the same frame drawn whole.
dotnet "$dll" --data-dir "$data" --verify-redraw 30 >"$out/stdout.log" 2>&1 &
game_pid=$!
wait_log "Main screen ready" 60
win="$(xdotool search --sync --name '^Plinkora$' | head -1)"
[ -n "$win" ] || fail "no Plinkora window"
shot main-screen 1.0

echo "== start"
click 270 660
wait_log "InGameState : Stage" 30
sleep 1.0

echo "== drag the first object to its hint pose and turn it to 340 degrees"
xdotool mousemove --window "$win" 64 904
sleep 0.2
xdotool mousedown 1
for i in $(seq 1 12); do
  xdotool mousemove --window "$win" $((64 + (162 - 64) * i / 12)) $((904 + (461 - 904) * i / 12))
  sleep 0.03
done
sleep 0.2
xdotool mouseup 1
sleep 0.3
for _ in 1 2 3 4; do xdotool key e; sleep 0.1; done
shot stage-in-play 0.5

echo "== play"
click 468 904
wait_log "InGameState : Result" 40
shot result 1.5
# The result card covers much of the board: the two pictures must differ on a good share of their pixels.
changed="$(compare -metric AE -fuzz 8% "$out/stage-in-play.png" "$out/result.png" null: 2>&1 || true)"
changed="${changed%% *}"
echo "pixels changed by the result screen: $changed"
[ "${changed%.*}" -gt 40000 ] 2>/dev/null || fail "the result screen does not show (only $changed pixels changed)"

echo "== back to the main screen (Esc, the desktop's back) and into the stage list"
xdotool key Escape
for _ in $(seq 300); do [ "$(grep -c 'Main screen ready' "$log")" -ge 2 ] && break; sleep 0.1; done
[ "$(grep -c 'Main screen ready' "$log")" -ge 2 ] || fail "the main screen did not come back"
sleep 1.0
click 100 772
shot stage-list 1.0

checks="$(grep -c '\[redraw\]' "$log" || true)"
[ "$checks" -gt 0 ] || fail "no redraw checks in the log"
if grep '\[redraw\]' "$log" | grep -v ' 0 pixels differ'; then
  fail "a frame drawn in parts differs from the same frame drawn whole"
fi
echo "redraw checks: $checks frames drawn in parts matched the whole frame"

if grep -q -E '^\[(ERROR|EXCEPTION)\]' "$log"; then
  grep -E '^\[(ERROR|EXCEPTION)\]' "$log"
  fail "the run logged errors"
fi
echo "window e2e passed; screenshots in $out"
