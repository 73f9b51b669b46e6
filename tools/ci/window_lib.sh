# Helpers for driving the real window under Xvfb with xdotool, sourced by the window tests.
#
# The caller sets `out` (the folder for screenshots and logs) and `data` (the game's data folder) before sourcing.
# Points are window pixels; every wait polls for a state (a log line, pixel colours) so a slow machine only makes
# the run longer, never wrong, and a state that never comes fails with a message saying which one.

# GAME=path/to/Plinkora tours a published build instead of the Release build's assembly.
dll=desktop/bin/Release/net10.0/Plinkora.dll
if [ -n "${GAME:-}" ]; then game=("$GAME"); else game=(dotnet "$dll"); fi
log="$data/Logs/plinkora.log"
game_pid=""
xvfb_pid=""
win=""
poll="$out/.poll.png"

fail() {
  echo "window e2e FAILED: $*" >&2
  if [ -s "$poll" ]; then cp "$poll" "$out/failure.png" && echo "the window at the failure: $out/failure.png" >&2; fi
  echo "--- game log" >&2
  cat "$log" >&2 2>/dev/null || true
  exit 1
}

need_packages() {
  # shellcheck disable=SC2068
  if ! dpkg -s $@ >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    # shellcheck disable=SC2068
    apt-get install -y -qq $@ >/dev/null
  fi
}

stop_game() {
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then
    kill "$game_pid" 2>/dev/null || true
    for _ in $(seq 50); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
  fi
  game_pid=""
}

cleanup() {
  stop_game
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  rm -f "$poll"
}

# Our own X server on a free display number, tall enough for a 720x1280 window.
start_x() {
  local display=90
  while [ -e "/tmp/.X11-unix/X$display" ] || [ -e "/tmp/.X$display-lock" ]; do display=$((display + 1)); done
  Xvfb ":$display" -screen 0 1600x1400x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
  xvfb_pid=$!
  export DISPLAY=":$display"
  trap cleanup EXIT
  for _ in $(seq 100); do xdotool getmouselocation >/dev/null 2>&1 && return 0; sleep 0.1; done
  fail "the X server did not start (see $out/xvfb.log)"
}

# Starts the game with the given extra options and waits for its window.
start_game() {
  # The player's language follows the system's; the C locale makes it English on any machine.
  LC_ALL=C.UTF-8 LANG=C.UTF-8 LANGUAGE="" "${game[@]}" --data-dir "$data" "$@" >>"$out/stdout.log" 2>&1 &
  game_pid=$!
  win=""
  for _ in $(seq 600); do
    win="$(xdotool search --name '^Plinkora$' 2>/dev/null | head -1 || true)"
    [ -n "$win" ] && return 0
    kill -0 "$game_pid" 2>/dev/null || fail "the game ended before its window opened"
    sleep 0.1
  done
  fail "no Plinkora window after 60 s"
}

# Where the window is: "X Y W H".
geometry() {
  xdotool getwindowgeometry --shell "$win" |
    awk -F= '/^X=/{x=$2} /^Y=/{y=$2} /^WIDTH=/{w=$2} /^HEIGHT=/{h=$2} END{print x, y, w, h}'
}

# The window at the screen's top-left corner, so that it can grow to 1280 wide and stay on the screen.
move_home() {
  local held=0
  xdotool windowmove "$win" 0 0
  for _ in $(seq 50); do
    if [ "$(geometry | cut -d' ' -f1-2)" = "0 0" ]; then
      held=$((held + 1))
      [ "$held" -ge 3 ] && return 0
    else
      held=0
    fi
    sleep 0.1
  done
  fail "the window did not move to the screen's corner (it is at $(geometry))"
}

# Seconds since an $EPOCHREALTIME, to a tenth.
elapsed() { python3 -c "import sys; print(f'{float(sys.argv[2]) - float(sys.argv[1]):.1f}')" "$1" "$EPOCHREALTIME"; }

# How many lines of the log match (0 while there is no log yet).
log_count() {
  local n
  n="$(grep -c -- "$1" "$log" 2>/dev/null || true)"
  echo "${n:-0}"
}

# wait_log PATTERN SECONDS [COUNT]: until the log holds COUNT (default 1) lines matching the pattern.
wait_log() {
  local pattern="$1" seconds="$2" count="${3:-1}"
  for _ in $(seq $((seconds * 10))); do
    [ "$(log_count "$pattern")" -ge "$count" ] && return 0
    kill -0 "$game_pid" 2>/dev/null || fail "the game ended while waiting for \"$pattern\""
    sleep 0.1
  done
  fail "no \"$pattern\" (x$count) in the log after $seconds s"
}

grab() { import -window "$win" "$poll" 2>/dev/null; }

