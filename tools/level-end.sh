#!/bin/bash
# Plays two levels to their ends with the mouse in the real window (xdotool under Xvfb), reading the game's log to
# know when each step has come:
#   1. level 1 (seed 1) to its win: pieces dropped row by row from the bottom until the level is won, the coins left
#      on the board collected, the level-complete dialog's reward counted, and "Next";
#   2. level 13 (every booster unlocked) on the developer scene "StuckBoard", whose board has one free cell left: a
#      piece dropped there leaves no room, the out-of-space screen shows its arrows, "Give up", the first close (the
#      heart warning), the revive for an ad; then pieces dropped until stuck again, give up, the second close (the
#      life spent) and the third (the way out).
# With a folder given it keeps a picture of every step there. Needs xvfb-run, xdotool and ImageMagick's import; run
# it from the repository's root:
#   xvfb-run -a -s "-screen 0 540x960x24" tools/level-end.sh [folder for the step pictures]
set -eu
steps=${1:-}
. "$(dirname "$0")/window-run.sh"
tap() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
shot() { [ -n "$steps" ] && import -window root "$steps/$1.png" || true; }
seen() { grep -q "$1" "$data/logs/game.log" 2>/dev/null; }
count() { grep -c "$1" "$data/logs/game.log" 2>/dev/null || true; }
wait_for() { for _ in $(seq 1 40); do seen "$1" && return 0; sleep 0.25; done; echo "never saw: $1" >&2; exit 1; }

# The board's cells in the 540 x 960 window, the bottom row first, and the three places of the offer row.
cells=(80,689 207,689 333,689 460,689 82,616 207,616 333,616 459,616 83,543 208,543 332,543 457,543
       84,471 208,471 332,471 456,471 86,401 209,401 332,401 455,401 87,331 209,331 331,331 453,331)
places=(73 270 467)
# The buttons: the out-of-space screen's give-up, the give-up dialog's close and revive for an ad, the collect
# prompt, the level-complete dialog's next.
give_up=(270 550); close=(486 244); revive_ad=(368 674); collect=(270 760); next=(173 694)

# Drops the offered pieces in turn on the cells in order, round after round, until the log has one more line
# matching $1 than it had before.
drop_until() {
  local before place=0
  before=$(count "$1")
  for _ in 1 2 3 4; do
    for cell in "${cells[@]}"; do
      [ "$(count "$1")" -gt "$before" ] && return 0
      drag "${places[$place]}" 780 "${cell%,*}" "${cell#*,}"; sleep 0.9
      place=$(((place + 1) % 3))
    done
  done
  echo "never saw: $1" >&2; exit 1
}

# 1. Level 1 to its win.
start_game --level 1 --seed 1
shot 1-start
drop_until "The level's end sequence starts"
sleep 3.2
shot 2-collect
seen "Level screen: the win" || tap "${collect[@]}"
wait_for "Level complete: the reward counted to"
shot 3-level-complete
sleep 1.5
tap "${next[@]}"
wait_for "Level 1 won:"
grep "Level 1 won:" "$data/logs/game.log"
sleep 2; shot 4-next-level
kill "$pid"; wait "$pid" 2>/dev/null || true; rm -rf "$data"

# 2. Level 13 to out of space, give up, the warning, the revive; stuck again, the life spent, the way out.
start_game --scene StuckBoard --seed 1
# A single piece fits the free cell (a stacked one does not): the offered pieces are tried in turn.
for place in 0 1 2; do
  seen "RedFlag show lose" && break
  drag "${places[$place]}" 780 80 689; sleep 1.5
done
wait_for "RedFlag show lose"
sleep 1; shot 5-out-of-space
tap "${give_up[@]}"; wait_for "Give up: the dialog opens"; sleep 1.5; shot 6-give-up
tap "${close[@]}"; wait_for "Give up: closing will cost a life"; sleep 0.8; shot 7-heart-warning
tap "${revive_ad[@]}"; wait_for "Give up: revived"; sleep 2; shot 8-revived
drop_until "RedFlag show lose"
sleep 1
tap "${give_up[@]}"; sleep 2.5
tap "${close[@]}"; sleep 1
tap "${close[@]}"; wait_for "Give up: a life is spent"; sleep 1.8; shot 9-life-spent
tap "${close[@]}"; wait_for "RedFlag load scene Lobby"
grep -E "booster arrows|Give up:|load scene Lobby" "$data/logs/game.log"
echo "played a win and an out of space to the end"
