#!/bin/bash
# Plays the three aimed boosters with the mouse in the real window on level 13 (seed 1) and takes the pictures of
# docs/booster-swap.png (the first tray of a swap lifted, the second rising); with a folder given it also saves a
# picture of every step there. Needs xvfb-run, xdotool and ImageMagick's import; run
# it from the repository's root:
#   xvfb-run -a -s "-screen 0 540x960x24" tools/boosters.sh [folder for the step pictures]
set -eu
steps=${1:-}
. "$(dirname "$0")/window-run.sh"
start_game --level 13 --seed 1
tap() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
shot() { [ -n "$steps" ] && import -window root "$steps/$1.png" || true; }

# The bar's buttons along the bottom: re-roll, hammer, rocket, swap.
hammer=(213 910); rocket=(326 910); swap=(439 910)

# Hammer: the box at the left of the fourth row.
shot 0-start
tap "${hammer[@]}"; sleep 0.6; shot 1-hammer-aim
tap 95 478; sleep 0.2; shot 2-hammer-strike; sleep 1.5

# Rocket: the first column's button, over the first row.
tap "${rocket[@]}"; sleep 0.6; shot 3-rocket-aim
tap 67 245; sleep 1.6; shot 4-rocket-flight; sleep 3.5

# Two trays on the board, then the swap: the first pick rises and waits for the second.
drag 73 780 212 380; sleep 2
drag 270 780 446 380; sleep 2.5
tap "${swap[@]}"; sleep 0.6
tap 212 290; sleep 0.5; shot 5-first-lifted
tap 446 290; sleep 0.12
import -window root docs/booster-swap.png
sleep 2.5; shot 6-swapped
echo "saved docs/booster-swap.png"
