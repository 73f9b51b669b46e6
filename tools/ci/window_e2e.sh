#!/usr/bin/env bash
# A tour of the real window as a new player takes it, under Xvfb with xdotool: the main screen, stage 1 laid out,
# played and cleared, the stage list, the editor (a start, a goal and a plank placed, played to the clear, saved),
# the edit-stage list and the saved stage played from it, the published stages, and the menu with a change of
# language. Each step is checked where it leaves a trace (the log, the save files, the pixels of the window) and a
# screenshot of each screen is kept. Then the layout check opens the game at three window sizes.
#
# Usage: tools/ci/window_e2e.sh [OUTPUT_DIR]   (after a Release build; needs Xvfb, xdotool and ImageMagick)
#        GAME=artifacts/publish/linux-x64/Plinkora tools/ci/window_e2e.sh [OUTPUT_DIR]   (a published build)
set -euo pipefail
cd "$(dirname "$0")/../.."

out="${1:-$(mktemp -d)}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
rm -rf "$out"/*.png "$out"/*.log "$out/save-data"
data="$(mktemp -d)/data"
# shellcheck source=tools/ci/window_lib.sh
source tools/ci/window_lib.sh

need_packages xvfb xauth xdotool imagemagick python3 libgl1 libgl1-mesa-dri libglx-mesa0
started=$SECONDS
start_x
user_file="$(save_file user-data-key)"
edit_file="$(save_file edit-stage-data-key)"

# What each screen shows where no text or animation reaches: panel title bars and button faces, by colour.
main_screen=(120,640,FA6E59 210,790,81BF8F 460,790,4897D8)
in_game=(30,40,4897D8 440,880,81BF8F 340,900,F8A055)
result=(75,298,81BF8F 150,660,4897D8)
stage_list=(60,93,F8A055 90,250,FA6E59)
edit_list=(60,93,81BF8F 175,161,FFDB5C 150,249,81BF8F)
editor=(200,60,FBF7F6 440,880,81BF8F 340,900,F8A055)
editor_cleared=(80,327,81BF8F 150,548,81BF8F 150,630,4897D8)
browser=(60,93,4897D8 50,200,F8A055)
menu=(70,153,4897D8 110,235,81BF8F 110,605,FA6E59)
languages=(80,173,81BF8F 130,256,4897D8 180,662,FA6E59)

# The board's camera: 72.5 pixels a world unit, world (0, 0.25) at the window's centre. A dragged object rides half
# a unit above the finger, so a finger for world (x, y) is at screen_x x and screen_y y-0.5.
screen_x() { python3 -c "print(round(270 + $1 * 480 / 6.62))"; }
screen_y() { python3 -c "print(round(480 - ($1 - 0.25) * 480 / 6.62))"; }

step() { echo "== $* ($((SECONDS - started)) s)"; }

step "main screen"
# Every 30 frames the frame drawn only where it changed is checked against the same frame drawn whole.
start_game --verify-redraw 30
wait_log "Main screen ready" 60
wait_screen "the main screen" 20 "${main_screen[@]}"
move_home
shot 01-main-screen

step "stage 1: drag the plank to its hint pose, turn it to 340 degrees"
act "stage 1 opening" 10 click 270 660 -- "${in_game[@]}"
wait_log "InGameState : Stage" 30
# The strip fills once the board is built: its first item is no longer the empty strip's pale blue.
for _ in $(seq 50); do grab; probes_match 64,904,E6F1FB >/dev/null || break; sleep 0.1; done
probes_match 64,904,E6F1FB >/dev/null && fail "the strip of stage 1 stays empty"
act "the plank dragged onto the board" 5 drag 64 904 162 461 -- 64,904,E6F1FB
key e e e e
sleep 0.3
shot 02-stage-in-play

step "the window resized and full screen (F11) with the plank laid out, then back to 540x960"
# The bars' buttons: back (blue), skip and reset (orange), hint (yellow), play (green); the board between them.
bar_faces=(4897D8 F8A055 FFDB5C 81BF8F)
xdotool windowsize "$win" 1280 720
wait_layout "the stage in a landscape window" 20 1280 720 20 "${bar_faces[@]}"
shot 02a-stage-1280x720
xdotool windowsize "$win" 720 1280
wait_layout "the stage in a tall window" 20 720 1280 20 "${bar_faces[@]}"
shot 02b-stage-720x1280
xdotool windowsize "$win" 540 960
wait_layout "the stage back at 540x960" 20 540 960 20 "${bar_faces[@]}"
read -r screen_w screen_h <<<"$(xdotool getdisplaygeometry)"
key F11
wait_layout "the stage in full screen" 20 "$screen_w" "$screen_h" 20 "${bar_faces[@]}"
shot 02c-stage-full-screen
key F11
wait_layout "the stage back from full screen" 20 540 960 20 "${bar_faces[@]}"
wait_screen "the in-game screen" 20 "${in_game[@]}"
shot 02d-stage-back
# The planks kept their places through all of it: the box around their wood's grain is the one before.
before="$(colour_box 02-stage-in-play A37D5A 540x760+0+100)"
after="$(colour_box 02d-stage-back A37D5A 540x760+0+100)"
echo "  the planks' box before and after: $before, $after"
[ "$before" = "$after" ] || fail "the planks are not where they were before the resizing ($before, now $after)"

step "play to the clear"
# Pressed, the play button turns into the red stop button (or, on a slow machine, the clear may come first).
act "play pressed" 5 click 468 904 -- 440,880,FA6E59 "|" "${result[@]}"
wait_log "InGameState : Result" 40
wait_screen "the result screen" 20 "${result[@]}"
shot 03-result
[ "$(json_get "$user_file" 'd["m_ClearStageIndex"]')" = 1 ] || fail "the clear of stage 1 is not in the user data"

step "back to the main screen (Esc), the stage list"
act "the main screen after Esc" 10 key Escape -- "${main_screen[@]}"
wait_log "Main screen ready" 30 2
act "the stage list" 8 click 100 772 -- "${stage_list[@]}"
shot 04-stage-list
act "the stage list closing" 8 click 270 816 -- "${main_screen[@]}"

step "the edit-stage list and the editor: a start over a goal, a plank turned, play, save"
act "the edit-stage list" 8 click 270 770 -- "${edit_list[@]}"
# Slot 1 is empty: its play button is locked (dark).
probes_match 150,307,1E384E >/dev/null || fail "slot 1 of a new player's edit list is not empty"
shot 05-edit-list-empty
act "the editor" 10 click 307 249 -- "${editor[@]}"
shot 06-editor-empty
# The strip's first item is the next kind to place: the start, then the goal (a yellow star), then the plank
# (orange wood), which stays; a placed plank is selected and offers "make placeable" above the board.
act "the start placed" 5 drag 56 905 "$(screen_x 0.02)" "$(screen_y 1.52)" -- 56,905,FFDB5C
act "the goal placed" 5 drag 56 905 "$(screen_x 0.02)" "$(screen_y -1.48)" -- 56,905,F8A055
act "the plank placed" 5 drag 56 905 "$(screen_x -1.98)" "$(screen_y -3.48)" -- 390,120,F8A055
key e e e
sleep 0.3
shot 07-editor-laid-out
act "the editor's play pressed" 5 click 467 904 -- 440,880,FA6E59 "|" "${editor_cleared[@]}"
wait_screen "the editor's clear dialog" 30 "${editor_cleared[@]}"
shot 08-editor-cleared
act "saving" 10 click 270 548 -- "${edit_list[@]}" 150,307,4897D8
wait_log "\[StageEditScene\] Saved slot 1" 20
shot 09-edit-list-saved
[ -f "$edit_file" ] || fail "no edit-stage save file at $edit_file"
slot='d["m_StageDataList"][0]'
saved="$(json_get "$edit_file" "[sorted(o['i'] for o in $slot['ro']), [(o['i'], o['x'], o['y'], o['a']) for o in $slot['lo']]]")"
echo "  slot 1: start and goal, fixed parts (id, x, y, angle): $saved"
[ "$saved" = "[[1001, 1002], [[1, -200, -300, 345]]]" ] ||
  fail "slot 1 does not hold the start, the goal and the turned plank: $saved"

step "the saved stage played from the list (Space)"
results=$(log_count "InGameState : Result")
act "the saved stage opening" 10 click 177 307 -- "${in_game[@]}"
wait_log "InGameState : Stage" 30 2
shot 10-saved-stage
edit_result=(140,620,4897D8 75,340,81BF8F)
act "play pressed" 5 key space -- 440,880,FA6E59 "|" "${edit_result[@]}"
wait_log "InGameState : Result" 40 $((results + 1))
wait_screen "the saved stage's result" 20 "${edit_result[@]}"
act "back to the edit-stage list" 10 click 270 618 -- "${edit_list[@]}" 150,307,4897D8
act "the edit-stage list closing" 8 click 270 816 -- "${main_screen[@]}"

step "the published stages, the hard tab"
act "the stage browser" 8 click 440 770 -- "${browser[@]}"
shot 11-browser
act "the hard tab" 5 click 385 204 -- 60,93,4897D8 400,300,FA6E59
shot 12-browser-hard
[ "$(changed 11-browser 12-browser-hard 420x420+50+240)" -gt 20000 ] || fail "the hard tab lists the same stages"
act "the browser closing" 8 click 270 816 -- "${main_screen[@]}"

step "the menu, the language set to German"
# The game runs under the C locale (see window_lib.sh), so a new player starts in English.
[ "$(json_get "$user_file" 'd["m_Language"]')" = 1 ] || fail "a new player under the C locale does not start in English"
act "the menu" 8 click 448 49 -- "${menu[@]}"
shot 13-menu
# The chosen language's button is red.
act "the language list" 8 click 270 309 -- "${languages[@]}" 130,334,FA6E59
shot 14-languages
act "German chosen" 5 click 270 568 -- "${languages[@]}" 130,568,FA6E59 130,334,4897D8
shot 14a-languages-german
for _ in $(seq 50); do [ "$(json_get "$user_file" 'd["m_Language"]')" = 4 ] && break; sleep 0.1; done
[ "$(json_get "$user_file" 'd["m_Language"]')" = 4 ] ||
  fail "the language in the user data is not German after choosing Deutsch"
act "back to the menu" 8 click 270 662 -- "${menu[@]}"
shot 15-menu-german
# The buttons' faces stay, their texts change: the button column must differ on a good share of its pixels.
texts="$(changed 13-menu 15-menu-german 360x430+90+205)"
echo "  menu pixels changed by the language: $texts"
[ "$texts" -gt 3000 ] || fail "the menu texts did not change with the language (only $texts pixels)"
act "the menu closing" 8 click 270 682 -- "${main_screen[@]}"
shot 16-main-screen-german

checks="$(grep -c '\[redraw\]' "$log" || true)"
[ "$checks" -gt 0 ] || fail "no redraw checks in the log"
if grep '\[redraw\]' "$log" | grep -v ' 0 pixels differ'; then
  fail "a frame drawn in parts differs from the same frame drawn whole"
fi
echo "redraw checks: $checks frames drawn in parts matched the whole frame"

if grep -q -E '^\[(ERROR|EXCEPTION)\]' "$log"; then
  grep -E '^\[(ERROR|EXCEPTION)\]' "$log"
  fail "the tour logged errors"
fi
stop_game
# The next start of the game begins a new log, so the tour's is kept.
cp "$log" "$out/tour.log"
echo "window tour passed in $((SECONDS - started)) s"

step "layout at three window sizes, on the tour's save (German, stage 1 cleared)"
tools/ci/window_layout.sh "$out" "$data"
cp -r "$data/SaveData" "$out/save-data"
echo "window e2e passed in $((SECONDS - started)) s; screenshots in $out"
