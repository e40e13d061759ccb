#!/bin/bash
# Retakes docs/first-drop.png: level 1 with seed 1 in the real window, two pieces dragged onto the board with the
# mouse. Needs xvfb-run, xdotool and ImageMagick's import; run it from the repository's root:
#   xvfb-run -a -s "-screen 0 540x960x24" tools/first-drop.sh
set -eu
. "$(dirname "$0")/window-run.sh"
start_game --level 1 --seed 1

drag 73 780 212 445    # the left piece of the offer row onto the second column
sleep 2.5
drag 270 780 328 445   # the middle one beside it
sleep 3.5
import -window root docs/first-drop.png
echo "saved docs/first-drop.png"