# Whether the last grab has, at each "X,Y,RRGGBB" probe, that colour within 12 per channel; prints the misses. The
# probed faces are flat fills, so the tolerance is small: a screen still fading in does not count as shown.
probes_match() {
  local probe x y want got fmt="" misses="" i=0
  for probe in "$@"; do
    IFS=, read -r x y want <<<"$probe"
    fmt+="%[hex:p{$x,$y}] "
  done
  # shellcheck disable=SC2207
  local colours=($(convert "$poll" -format "$fmt" info: 2>/dev/null))
  for probe in "$@"; do
    IFS=, read -r x y want <<<"$probe"
    got="${colours[$i]:-000000}"
    got="${got:0:6}"
    i=$((i + 1))
    local c d ok=1
    for c in 0 2 4; do
      d=$((16#${got:$c:2} - 16#${want:$c:2}))
      [ "${d#-}" -le 12 ] || ok=0
    done
    [ "$ok" -eq 1 ] || misses+=" ($x,$y) is #$got, not #$want;"
  done
  [ -z "$misses" ] || { echo "$misses"; return 1; }
}

# probes_any PROBE... [\| PROBE...]...: whether the probes of any one group, the groups parted by "|", hold.
probes_any() {
  local group=() arg all=""
  for arg in "$@" "|"; do
    if [ "$arg" = "|" ]; then
      if [ "${#group[@]}" -gt 0 ]; then
        local why
        why="$(probes_match "${group[@]}")" && return 0
        all+="$why"
      fi
      group=()
    else
      group+=("$arg")
    fi
  done
  echo "$all"
  return 1
}

# poll_screen SECONDS PROBE...: whether the probes (or one group of them, see probes_any) hold on two grabs in a
# row (a panel that has finished moving) within the time; `missed` says what the last grab showed instead.
missed=""
poll_screen() {
  local seconds="$1" held=0
  shift
  for _ in $(seq $((seconds * 8))); do
    kill -0 "$game_pid" 2>/dev/null || fail "the game ended (see the log below)"
    grab
    if missed="$(probes_any "$@")"; then
      held=$((held + 1))
      if [ "$held" -ge 2 ]; then
        # A panel drawn whole may still be finishing its push, when the game takes no input.
        sleep 0.25
        return 0
      fi
    else
      held=0
    fi
    sleep 0.12
  done
  return 1
}

# wait_screen WHAT SECONDS PROBE...: until the probes hold, or the run fails saying what showed instead.
wait_screen() {
  local what="$1" seconds="$2" t0=$EPOCHREALTIME
  shift 2
  poll_screen "$seconds" "$@" || fail "$what did not show after $seconds s:$missed"
  echo "  $what ($(elapsed "$t0") s)"
}

# act WHAT SECONDS ACTION... -- PROBE...: does the action (a click, a drag) until the probes hold, three tries of
# the given seconds each. A click that lands while the game takes no input (a fade, a panel still moving in) is
# lost without a trace, so it is given again; one that was taken changes the screen well within a try.
act() {
  local what="$1" seconds="$2" try
  shift 2
  local action=()
  while [ "$1" != "--" ]; do action+=("$1"); shift; done
  shift
  local t0=$EPOCHREALTIME
  for try in 1 2 3; do
    "${action[@]}"
    if poll_screen "$seconds" "$@"; then
      echo "  $what ($(elapsed "$t0") s)"
      return 0
    fi
    echo "  ($what: not yet after try $try:$missed)"
  done
  fail "$what did not happen after three tries:$missed"
}

# click X Y: pressed and let go a moment later, as a finger taps; a press and release inside one frame of the game
# would not be seen at all.
click() {
  xdotool mousemove --window "$win" "$1" "$2"
  sleep 0.1
  xdotool mousedown 1
  sleep 0.08
  xdotool mouseup 1
}

# drag X1 Y1 X2 Y2: pressed, moved in twelve steps as a finger would, released. The game reads the pointer once a
# frame, so the press is held still for a few frames first: one that moved off at once would be seen pressed where
# the pointer had already gone (a software-rendered frame takes up to 100 ms on a busy machine).
drag() {
  local i
  xdotool mousemove --window "$win" "$1" "$2"
  sleep 0.15
  xdotool mousedown 1
  sleep 0.2
  for i in $(seq 1 12); do
    xdotool mousemove --window "$win" $(($1 + ($3 - $1) * i / 12)) $(($2 + ($4 - $2) * i / 12))
    sleep 0.03
  done
  sleep 0.15
  xdotool mouseup 1
}

# Keys go to the focused window, as a player's would (the game's window is the only one).
# Held for a moment as a finger does: a tap shorter than a frame can fall between two of the game's input polls.
key() {
  local k
  for k in "$@"; do
    xdotool keydown "$k"
    sleep 0.05
    xdotool keyup "$k"
    sleep 0.05
  done
}

# shot NAME: the window as it is now, kept in the output folder; a one-colour picture fails the run.
shot() {
  local colours
  import -window "$win" "$out/$1.png"
  colours="$(convert "$out/$1.png" -format '%k' info:)"
  echo "  $1.png: $colours colours"
  [ "$colours" -gt 16 ] || fail "$1.png is nearly blank ($colours colours)"
}

# layout_whole PICTURE MIN_WIDTH COLOUR...: every colour (a button face) is on the picture, and the box around all
# its pixels keeps off the picture's edges (a button cut by the window's edge touches it) and is at least MIN_WIDTH
# wide (a squeezed layout). Prints what is wrong.
layout_whole() {
  local picture="$1" min="$2" face box bw bh bx by w h wrong="" args=()
  shift 2
  read -r w h <<<"$(identify -format '%w %h' "$picture")"
  # One pass over the picture for all the colours: each one's mask, framed so that its box is measured from 0.
  for face in "$@"; do
    args+=("(" +clone -fill black +opaque "#$face" -fill white -opaque "#$face" -bordercolor black -border 1
      -format '%@\n' -write info: +delete ")")
  done
  local boxes=()
  mapfile -t boxes < <(convert "$picture" -alpha off -fuzz 5% "${args[@]}" null: 2>/dev/null || true)
  local i=0
  for face in "$@"; do
    box="${boxes[$i]:-}"
    i=$((i + 1))
    if [ -z "$box" ] || [ "${box%%x*}" -le 0 ]; then
      wrong+=" no #$face button;"
      continue
    fi
    IFS='x+' read -r bw bh bx by <<<"$box"
    bx=$((bx - 1)) by=$((by - 1))
    if [ "$bx" -lt 2 ] || [ "$by" -lt 2 ] || [ $((bx + bw)) -gt $((w - 2)) ] || [ $((by + bh)) -gt $((h - 2)) ]; then
      wrong+=" the #$face buttons run off the window (${bw}x${bh} at $bx,$by);"
    elif [ "$bw" -lt "$min" ]; then
      wrong+=" the #$face buttons are squeezed (${bw} px wide);"
    fi
  done
  [ -z "$wrong" ] || { echo "$wrong"; return 1; }
}

# wait_layout WHAT SECONDS W H MIN_WIDTH COLOUR...: until the window is W x H, has drawn a frame at that size twice
# over, and its picture is whole.
wait_layout() {
  local what="$1" seconds="$2" w="$3" h="$4" min="$5" last="" held=0 t0=$SECONDS t1=$EPOCHREALTIME
  shift 5
  while [ $((SECONDS - t0)) -lt "$seconds" ]; do
    kill -0 "$game_pid" 2>/dev/null || fail "the game ended while waiting for $what"
    if [ "$(geometry | cut -d' ' -f3-4)" != "$w $h" ]; then
      last=" the window is $(geometry)"
      held=0
    else
      grab
      if [ "$(identify -format '%wx%h' "$poll")" != "${w}x$h" ]; then
        last=" the picture is $(identify -format '%wx%h' "$poll")"
        held=0
      else
        held=$((held + 1))
        if [ "$held" -ge 2 ]; then
          last="$(layout_whole "$poll" "$min" "$@")" && { echo "  $what ($(elapsed "$t1") s)"; return 0; }
        fi
      fi
    fi
    sleep 0.12
  done
  fail "$what did not show whole at ${w}x$h after $seconds s:$last"
}

# colour_box NAME COLOUR GEOMETRY: the box (WxH+X+Y) around the pixels of one colour inside a region of a shot.
colour_box() {
  convert "$out/$1.png" -crop "$3" +repage -alpha off -fuzz 3% -fill black +opaque "#$2" -fill white -opaque "#$2" \
    -bordercolor black -border 1 -format '%@' info:
}

# changed A B [GEOMETRY]: how many pixels of the two pictures (or of one region, WxH+X+Y) differ clearly.
changed() {
  local a="$out/$1.png" b="$out/$2.png" n
  if [ -n "${3:-}" ]; then
    convert "$a" -crop "$3" +repage "$out/.a.png"
    convert "$b" -crop "$3" +repage "$out/.b.png"
    a="$out/.a.png" b="$out/.b.png"
  fi
  n="$(compare -metric AE -fuzz 8% "$a" "$b" null: 2>&1 || true)"
  rm -f "$out/.a.png" "$out/.b.png"
  n="${n%% *}"
  echo "${n%.*}"
}

# json_get FILE EXPRESSION: a value read from a save file by Python, so a file that does not parse fails here.
json_get() {
  python3 - "$1" "$2" <<'EOF' || fail "$1 does not read back as JSON"
import json, sys
with open(sys.argv[1], encoding="utf-8-sig") as f:
    d = json.load(f)
print(json.dumps(eval(sys.argv[2], {}, {"d": d})))
EOF
}

# The save file of a storage key: the upper-case SHA-1 of the key, as the game names it.
save_file() { echo "$data/SaveData/$(printf %s "$1" | sha1sum | cut -c1-40 | tr a-f A-F).json"; }
