#!/usr/bin/env bash
# The main screen's layout stays whole at a phone's portrait size, a landscape desktop and a tall portrait: the game
# is opened at each size for a few seconds and its last frame kept; every button colour must be on the picture and
# no button may run off its edges.
#
# Usage: tools/ci/window_layout.sh OUTPUT_DIR [DATA_DIR]   (after a Release build; needs Xvfb and ImageMagick)
# Without DATA_DIR a fresh temporary data folder is used.
set -euo pipefail
cd "$(dirname "$0")/../.."

out="${1:?usage: window_layout.sh OUTPUT_DIR [DATA_DIR]}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
data="${2:-$(mktemp -d)/data}"
# shellcheck source=tools/ci/window_lib.sh
source tools/ci/window_lib.sh

need_packages xvfb xauth xdotool imagemagick libgl1 libgl1-mesa-dri libglx-mesa0
[ -n "${DISPLAY:-}" ] && xdotool getmouselocation >/dev/null 2>&1 || start_x

# Button faces of the main screen: play (red), build (green), the blue, yellow and orange buttons.
faces="FA6E59 81BF8F 4897D8 FFDB5C F8A055"

for size in 540x960 1280x720 720x1280; do
  w="${size%x*}" h="${size#*x}"
  picture="$out/layout-$size.png"
  set +e
  timeout 120 env LC_ALL=C.UTF-8 LANG=C.UTF-8 \
    "${game[@]}" --data-dir "$data" --size "$size" --frames 150 --screenshot "$picture" >>"$out/stdout.log" 2>&1
  code=$?
  set -e
  [ "$code" -eq 0 ] || fail "the game at $size ended with exit code $code"
  # Each start begins a new log; it is kept beside the picture.
  cp "$log" "$out/layout-$size.log"
  [ "$(log_count "Main screen ready")" -ge 1 ] || fail "the main screen did not come up at $size"
  if grep -q -E '^\[(ERROR|EXCEPTION)\]' "$log"; then
    grep -E '^\[(ERROR|EXCEPTION)\]' "$log"
    fail "the game at $size logged errors"
  fi
  [ -f "$picture" ] || fail "no screenshot at $size"
  got="$(identify -format '%wx%h' "$picture")"
  [ "$got" = "$size" ] || fail "the window at $size drew a $got picture"
  # The screens keep a phone's proportions: their column is the window's width, or 9/16 of its height if less.
  column=$((w < h * 9 / 16 ? w : h * 9 / 16))
  # shellcheck disable=SC2086
  wrong="$(layout_whole "$picture" $((column / 5)) $faces)" || fail "the main screen at $size is not whole:$wrong"
  echo "  layout-$size.png: every button inside the window"
done
echo "layout check passed"
